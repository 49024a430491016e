/*
 * Checks that the runtime calls its systems' hooks by their declared order and not by the order in
 * which they were created. Each participant writes into one shared list: two journal systems
 * placed early and late, a component, a pointer source and an audio backend. The list after a few
 * steps is then compared with the expected one, entry by entry. A second test covers a system that
 * is created while a hook is running.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>The systems' hooks run in one fixed order, whichever system a host or a test asked for first.</summary>
public sealed class FrameOrderTests
{
    private static readonly Type[] FrameOrder =
    {
        typeof(PhysicsWorld), typeof(EarlyJournal), typeof(TerrainSystem), typeof(UIEventSystem),
        typeof(AnimationSystem), typeof(ParticleSimulation), typeof(AudioSystem), typeof(LateJournal),
    };

    /// <summary>
    /// Both rows name all eight systems of FrameOrder, and neither is in that order, so a runtime
    /// that kept creation order would fail on either.
    /// </summary>
    public static TheoryData<string, Type[]> CreationOrders => new()
    {
        { "as the host makes them (pointers first)", new[] { typeof(UIEventSystem), typeof(LateJournal), typeof(AudioSystem), typeof(AnimationSystem), typeof(EarlyJournal), typeof(PhysicsWorld), typeof(ParticleSimulation), typeof(TerrainSystem) } },
        { "as the game tests make them (audio first)", new[] { typeof(AudioSystem), typeof(EarlyJournal), typeof(TerrainSystem), typeof(LateJournal), typeof(ParticleSimulation), typeof(AnimationSystem), typeof(UIEventSystem), typeof(PhysicsWorld) } },
    };

    [Theory]
    [MemberData(nameof(CreationOrders))]
    public void EverySystemHookRunsInTheDeclaredOrder(string how, Type[] creation)
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        foreach (var type in creation) Create(rt, type);
        // Until the journal is set, the hooks write nothing. All writers get the same list,
        // because only a single list shows how their calls interleave.
        rt.FindSystem<EarlyJournal>()!.Journal = journal;
        rt.FindSystem<LateJournal>()!.Journal = journal;
        rt.GetSystem<UIEventSystem>().Source = new JournalPointers(journal);
        rt.GetSystem<AudioSystem>().Backend = new JournalAudio(journal);
        var probe = rt.CreateObject("probe").AddComponent<Probe>();
        probe.Label = "probe";
        probe.Journal = journal;
        rt.Step(0f); // Awake, OnEnable and Start happen here
        // Drops what the starting frame wrote, so the expected list begins with a normal frame.
        journal.Clear();

        // Exactly one fixed step is due here, and none in the later step of 0 s, which is why the
        // FixedUpdate entries appear once.
        rt.Step(GameTime.FixedStep);
        rt.Destroy(probe);
        rt.Step(0f);

        // Physics, terrain, animation and particles leave no entry in the journal, so their places
        // are checked only through this list.
        Assert.Equal(FrameOrder, rt.Systems.Select(s => s.GetType()));
        // Compared through SequenceEqual so that a failure prints the creation order used and the
        // whole journal.
        Assert.True(new[]
        {
            "probe.FixedUpdate", "early.AfterFixedUpdate", "late.AfterFixedUpdate",
            "probe.Update", "early.AfterUpdate", "pointers", "audio", "late.AfterUpdate",
            "probe.LateUpdate", "early.BeforeRender", "late.BeforeRender",
            // the next frame: no fixed step; the destroyed probe gets no more updates and goes at its end
            "early.AfterUpdate", "pointers", "audio", "late.AfterUpdate", "early.BeforeRender", "late.BeforeRender",
            "probe.OnDisable", "probe.OnDestroy", "early.Destroyed probe", "late.Destroyed probe",
        }.SequenceEqual(journal), how + ": " + string.Join(", ", journal));
    }

    [Fact]
    public void ASystemMadeInsideAHookJoinsFromTheNextHookOn()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var early = rt.GetSystem<EarlyJournal>();
        early.Journal = journal;
        // The late system is created in the middle of AfterUpdate. Although its order comes after
        // the early one's, it gets no AfterUpdate in this frame and first appears at BeforeRender.
        early.OnAfterUpdate = () => rt.GetSystem<LateJournal>().Journal = journal;
        // Shorter than a fixed step, so no AfterFixedUpdate entries get in.
        rt.Step(0.01f);
        Assert.Equal(new[] { "early.AfterUpdate", "early.BeforeRender", "late.BeforeRender" }, journal);
    }

    /// <summary>
    /// GetSystem is generic and the type is known only at run time, so the call is closed over it
    /// by reflection. An exception from inside would arrive wrapped in a TargetInvocationException.
    /// </summary>
    private static void Create(Runtime rt, Type type) =>
        typeof(Runtime).GetMethod(nameof(Runtime.GetSystem))!.MakeGenericMethod(type).Invoke(rt, null);

    /// <summary>Writes each hook it gets into a journal.</summary>
    public abstract class JournalSystem : IEngineSystem
    {
        private readonly string _label;

        protected JournalSystem(string label) => _label = label;

        public List<string>? Journal { get; set; }
        public Action? OnAfterUpdate { get; set; }

        public abstract SystemOrder Order { get; }

        public void AfterFixedUpdate(float fixedDelta) => Journal?.Add($"{_label}.AfterFixedUpdate");

        public void AfterUpdate(float deltaTime)
        {
            // Writes its entry before running the callback, so whatever the callback causes comes
            // later in the journal.
            Journal?.Add($"{_label}.AfterUpdate");
            OnAfterUpdate?.Invoke();
        }

        public void BeforeRender() => Journal?.Add($"{_label}.BeforeRender");

        public void OnComponentDestroyed(Component component) => Journal?.Add($"{_label}.Destroyed {component.Name}");
    }

    /// <summary>Between the physics and the terrain: before every system that runs after Update.</summary>
    public sealed class EarlyJournal : JournalSystem
    {
        public EarlyJournal(Runtime runtime) : base("early") { }
        /// <summary>
        /// One above physics puts it directly after PhysicsWorld, so its entries mark the start of
        /// the systems' turn in each hook.
        /// </summary>
        public override SystemOrder Order => SystemOrder.Physics + 1;
    }

    public sealed class LateJournal : JournalSystem
    {
        public LateJournal(Runtime runtime) : base("late") { }
        public override SystemOrder Order => SystemOrder.Game;
    }

    private sealed class JournalPointers : IPointerSource
    {
        private readonly List<string> _journal;
        public JournalPointers(List<string> journal) => _journal = journal;
        /// <summary>
        /// Adds no samples, so the entry only marks when the UI system asked for pointers.
        /// </summary>
        public void GetPointers(List<PointerSample> into) => _journal.Add("pointers");
    }

    private sealed class JournalAudio : IAudioBackend
    {
        private readonly List<string> _journal;
        public JournalAudio(List<string> journal) => _journal = journal;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        /// <summary>
        /// Called by AudioSystem once per frame, even with nothing playing, which makes it the mark
        /// of that system's turn.
        /// </summary>
        public void Update(float realDeltaSeconds) => _journal.Add("audio");
    }
}
