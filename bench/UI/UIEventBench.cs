/*
 * Builds one canvas of nested panels and buttons plus a stick and a slider, then times the UI
 * event system on it. Setup creates the scene and steps the runtime once, and the benchmarks then
 * call the event system directly, without stepping the whole runtime. They share that scene and
 * leave its objects in place; only the pointer benchmark advances the frame counter and refills
 * the pointer list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;

namespace Evosaur.Bench;

/// <summary>
/// A busy screen (about 400 UI objects, five levels deep) with two fingers held and moving, one on a
/// drag target: the per-frame cost of UI layout, hit tests and routing.
/// </summary>
[MemoryDiagnoser]
public class UIEventBench
{
    private Runtime _runtime = null!;
    private UIEventSystem _events = null!;
    private readonly List<PointerSample> _pointers = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { StorePath = Path.Combine(Path.GetTempPath(), "evosaur-bench-ui.json") });
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        var canvas = UI.Canvas(_runtime, "CanvasUI");
        for (int s = 0; s < 8; s++)
        {
            var screen = UI.Panel(canvas.Transform, $"Screen{s}", new Color(0, 0, 0, 0.5f));
            var group = UI.Group(screen, 0.9f);
            for (int row = 0; row < 6; row++)
            {
                var panel = UI.Panel(screen.Transform, $"Row{row}", Color.Gray);
                // Anchors split the screen into six equal bands: row 2 spans 2/6 to 3/6 of the
                // height.
                panel.RectTransform.Stretch(new Vector2(0, row / 6f), new Vector2(1, (row + 1) / 6f), 10, 5, 10, 5);
                for (int col = 0; col < 3; col++)
                {
                    var b = UI.Button(panel.Transform, $"B{col}", "按钮");
                    b.RectTransform.Stretch(new Vector2(col / 3f, 0), new Vector2((col + 1) / 3f, 1), 5, 5, 5, 5);
                    b.OnClick.AddListener(() => { });
                }
            }
            // Screens 0, 2, 4 and 6 block raycasts and 1, 3 and 5 do not, so hit tests meet both
            // cases; screen 7 keeps the default.
            if (s < 7) group.BlocksRaycasts = s % 2 == 0;
        }
        var stick = UI.Panel(canvas.Transform, "Stick", Color.White);
        stick.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        var slider = UI.Slider(canvas.Transform, "Slider", interactable: true);
        slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 40));
        _events = _runtime.GetSystem<UIEventSystem>();
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void ProcessTwoMovingPointers()
    {
        _frame++;
        // The low four bits cycle through 0 to 15, so the offset runs from 0 to 30 in steps of 2
        // and then jumps back: frame 17 gives 2.
        float wobble = (_frame & 15) * 2f;
        // Reusing the list keeps its allocation out of the measured memory.
        _pointers.Clear();
        _pointers.Add(new PointerSample(0, new Vector2(150 + wobble, 150), true));
        // Starts at x 640, half the 1280 width, matching the slider's 0.5 anchor.
        _pointers.Add(new PointerSample(1, new Vector2(640 + wobble, 45), true));
        _events.Process(_pointers);
    }

    [Benchmark]
    public void RefreshLayout() => _events.RefreshLayout();

    /// <summary>
    /// Returning the hit lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// </summary>
    [Benchmark]
    public Graphic? SingleRaycast() => _events.RaycastGraphic(new Vector2(900, 500));
}
