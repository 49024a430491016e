using System.Runtime.CompilerServices;
using Evosaur.Engine;

// Whether a creature hunts or fights, kept as its behaviour is written, and how many in the world do: every
// computer-controlled creature looks for a threat every step, and most of the time nobody threatens anybody.
public abstract partial class Creature
{
    private string _behavior = "";
    private bool _threatens;
    private ThreatCount? _threatCount;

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
            (_threatCount ??= ThreatCount.Of(Runtime)).Add(threatens ? 1 : -1);
        }
    }

    /// <summary>Hunting or fighting: what makes a creature an enemy to the others.</summary>
    private bool Threatens => _threatens;

    /// <summary>No creature of this world hunts or fights right now, so no threat search can find one.</summary>
    private bool NobodyThreatens => (_threatCount ??= ThreatCount.Of(Runtime)).Count == 0;

    protected override void OnDestroy()
    {
        if (!_threatens) return;
        _threatens = false;
        (_threatCount ??= ThreatCount.Of(Runtime)).Add(-1);
    }

    /// <summary>The creatures of one world that hunt or fight.</summary>
    private sealed class ThreatCount
    {
        private static readonly ConditionalWeakTable<Runtime, ThreatCount> Counts = new();
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public void Add(int change) => Interlocked.Add(ref _count, change);

        public static ThreatCount Of(Runtime runtime) => Counts.GetValue(runtime, _ => new ThreatCount());
    }
}
