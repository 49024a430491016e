/*
 * Follows a scene load through its two stages: a preparation that makes a Plan, then a build on
 * the main thread that uses it. Tests register scenes with both stages, start a load and step
 * until the operation is done, with preparation in the frame that asked or on a worker, and with
 * the build whole or spread over frames. Shared logs and counters show how often each stage ran
 * and when objects woke. Loops that wait for a worker are bounded, and the assertion after them
 * catches a load that never ends.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>Scenes whose heavy data is prepared first: in the frame that asked, or on a worker while frames go on.</summary>
public class ScenePreparationTests
{
    private sealed class Plan
    {
        /// <summary>
        /// Tells plans apart: tests that count their preparations store the count here, so the
        /// build can show which result it received.
        /// </summary>
        public int Made;
    }

    /// <summary>
    /// The new GUID gives each runtime its own store path, so runs do not share saved state.
    /// </summary>
    private static Runtime Create(bool background, bool rethrow = true, bool overFrames = false) => new(new RuntimeOptions
    {
        StorePath = Path.Combine(Path.GetTempPath(), "evosaur-tests", Guid.NewGuid().ToString("N"), "store.json"),
        RethrowExceptions = rethrow,
        LoadInBackground = background,
        BuildOverFrames = overFrames,
    });

    /// <summary>Writes its Awake, Start and Update calls into a shared log.</summary>
    private sealed class Logged : Component
    {
        /// <summary>
        /// Has to be set while the scene is being built. Awake writes to it without a null check,
        /// which works because Awake waits until the build is over.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void Awake() => Calls.Add("awake " + Name);
        protected internal override void Start() => Calls.Add("start " + Name);
        protected internal override void Update() => Calls.Add("update " + Name);
    }

    private sealed class Piece : Component
    {
        protected internal override void Awake()
        {
            // A second component of the same object, woken right after the first.
            GetComponent<Logged>()!.Calls.Add("awake piece " + Name);
        }
    }

    /// <summary>Loads "world" (built in three pieces) and returns the log and the frames spent building.</summary>
    private static (List<string> Log, int Frames) LoadInPieces(bool overFrames)
    {
        using var rt = Create(background: true, overFrames: overFrames);
        var log = new List<string>();
        rt.Scenes.Register(0, "start", r => r.CreateObject("start"));
        rt.Scenes.RegisterInSteps(1, "world", _ => new Plan { Made = 1 }, (r, plan) => Pieces(r, log));
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadAsync(1)!;
        int frames = 0;
        for (int i = 0; i < 3000 && !op.IsDone; i++)
        {
            // Checked before Step, because a Step would finish the whole build at once and no
            // frame would be counted.
            if (rt.Scenes.IsBuilding)
            {
                // As a window does: nothing else runs while a build is spread over frames.
                log.Add("frame");
                // A budget of 0 still has to advance the build, or this loop would spend all its
                // passes here.
                rt.Scenes.ContinueBuild(0);
                frames++;
                continue;
            }
            rt.Step(0.02f);
            // Gives the worker time to prepare, so the 3000 passes are not used up before it is
            // done.
            if (!op.IsDone) Thread.Sleep(1);
        }
        Assert.True(op.IsDone);
        // One more step lets the new objects run Start and Update, so both logs reach past the
        // wake-up.
        rt.Step(0.02f);
        return (log, frames);
    }

    /// <summary>
    /// Runs lazily: each yield ends a piece, and "built" is logged only when the caller asks for a
    /// fourth item after the third object.
    /// </summary>
    private static IEnumerable<int> Pieces(Runtime rt, List<string> log)
    {
        for (int i = 0; i < 3; i++)
        {
            var o = rt.CreateObject("o" + i);
            o.AddComponent<Logged>().Calls = log;
            o.AddComponent<Piece>();
            log.Add("made o" + i);
            yield return i;
        }
        log.Add("built");
    }

    [Fact]
    public void ABuildInPiecesSpreadOverFramesWakesItsObjectsInTheSameOrderOnceItIsWhole()
    {
        var (whole, wholeFrames) = LoadInPieces(overFrames: false);
        var (spread, spreadFrames) = LoadInPieces(overFrames: true);
        // An unspread build starts and ends inside one Step, so the loop never sees IsBuilding.
        Assert.Equal(0, wholeFrames);
        Assert.True(spreadFrames >= 3, "a piece a frame with no time to spare");
        // No Awake before the last piece, every Awake before any Start or Update, in the same order either way.
        Assert.Equal(whole, spread.Where(l => l != "frame").ToList());
        Assert.True(spread.IndexOf("awake o0") > spread.IndexOf("built"));
        // The last Awake is directly followed by the first Start, so nothing runs between waking
        // and starting.
        Assert.Equal("start o0", whole[whole.IndexOf("awake piece o2") + 1]);
    }

    [Fact]
    public void AStepFinishesABuildSpreadOverFramesFirst()
    {
        using var rt = Create(background: true, overFrames: true);
        var log = new List<string>();
        rt.Scenes.Register(0, "start", r => r.CreateObject("start"));
        rt.Scenes.RegisterInSteps(1, "world", _ => new Plan { Made = 1 }, (r, plan) => Pieces(r, log));
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadAsync(1)!;
        // Stops at the step that begins the build and leaves it unfinished, so the next Step meets
        // a build in progress.
        for (int i = 0; i < 3000 && !rt.Scenes.IsBuilding; i++)
        {
            rt.Step(0.02f);
            Thread.Sleep(1);
        }
        Assert.True(rt.Scenes.IsBuilding);
        Assert.True(rt.Scenes.IsLoading);
        Assert.DoesNotContain("built", log);
        rt.Step(0.02f);
        Assert.False(rt.Scenes.IsBuilding);
        Assert.True(op.IsDone);
        // All pieces come first, then waking goes object by object: both components of o0 wake
        // before anything of o1.
        Assert.Equal(new[] { "made o0", "made o1", "made o2", "built", "awake o0", "awake piece o0" }, log.Take(6));
        Assert.Contains("update o2", log);
    }

    [Fact]
    public void InTheForegroundThePreparationIsReadyByTheEndOfTheFrameThatAsked()
    {
        using var rt = Create(background: false);
        int prepared = 0;
        Plan? built = null;
        rt.Scenes.Register(0, "start", r => r.CreateObject("start"));
        rt.Scenes.Register(1, "world", _ => new Plan { Made = ++prepared }, (r, plan) => { built = plan; r.CreateObject("world"); });
        rt.Scenes.LoadNow(0);

        var op = rt.Scenes.LoadAsync(1)!;
        // Holds the load between its stages: the preparation runs, progress stops at 0.9 and the
        // build waits for permission.
        op.AllowSceneActivation = false;
        Assert.True(rt.Scenes.IsLoading);
        rt.Step(0.02f);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(1, prepared);
        Assert.Null(built);

        op.AllowSceneActivation = true;
        rt.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.False(rt.Scenes.IsLoading);
        Assert.Equal(1, built!.Made); // the build got the preparation's own result, made once
        Assert.NotNull(rt.Find("world"));

        // Loading at once (a host's first scene) prepares and builds in one go.
        rt.Scenes.LoadNow(1);
        // The earlier plan is not reused: a new load prepares again, which takes the count from 1
        // to 2.
        Assert.Equal(2, prepared);
    }

    [Fact]
    public void InTheBackgroundProgressFollowsThePreparationAndFramesGoOn()
    {
        using var rt = Create(background: true);
        using var halfway = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        rt.Scenes.Register(0, "start", r => r.CreateObject("start"));
        rt.Scenes.Register(1, "world", report =>
        {
            report(0.5f);
            halfway.Set();
            // Keeps the worker inside the preparation until the test sets finish. The time limit
            // ends the wait if that never happens.
            finish.Wait(TimeSpan.FromSeconds(30));
            return new Plan { Made = 1 };
        }, (r, plan) => r.CreateObject("world"));
        rt.Scenes.LoadNow(0);

        var op = rt.Scenes.LoadAsync(1)!;
        // Once this returns, 0.5 has been reported and the worker cannot finish, so the five steps
        // surely run in mid-preparation.
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 0; i < 5; i++) rt.Step(0.02f);
        // Preparation fills the first 0.9 of the progress, so half of it reads 0.5 * 0.9 = 0.45.
        // The old scene stays loaded meanwhile.
        Assert.Equal(0.45f, op.Progress, 3);
        Assert.NotNull(rt.Find("start"));
        Assert.Null(rt.Find("world"));

        finish.Set();
        for (int i = 0; i < 3000 && !op.IsDone; i++)
        {
            rt.Step(0.02f);
            if (!op.IsDone) Thread.Sleep(1);
        }
        Assert.True(op.IsDone);
        Assert.NotNull(rt.Find("world"));
        Assert.True(PhysicsWarmUp.Done, "a background load builds only once the physics code is warm");
        var t = Assert.Single(rt.Scenes.Timings);
        Assert.Equal("world", t.Scene);
        Assert.True(t.IsBuilt);
        Assert.True(t.PrepareMs > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedPreparationIsReportedAndTheSceneBuildsThePlainWay(bool background)
    {
        // Rethrowing is off so that the failure is counted in CallbackExceptions and the load can
        // go on.
        using var rt = Create(background, rethrow: false);
        int calls = 0;
        rt.Scenes.Register(0, "start", r => r.CreateObject("start"));
        // The first preparation fails; the plain build prepares again, on the main thread, and succeeds.
        rt.Scenes.Register(1, "world", _ => ++calls == 1 ? throw new InvalidOperationException("no plan") : new Plan { Made = calls },
            (r, plan) => r.CreateObject("from plan " + plan.Made));
        rt.Scenes.LoadNow(0);

        var op = rt.Scenes.LoadAsync(1)!;
        for (int i = 0; i < 3000 && !op.IsDone; i++)
        {
            rt.Step(0.02f);
            if (!op.IsDone) Thread.Sleep(1);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1, rt.CallbackExceptions);
        // The number in the name is the call count, so 2 shows that the build used the second
        // preparation's plan.
        Assert.NotNull(rt.Find("from plan 2"));
    }

    [Fact]
    public void ThePhysicsWarmUpRunsARealSceneInARuntimeOfItsOwn()
    {
        using var rt = Create(background: false);
        rt.CreateObject("mine");
        // Every body falls onto the ground and stays there: the warm-up steps collisions, not an empty world.
        Assert.Equal(4, PhysicsWarmUp.RunScene());
        // The warm-up's ground and bodies must not show up here: this runtime keeps its one object
        // and an empty physics world.
        Assert.Single(rt.RootObjects);
        Assert.Empty(PhysicsWorld.Of(rt).Bodies);
    }
}
