using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// Views of the play world's water for checking by eye: "lookdev-water" (from the bank across a lake: the
/// mirror of shore and sky), "lookdev-water-half" (the eye just over the water line), "lookdev-water-under" (two
/// metres down: fog, tint, caustics), "lookdev-water-splash" (a dinosaur dropping into the lake at a run) and
/// "lookdev-water-sun" (into the sun: glints and the lens flare).
/// </summary>
internal static class WaterLookScenes
{
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(-1, "lookdev-water", rt => Build(rt, View.Above));
        runtime.Scenes.Register(-1, "lookdev-water-half", rt => Build(rt, View.Half));
        runtime.Scenes.Register(-1, "lookdev-water-under", rt => Build(rt, View.Under));
        runtime.Scenes.Register(-1, "lookdev-water-splash", rt => Build(rt, View.Splash));
        runtime.Scenes.Register(-1, "lookdev-water-sun", rt => Build(rt, View.Sun));
    }

    private enum View { Above, Half, Under, Splash, Sun }

    private static void Build(Runtime rt, View view)
    {
        var world = PlayScene.Build(rt);
        var lake = world.Lakes[0];
        var centre = new Vector3(lake.Centre.X, WorldSettings.WaterAltitude, lake.Centre.Y);
        float Ground(Vector3 p) => world.Terrain.SampleHeight(p) + world.Terrain.Position.Y;
        // Stand on the side of the lake facing the sun's light, looking across it.
        float angle = 2.4f;
        var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        float shore = lake.ShoreRadius(MathF.Atan2(outward.Z, outward.X));
        var cam = world.MainCamera.Transform;
        switch (view)
        {
            case View.Above:
                {
                    var eye = centre + outward * (shore + 4f);
                    eye.Y = MathF.Max(Ground(eye), WorldSettings.WaterAltitude) + 5f;
                    cam.Position = eye;
                    cam.LookAt(centre - outward * shore * 0.9f + new Vector3(0f, -3f, 0f));
                    break;
                }
            case View.Half:
                {
                    // Five centimetres up: the near plane straddles the line, a little less than half of it under.
                    var eye = centre + outward * (shore - 25f);
                    eye.Y = WorldSettings.WaterAltitude + 0.05f;
                    cam.Position = eye;
                    cam.LookAt(eye + outward * 10f);
                    break;
                }
            case View.Under:
                {
                    var eye = centre + outward * (shore * 0.45f);
                    eye.Y = WorldSettings.WaterAltitude - 2f;
                    cam.Position = eye;
                    cam.LookAt(eye + outward * 10f + new Vector3(0f, -2.5f, 0f));
                    break;
                }
            case View.Sun:
                {
                    // Into the sun across the water: its glints on the surface and the lens flare.
                    var toSun = -Sky.SunDirection;
                    var flat = Vector3.Normalize(new Vector3(toSun.X, 0f, toSun.Z));
                    var eye = centre - flat * (lake.Radius * 0.8f);
                    eye.Y = WorldSettings.WaterAltitude + 4f;
                    cam.Position = eye;
                    cam.Rotation = Angles.LookRotation(Vector3.Normalize(flat + new Vector3(0f, toSun.Y * 0.45f, 0f)));
                    break;
                }
            case View.Splash:
                {
                    // A Carn drops in running, from twenty metres over the shallows, and wades on out.
                    var start = centre + outward * (shore - 8f);
                    start.Y = WorldSettings.WaterAltitude + 20f;
                    float yaw = MathF.Atan2(-outward.X, -outward.Z) * Angles.Rad2Deg;
                    var o = PlayScene.Spawn(rt, new HerdMember("Carn", start, yaw, 0.8f, 0, 3, 0), 99);
                    var c = o.GetComponent<Creature>()!;
                    c.useAI = false;
                    o.AddComponent<ScriptedWalker>().Script.Add(new WalkerStep(WalkerAction.Run, 30f));
                    var side = Vector3.Cross(Vector3.UnitY, outward);
                    var eye = centre + outward * (shore - 6f) + side * 20f;
                    eye.Y = WorldSettings.WaterAltitude + 4f;
                    cam.Position = eye;
                    cam.LookAt(centre + outward * (shore - 14f) + new Vector3(0f, 1f, 0f));
                    break;
                }
        }
    }
}
