/*
 * Registers the demo scenes by name and builds the plainest of them, a ring of turning boxes
 * around a ball with a title panel. Register only hands over builder functions, partly by calling
 * the Register methods of other scene classes, and a builder fills the Runtime it is given.
 * BuildDemo takes its fog, camera and sun from DemoStage, and each box turns itself through a
 * Spinner.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>Small scenes that show the engine on its own; reachable by name with --scene.</summary>
internal static class DemoScenes
{
    public static void Register(Runtime runtime)
    {
        // The demo stands at build index 0 until the game registers its own start scene there.
        runtime.Scenes.Register(0, "demo", BuildDemo);
        // Scenes without a place in the build order share the index -1 and are told apart by name,
        // so the names have to differ.
        runtime.Scenes.Register(-1, PhysicsDemoScene.Name, PhysicsDemoScene.Build);
        runtime.Scenes.Register(-1, WalkersScene.Name, WalkersScene.Build);
        LookDevScenes.Register(runtime);
        AiWatchScene.Register(runtime);
        WaterLookScenes.Register(runtime);
    }

    private static void BuildDemo(Runtime rt)
    {
        DemoStage.Set(rt, 0.012f, 500f, new Vector3(-14, 9, -18), new Vector3(0, 1.5f, 0), new Vector3(50, 30, 0));

        var ground = rt.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(200f, 20), new Material("Ground") { Color = new Color(0.42f, 0.62f, 0.3f) });

        var colours = new[] { new Color(0.85f, 0.4f, 0.25f), new Color(0.9f, 0.78f, 0.3f), new Color(0.3f, 0.55f, 0.85f), new Color(0.75f, 0.75f, 0.78f) };
        // Six boxes stand 60 degrees apart on a circle of radius 7, with edges growing from 1.5 to
        // 4. Raising each by half its edge rests it on the ground at height 0, and the four
        // colours wrap around, so box 4 has the colour of box 0.
        for (int i = 0; i < 6; i++)
        {
            var box = rt.CreateObject("Box" + i);
            float s = 1.5f + i * 0.5f;
            box.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(s, s, s)), new Material("Box" + i) { Color = colours[i % colours.Length], FlatShaded = true });
            float a = i * MathF.Tau / 6f;
            box.Transform.Position = new Vector3(MathF.Cos(a) * 7f, s * 0.5f, MathF.Sin(a) * 7f);
            box.Transform.EulerAngles = new Vector3(0, i * 23f, 0);
            box.AddComponent<Spinner>().DegreesPerSecond = 10f + i * 6f;
        }
        var ball = rt.CreateObject("Ball");
        ball.AddComponent<MeshRenderer>().Set(MeshFactory.Sphere(1.6f, 24, 16), new Material("Ball") { Color = new Color(0.92f, 0.92f, 0.95f) });
        ball.Transform.Position = new Vector3(0, 1.6f, 0);

        var canvas = UI.Canvas(rt, "Canvas");
        var panel = UI.Panel(canvas.Transform, "Title", new Color(0.1f, 0.12f, 0.16f, 0.72f), 18f);
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(560, 120), new Vector2(0, 1));
        UI.Text(panel.Transform, "Label", "Evosaur 引擎演示\n<color=#FFD24A>光照</color>、雾与场景", 40).RectTransform.Stretch(20, 10, 20, 10);
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond = 20f;
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: 20 degrees per
    /// second over a 0.05 second frame is a turn of 1 degree.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
