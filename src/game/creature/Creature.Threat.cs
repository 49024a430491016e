using Evosaur.Engine;

// Whether a creature hunts or fights, kept as its behaviour is written: every computer-controlled creature looks
// for a threat every step, and only a few creatures of the world, if any, are one.
public abstract partial class Creature
{
    private string _behavior = "";
    private bool _threatens;
    private CreatureThreats? _threats;

    /// <summary>What the creature is doing ("ToPath", "ToHunt", "Battle", …).</summary>
    public string behavior
    {
        get => _behavior;
        set
        {
            _behavior = value;
            bool threatens = value.EndsWith("Hunt", StringComparison.Ordinal) || value == "Battle";
            if (threatens == _threatens) return;
            _threatens = threatens;
            var threats = _threats ??= Runtime.GetSystem<CreatureThreats>();
            if (threatens) threats.Add(this);
            else threats.Remove(this);
        }
    }

    /// <summary>Called by the world's threat set when this creature is destroyed.</summary>
    internal void LeaveThreats() => _threatens = false;

    /// <summary>
    /// The smallest index of <paramref name="list"/> whose creature threatens and passes <paramref name="qualifies"/>,
    /// or −1: the entry a scan of the whole list in order would stop at, found from the few threatening creatures.
    /// </summary>
    private int FirstThreatIn(List<SceneObject> list, Manager manager, Func<Creature, Creature, bool> qualifies)
    {
        var threats = (_threats ??= Runtime.GetSystem<CreatureThreats>()).Members;
        int first = -1;
        for (int k = 0; k < threats.Count; k++)
        {
            var c = threats[k];
            if (!qualifies(this, c)) continue;
            var o = c.SceneObject;
            int end = first < 0 ? list.Count : first;
            for (int i = 0; i < end; i++)
            {
                if (!ReferenceEquals(list[i], o)) continue;
                // The entry stands for its object's first live creature; a second one on it is never seen.
                if (ReferenceEquals(manager.CreatureAt(i), c)) first = i;
                break;
            }
        }
        return first;
    }
}
