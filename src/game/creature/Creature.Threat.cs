using System.Runtime.CompilerServices;
using Evosaur.Engine;

// Whether a creature hunts or fights, kept as its behaviour is written, and who in the world does: every
// computer-controlled creature looks for a threat every step, and only a few creatures, if any, are one.
public abstract partial class Creature
{
    private string _behavior = "";
    private bool _threatens;
    private Threats? _threats;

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
            var threats = WorldThreats;
            if (threatens) threats.Add(this);
            else threats.Remove(this);
        }
    }

    private Threats WorldThreats => _threats ??= Threats.Of(Runtime);

    protected override void OnDestroy()
    {
        if (!_threatens) return;
        _threatens = false;
        WorldThreats.Remove(this);
    }

    /// <summary>
    /// The smallest index of <paramref name="list"/> whose creature threatens and passes <paramref name="qualifies"/>,
    /// or −1: the entry a scan of the list in order would stop at, found from the few threatening creatures.
    /// </summary>
    private int FirstThreatIn(List<SceneObject> list, Manager manager, Func<Creature, Creature, bool> qualifies)
    {
        var threats = WorldThreats.Members;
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

    /// <summary>The creatures of one world that hunt or fight, in no particular order.</summary>
    private sealed class Threats
    {
        private static readonly ConditionalWeakTable<Runtime, Threats> Worlds = new();
        private readonly List<Creature> _members = new();

        public List<Creature> Members => _members;

        public void Add(Creature c)
        {
            lock (_members) _members.Add(c);
        }

        public void Remove(Creature c)
        {
            lock (_members) _members.Remove(c);
        }

        public static Threats Of(Runtime runtime) => Worlds.GetValue(runtime, _ => new Threats());
    }
}
