/*
 * Builds a fixed 20-bone skeleton, looping clips that rotate its bones, and a mesh skinned to it.
 * Build, Cycle and Mesh share one bone order: an index into BoneNames and Parents is also the
 * index of the returned transforms and of the bone weights. Mesh reads the bones' current
 * positions, so Build has to run first and the bones should still be in their bind pose.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>A 20-bone creature skeleton (spine, neck, head, jaw, tail, two legs) with a skinned mesh, for the animation benchmarks.</summary>
internal static class BenchRig
{
    public static readonly string[] BoneNames =
    {
        "Spine0", "Spine1", "Spine2", "Neck0", "Neck1", "Neck2", "Head", "jaw",
        "Tail0", "Tail1", "Tail2", "Tail3", "Tail4", "Tail5",
        "Left_Hips", "Left_Leg", "Left_Foot0", "Right_Hips", "Right_Leg", "Right_Foot0",
    };

    /// <summary>
    /// A parent must come before its children, because Build looks up a transform it has already
    /// created; -1 hangs the bone on the given root. Tail0, index 8, has entry 0 and so starts at
    /// Spine0.
    /// </summary>
    private static readonly int[] Parents = { -1, 0, 1, 2, 3, 4, 5, 6, 0, 8, 9, 10, 11, 12, 0, 14, 15, 0, 17, 18 };

    public static Transform[] Build(Runtime runtime, SceneObject root)
    {
        var bones = new Transform[BoneNames.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var parent = Parents[i] < 0 ? root.Transform : bones[Parents[i]];
            bones[i] = runtime.CreateObject(BoneNames[i], parent).Transform;
            // The first matching name decides the offset. Down a leg the heights add up to 1 - 0.2
            // - 0.4 - 0.4 = 0, so the feet end level with the root.
            bones[i].LocalPosition = i == 0 ? new Vector3(0, 1, 0) : BoneNames[i].StartsWith("Tail") ? new Vector3(0, 0, -0.4f)
                : BoneNames[i].Contains("Hips") ? new Vector3(BoneNames[i].StartsWith("Left") ? -0.3f : 0.3f, -0.2f, 0)
                : BoneNames[i].Contains("Leg") || BoneNames[i].Contains("Foot") ? new Vector3(0, -0.4f, 0) : new Vector3(0, 0.1f, 0.4f);
        }
        return bones;
    }

    /// <summary>A clip with a 9-key rotation curve on every bone.</summary>
    public static AnimationClip Cycle(string name, float length, float amplitude)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int b = 0; b < BoneNames.Length; b++)
        {
            var times = new float[9];
            var rots = new Quaternion[9];
            for (int k = 0; k < 9; k++)
            {
                times[k] = length * k / 8f;
                // Key 8 lies a full turn after key 0, so the loop closes without a jump; adding b
                // shifts the phase from bone to bone.
                float a = MathF.Sin(MathF.Tau * k / 8f + b) * amplitude * Angles.Deg2Rad;
                rots[k] = Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, a * 0.25f);
            }
            clip.AddRotationCurve(BoneNames[b], times, rots);
        }
        return clip;
    }

    /// <summary>A mesh of <paramref name="vertexCount"/> vertices spread around the bones, two influences each.</summary>
    public static Mesh Mesh(Transform[] bones, int vertexCount, int seed)
    {
        var random = new RandomSource(seed);
        var verts = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var weights = new BoneWeight[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            int b = i % bones.Length;
            // Spine0 has no parent, so the clamp makes it its own second influence; the weights
            // still sum to 1.
            int p = Math.Max(0, Parents[b]);
            verts[i] = bones[b].Position + new Vector3(random.Range(-0.2f, 0.2f), random.Range(-0.2f, 0.2f), random.Range(-0.2f, 0.2f));
            // The small upward term keeps a zero offset from normalizing to NaN.
            normals[i] = Vector3.Normalize(verts[i] - bones[b].Position + new Vector3(0, 1e-3f, 0));
            float w = random.Range(0.5f, 1f);
            weights[i] = new BoneWeight(b, w, p, 1f - w);
        }
        return new Mesh("BenchSkin") { Vertices = verts, Normals = normals, BoneWeights = weights };
    }
}
