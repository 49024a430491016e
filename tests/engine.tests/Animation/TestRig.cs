/*
 * Builds the creature that the animation tests share: a bone hierarchy, a skinned mesh generated
 * around it, an animator, and the clips and controller to drive it. A test first takes a runtime
 * from NewRuntime, which it must dispose, then constructs a rig in it with a controller, or null
 * for a rig without animation. The constructor places the bones at rest, derives mesh and bind
 * poses from those positions and adds the animator last. The assertion helpers compare rotations
 * and points within a small tolerance, since sampled and blended values carry rounding errors.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

/// <summary>A small creature rig (root → Spine0 → Spine1 → Neck1 → Head → jaw, and Tail0 off Spine0) with a skinned mesh and clips.</summary>
internal sealed class TestRig
{
    /// <summary>
    /// Runs parallel to Bones: Bone finds a name here and uses its index there. Mesh weights store
    /// the same indices, so both lists must change together.
    /// </summary>
    public static readonly string[] BoneNames = { "Spine0", "Spine1", "Neck1", "Head", "jaw", "Tail0" };

    public Runtime Runtime { get; }
    public SceneObject Root { get; }
    public Transform[] Bones { get; }
    public SkinnedMeshRenderer Renderer { get; }
    public Animator Animator { get; }

    public TestRig(Runtime runtime, AnimatorController? controller, string name = "Carn")
    {
        Runtime = runtime;
        Root = runtime.CreateObject(name);
        // Creates one bone below its parent. Only a local position is set, so every bone rests at
        // identity rotation, which tests rely on when they compare with a bare clip rotation.
        Transform T(string n, Transform parent, Vector3 local)
        {
            var t = runtime.CreateObject(n, parent).Transform;
            t.LocalPosition = local;
            return t;
        }
        var spine0 = T("Spine0", Root.Transform, new Vector3(0, 1, 0));
        var spine1 = T("Spine1", spine0, new Vector3(0, 0, 0.5f));
        var neck = T("Neck1", spine1, new Vector3(0, 0.2f, 0.5f));
        var head = T("Head", neck, new Vector3(0, 0.2f, 0.4f));
        var jaw = T("jaw", head, new Vector3(0, -0.1f, 0.2f));
        var tail = T("Tail0", spine0, new Vector3(0, 0, -0.6f));
        Bones = new[] { spine0, spine1, neck, head, jaw, tail };

        var lod = runtime.CreateObject("LOD_0", Root.Transform);
        Renderer = lod.AddComponent<SkinnedMeshRenderer>();
        Renderer.Bones = Bones;
        Renderer.RootBone = spine0;
        // Needs the bones in their rest positions, because vertices are placed around the bones'
        // world positions. The root still stands where it was created, and a test that moves it
        // does so afterwards.
        Renderer.SharedMesh = BuildMesh(Bones);
        // Bind poses record where the bones are now, so this must follow the bone assignments and
        // come before anything animates or moves them.
        Renderer.SharedMesh.BindPoses = Renderer.ComputeBindPoses();

        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    /// <summary>
    /// An unknown name gives index -1 and throws, so a misspelt bone fails the test at once.
    /// </summary>
    public Transform Bone(string name) => Bones[Array.IndexOf(BoneNames, name)];

    /// <summary>A box of 8 corners around each bone, bound to it alone, plus one vertex halfway along each bone bound to both ends.</summary>
    private static Mesh BuildMesh(Transform[] bones)
    {
        var verts = new List<Vector3>();
        var weights = new List<BoneWeight>();
        for (int b = 0; b < bones.Length; b++)
        {
            var c = bones[b].Position;
            for (int k = 0; k < 8; k++)
            {
                // The three bits of k choose the sign on X, Y and Z, so 0 to 7 visits each corner
                // once; k = 5 gives (0.15, -0.1, 0.2).
                verts.Add(c + new Vector3((k & 1) == 0 ? -0.15f : 0.15f, (k & 2) == 0 ? -0.1f : 0.1f, (k & 4) == 0 ? -0.2f : 0.2f));
                weights.Add(new BoneWeight(b));
            }
            var parent = bones[b].Parent;
            // Spine0 hangs from the root object, which is not in the array, so it gets -1 and no
            // midpoint. The other five bones get one, making 6 × 8 + 5 = 53 vertices.
            int p = Array.IndexOf(bones, parent);
            if (p >= 0)
            {
                verts.Add((c + parent!.Position) * 0.5f);
                // The bone itself comes first and its parent second; the skinning tests search for
                // vertices by that first index and weight.
                weights.Add(new BoneWeight(b, 0.5f, p, 0.5f));
            }
        }
        var mesh = new Mesh("RigMesh") { Vertices = verts.ToArray(), BoneWeights = weights.ToArray() };
        var normals = new Vector3[verts.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        return mesh;
    }

    /// <summary>
    /// Exceptions thrown in component callbacks are rethrown so that they fail the test, and the
    /// fixed default seed keeps runs repeatable.
    /// </summary>
    public static Runtime NewRuntime(int seed = 7) => new(new RuntimeOptions
    {
        Seed = seed,
        StorePath = TestFiles.NewStorePath(),
        RethrowExceptions = true,
    });

    public static Quaternion RotX(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Angles.Deg2Rad);
    public static Quaternion RotY(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Angles.Deg2Rad);
    public static Quaternion RotZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Angles.Deg2Rad);

    /// <summary>A clip swinging <paramref name="bone"/> about Y from 0 to <paramref name="degrees"/> and back over its length.</summary>
    public static AnimationClip Swing(string name, float length, bool loop, string bone, float degrees)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddRotationCurve(bone, new[] { 0f, length * 0.5f, length }, new[] { Quaternion.Identity, RotY(degrees), Quaternion.Identity });
        return clip;
    }

    /// <summary>A clip turning <paramref name="bone"/> steadily about X from 0 to <paramref name="degrees"/> over its length.</summary>
    public static AnimationClip Ramp(string name, float length, bool loop, string bone, float degrees)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddRotationCurve(bone, new[] { 0f, length }, new[] { Quaternion.Identity, RotX(degrees) });
        return clip;
    }

    /// <summary>The creature state machine used across the tests.</summary>
    public static AnimatorController CarnController()
    {
        var c = new AnimatorController("Carn");
        c.AddInt("Move");
        c.AddInt("Idle");
        c.AddBool("Attack");
        c.AddFloat("Turn");

        // Added first, which makes it the state the machine starts in.
        var idle = c.AddState("Carn|Idle1A", Swing("Idle", 2f, true, "Spine0", 10f));
        var walk = c.AddState("Carn|Walk", Swing("Walk", 1f, true, "Spine1", 30f));
        var run = c.AddState("Carn|Run", Swing("Run", 0.5f, true, "Spine1", 45f));
        var attack = c.AddState("Carn|IdleAtk1", Ramp("Bite", 0.6f, false, "jaw", 40f));
        var die = c.AddState("Carn|Die1", Ramp("Die", 1f, false, "Spine0", 80f));

        // Has no duration, so death cuts in without a blend. It tests the Idle parameter, which is
        // separate from the Idle state.
        c.AddAnyStateTransition(die).When("Idle", AnimatorConditionMode.Equals, -1);
        c.AddAnyStateTransition(attack).If("Attack").WithDuration(0.1f);
        // Also fires for Move 2, so running is reached only by way of Walk; from Run, Move 0
        // likewise leads back through Walk.
        idle.AddTransition(walk).When("Move", AnimatorConditionMode.Greater, 0).WithDuration(0.2f);
        walk.AddTransition(idle).When("Move", AnimatorConditionMode.Equals, 0).WithDuration(0.2f);
        walk.AddTransition(run).When("Move", AnimatorConditionMode.Equals, 2).WithExitTime(1f).WithDuration(0.1f);
        run.AddTransition(walk).When("Move", AnimatorConditionMode.Less, 2).WithDuration(0.1f);
        // No condition, only an exit time: the attack returns to Idle by itself once the bite has
        // played through.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }

    public static void AssertRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // q and −q are the same rotation.
        if (Quaternion.Dot(expected, actual) < 0f) actual = -actual;
        var d = expected - actual;
        // Compares the largest component difference; near identity, 1e-4 corresponds to roughly
        // 0.01 degrees. A NaN component carries through Max and fails the comparison.
        float worst = MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));
        Assert.True(worst <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
