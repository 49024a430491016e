/*
 * Checks that transforms give correct world values however they are written, read and moved
 * between parents. FreshWorld recomputes a world matrix from local values up the parent chain, and
 * the tests compare it with LocalToWorldMatrix after random edits, after stamp changes and after
 * reads on several threads. The comparisons are exact, so FreshWorld must multiply in the same
 * order as the engine. Other tests cover Euler angles, reparenting and refused positions.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void WorldAndLocalValuesFollowTheParent()
    {
        using var rt = TestRuntime.Create();
        var parent = rt.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = rt.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Yaw 90 turns +Z to +X.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // The default detach keeps the world pose: the position stays at (12, 0, 0) and the
        // parent's yaw of 90 becomes the child's own.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // Angles come back in the 0 to 360 range: a pitch of 350 must return as 350, not as -10.
        var e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void NonFinitePositionIsRefused()
    {
        using var rt = TestRuntime.Create();
        var o = rt.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        // The write is dropped whole and logged as an error; it does not throw, and the earlier
        // position stands.
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.True(rt.Log.Contains("non-finite", LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void WorldValuesMatchAFreshBuildAfterAnyMixOfWritesReadsAndMoves(int seed)
    {
        using var rt = TestRuntime.Create();
        var random = new Random(seed);
        var all = new List<Transform>();
        for (int r = 0; r < 3; r++)
        {
            var root = rt.CreateObject($"root{r}").Transform;
            all.Add(root);
            // The parent is one of the last four transforms at most, which gives deep chains with
            // some branches. The first nodes after a new root may still land in the previous tree,
            // as the last four then include its nodes.
            for (int i = 0; i < 12; i++) all.Add(rt.CreateObject($"n{r}.{i}", all[all.Count - 1 - random.Next(Math.Min(all.Count, 4))]).Transform);
        }
        // The seed fixes the whole sequence, so a failing mix can be repeated.
        for (int step = 0; step < 600; step++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0: t.LocalPosition = new Vector3(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6)); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(360), random.Next(360), random.Next(360)); break;
                // Factors are at least 1, so no scale is zero and the world matrices stay
                // invertible, while X and Z may differ from Y.
                case 2: t.LocalScale = new Vector3(1 + random.Next(3), 1, 1 + random.Next(2)); break;
                case 3:
                    // Moves between trees: a child's cached check against one root must not pass against another.
                    var to = all[random.Next(all.Count)];
                    // Hanging t under its own descendant would close a loop, and FreshWorld would
                    // never reach a root. Otherwise one move in four makes t a root, and half of
                    // the moves keep the world pose.
                    if (!to.IsChildOf(t)) t.SetParent(random.Next(4) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                    break;
                // Values 4 and 5 land here, so about a third of the steps are reads. They fill
                // caches in mid-sequence, which later writes above the node must make stale.
                default:
                    Assert.Equal(FreshWorld(t), t.LocalToWorldMatrix);
                    break;
            }
        }
        foreach (var t in all) Assert.Equal(FreshWorld(t), t.LocalToWorldMatrix);
    }

    [Fact]
    public void StampsChangeForWritesAtOrAboveOnly()
    {
        using var rt = TestRuntime.Create();
        var root = rt.CreateObject("root").Transform;
        var a = rt.CreateObject("a", root).Transform;
        var leaf = rt.CreateObject("leaf", a).Transform;
        var sibling = rt.CreateObject("sibling", root).Transform;
        int leafStamp = leaf.WorldStamp, tree = root.HierarchyStamp;

        // A write beside the leaf leaves its world stamp alone but still changes the stamp of the
        // tree they share.
        sibling.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(leafStamp, leaf.WorldStamp);
        Assert.NotEqual(tree, root.HierarchyStamp);

        tree = root.HierarchyStamp;
        Assert.Equal(tree, root.HierarchyStamp); // reads leave the tree's stamp alone
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // The second write meets a hierarchy nobody has read since the first, and the leaf's next
        // read must still show a change.
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(2f, 0f, 0f); // no read in between
        Assert.NotEqual(leafStamp, leaf.WorldStamp);
        Assert.NotEqual(tree, root.HierarchyStamp);

        leafStamp = leaf.WorldStamp;
        a.LocalPosition = a.LocalPosition; // the same value writes nothing
        Assert.Equal(leafStamp, leaf.WorldStamp);
        Assert.Equal(FreshWorld(leaf), leaf.LocalToWorldMatrix);
    }

    [Fact]
    public void HierarchiesReadOnSeveralThreadsAgreeWithASerialBuild()
    {
        using var rt = TestRuntime.Create();
        var leaves = new List<Transform>();
        var roots = new List<Transform>();
        for (int r = 0; r < 64; r++)
        {
            var t = rt.CreateObject($"root{r}").Transform;
            roots.Add(t);
            for (int d = 0; d < 10; d++)
            {
                t = rt.CreateObject($"b{r}.{d}", t).Transform;
                t.LocalPosition = new Vector3(0.1f * d, 1f, 0.3f);
                t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * r, 0.2f * d, 0f);
            }
            leaves.Add(t);
        }
        for (int round = 0; round < 20; round++)
        {
            // Only the roots are written, so each leaf, ten levels down, must learn of the change
            // through its ancestors when a thread reads it.
            for (int r = 0; r < roots.Count; r++) roots[r].LocalRotation = Quaternion.CreateFromYawPitchRoll(round + 0.01f * r, 0f, 0f);
            var seen = new Matrix4x4[leaves.Count];
            // Each index reads a leaf of a different tree, so no two iterations share a transform.
            Parallel.For(0, leaves.Count, i => seen[i] = leaves[i].LocalToWorldMatrix);
            for (int i = 0; i < leaves.Count; i++) Assert.Equal(FreshWorld(leaves[i]), seen[i]);
        }
    }

    /// <summary>The world matrix built from the locals up the chain, with nothing cached.</summary>
    private static Matrix4x4 FreshWorld(Transform t)
    {
        // Row-vector order: scale, then rotation. Setting Translation afterwards equals
        // multiplying by a translation matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        local.Translation = t.LocalPosition;
        // The local matrix stands on the left because it applies before the parent's.
        return t.Parent == null ? local : local * FreshWorld(t.Parent);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
