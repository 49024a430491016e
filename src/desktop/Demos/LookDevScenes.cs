/*
 * Builds still scenes for judging dinosaurs, props and terrain by eye. The close-up and line-up
 * scenes put dinosaurs on a flat ground from Stage and create their own camera, while the others
 * build the whole PlayWorld and only move its camera. Dinosaurs come from PreviewRig and get a
 * PreviewPose, which sways them and can work the jaw. The environment variables LOOKDEV_VIEW,
 * LOOKDEV_WADE and LOOKDEV_PROP are read while a scene is being built, so a change shows only
 * after building it again.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// Scenes for checking the creature looks and the play world by eye: "lookdev" (the world from a low camera with
/// three dinosaurs by a lake), "lookdev-dinos" (side views on plain ground), "lookdev-heads" (close-ups with
/// the jaws opening) and "lookdev-world" (the world from above).
/// </summary>
internal static class LookDevScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(-1, "lookdev", BuildWorldView);
        runtime.Scenes.Register(-1, "lookdev-world", BuildAerial);
        runtime.Scenes.Register(-1, "lookdev-herds", BuildHerds);
        runtime.Scenes.Register(-1, "lookdev-follow", BuildFollow);
        runtime.Scenes.Register(-1, "lookdev-props", BuildProps);
        runtime.Scenes.Register(-1, "lookdev-dinos", rt => BuildLineUp(rt, heads: false));
        runtime.Scenes.Register(-1, "lookdev-heads", rt => BuildLineUp(rt, heads: true));
        string[] species = { "Carn", "Rex", "Bary" };
        for (int i = 0; i < species.Length; i++)
        {
            // The builder runs later, and a for loop has a single variable shared by all its
            // lambdas. Without this copy each builder would see i as 3, past the end of the
            // species array.
            int k = i;
            runtime.Scenes.Register(-1, "lookdev-" + species[i].ToLowerInvariant(), rt => BuildCloseUp(rt, species[k], k));
        }
    }

    private static void BuildCloseUp(Runtime rt, string species, int index)
    {
        Stage(rt);
        var dino = PreviewRig.Build(rt, species, Vector3.Zero, 0f, 1f, index, index * 5);
        dino.AddComponent<PreviewPose>();
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = new Color(0.42f, 0.63f, 0.9f);
        // Moves the camera and its target outward together for the larger species, so the angle
        // stays the same: for Rex the eye goes from (8, 5.5, 7) to (12, 8.25, 10.5).
        float k = species == "Rex" ? 1.5f : species == "Bary" ? 1.2f : 1f;
        cam.Transform.Position = new Vector3(8f, 5.5f, 7f) * k;
        cam.Transform.LookAt(new Vector3(0f, 3.5f * k, 0.5f * k));
        // When the variable is set, its view replaces the one above. "back" has no arm of its own:
        // it and any unknown name take the last one.
        if (Environment.GetEnvironmentVariable("LOOKDEV_VIEW") is { } view)
        {
            // Alternative views for checking: "front", "head", "nose", "legs", "back".
            var (from, at) = view switch
            {
                "front" => (new Vector3(3f, 5f, 14f), new Vector3(0f, 4f, 0f)),
                "head" => (new Vector3(3.5f, 6f, 8.5f), new Vector3(0f, 5.2f, 5f)),
                "nose" => (new Vector3(1.2f, 5.6f, 9.5f), new Vector3(0f, 4.9f, 5.5f)),
                "legs" => (new Vector3(7f, 3.2f, 3f), new Vector3(0f, 2.4f, -0.2f)),
                _ => (new Vector3(-6f, 7f, -12f), new Vector3(0f, 3.5f, 0f)),
            };
            cam.Transform.Position = from * k;
            cam.Transform.LookAt(at * k);
        }
    }

    /// <summary>
    /// Sets up light, fog and ground but no camera, so each caller has to add its own.
    /// </summary>
    private static void Stage(Runtime rt)
    {
        rt.RenderSettings.Fog = true;
        rt.RenderSettings.FogColor = new Color(0.74f, 0.83f, 0.9f);
        rt.RenderSettings.FogDensity = 0.004f;
        rt.RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        var sun = rt.CreateObject("Sun");
        sun.AddComponent<Light>().Color = new Color(1f, 0.93f, 0.8f);
        sun.Transform.EulerAngles = new Vector3(45f, -40f, 0f);
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(400f, 10), new Material("Ground") { Color = new Color(0.45f, 0.6f, 0.3f) });
    }

    private static void BuildLineUp(Runtime rt, bool heads)
    {
        Stage(rt);

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = new Color(0.42f, 0.63f, 0.9f);
        string[] species = { "Carn", "Rex", "Bary" };
        for (int i = 0; i < species.Length; i++)
        {
            // The three stand at x = -16, 0 and 16. A yaw of 90 turns them to face along +X, which
            // shows their sides to a camera looking along Z.
            var dino = PreviewRig.Build(rt, species[i], new Vector3((i - 1) * 16f, 0f, 0f), 90f, 1f, i, i * 5);
            dino.AddComponent<PreviewPose>().JawCycle = heads;
            // Relies on the rig having a skinned mesh somewhere below it, with the eyes in submesh
            // 1. Three indices make one triangle, hence the division in the log line.
            var mesh = dino.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;
            rt.Log.Info($"{species[i]}: {mesh.TriangleCount} triangles ({mesh.SubMeshes[1].Length / 3} in the eyes), {mesh.Vertices.Length} vertices.");
        }
        if (heads)
        {
            // Closer than the full view, and shifted 4 along +X, the way the dinosaurs face, so
            // that the front of the middle one fills the picture.
            cam.Transform.Position = new Vector3(4f, 8f, -14f);
            cam.Transform.LookAt(new Vector3(4f, 6f, 0f));
        }
        else
        {
            cam.Transform.Position = new Vector3(0f, 8f, -30f);
            cam.Transform.LookAt(new Vector3(0f, 4f, 0f));
        }
    }

    private static void BuildWorldView(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        var spot = world.Layout.PlayerStart;
        var cam = world.MainCamera.Transform;
        // LOOKDEV_WADE moves the three into the shallows.
        float ahead = Environment.GetEnvironmentVariable("LOOKDEV_WADE") != null ? 52f : 22f;
        var toward = spot.Position + spot.Forward * ahead;
        string[] species = { "Carn", "Rex", "Bary" };
        for (int i = 0; i < species.Length; i++)
        {
            var at = toward + spot.Right * ((i - 1) * 18f);
            // The sampled height is relative to the terrain object, so the terrain's own height is
            // added to get a world position. It is sampled after the sideways shift, because each
            // dinosaur stands on different ground.
            at.Y = world.Terrain.SampleHeight(at) + world.Terrain.Position.Y;
            // Atan2 of X and Z gives the heading of the start in degrees: 0 for +Z and 90 for +X.
            // The added 90 turns the first dinosaur side-on, and 25 more for each next one shows
            // them at 90, 115 and 140 degrees to the view.
            var yaw = MathF.Atan2(spot.Forward.X, spot.Forward.Z) * Angles.Rad2Deg + 90f + i * 25f;
            PreviewRig.Build(rt, species[i], at, yaw, 1f, i, i * 5).AddComponent<PreviewPose>();
        }
        var eye = spot.Position - spot.Forward * 5f;
        eye.Y = world.Terrain.SampleHeight(eye) + world.Terrain.Position.Y + 7f;
        cam.Position = eye;
        cam.LookAt(toward + Vector3.UnitY * 5f);
    }

    /// <summary>Every dinosaur of the herd layout, seen from behind the player's start as the follow camera would.</summary>
    private static void BuildHerds(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        int triangles = 0;
        foreach (var m in world.Layout.Members)
        {
            var dino = PreviewRig.Build(rt, m.Species, m.Position, m.Yaw, m.SizeMultiplier, m.Skin, m.Eyes);
            dino.AddComponent<PreviewPose>();
            triangles += dino.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!.TriangleCount;
        }
        rt.Log.Info($"{world.Layout.Members.Count} dinosaurs, {triangles} triangles; {world.Obstacles.Count} obstacles, {world.Obstacles.Sum(o => o.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount)} triangles.");
        // The view is built around the first herd, so the layout needs at least one, and its Lake
        // value is an index into the world's lakes.
        var herd = world.Layout.Herds[0];
        var cam = world.MainCamera.Transform;
        var lake = world.Lakes[herd.Lake];
        // The lake centre is two-dimensional and its Y is the world's Z. Using the herd's own
        // height for the missing coordinate keeps the direction level.
        var away = Vector3.Normalize(herd.Centre - new Vector3(lake.Centre.X, herd.Centre.Y, lake.Centre.Y));
        // The eye stands 45 beyond the herd on the side away from the lake and looks at a point 30
        // past it towards the water, which puts the herd in front of its lake.
        var eye = herd.Centre + away * 45f;
        eye.Y = world.Terrain.SampleHeight(eye) + world.Terrain.Position.Y + 9f;
        cam.Position = eye;
        cam.LookAt(herd.Centre - away * 30f + Vector3.UnitY * 3f);
    }

    /// <summary>A small player-sized Carn at the start, every herd around, and the camera where the follow camera sits.</summary>
    private static void BuildFollow(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        foreach (var m in world.Layout.Members)
            PreviewRig.Build(rt, m.Species, m.Position, m.Yaw, m.SizeMultiplier, m.Skin, m.Eyes).AddComponent<PreviewPose>();
        var start = world.Layout.PlayerStart;
        PreviewRig.Build(rt, "Carn", start.Position, start.Yaw, 0.5f, 1, 3).AddComponent<PreviewPose>();
        var cam = world.MainCamera.Transform;
        var eye = start.Position - start.Forward * 30f;
        // Takes the higher of the start and the ground under the camera, so that a slope behind
        // the start cannot bury it and a dip cannot sink it. With the start at 20, ground at 24
        // gives 30 and ground at 12 gives 26.
        eye.Y = MathF.Max(start.Position.Y, world.Terrain.SampleHeight(eye) + world.Terrain.Position.Y) + 6f;
        cam.Position = eye;
        cam.LookAt(start.Position + Vector3.UnitY * 3f + start.Forward * 10f);
    }

    /// <summary>Close to the obstacle on the steepest ground (or obstacle LOOKDEV_PROP), to see props sit on slopes.</summary>
    private static void BuildProps(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        var t = world.Terrain;
        // A number in LOOKDEV_PROP is used directly as an index, so it has to be below the
        // obstacle count. Unset or unreadable text leads to the search, which needs at least one
        // obstacle, as MaxBy throws on an empty range of numbers.
        int pick = int.TryParse(Environment.GetEnvironmentVariable("LOOKDEV_PROP"), out int k) ? k
            : Enumerable.Range(0, world.Obstacles.Count).MaxBy(i =>
            {
                var p = world.Obstacles[i].Transform.Position - t.Position;
                // The normal is looked up by position as a fraction of the terrain's size. Its Y
                // is 1 on level ground and shrinks with the slope, so this value is 0 when flat
                // and 0.5 at 60 degrees.
                return 1f - t.GetInterpolatedNormal(p.X / t.Size.X, p.Z / t.Size.Z).Y;
            });
        var target = world.Obstacles[pick].Transform.Position;
        var eye = target + new Vector3(16f, 0f, -16f);
        eye.Y = t.SampleHeight(eye) + t.Position.Y + 5f;
        world.MainCamera.Transform.Position = eye;
        world.MainCamera.Transform.LookAt(target + Vector3.UnitY * 3f);
        rt.Log.Info($"Looking at {world.Obstacles[pick].Name}.");
    }

    private static void BuildAerial(Runtime rt)
    {
        var world = PlayWorld.Build(rt);
        var cam = world.MainCamera.Transform;
        // A fixed point high over one corner looking at the middle, independent of the layout.
        cam.Position = new Vector3(-420f, 260f, -420f);
        cam.LookAt(new Vector3(0f, 60f, 0f));
    }
}

/// <summary>A gentle idle sway of the tail and neck, and (when asked) a jaw that opens and closes.</summary>
internal sealed class PreviewPose : Component
{
    /// <summary>
    /// Read on each update, so it can be set after the component has been added.
    /// </summary>
    public bool JawCycle;
    /// <summary>
    /// Bind holds the bone's local rotation as found in Start, Phase is in radians and Amount is in
    /// degrees.
    /// </summary>
    private readonly List<(Transform Bone, Quaternion Bind, float Phase, float Amount)> _bones = new();
    private Transform? _jaw;
    private Quaternion _jawRest;

    protected override void Start()
    {
        // Expects the armature to be the first child of the object this component sits on.
        var armature = Transform.GetChild(0);
        int i = 0;
        foreach (var name in new[] { "Tail0", "Tail1", "Tail2", "Tail3", "Tail4", "Tail5", "Tail6" })
        {
            var t = armature.FindDeep(name);
            // The counter advances only for bones that exist, so a missing one leaves no gap in
            // the wave. Each found bone lags the one before by 0.5 radians, which makes the sway
            // run down the tail.
            if (t != null) _bones.Add((t, t.LocalRotation, i++ * 0.5f, 3f));
        }
        foreach (var name in new[] { "Neck0", "Neck1", "Neck2" })
        {
            var t = armature.FindDeep(name);
            // The neck bones share one phase, so they bend together instead of in a wave.
            if (t != null) _bones.Add((t, t.LocalRotation, 0.3f, 2f));
        }
        _jaw = armature.FindDeep("Jaw");
        if (_jaw != null) _jawRest = _jaw.LocalRotation;
    }

    protected override void Update()
    {
        float t = Time.Time;
        foreach (var (bone, bind, phase, amount) in _bones)
            bone.LocalRotation = bind * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 1.3f - phase) * amount * Angles.Deg2Rad);
        if (_jaw != null && JawCycle)
        {
            // Runs smoothly from 0 to 1 and back: closed at time 0, fully open at 28 degrees after
            // about 1.57 seconds and closed again after about 3.14.
            float open = 0.5f - 0.5f * MathF.Cos(t * 2f);
            _jaw.LocalRotation = _jawRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, open * 28f * Angles.Deg2Rad);
        }
    }
}
