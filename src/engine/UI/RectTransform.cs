using System.Numerics;

namespace Evosaur.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The layout rectangle of a UI object, kept beside its Transform. Anchors are fractions of the parent's
/// rectangle; the pivot is the fraction of this rectangle that sits at the Transform's local position.
/// The Transform stays the truth for rotation, scale and z; its local x and y are the anchor reference
/// point plus <see cref="AnchoredPosition"/>, kept in step both ways: code that moves the Transform
/// (a joystick knob, a marker placed at a screen point) moves the anchored position with it.
/// Under a screen-space canvas the world space of the UI is screen pixels with the origin at the lower left.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // What the Transform looked like after the last sync, to tell our own writes from other code's.
    private bool _synced;
    private Transform? _syncedParent;
    private Vector2 _syncedLocal;
    private Vector2 _syncedReference;
    private Vector2 _size;

    public Vector2 AnchorMin
    {
        get { Sync(); return _anchorMin; }
        set { Sync(); _anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get { Sync(); return _anchorMax; }
        set { Sync(); _anchorMax = value; Apply(); }
    }

    /// <summary>Moving the pivot keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 Pivot
    {
        get { Sync(); return _pivot; }
        set { Sync(); _pivot = value; Apply(); }
    }

    /// <summary>Size minus the part the anchors take from the parent; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get { Sync(); return _sizeDelta; }
        set { Sync(); _sizeDelta = value; Apply(); }
    }

    /// <summary>Offset of the pivot from the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var change = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var change = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Apply();
        }
    }

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return new Rect(-_pivot * _size, _size);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The outermost canvas above (or on) this object; it decides how the UI maps to the screen.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) found = c;
            }
            return found;
        }
    }

    /// <summary>Screen rectangle in pixels (origin lower left) bounding this rectangle, rotation and scale included.</summary>
    public Rect ScreenRect => GetScreenRect(null);

    /// <summary>Screen rectangle; a world-space canvas needs a camera (the given one, else the canvas's).</summary>
    public Rect GetScreenRect(Camera? camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var canvas = Canvas;
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            var cam = camera ?? canvas.EventCamera;
            if (cam == null) return default;
            for (int i = 0; i < 4; i++) c[i] = cam.WorldToScreenPoint(c[i]);
        }
        var min = new Vector2(c[0].X, c[0].Y);
        var max = min;
        for (int i = 1; i < 4; i++)
        {
            var p = new Vector2(c[i].X, c[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>
    /// The corners as the rectangle was last laid out (laid out now if it never was): for a quick look at where
    /// a label is, before deciding whether laying it out is worth it.
    /// </summary>
    internal void GetLastWorldCorners(Span<Vector3> corners)
    {
        if (!_synced) Sync();
        var m = Transform.LocalToWorldMatrix;
        var min = -_pivot * _size;
        var max = min + _size;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
    }

    /// <summary>Whether a screen pixel (origin lower left) falls inside this rectangle.</summary>
    public bool Contains(Vector2 screenPoint, Camera? camera = null) =>
        TryScreenToLocal(screenPoint, camera, out var local) && Rect.Contains(local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.Contains(screenPoint, camera);

    /// <summary>
    /// The point of this rectangle's plane under a screen pixel, in local space. Screen-space UI is hit
    /// straight along the view axis; world-space UI along the camera's ray.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        Sync();
        Vector3 origin, dir;
        bool isRay = false;
        var canvas = Canvas;
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            var cam = camera ?? canvas.EventCamera;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            dir = ray.Direction;
            isRay = true;
        }
        else
        {
            origin = new Vector3(screenPoint, 0f);
            dir = Vector3.UnitZ;
        }
        var m = Transform.LocalToWorldMatrix;
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var axisY = new Vector3(m.M21, m.M22, m.M23);
        var normal = Vector3.Cross(axisX, axisY);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-12f) return false;
        float t = Vector3.Dot(m.Translation - origin, normal) / denom;
        if (isRay && t < 0f) return false;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var p = Vector3.Transform(origin + dir * t, inv);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Sets the width or height, keeping the anchors; the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parent = ParentRect();
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
        Apply();
    }

    /// <summary>Anchors at one point of the parent, with the pivot there too unless given.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Sync();
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        Apply();
        return this;
    }

    /// <summary>Fills the parent between the anchors, inset by the given margins.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        // With offsets (left, bottom) and (-right, -top): size delta and position follow from the pivot.
        var offsetMin = new Vector2(left, bottom);
        var offsetMax = new Vector2(-right, -top);
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Apply();
        return this;
    }

    /// <summary>Fills the whole parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        Stretch(Vector2.Zero, Vector2.One, left, bottom, right, top);

    // ---------------------------------------------------------------- keeping the Transform in step

    /// <summary>Brings this rectangle in line with its parent and its own Transform.</summary>
    internal void Sync()
    {
        if (TryDriveAsCanvas()) return;
        SyncWith(ParentRect());
    }

    /// <summary>Brings this rectangle and every UI rectangle below it in line, top down.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    private Rect ParentRect()
    {
        var p = Transform.Parent;
        if (p == null) return default;
        var prt = p.SceneObject.GetComponent<RectTransform>();
        return prt != null ? prt.Rect : default;
    }

    private void Apply()
    {
        if (!TryDriveAsCanvas()) SyncWith(ParentRect());
        SyncChildren();
    }

    private void SyncChildren()
    {
        var own = new Rect(-_pivot * _size, _size);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (!rt.TryDriveAsCanvas()) rt.SyncWith(own);
            rt.SyncChildren();
        }
    }

    private void SyncWith(Rect parent)
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        var reference = parent.Min + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parent.Size;
        if (!_synced) _anchoredPosition = local; // a fresh rectangle starts where its Transform is, relative to the anchors
        else if (t.Parent == _syncedParent && local != _syncedLocal) _anchoredPosition = local - _syncedReference; // moved by other code
        // After a change of parent the anchored values are kept, so a copied template lays out by its anchors.
        _size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        var desired = reference + _anchoredPosition;
        if (desired != local) t.LocalPosition = new Vector3(desired, lp.Z);
        var now = t.LocalPosition;
        _syncedLocal = new Vector2(now.X, now.Y);
        _syncedReference = reference;
        _syncedParent = t.Parent;
        _synced = true;
    }

    /// <summary>The outermost screen-space canvas covers the screen: its size is the screen over the scale factor.</summary>
    private bool TryDriveAsCanvas()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas == null || !canvas.Enabled || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsRootCanvas)
            return false;
        var screen = Runtime.Screen;
        var pixels = new Vector2(Math.Max(screen.Width, 1), Math.Max(screen.Height, 1));
        float s = canvas.ScaleFactor;
        _anchorMin = _anchorMax = Vector2.Zero;
        _sizeDelta = _size = pixels / s;
        _anchoredPosition = pixels * _pivot;
        var t = Transform;
        var position = new Vector3(_anchoredPosition, 0f);
        if (t.LocalPosition != position) t.LocalPosition = position;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var scale = new Vector3(s);
        if (t.LocalScale != scale) t.LocalScale = scale;
        _syncedLocal = _anchoredPosition;
        _syncedReference = Vector2.Zero;
        _syncedParent = t.Parent;
        _synced = true;
        return true;
    }

    /// <summary>One rectangle per object: a second one would fight the first over the Transform.</summary>
    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == this) return;
        Log.Error($"\"{Name}\" already has a RectTransform; the extra one is removed.");
        Destroy(this);
    }

    /// <summary>The object's rectangle, added if it has none yet.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
