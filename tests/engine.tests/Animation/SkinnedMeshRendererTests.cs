using System.Numerics;

namespace Evosaur.Engine.Tests;

public class SkinnedMeshRendererTests
{
    private static Vector3[] Skinned(SkinnedMeshRenderer r, bool rootSpace = false)
    {
        var n = r.SharedMesh!.Vertices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        Assert.Equal(n, r.Skin(pos, nor, rootSpace));
        return pos;
    }

    [Fact]
    public void AtRestTheSkinIsTheMeshInPlace()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, null);
        rig.Root.Transform.Position = new Vector3(3, 0, 4);
        var skinned = Skinned(rig.Renderer);
        var verts = rig.Renderer.SharedMesh!.Vertices;
        for (int i = 0; i < verts.Length; i++)
            TestRig.AssertNear(verts[i] + new Vector3(3, 0, 4), skinned[i]);
    }

    [Fact]
    public void VerticesFollowTheirBonesAndBlendBetweenThem()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, null);
        var mesh = rig.Renderer.SharedMesh!;
        var neck = rig.Bone("Neck1");
        var spine1 = rig.Bone("Spine1");
        // Bone-local positions of the neck's first box corner and of the spine–neck midpoint vertex.
        int corner = Array.FindIndex(mesh.BoneWeights, w => w.BoneIndex0 == 2 && w.Weight0 == 1f);
        int middle = Array.FindIndex(mesh.BoneWeights, w => w.BoneIndex0 == 2 && w.Weight0 == 0.5f);
        var cornerLocal = neck.InverseTransformPoint(mesh.Vertices[corner]);
        var middleInNeck = neck.InverseTransformPoint(mesh.Vertices[middle]);
        var middleInSpine = spine1.InverseTransformPoint(mesh.Vertices[middle]);

        spine1.LocalRotation = TestRig.RotY(40f);
        neck.LocalRotation = TestRig.RotX(-30f);
        var skinned = Skinned(rig.Renderer);

        TestRig.AssertNear(neck.TransformPoint(cornerLocal), skinned[corner]);
        TestRig.AssertNear((neck.TransformPoint(middleInNeck) + spine1.TransformPoint(middleInSpine)) * 0.5f, skinned[middle]);

        // Relative to the root bone the same vertex is the world one brought into that bone's space.
        var local = Skinned(rig.Renderer, rootSpace: true);
        TestRig.AssertNear(rig.Renderer.RootBone!.InverseTransformPoint(skinned[corner]), local[corner]);
    }

    [Fact]
    public void BoundsFollowTheBonesAndHoldEverySkinnedVertex()
    {
        using var runtime = TestRig.NewRuntime();
        var clip = TestRig.Swing("Walk", 1f, true, "Spine1", 60f);
        clip.AddRotationCurve("Tail0", new[] { 0f, 0.5f, 1f }, new[] { Quaternion.Identity, TestRig.RotY(-50f), Quaternion.Identity });
        var c = new AnimatorController("Bounds");
        c.AddState("Walk", clip);
        var rig = new TestRig(runtime, c);
        var spine0 = rig.Bone("Spine0");

        var before = rig.Renderer.WorldBounds;
        spine0.LocalPosition += new Vector3(5, 0, -2);
        var moved = rig.Renderer.WorldBounds;
        TestRig.AssertNear(before.Center + new Vector3(5, 0, -2), moved.Center);
        TestRig.AssertNear(before.Extents, moved.Extents);

        // The rig is long along Z; turning the root bone a quarter turn swaps the long side to X.
        spine0.LocalRotation = TestRig.RotY(90f);
        var turned = rig.Renderer.WorldBounds;
        Assert.True(before.Extents.Z > before.Extents.X);
        Assert.Equal(before.Extents.Z, turned.Extents.X, 3);

        for (int frame = 0; frame < 40; frame++)
        {
            runtime.Step(GameTime.FixedStep);
            var b = rig.Renderer.WorldBounds;
            foreach (var v in Skinned(rig.Renderer))
                Assert.True(b.Contains(v), $"frame {frame}: {v} outside {b}");
        }
    }

    [Fact]
    public void CachedBoundsSeeEveryWayABoneCanMove()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, null);
        var head = rig.Bone("Head");
        var first = rig.Renderer.WorldBounds;
        Assert.Equal(first, rig.Renderer.WorldBounds); // nothing moved: the same box

        // A write anywhere in the tree, even one a few levels above the bones, reaches the cached box.
        rig.Root.Transform.Position += new Vector3(0, 0, 30);
        TestRig.AssertNear(first.Center + new Vector3(0, 0, 30), rig.Renderer.WorldBounds.Center);

        // One bone, then another further down the list, then something that is no bone: the check that stops at
        // the first moved bone must still have remembered where every later one was.
        rig.Bone("Spine1").LocalPosition += new Vector3(0, 0, 0.01f);
        var nudged = rig.Renderer.WorldBounds;
        rig.Bone("Tail0").LocalPosition += new Vector3(0, 0, -5f);
        var tailed = rig.Renderer.WorldBounds;
        Assert.True(tailed.Min.Z < nudged.Min.Z - 4f);
        runtime.CreateObject("Tag", rig.Root.Transform).Transform.LocalPosition = new Vector3(0, 9, 0);
        Assert.Equal(tailed, rig.Renderer.WorldBounds);
        rig.Bone("Tail0").LocalPosition += new Vector3(0, 0, 5f);
        TestRig.AssertNear(nudged.Min, rig.Renderer.WorldBounds.Min);

        // A bone taken out of the skeleton's tree is followed where it went.
        var elsewhere = runtime.CreateObject("Elsewhere");
        head.SetParent(elsewhere.Transform);
        var lifted = rig.Renderer.WorldBounds;
        elsewhere.Transform.Position += new Vector3(0, 50, 0);
        Assert.True(rig.Renderer.WorldBounds.Max.Y > lifted.Max.Y + 40f);

        // A destroyed bone stops counting at once.
        runtime.Destroy(elsewhere);
        Assert.True(rig.Renderer.WorldBounds.Max.Y < lifted.Max.Y + 10f);
    }

    [Fact]
    public void SkinningAllocatesNothingAfterTheFirstCall()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, null);
        var n = rig.Renderer.SharedMesh!.Vertices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        rig.Renderer.Skin(pos, nor);
        _ = rig.Renderer.WorldBounds;
        var spine = rig.Bone("Spine1");
        Assert.Equal(0, Allocations.SteadyStateBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                spine.LocalRotation = TestRig.RotY(i);
                rig.Renderer.Skin(pos, nor);
                _ = rig.Renderer.WorldBounds;
            }
        }));
        foreach (var v in nor) Assert.Equal(1f, v.Length(), 4);
    }
}
