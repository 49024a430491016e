using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Evosaur.Engine;

/// <summary>
/// The physics of one runtime, on a Jitter world. Each fixed step: bodies and bone colliders follow code
/// changes of their transforms, forces and drag go into the velocities, the world steps, poses go back to
/// the transforms, then contact and trigger reports go out. Deterministic across runs and processes.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Layer 2 is left out of casts unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly ContactFilter _filter;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _dirty;
    private bool _ownersDirty;
    private bool _disposed;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero };
        _filter = new ContactFilter(this);
        _world.NarrowPhaseFilter = _filter;
        _world.BroadPhaseFilter = _filter;
        _world.DynamicTree.Filter = PairFilter;
        _world.PreStep += _ =>
        {
            AddLeavingOverlaps();
            CollideTerrains();
        };
        _world.PreSubStep += _ => CheckTerrainBatchesRan();
        Contacts = new ContactReporter(runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Jitter's pairing rule, less the pairs that never collide yet would sit in the pair set and reach the narrow
    /// phase: two triangles on static bodies (a mesh collider's). A terrain pairs with nothing: its box holds nearly
    /// every shape, and its contacts are made by a pass of its own at the start of each step.
    /// </summary>
    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is TerrainProxy || b is TerrainProxy) return false;
        return World.DefaultDynamicTreeFilter(a, b) &&
               !(a is TriangleShape { RigidBody.MotionType: MotionType.Static } && b is TriangleShape { RigidBody.MotionType: MotionType.Static });
    }

    public SystemOrder Order => SystemOrder.Physics;

    /// <summary>The physics of a runtime (created on first use).</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem<PhysicsWorld>();

    /// <summary>Applied by this world, not Jitter, so drag and gravity follow one documented order.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Lets Jitter spread a step over worker threads (on unless switched off); results stay deterministic.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Active bodies from which a multithreaded step really uses the worker threads (fewer cost more than they save).</summary>
    public int MultiThreadedFromBodies { get; set; } = 256;

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal World JitterWorld => _world;

    /// <summary>Components changed since the bodies were last built; the next query or step rebuilds them.</summary>
    internal bool NeedsFlush => _dirty;
    internal ContactReporter Contacts { get; }

}
