using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Routes pointers to the UI. Each pointer is hit-tested against the canvases (screen-space ones by sort
/// order, highest first, then world-space ones nearest first; inside a canvas the last-drawn graphic wins).
/// A press goes to the nearest handler above the hit and is remembered per pointer: drags, the end of the
/// drag and the release go to that object wherever the pointer has moved; a click only when the release is
/// over the same object. Handler exceptions are logged and routing goes on.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Enter, Exit }

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Stack<PointerEventData> _pool = new();
    private readonly List<int> _gone = new();
    private readonly List<PointerSample> _samples = new();
    private int _canvasSerial;
    private int _mark;

    public UIEventSystem(Runtime runtime) => _runtime = runtime;

    public SystemOrder Order => SystemOrder.Pointers;

    /// <summary>Where the frame's pointers come from; polled after Update when set.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>Screen pixels a held pointer must move from its press before drags begin.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Pointers seen by the last <see cref="Process"/> call, by id.</summary>
    public IReadOnlyDictionary<int, PointerEventData> Pointers => _pointers;

    internal int NextCanvasSerial() => ++_canvasSerial;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    void IEngineSystem.AfterUpdate(float deltaTime)
    {
        if (Source == null) return;
        _samples.Clear();
        Source.GetPointers(_samples);
        Process(_samples);
    }

    void IEngineSystem.BeforeRender() => RefreshLayout();

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is Canvas c) _canvases.Remove(c);
    }

    /// <summary>Brings every rectangle of every root canvas in line with its parent and the screen.</summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // World labels out of every camera's view are not drawn: rectangles read later lay themselves out.
            if (c.RenderMode == CanvasRenderMode.WorldSpace && !SeenByAnyCamera(c)) continue;
            c.RectTransform.SyncTree();
        }
    }

    private bool SeenByAnyCamera(Canvas c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // Where the label was last laid out is close enough (the box has a metre to spare): a label found out of
        // view is laid out when something reads it, so a stale rectangle never shows.
        c.RectTransform.GetLastWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        var box = Bounds.FromMinMax(min - Vector3.One, max + Vector3.One);
        var cams = _runtime.RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.IsActiveAndEnabled && cam.Frustum.Intersects(box)) return true;
        }
        return false;
    }

    /// <summary>
    /// Root canvases back to front: world-space ones first, then screen-space ones by sort order (ties in
    /// the order they were enabled). Clears <paramref name="into"/> first.
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = into.Count;
            while (at > 0 && DrawsAfter(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aWorld = a.RenderMode == CanvasRenderMode.WorldSpace, bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return bWorld;
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        return a.EnableSerial > b.EnableSerial;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost raycast-target graphic under a screen pixel, or none.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        GetCanvasesInDrawOrder(_ordered);
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var c = _ordered[i];
            if (c.RenderMode == CanvasRenderMode.WorldSpace) break;
            c.RectTransform.SyncTree();
            var g = HitIn(c.Transform, screenPoint, null, true);
            if (g != null) return g;
        }
        // World-space canvases: the hit nearest the camera.
        Graphic? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (c.RenderMode != CanvasRenderMode.WorldSpace) break;
            var cam = c.EventCamera;
            if (cam == null) continue;
            c.RectTransform.SyncTree();
            var g = HitIn(c.Transform, screenPoint, cam, true);
            if (g == null) continue;
            float d = Vector3.Distance(cam.Transform.Position, g.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = g; }
        }
        return best;
    }

    /// <summary>The object of the topmost raycast-target graphic under a screen pixel, or none.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.SceneObject;

    public bool IsPointerOverUI(int pointerId) => _pointers.TryGetValue(pointerId, out var p) && p.Hit != null;

    // Children are drawn after their parent and later siblings after earlier ones, so the search runs backwards.
    private static Graphic? HitIn(Transform t, Vector2 point, Camera? camera, bool blocks)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
            blocks = (blocks || group.IgnoreParentGroups) && group.BlocksRaycasts;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], point, camera, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(point, camera))
                return g;
        }
        return null;
    }

    // ---------------------------------------------------------------- routing

    /// <summary>
    /// Routes one frame of pointers. A pointer pressed now and not before is a press; held and moved, a drag;
    /// released (or missing from the list) after a press, a release. Hover enter and exit follow every pointer.
    /// </summary>
    public void Process(IReadOnlyList<PointerSample> pointers)
    {
        int mark = ++_mark;
        RefreshLayout();
        for (int i = 0; i < pointers.Count; i++)
        {
            var s = pointers[i];
            bool known = _pointers.TryGetValue(s.Id, out var p);
            if (!known)
            {
                p = _pool.Count > 0 ? _pool.Pop() : new PointerEventData(this);
                p.PointerId = s.Id;
                p.Position = s.Position;
                p.Delta = Vector2.Zero;
                p.PointerEnter = null;
                p.Hit = null;
                p.ResetPress();
                _pointers[s.Id] = p;
            }
            p!.SeenMark = mark;
            p.Delta = known ? s.Position - p.Position : Vector2.Zero;
            p.Position = s.Position;
            p.Hit = Raycast(s.Position);
            UpdateHover(p);
            if (s.Pressed && !p.IsPressed) Press(p);
            else if (s.Pressed && p.Delta != Vector2.Zero) Drag(p);
            else if (!s.Pressed && p.IsPressed) Release(p);
        }

        _gone.Clear();
        foreach (var (id, p) in _pointers)
            if (p.SeenMark != mark) _gone.Add(id);
        for (int i = 0; i < _gone.Count; i++)
        {
            var p = _pointers[_gone[i]];
            p.Delta = Vector2.Zero;
            p.Hit = Raycast(p.Position);
            if (p.IsPressed) Release(p);
            p.Hit = null;
            UpdateHover(p);
            _pointers.Remove(_gone[i]);
            _pool.Push(p);
        }
    }

    private void Press(PointerEventData p)
    {
        p.ResetPress();
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.RawPointerPress = p.Hit;
        var down = FindHandler(p.Hit, Kind.Down);
        p.ClickTarget = FindHandler(p.Hit, Kind.Click);
        p.PointerPress = down ?? p.ClickTarget;
        p.PointerDrag = FindHandler(p.Hit, Kind.Drag);
        if (down != null) Send(down, Kind.Down, p);
    }

    private void Drag(PointerEventData p)
    {
        var target = p.PointerDrag;
        if (target == null) return;
        if (!p.IsDragging)
        {
            if (Vector2.Distance(p.Position, p.PressPosition) < DragThreshold) return;
            p.IsDragging = true;
            Send(target, Kind.BeginDrag, p);
        }
        Send(target, Kind.Drag, p);
    }

    private void Release(PointerEventData p)
    {
        p.IsPressed = false;
        if (p.PointerPress != null) Send(p.PointerPress, Kind.Up, p);
        var click = FindHandler(p.Hit, Kind.Click);
        if (click != null && click == p.ClickTarget) Send(click, Kind.Click, p);
        if (p.IsDragging && p.PointerDrag != null) Send(p.PointerDrag, Kind.EndDrag, p);
        p.ResetPress();
    }

    private void UpdateHover(PointerEventData p)
    {
        var now = FindHandler(p.Hit, Kind.Enter);
        var before = p.PointerEnter;
        if (now == before) return;
        p.PointerEnter = now;
        if (before != null) Send(before, Kind.Exit, p);
        if (now != null) Send(now, Kind.Enter, p);
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of this kind.</summary>
    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsActiveAndEnabled && Handles(c, kind)) return t.SceneObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Enter => c is IPointerEnterHandler || c is IPointerExitHandler,
        _ => c is IPointerExitHandler,
    };

    /// <summary>Calls every active component of <paramref name="target"/> that takes this kind of event.</summary>
    private void Send(SceneObject target, Kind kind, PointerEventData e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        int count = comps.Count; // components added by a handler wait for the next event
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(e); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(e); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(e); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(e); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(e); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(e); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(e); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(e); break;
                }
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                _runtime.ReportException(c, ex);
            }
        }
    }
}
