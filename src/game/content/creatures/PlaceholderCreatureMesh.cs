/*
 * Builds a skinned box mesh from an armature's current pose, together with the bone array its
 * weights refer to. Build gathers the bones with Collect, picks an end point and a thickness for
 * each, and lets AddBox append the geometry to shared vertex, normal and weight lists. Body and
 * eye boxes differ only in the index list they fill, which becomes sub-mesh 0 or 1. A bone's
 * position in the collected list is its index in the weights, the bind poses and the returned
 * array, so all three must keep that order.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// A stand-in skinned mesh until the modelled creature meshes exist: one box per bone, from the bone toward
/// its first child, each vertex following that bone alone; two eye boxes on the head in sub-mesh 1. It reads
/// the bone positions from the armature as placed, so it fits any rig with the shared bone names.
/// </summary>
public static class PlaceholderCreatureMesh
{
    /// <summary>The mesh (in the space of the armature's parent, the creature root) and its bone order.</summary>
    public static (Mesh Mesh, Transform[] Bones) Build(Transform armature, string species)
    {
        // An unknown species borrows Carn's proportions, while the mesh name keeps the species
        // that was asked for. The hip height scales the sizes below.
        var shape = SpeciesShape.Of(species) ?? SpeciesShape.Carn;
        float h = shape.Hip;
        var bones = new List<Transform>();
        Collect(armature, bones);

        // Bone positions are in world space; toMesh brings them into the space of the armature's
        // parent. Without a parent, mesh space is world space.
        var meshSpace = armature.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        Matrix4x4.Invert(meshSpace, out var toMesh);
        var bodyVerts = new List<Vector3>();
        var bodyNormals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var body = new List<int>();
        var eyes = new List<int>();

        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var a = Vector3.Transform(b.Position, toMesh);
            Vector3 end;
            // Only the first child is examined. If it is missing or is a helper object, the bone
            // counts as a tip and gets a short box of about 0.12 hip heights.
            if (b.ChildCount > 0 && IsBone(b.GetChild(0))) end = Vector3.Transform(b.GetChild(0).Position, toMesh);
            else end = a + TipDirection(b.Name) * (0.12f * h);
            var (w, t) = Thickness(b.Name, shape);
            // The head's length comes from the species instead of its first child, so this has to
            // follow the general choice above and replace its result.
            if (b.Name == "Head") end = a + new Vector3(0, -0.1f * shape.HeadDepth * h, shape.HeadLength * h);
            AddBox(a, end, w, t, i, bodyVerts, bodyNormals, weights, body);
            if (b.Name == "Head")
            {
                for (int s = -1; s <= 1; s += 2)
                {
                    // Half the head width puts the eye's centre on the side face of the head box,
                    // so half of its 0.042 h width sticks out. The eye uses the head's bone index
                    // and moves with it.
                    var eye = a + new Vector3(s * 0.5f * shape.HeadWidth * h, 0.12f * shape.HeadDepth * h, 0.3f * shape.HeadLength * h);
                    float e = 0.035f * h;
                    AddBox(eye - new Vector3(0, 0, e), eye + new Vector3(0, 0, e), e * 1.2f, e * 1.2f, i, bodyVerts, bodyNormals, weights, eyes);
                }
            }
        }

        var mesh = new Mesh(species + " placeholder")
        {
            Vertices = bodyVerts.ToArray(),
            Normals = bodyNormals.ToArray(),
            BoneWeights = weights.ToArray(),
            IsDynamic = true,
        };
        mesh.UV = new Vector2[bodyVerts.Count];
        // A side projection: Z from -2h to 2h maps to U 0 to 1, and Y from 0 to 2h maps to V 0 to
        // 1. X is ignored, so left and right sides match.
        for (int i = 0; i < mesh.UV.Length; i++) mesh.UV[i] = new Vector2(bodyVerts[i].Z / (4f * h) + 0.5f, bodyVerts[i].Y / (2f * h));
        mesh.SetTriangles(body.ToArray(), 0);
        mesh.SetTriangles(eyes.ToArray(), 1);

        var bind = new Matrix4x4[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            Matrix4x4.Invert(bones[i].LocalToWorldMatrix, out var inv);
            // With row vectors the left matrix applies first: mesh space to world, then world into
            // the bone's own space. Both are taken from the pose at this moment, so the armature
            // must stand in its rest pose when Build is called.
            bind[i] = meshSpace * inv;
        }
        mesh.BindPoses = bind;
        return (mesh, bones.ToArray());
    }

    /// <summary>Bones are the armature's descendants that are not collider or helper objects (those are lower case).</summary>
    public static bool IsBone(Transform t) => t.Name.Length > 0 && char.IsUpper(t.Name[0]);

    /// <summary>
    /// Adds parents before their children. A child that is not a bone is skipped with its whole
    /// subtree, so a bone below a helper object is not collected.
    /// </summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!IsBone(c)) continue;
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>
    /// Directions are in mesh space, with +Z forward, not in the bone's own axes. They are not
    /// normalised; the toe direction is about 1.08 long, which makes its box slightly longer.
    /// </summary>
    private static Vector3 TipDirection(string bone) =>
        bone.StartsWith("Tail", StringComparison.Ordinal) ? -Vector3.UnitZ :
        bone.Contains("Toe", StringComparison.Ordinal) ? new Vector3(0f, -0.4f, 1f) :
        bone.Contains("Arm", StringComparison.Ordinal) ? new Vector3(0f, -0.6f, 0.8f) :
        Vector3.UnitZ;

    /// <summary>
    /// The first matching test wins, and a name that matches none falls through to the thin toe
    /// size.
    /// </summary>
    private static (float Width, float Height) Thickness(string bone, SpeciesShape s)
    {
        float h = s.Hip;
        float r = s.BodyRadius * h;
        if (bone.StartsWith("Spine", StringComparison.Ordinal)) return (1.6f * r, 2f * r);
        if (bone.StartsWith("Neck", StringComparison.Ordinal)) return (0.9f * r, 1.1f * r);
        if (bone == "Head") return (s.HeadWidth * h, s.HeadDepth * h);
        if (bone == "Jaw") return (0.8f * s.HeadWidth * h, 0.35f * s.HeadDepth * h);
        if (bone == "JawEnd") return (0.4f * s.HeadWidth * h, 0.2f * s.HeadDepth * h);
        if (bone.StartsWith("Tail", StringComparison.Ordinal))
        {
            // Reads the single digit after "Tail"; a bare "Tail" counts as 0. Tail3 gives a taper
            // of 1 - 3 / 7.5 = 0.6, and the taper stays positive only up to digit 7.
            int i = bone.Length > 4 ? bone[4] - '0' : 0;
            float taper = 1f - i / 7.5f;
            return (1.3f * r * taper, 1.5f * r * taper);
        }
        if (bone.EndsWith("_Hips", StringComparison.Ordinal)) return (0.55f * r, 0.9f * r);
        if (bone.EndsWith("_Leg", StringComparison.Ordinal)) return (0.4f * r, 0.5f * r);
        if (bone.EndsWith("_Foot0", StringComparison.Ordinal)) return (0.3f * r, 0.3f * r);
        if (bone.Contains("Arm", StringComparison.Ordinal)) return (0.2f * r, 0.2f * r);
        return (0.12f * r, 0.1f * r); // toes
    }

    /// <summary>A box from <paramref name="a"/> to <paramref name="b"/>, flat normals, wound so each face's normal points out.</summary>
    private static void AddBox(Vector3 a, Vector3 b, float width, float height, int bone,
        List<Vector3> verts, List<Vector3> normals, List<BoneWeight> weights, List<int> tris)
    {
        var f = b - a;
        float len = f.Length();
        // Coinciding ends have no direction to normalise, so the box points forward with a length
        // of 0.01.
        if (len < 1e-4f) { f = Vector3.UnitZ; len = 1e-2f; }
        f /= len;
        var side = Vector3.Cross(Vector3.UnitY, f);
        // A vertical bone is parallel to UnitY and the cross product vanishes, so any horizontal
        // axis serves as the side.
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(f, side);
        var c = (a + b) * 0.5f;
        var ex = side * (width * 0.5f);
        var ey = up * (height * 0.5f);
        var ez = f * (len * 0.5f);
        // Each call passes the half extent toward one face, then the two that span it. The order
        // of those two does not matter, because Face swaps them when needed.
        Face(c, ex, ey, ez);
        Face(c, -ex, ez, ey);
        Face(c, ey, ez, ex);
        Face(c, -ey, ex, ez);
        Face(c, ez, ex, ey);
        Face(c, -ez, ey, ex);

        void Face(Vector3 centre, Vector3 n, Vector3 t1, Vector3 t2)
        {
            // t1 × t2 must point along n for outward winding.
            if (Vector3.Dot(Vector3.Cross(t1, t2), n) < 0f) (t1, t2) = (t2, t1);
            // Faces share no vertices, since each corner needs its own face's normal: a box adds
            // 24 vertices and 36 indices. The start index must be read before the corners are
            // added.
            int start = verts.Count;
            var o = centre + n;
            verts.Add(o - t1 - t2);
            verts.Add(o + t1 - t2);
            verts.Add(o + t1 + t2);
            verts.Add(o - t1 + t2);
            // Here n is a half extent, not a unit vector, so width and height must not be zero or
            // the normal becomes NaN.
            var nn = Vector3.Normalize(n);
            for (int k = 0; k < 4; k++)
            {
                normals.Add(nn);
                weights.Add(new BoneWeight(bone));
            }
            tris.Add(start); tris.Add(start + 1); tris.Add(start + 2);
            tris.Add(start); tris.Add(start + 2); tris.Add(start + 3);
        }
    }
}
