/*
 * Builds a small box figure in code and keeps it switching between two animations. Build makes the
 * bone hierarchy first, then a skinned mesh from boxes placed at those bones, and last the
 * animator and its driver. The clips refer to bones by object name, and the mesh refers to them by
 * index in the bones array, so both have to agree with what Build creates. At run time
 * FigureDriver only changes the "Mode" parameter, and the controller's transitions react to it.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// A jointed figure with a skinned mesh and a two-state machine: "Idle" sways, "Wave" (int "Mode" = 1) lifts and
/// waves an arm. A driver flips the parameter every three seconds.
/// </summary>
internal static class DemoFigure
{
    public static SceneObject Build(Runtime rt, Terrain? terrain, Vector3 ground)
    {
        var root = rt.CreateObject("Figure");
        // Inside a scene builder the terrain is not registered yet, so it is passed in.
        float y = terrain != null ? terrain.SampleHeight(ground) + terrain.Position.Y : ground.Y;
        // The root can stand and face anywhere before the mesh is made, because RigidPartsMesh
        // converts the vertices back into the renderer's space and so cancels this placement.
        root.Transform.Position = new Vector3(ground.X, y, ground.Z);
        root.Transform.EulerAngles = new Vector3(0, 200, 0);

        var armature = rt.CreateObject("Armature", root.Transform);
        // Positions are relative to the parent joint, so heights add up: hips at 3, chest at 5.2
        // and head at 7.4 above the armature.
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var b = rt.CreateObject(name, parent).Transform;
            b.LocalPosition = local;
            return b;
        }
        var hips = Bone("Hips", armature.Transform, new Vector3(0, 3f, 0));
        var chest = Bone("Chest", hips, new Vector3(0, 2.2f, 0));
        var head = Bone("Head", chest, new Vector3(0, 2.2f, 0));
        var arm = Bone("Arm", chest, new Vector3(1.6f, 1.6f, 0));
        var fore = Bone("Forearm", arm, new Vector3(1.8f, 0, 0));
        var armL = Bone("ArmL", chest, new Vector3(-1.6f, 1.6f, 0));
        var legL = Bone("LegL", hips, new Vector3(-0.7f, 0, 0));
        var legR = Bone("LegR", hips, new Vector3(0.7f, 0, 0));
        // The index in this array is what the parts table and the bone weights store, so
        // reordering it means renumbering the parts.
        var bones = new[] { hips, chest, head, arm, fore, armL, legL, legR };

        // Each offset shifts a box away from its joint so that it turns about its end rather than
        // its middle: the forearm is 1.6 long and shifted by 0.8. The legs are 3 long, shifted
        // down by 1.5 from hips at height 3, so the feet touch the ground.
        var parts = new (int bone, Vector3 size, Vector3 offset)[]
        {
            (0, new(2.0f, 1.4f, 1.2f), new(0, 0.4f, 0)),
            (1, new(2.6f, 2.2f, 1.4f), new(0, 1.0f, 0)),
            (2, new(1.4f, 1.4f, 1.4f), new(0, 0.8f, 0)),
            (3, new(1.8f, 0.6f, 0.6f), new(0.9f, 0, 0)),
            (4, new(1.6f, 0.5f, 0.5f), new(0.8f, 0, 0)),
            (5, new(0.6f, 2.2f, 0.6f), new(-0.2f, -1.0f, 0)),
            (6, new(0.7f, 3.0f, 0.7f), new(0, -1.5f, 0)),
            (7, new(0.7f, 3.0f, 0.7f), new(0, -1.5f, 0)),
        };
        var lod = rt.CreateObject("LOD_0", root.Transform);
        var skinned = lod.AddComponent<SkinnedMeshRenderer>();
        skinned.Bones = bones;
        skinned.RootBone = hips;
        skinned.SharedMesh = RigidPartsMesh(parts, bones, lod.Transform);
        // Has to run while the bones still stand as they did when the vertices were computed. A
        // bone moved in between would leave the skin displaced from its joint.
        skinned.SharedMesh.BindPoses = skinned.ComputeBindPoses();
        skinned.Materials = new[] { new Material("Figure") { Color = new Color(0.92f, 0.55f, 0.3f), FlatShaded = true } };

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        root.AddComponent<FigureDriver>();
        return root;
    }

    /// <summary>Boxes, each moving rigidly with one bone; vertices in the renderer's space at the rest pose.</summary>
    private static Mesh RigidPartsMesh((int bone, Vector3 size, Vector3 offset)[] parts, Transform[] bones, Transform renderer)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var tris = new List<int>();
        var toRenderer = renderer.WorldToLocalMatrix;
        foreach (var (bone, size, offset) in parts)
        {
            var box = MeshFactory.Box(size);
            // Matrices apply from left to right here: shift within the bone's space, then bone to
            // world, then world to the renderer's space.
            var m = Matrix4x4.CreateTranslation(offset) * bones[bone].LocalToWorldMatrix * toRenderer;
            // Each box numbers its vertices from 0, so its triangle indices are shifted by the
            // vertices already in the list. With 24 present, index 3 becomes 27.
            int b = verts.Count;
            foreach (var v in box.Vertices) verts.Add(Vector3.Transform(v, m));
            // TransformNormal leaves out the translation, which must not affect a direction.
            foreach (var n in box.Normals) normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
            for (int i = 0; i < box.Vertices.Length; i++) weights.Add(new BoneWeight(bone));
            foreach (var i in box.SubMeshes[0]) tris.Add(b + i);
        }
        var mesh = new Mesh("Figure") { Vertices = verts.ToArray(), Normals = normals.ToArray(), BoneWeights = weights.ToArray() };
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }

    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("Idle", 2f);
        // The first and last keys are equal, so the sway can repeat without a jump.
        idle.AddRotationCurve("Chest", new[] { 0f, 1f, 2f }, new[] { Angles.FromEuler(0, -8, 0), Angles.FromEuler(0, 8, 0), Angles.FromEuler(0, -8, 0) });
        idle.AddRotationCurve("Arm", new[] { 0f, 1f, 2f }, new[] { Angles.FromEuler(0, 0, -60), Angles.FromEuler(0, 0, -55), Angles.FromEuler(0, 0, -60) });
        idle.AddRotationCurve("ArmL", new[] { 0f, 2f }, new[] { Quaternion.Identity, Quaternion.Identity });
        var wave = new AnimationClip("Wave", 1f);
        wave.AddRotationCurve("Arm", new[] { 0f, 1f }, new[] { Angles.FromEuler(0, 0, 60), Angles.FromEuler(0, 0, 60) });
        wave.AddRotationCurve("Forearm", new[] { 0f, 0.5f, 1f }, new[] { Angles.FromEuler(0, 0, 10), Angles.FromEuler(0, 0, 70), Angles.FromEuler(0, 0, 10) });
        wave.AddRotationCurve("Chest", new[] { 0f, 1f }, new[] { Angles.FromEuler(0, 0, -6), Angles.FromEuler(0, 0, -6) });
        var c = new AnimatorController("Figure");
        c.AddInt("Mode");
        var sIdle = c.AddState("Figure|Idle", idle);
        var sWave = c.AddState("Figure|Wave", wave);
        // The two conditions are exact opposites, so for any value of Mode only one state is
        // wanted and the machine cannot bounce between them.
        sIdle.AddTransition(sWave).When("Mode", AnimatorConditionMode.Equals, 1).WithDuration(0.25f);
        sWave.AddTransition(sIdle).When("Mode", AnimatorConditionMode.NotEqual, 1).WithDuration(0.25f);
        return c;
    }
}

/// <summary>Flips the figure between idling and waving.</summary>
internal sealed class FigureDriver : Component
{
    /// <summary>
    /// The first flip comes at 1.5 seconds and the next at 4.5, so starting from idle the figure
    /// waves for three seconds and then idles for three.
    /// </summary>
    protected override void Start() => InvokeRepeating(nameof(Flip), 1.5f, 3f);

    private void Flip()
    {
        var a = GetComponent<Animator>();
        if (a != null) a.SetInteger("Mode", a.GetInteger("Mode") == 1 ? 0 : 1);
    }
}
