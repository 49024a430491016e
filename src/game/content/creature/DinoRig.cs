using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Builds a species' object tree: the root (tag "Creature", species component, rigid body, animator), the
/// armature named after the species, the "LOD_0" skinned mesh, the "Canvas"/"Name" world name tag and the
/// "root", "head", "jaw" and "tail" colliders on layer <see cref="ColliderLayer"/>.
/// </summary>
public static class DinoRig
{
    /// <summary>Creature colliders sit on the layer that default casts skip, so rays and the AI's path checks see through them.</summary>
    public const int ColliderLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>The skinned body of LOD_0, modelled on the rig's own bone positions.</summary>
    private static (Mesh Mesh, Transform[] Bones) MeshBuilder(Transform armature, string species)
    {
        var look = CreatureMeshes.Build(species, armature);
        return (look.Mesh, look.Bones);
    }

    /// <summary>Builds a creature of <paramref name="species"/> ("Carn", "Rex" or "Bary") with its own species component.</summary>
    public static SceneObject Build(Runtime runtime, string species) => species switch
    {
        "Carn" => Build<Carn>(runtime, DinoShape.Carn),
        "Rex" => Build<Rex>(runtime, DinoShape.Rex),
        "Bary" => Build<Bary>(runtime, DinoShape.Bary),
        _ => throw new ArgumentException($"Unknown species \"{species}\".", nameof(species)),
    };

    /// <summary>Builds the rig of <paramref name="shape"/> with species component <typeparamref name="T"/>.</summary>
    public static SceneObject Build<T>(Runtime runtime, DinoShape shape) where T : DinoCreature, new()
    {
        var layout = new RigLayout(shape);
        float h = shape.Hip;
        var root = runtime.CreateObject(shape.Species);
        root.Tag = "Creature";

        var armature = runtime.CreateObject(shape.Species, root.Transform);
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var spec in layout.Bones)
        {
            var parent = spec.Parent == null ? armature.Transform : bones[spec.Parent];
            var o = runtime.CreateObject(spec.Name, parent);
            var (pos, rot) = layout.Local(spec);
            o.Transform.LocalPosition = pos;
            o.Transform.LocalRotation = rot;
            bones[spec.Name] = o.Transform;
        }

        var lod = runtime.CreateObject("LOD_0", root.Transform);
        var renderer = lod.AddComponent<SkinnedMeshRenderer>();
        var (mesh, order) = MeshFor(runtime, armature.Transform, shape.Species, bones);
        renderer.SharedMesh = mesh;
        renderer.Bones = order;
        renderer.RootBone = bones["Spine0"];
        renderer.Materials = new[]
        {
            new Material(shape.Species + " body") { FlatShaded = true },
            new Material(shape.Species + " eyes"),
        };

        var canvas = UI.WorldCanvas(runtime, root.Transform, "Canvas", new Vector2(800f, 120f), 0.0025f * h, new Vector3(0f, 1.75f * h, 0f));
        canvas.SceneObject.AddComponent<RotateObjectToCamera>().rect = canvas.Transform;
        NameTag.Build(canvas, shape.DisplayName);

        AddColliders(runtime, layout, bones);

        // The legs as a trigger, last child of the root: the solid colliders ride above the shallows, so this is
        // what tells the water where a wading body stands.
        var legs = runtime.CreateObject("legs", root.Transform);
        legs.Layer = ColliderLayer;
        var legVolume = legs.AddComponent<CapsuleCollider>();
        legVolume.IsTrigger = true;
        legVolume.Direction = CapsuleDirection.Y;
        legVolume.Center = new Vector3(0f, 0.5f * h, 0f);
        legVolume.Radius = 0.3f * h;
        legVolume.Height = h;

        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false; // the creature applies its own gravity in the air and holds itself on the ground
        body.Drag = 4f;
        body.AngularDrag = 4f;
        body.Constraints = RigidBodyConstraints.FreezeRotationZ;
        body.Mass = shape.BaseMass;

        var animator = root.AddComponent<Animator>();
        animator.Controller = ControllerFor(runtime, shape);

        // Two voices: [0] for the body's own sounds, [1] for its splashes in water.
        for (int i = 0; i < 2; i++) root.AddComponent<AudioSource>().PlayOnAwake = false;

        var c = root.AddComponent<T>();
        c.body = body;
        c.wadingVolume = legVolume;
        c.anm = animator;
        c.rend = renderer;
        c.Head = bones["Head"];
        c.skin = CreatureTextures.Skins;
        c.eyes = CreatureTextures.Eyes;
        c.canAttack = true;
        c.canWalk = true;
        c.baseMass = shape.BaseMass;
        c.crouch_Max = shape.CrouchMax;
        c.yaw_Max = shape.YawMax;
        c.pitch_Max = shape.PitchMax;
        c.useAI = true;
        c.Spine0 = bones["Spine0"];
        c.Spine2 = bones["Spine2"];
        c.Neck0 = bones["Neck0"];
        c.Neck1 = bones["Neck1"];
        c.Neck2 = bones["Neck2"];
        c.Tail2 = bones["Tail2"];
        c.Tail3 = bones["Tail3"];
        c.Tail4 = bones["Tail4"];
        c.Tail5 = bones["Tail5"];
        c.Tail6 = bones["Tail6"];
        c.Left_Hips = bones["Left_Hips"];
        c.Right_Hips = bones["Right_Hips"];
        c.Left_Leg = bones["Left_Leg"];
        c.Right_Leg = bones["Right_Leg"];
        c.Left_Foot0 = bones["Left_Foot0"];
        c.Right_Foot0 = bones["Right_Foot0"];
        return root;
    }

    /// <summary>The species' state machine, one per runtime (shared by all its creatures).</summary>
    public static AnimatorController ControllerFor(Runtime runtime, DinoShape shape)
    {
        string path = "Animators/" + shape.Species;
        var existing = runtime.Resources.Load<AnimatorController>(path);
        if (existing != null) return existing;
        var created = DinoAnimator.Create(shape);
        runtime.Resources.Register(path, created);
        return created;
    }

    private static (Mesh, Transform[]) MeshFor(Runtime runtime, Transform armature, string species, Dictionary<string, Transform> bones)
    {
        // Every creature of a species shares one mesh; each resolves the bone order on its own rig.
        string path = "Meshes/" + species;
        if (runtime.Resources.Load<SharedMesh>(path) is { } shared)
        {
            var order = new Transform[shared.BoneNames.Length];
            for (int i = 0; i < order.Length; i++) order[i] = bones[shared.BoneNames[i]];
            return (shared.Mesh, order);
        }
        var (mesh, built) = MeshBuilder(armature, species);
        var names = new string[built.Length];
        for (int i = 0; i < built.Length; i++) names[i] = built[i].Name;
        runtime.Resources.Register(path, new SharedMesh(mesh, names));
        return (mesh, built);
    }

    internal sealed record SharedMesh(Mesh Mesh, string[] BoneNames);

    private static void AddColliders(Runtime runtime, RigLayout layout, Dictionary<string, Transform> bones)
    {
        var s = layout.Shape;
        float h = s.Hip;
        Transform Child(string name, string bone, Vector3 worldOffset)
        {
            var o = runtime.CreateObject(name, bones[bone]);
            o.Layer = ColliderLayer;
            // Collider objects keep the root's orientation so their capsules lie along the body.
            o.Transform.LocalRotation = Quaternion.Conjugate(layout[bone].Frame);
            o.Transform.LocalPosition = Vector3.Transform(worldOffset, Quaternion.Conjugate(layout[bone].Frame));
            return o.Transform;
        }

        // Body: from the pelvis to the chest.
        var chestZ = layout["Spine2"].Position.Z;
        var rootC = Child("root", "Spine0", new Vector3(0f, -0.02f * h, 0.45f * chestZ)).SceneObject.AddComponent<CapsuleCollider>();
        rootC.Direction = CapsuleDirection.Z;
        rootC.Radius = s.BodyRadius * h;
        rootC.Height = chestZ + 2f * s.BodyRadius * h;

        var head = Child("head", "Head", new Vector3(0f, -0.05f * s.HeadDepth * h, 0.45f * s.HeadLength * h)).SceneObject.AddComponent<CapsuleCollider>();
        head.Direction = CapsuleDirection.Z;
        head.Radius = 0.45f * s.HeadDepth * h;
        head.Height = s.HeadLength * h;

        var jaw = Child("jaw", "Jaw", new Vector3(0f, -0.05f * s.HeadDepth * h, 0.5f * s.HeadLength * h)).SceneObject.AddComponent<CapsuleCollider>();
        jaw.Direction = CapsuleDirection.Z;
        jaw.Radius = 0.2f * s.HeadDepth * h;
        jaw.Height = 0.9f * s.HeadLength * h;

        float segment = s.TailLength / 7f * h;
        foreach (var (bone, radius) in new[] { ("Tail1", 0.2f), ("Tail3", 0.15f), ("Tail5", 0.09f) })
        {
            var tail = Child("tail", bone, new Vector3(0f, 0f, -segment)).SceneObject.AddComponent<CapsuleCollider>();
            tail.Direction = CapsuleDirection.Z;
            tail.Radius = radius * h;
            tail.Height = 2f * segment + 2f * radius * h;
        }
    }
}
