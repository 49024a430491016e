/*
 * Builds a posed preview creature from three static bone tables. Each table comes from Skeleton,
 * which turns a few key points into named bones with parent names and positions in the root's
 * space. Build walks the table chosen by BonesOf, creates one transform per bone, and then has
 * CreatureMeshes make the body from those transforms. The tables must list parents before
 * children, because each bone looks up its parent among those already made.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// A bare skeleton that follows the creature rig contract (same object tree and bone names, bind pose with
/// unrotated bones), at the species' size-1 proportions, with the skinned body on "LOD_0". For looking at the
/// meshes and textures; the game's species templates come with their own rigs.
/// </summary>
public static class PreviewRig
{
    /// <summary>
    /// At is measured from the creature's root, not from the parent bone; Build does the
    /// conversion. Parent is null for Spine0 alone, which hangs directly from the armature.
    /// </summary>
    private readonly record struct Bone(string Name, string? Parent, Vector3 At);

    /// <summary>
    /// Accepts "Carn", "Rex" or "Bary"; any other species makes BonesOf throw an ArgumentException.
    /// The yaw is in degrees, and size scales the whole object uniformly.
    /// </summary>
    public static SceneObject Build(Runtime runtime, string species, Vector3 position, float yawDegrees = 0f, float size = 1f, int skin = 0, int eyes = 0)
    {
        var root = runtime.CreateObject(species + " preview");
        root.Tag = "Creature";
        var armature = runtime.CreateObject(species, root.Transform);
        // Bones made so far, by name. A parent listed after its child would fail the lookup below
        // with a KeyNotFoundException.
        var made = new Dictionary<string, Transform>();
        foreach (var bone in BonesOf(species))
        {
            var parent = bone.Parent == null ? armature.Transform : made[bone.Parent];
            // Both positions are in root space, so with unrotated, unscaled bones the local offset
            // is a plain subtraction. For Rex, Jaw (0, 7.05, 6.1) minus Head (0, 7.65, 5.9) gives
            // (0, -0.6, 0.2).
            var parentAt = bone.Parent == null ? Vector3.Zero : BonesOf(species).First(b => b.Name == bone.Parent).At;
            var t = runtime.CreateObject(bone.Name, parent).Transform;
            t.LocalPosition = bone.At - parentAt;
            made[bone.Name] = t;
        }
        var lod = runtime.CreateObject("LOD_0", root.Transform);
        var renderer = lod.AddComponent<SkinnedMeshRenderer>();
        // Needs the finished bones, since the body is shaped and bound from the armature's
        // transforms, with LOD_0 as the mesh's space.
        CreatureMeshes.Build(species, armature.Transform, lod.Transform).ApplyTo(renderer);
        // The order follows the sub-mesh numbers in SkinnedMeshBuilder: body is 0, eyes are 1.
        renderer.Materials = new[] { CreatureMaterials.Body(CreatureTextures.Skin(skin)), CreatureMaterials.Eyes(CreatureTextures.Eye(eyes)) };

        // Armature and body are both children of the root, so placing, turning and scaling it
        // moves them together.
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Angles.Deg2Rad);
        root.Transform.LocalScale = new Vector3(size);
        return root;
    }

    /// <summary>Bone positions in the root's space at size 1, parents first.</summary>
    private static IEnumerable<Bone> BonesOf(string species) => species switch
    {
        "Carn" => Carn,
        "Rex" => Rex,
        "Bary" => Bary,
        _ => throw new ArgumentException($"No preview rig for \"{species}\".", nameof(species)),
    };

    /// <summary>
    /// Y is up and +Z runs towards the head. With 3 spine, 3 neck and 7 tail points, Skeleton
    /// yields 34 bones: 13 from those, 3 for head and jaw, 4 for arms and 14 for legs.
    /// </summary>
    private static readonly Bone[] Carn = Skeleton(
        spine: new[] { new Vector3(0, 4f, 0), new Vector3(0, 4.1f, 1.3f), new Vector3(0, 4.05f, 2.5f) },
        neck: new[] { new Vector3(0, 4.3f, 3.2f), new Vector3(0, 4.8f, 3.65f), new Vector3(0, 5.2f, 4f) },
        head: new Vector3(0, 5.45f, 4.35f), jaw: new Vector3(0, 5.1f, 4.55f), jawEnd: new Vector3(0, 4.95f, 6.2f),
        tail: new[] { new Vector3(0, 3.95f, -0.8f), new Vector3(0, 3.85f, -1.6f), new Vector3(0, 3.7f, -2.4f), new Vector3(0, 3.5f, -3.15f), new Vector3(0, 3.3f, -3.85f), new Vector3(0, 3.1f, -4.5f), new Vector3(0, 2.9f, -5.05f) },
        hip: new Vector3(0.7f, 3.85f, 0.1f), knee: new Vector3(0.8f, 2.3f, 0.8f), ankle: new Vector3(0.75f, 0.8f, -0.3f), ball: new Vector3(0.75f, 0.2f, 0.3f),
        toes: new[] { new Vector3(0.57f, 0.16f, 0.62f), new Vector3(0.75f, 0.16f, 0.7f), new Vector3(0.95f, 0.16f, 0.6f) },
        shoulder: new Vector3(0.5f, 3.55f, 2.75f), elbow: new Vector3(0.6f, 3.15f, 2.95f));

    private static readonly Bone[] Rex = Skeleton(
        spine: new[] { new Vector3(0, 6f, 0), new Vector3(0, 6.15f, 1.8f), new Vector3(0, 6.1f, 3.5f) },
        neck: new[] { new Vector3(0, 6.4f, 4.4f), new Vector3(0, 6.9f, 5f), new Vector3(0, 7.3f, 5.5f) },
        head: new Vector3(0, 7.65f, 5.9f), jaw: new Vector3(0, 7.05f, 6.1f), jawEnd: new Vector3(0, 6.75f, 9.4f),
        tail: new[] { new Vector3(0, 5.9f, -1.2f), new Vector3(0, 5.75f, -2.4f), new Vector3(0, 5.5f, -3.6f), new Vector3(0, 5.2f, -4.7f), new Vector3(0, 4.9f, -5.7f), new Vector3(0, 4.6f, -6.7f), new Vector3(0, 4.3f, -7.6f) },
        hip: new Vector3(1.05f, 5.8f, 0.15f), knee: new Vector3(1.2f, 3.5f, 1.2f), ankle: new Vector3(1.1f, 1.2f, -0.45f), ball: new Vector3(1.1f, 0.3f, 0.45f),
        toes: new[] { new Vector3(0.85f, 0.27f, 0.95f), new Vector3(1.1f, 0.27f, 1.05f), new Vector3(1.4f, 0.27f, 0.9f) },
        shoulder: new Vector3(0.7f, 5.2f, 3.8f), elbow: new Vector3(0.8f, 4.7f, 4f));

    private static readonly Bone[] Bary = Skeleton(
        spine: new[] { new Vector3(0, 4.3f, 0), new Vector3(0, 4.45f, 1.5f), new Vector3(0, 4.4f, 2.9f) },
        neck: new[] { new Vector3(0, 4.7f, 3.7f), new Vector3(0, 5.2f, 4.3f), new Vector3(0, 5.6f, 4.85f) },
        head: new Vector3(0, 5.85f, 5.3f), jaw: new Vector3(0, 5.55f, 5.45f), jawEnd: new Vector3(0, 5.2f, 8f),
        tail: new[] { new Vector3(0, 4.25f, -0.9f), new Vector3(0, 4.15f, -1.8f), new Vector3(0, 4f, -2.7f), new Vector3(0, 3.8f, -3.6f), new Vector3(0, 3.6f, -4.4f), new Vector3(0, 3.35f, -5.2f), new Vector3(0, 3.1f, -5.95f) },
        hip: new Vector3(0.72f, 4.15f, 0.1f), knee: new Vector3(0.82f, 2.5f, 0.8f), ankle: new Vector3(0.78f, 0.85f, -0.3f), ball: new Vector3(0.78f, 0.2f, 0.3f),
        toes: new[] { new Vector3(0.6f, 0.16f, 0.65f), new Vector3(0.78f, 0.16f, 0.75f), new Vector3(0.98f, 0.16f, 0.62f) },
        shoulder: new Vector3(0.55f, 3.9f, 3.1f), elbow: new Vector3(0.7f, 3.2f, 3.5f));

    /// <summary>The contract's tree from key points; limbs are given for the right side (+X) and mirrored to the left.</summary>
    private static Bone[] Skeleton(Vector3[] spine, Vector3[] neck, Vector3 head, Vector3 jaw, Vector3 jawEnd, Vector3[] tail,
        Vector3 hip, Vector3 knee, Vector3 ankle, Vector3 ball, Vector3[] toes, Vector3 shoulder, Vector3 elbow)
    {
        // Spine and neck each need at least one point, because later bones name Spine0 and the
        // last spine and neck bones as parents.
        var bones = new List<Bone>();
        for (int i = 0; i < spine.Length; i++) bones.Add(new Bone("Spine" + i, i == 0 ? null : "Spine" + (i - 1), spine[i]));
        for (int i = 0; i < neck.Length; i++) bones.Add(new Bone("Neck" + i, i == 0 ? "Spine" + (spine.Length - 1) : "Neck" + (i - 1), neck[i]));
        bones.Add(new Bone("Head", "Neck" + (neck.Length - 1), head));
        bones.Add(new Bone("Jaw", "Head", jaw));
        bones.Add(new Bone("JawEnd", "Jaw", jawEnd));
        // The last spine bone, Spine2 in these tables, carries both the arms and the neck.
        string chest = "Spine" + (spine.Length - 1);
        foreach (var (side, sign) in new[] { ("Left_", -1f), ("Right_", 1f) })
        {
            // Negating X alone mirrors a point: Carn's hip (0.7, 3.85, 0.1) becomes (-0.7, 3.85,
            // 0.1) on the left.
            var m = new Vector3(sign, 1f, 1f);
            bones.Add(new Bone(side + "Arm0", chest, shoulder * m));
            bones.Add(new Bone(side + "Arm1", side + "Arm0", elbow * m));
        }
        // The tail starts at Spine0, the same bone the hips hang from, so it branches away from
        // the chest.
        for (int i = 0; i < tail.Length; i++) bones.Add(new Bone("Tail" + i, i == 0 ? "Spine0" : "Tail" + (i - 1), tail[i]));
        foreach (var (side, sign) in new[] { ("Left_", -1f), ("Right_", 1f) })
        {
            var m = new Vector3(sign, 1f, 1f);
            bones.Add(new Bone(side + "Hips", "Spine0", hip * m));
            bones.Add(new Bone(side + "Leg", side + "Hips", knee * m));
            bones.Add(new Bone(side + "Foot0", side + "Leg", ankle * m));
            bones.Add(new Bone(side + "Toe0", side + "Foot0", ball * m));
            string[] names = { "ToeA", "ToeB", "ToeC" };
            // Reads exactly three toes, all children of Toe0: fewer would throw and extras would
            // be ignored. The tables list them from the inner side outwards, so ToeA is nearest
            // the body's midline.
            for (int i = 0; i < 3; i++) bones.Add(new Bone(side + names[i], side + "Toe0", toes[i] * m));
        }
        return bones.ToArray();
    }
}
