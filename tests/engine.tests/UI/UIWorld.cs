using System.Numerics;

namespace Evosaur.Engine.Tests;

/// <summary>A real runtime with one screen-space canvas and a scripted set of pointers.</summary>
internal sealed class UIWorld : IDisposable
{
    private readonly string _store = TestFiles.NewStorePath();
    private readonly Dictionary<int, PointerSample> _pointers = new();

    public UIWorld(int width = 1920, int height = 1080, bool rethrow = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 7, StorePath = _store, RethrowExceptions = rethrow });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Canvas = UI.Canvas(Runtime, "CanvasUI");
        Events = Runtime.GetSystem<UIEventSystem>();
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public UIEventSystem Events { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>An image with its lower-left corner at (x, y) of its parent and the given size, in canvas units.</summary>
    public Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = UI.Panel(parent, name, Color.White);
        img.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public void Down(int id, float x, float y) { _pointers[id] = new PointerSample(id, new Vector2(x, y), true); Frame(); }
    public void Move(int id, float x, float y) { _pointers[id] = _pointers[id] with { Position = new Vector2(x, y) }; Frame(); }

    /// <summary>Releases at (x, y), then lets the pointer disappear the next frame as a lifted touch does.</summary>
    public void Up(int id, float x, float y)
    {
        _pointers[id] = new PointerSample(id, new Vector2(x, y), false);
        Frame();
        _pointers.Remove(id);
        Frame();
    }

    public void Hover(int id, float x, float y) { _pointers[id] = new PointerSample(id, new Vector2(x, y), false); Frame(); }
    public void Forget(int id) { _pointers.Remove(id); Frame(); }

    public void Frame() => Events.Process(_pointers.Values.ToList());

    public void Dispose()
    {
        Runtime.Dispose();
        TestFiles.DeleteStore(_store);
    }
}

/// <summary>Writes every pointer callback it gets into a shared log as "name:event".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Journal { get; set; } = new();
    /// <summary>What this probe got, with a copy of the event data at that moment.</summary>
    public List<(string What, PointerEventData Data)> Received { get; } = new();
    public bool ThrowOnDown { get; set; }

    private void Note(string what, PointerEventData e)
    {
        Journal.Add($"{Name}:{what}");
        Received.Add((what, new PointerEventData { PointerId = e.PointerId, Position = e.Position, Delta = e.Delta, PressPosition = e.PressPosition, PointerPress = e.PointerPress }));
    }

    public void OnPointerDown(PointerEventData e)
    {
        Note("down", e);
        if (ThrowOnDown) throw new InvalidOperationException("probe failure");
    }

    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
}
