using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public class PlaySceneStartTests
{
    [Fact]
    public void DinosaursOfTheSceneStartStandingOnTheGroundApartFromEachOther()
    {
        using var rt = ContentRuntime.Create();
        var world = PlayScene.Build(rt);
        // As the window runs it: a short frame that builds the scene, then one as long as the engine allows
        // (the first frame after a load), then ordinary ones: ten in all.
        rt.Step(1f / 60f);
        rt.Step(1f);
        for (int f = 0; f < 8; f++) rt.Step(1f / 60f);

        float Ground(Vector3 p) => world.Terrain.Position.Y + world.Terrain.SampleHeight(p);
        var creatures = rt.FindObjectsOfType<DinoCreature>().ToList();
        Assert.Equal(world.Layout.Members.Count + HerdTargets.DummyCount, creatures.Count);
        foreach (var c in creatures)
        {
            var who = c.SceneObject.Name;
            var up = Vector3.Transform(Vector3.UnitY, c.Transform.Rotation);
            Assert.True(up.Y > 0.98f, $"{who} tips over: up {up}");
            float clearance = c.Transform.Position.Y - Ground(c.Transform.Position);
            Assert.True(MathF.Abs(clearance) < 0.15f, $"{who} stands {clearance:F2} m off the ground");
            // Rest pose: the hips at their full height over the ground, the back level, the idle state playing.
            var hips = c.Spine0!.Position;
            float hipHeight = hips.Y - Ground(hips);
            Assert.True(hipHeight > 0.9f * c.withersSize, $"{who} has its hips at {hipHeight:F2} m of {c.withersSize:F2}");
            var down = Vector3.Transform(Vector3.UnitZ, c.Spine0.Rotation);
            Assert.True(down.Y < -0.95f, $"{who} lies on its side: pelvis down axis {down}");
            Assert.EndsWith("|Idle1A", c.anm!.GetCurrentStateInfo(0).FullName);
        }

        var bodies = world.Layout.Members.Select(BodyFootprint.Of).ToArray();
        for (int i = 0; i < bodies.Length; i++)
            for (int j = i + 1; j < bodies.Length; j++)
                Assert.True(bodies[i].Gap(bodies[j]) > 0f, $"members {i} and {j} overlap by {-bodies[i].Gap(bodies[j]):F1} m");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 30f, 0f, 0f, true)] // side by side, 30 m apart
    [InlineData(0f, 0f, 0f, 0f, 0f, 14f, false)] // nose into the other's tail
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, false)] // crossing
    public void FootprintsTellTouchingBodiesFromApartOnes(float x1, float yaw1, float z1, float x2, float yaw2, float z2, bool apart)
    {
        var a = BodyFootprint.Of("Carn", new Vector3(x1, 0f, z1), yaw1, 1f);
        var b = BodyFootprint.Of("Carn", new Vector3(x2, 0f, z2), yaw2, 1f);
        Assert.Equal(apart, a.Gap(b) > 0f);
        Assert.Equal(a.Gap(b), b.Gap(a), 3);
    }
}
