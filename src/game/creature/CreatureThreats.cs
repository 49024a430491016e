using Evosaur.Engine;

/// <summary>The creatures of one world that hunt or fight right now, in no particular order (see <see cref="Creature.FindEnemy"/>).</summary>
internal sealed class CreatureThreats(Runtime runtime) : IEngineSystem
{
    private readonly List<Creature> _members = new();

    public Runtime Runtime { get; } = runtime;

    public List<Creature> Members => _members;

    public void Add(Creature c)
    {
        if (c.IsDestroyed) return;
        lock (_members) _members.Add(c);
    }

    public void Remove(Creature c)
    {
        lock (_members) _members.Remove(c);
    }

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is not Creature c) return;
        c.LeaveThreats();
        Remove(c);
    }
}
