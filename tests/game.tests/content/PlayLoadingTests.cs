/*
 * Checks that the ways of loading the play scene lead to the same world: built plainly, prepared
 * on a worker thread, spread over frames, or with its physics bodies made in slices. The
 * comparisons turn the state of two runtimes into text and expect equal strings; Describe walks
 * the object tree for this and Sum reduces a mesh to a checksum. Two further tests check that the
 * prepared collision mesh is really used and that the loading screen covers the view.
 */
using System.Text;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The play scene's load: its heavy part made on a worker thread must give the very world the plain build gives.</summary>
[Collection(GameCollection.Name)]
public class PlayLoadingTests
{
    [Fact]
    public async Task AWorldPreparedOnAWorkerThreadIsTheSameAsThePlainBuild()
    {
        using var plain = ContentRuntime.Create();
        PlayScene.Build(plain);

        var reported = new List<float>();
        // Progress arrives on a worker thread, so the list is filled under a lock. Awaiting the
        // preparation first means that the build below starts with finished data.
        var load = await Task.Run(() => PlayLoading.Prepare(p => { lock (reported) reported.Add(p); }));
        using var prepared = ContentRuntime.Create();
        load.Build(prepared);

        Assert.Equal(Describe(plain), Describe(prepared));
        // Indexing from the end throws on an empty list, so at least one report is required, and
        // the last must be exactly 1.
        Assert.Equal(1f, reported[^1]);
        for (int i = 1; i < reported.Count; i++) Assert.True(reported[i] >= reported[i - 1], "progress never goes back");
    }

    [Fact]
    public void TheBuildAndTheFirstStepTakeTheTerrainsCollisionMeshFromThePreparation()
    {
        using var rt = ContentRuntime.Create();
        PlayScene.Register(rt);
        rt.Scenes.LoadNow(PlayScene.BuildIndex);
        // One fixed step lets the physics use the collider, so that the mesh count and the
        // contacts below mean something.
        rt.RunFixedSteps(1);
        var collider = Assert.Single(rt.FindObjectsOfType<TerrainCollider>());
        Assert.NotNull(collider.PreparedMesh);
        Assert.Equal(0, collider.MeshesMade);
        Assert.True(rt.GetSystem<PhysicsWorld>().TerrainContactPairs() > 0, "the bodies stand on the terrain");
    }

    [Fact]
    public void BodiesMadeInSlicesBeforeTheFirstFramePlayAsTheFirstStepWouldHaveMadeThem()
    {
        string Play(bool sliced)
        {
            using var rt = ContentRuntime.Create();
            PlayScene.Register(rt);
            rt.Scenes.LoadNow(PlayScene.BuildIndex);
            // As a window does after a build: the world frozen while its bodies are made a slice at a time.
            if (sliced) while (!rt.GetSystem<PhysicsWorld>().BuildPendingBodies(2.0)) { }
            // A step of no length makes any bodies still pending without moving time on, so both
            // runs begin to play from the same moment.
            rt.Step(0f);
            for (int i = 0; i < 150; i++) rt.Step(1f / 60f);
            var sb = new StringBuilder();
            // The text follows the order of the physics world's list, so bodies made in another
            // order fail too. Positions are written with R, which shows a difference in the last
            // bit.
            foreach (var b in rt.GetSystem<PhysicsWorld>().Bodies)
                sb.Append(b.Name).Append(' ').Append(b.Transform.Position.ToString("R", null)).Append(' ').Append(b.Transform.Rotation).AppendLine();
            return sb.ToString();
        }
        Assert.Equal(Play(sliced: false), Play(sliced: true));
    }

    [Fact]
    public void APlaySceneBuiltOverFramesIsTheSameWorldAndPlaysTheSame()
    {
        string Play(bool overFrames)
        {
            // Both runs share one seed, so BuildOverFrames is the option meant to tell them apart.
            using var rt = new Runtime(new RuntimeOptions { Seed = 5, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true, BuildOverFrames = overFrames });
            PlayScene.Register(rt);
            rt.Scenes.Register(0, "empty", _ => { });
            rt.Scenes.LoadNow(0);
            var op = rt.Scenes.LoadAsync(PlayScene.BuildIndex)!;
            rt.Step(1f / 60f); // prepared by the end of this frame
            rt.Step(1f / 60f); // activated at its end: the build begins
            int frames = 0;
            // As a window does: frozen frames, a piece each, until the scene is whole and awake.
            while (rt.Scenes.IsBuilding)
            {
                rt.Scenes.ContinueBuild(0);
                frames++;
            }
            Assert.True(op.IsDone);
            // More than five passes show that the build was really split. In the plain run the
            // scene is whole after the second step, so the loop is never entered.
            Assert.True(overFrames ? frames > 5 : frames == 0, $"{frames} frames of building");
            // The world is described before it plays and the bodies are added after 2.5 seconds of
            // play, so the place of a mismatch tells whether the build or the play went apart.
            var sb = new StringBuilder(Describe(rt));
            rt.Step(0f);
            for (int i = 0; i < 150; i++) rt.Step(1f / 60f);
            foreach (var b in rt.GetSystem<PhysicsWorld>().Bodies)
                sb.Append(b.Name).Append(' ').Append(b.Transform.Position.ToString("R", null)).Append(' ').Append(b.Transform.Rotation).AppendLine();
            return sb.ToString();
        }
        Assert.Equal(Play(overFrames: false), Play(overFrames: true));
    }

    [Fact]
    public void TheLoadingScreenCoversTheViewWhileItShows()
    {
        using var w = new MenuWorld();
        w.App.Powers = 1;
        Assert.False(w.Runtime.RenderSettings.ViewCovered);
        w.Click(w.Menu.gameStart_btn!);
        Assert.True(w.IsShowing("LoadingUI"));
        Assert.True(w.Runtime.RenderSettings.ViewCovered);
        w.Seconds(3.2f);
        Assert.Equal(PlayScene.BuildIndex, w.Runtime.Scenes.ActiveBuildIndex);
        Assert.False(w.IsShowing("LoadingUI"));
        Assert.False(w.Runtime.RenderSettings.ViewCovered);
    }

    /// <summary>Every object by path with its place, and a checksum of every mesh it draws.</summary>
    private static string Describe(Runtime rt)
    {
        var sb = new StringBuilder();
        // Goes depth first in child order, so a changed order of siblings shows as a difference as
        // well as a changed place, layer or mesh.
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            sb.Append(path).Append(' ').Append(t.Position).Append(' ').Append(t.Rotation).Append(' ').Append(o.Layer);
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh }) sb.Append(" mesh ").Append(Sum(mesh));
            if (o.GetComponent<SkinnedMeshRenderer>() is { SharedMesh: { } skin }) sb.Append(" skin ").Append(Sum(skin));
            sb.AppendLine();
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }
        foreach (var r in rt.RootObjects) Walk(r.Transform, r.Name);
        return sb.ToString();
    }

    /// <summary>
    /// Each axis has its own weight, so swapped coordinates change the sum: (1, 2, 3) gives 34 and
    /// (2, 1, 3) gives 32. Indices are added at a thousandth, so a changed triangle shows too.
    /// </summary>
    private static string Sum(Mesh m)
    {
        double s = 0;
        foreach (var v in m.Vertices) s += v.X * 3 + v.Y * 5 + v.Z * 7;
        foreach (var sub in m.SubMeshes) foreach (int i in sub) s += i * 0.001;
        return $"{m.Vertices.Length} {s:R}";
    }
}
