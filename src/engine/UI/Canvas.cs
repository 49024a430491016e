using System.Numerics;

namespace Evosaur.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view; its world space is screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel placed in the world by its Transform (a name tag above a creature).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel (times <see cref="Canvas.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Layouts are made for <see cref="Canvas.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. The objects below it are its elements; sibling order is drawing order, the last
/// child drawn on top. Screen-space canvases are drawn and hit in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    private UIEventSystem? _system;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height, values between blend the two (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Camera that sees a world-space canvas, for hit tests; the main camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    public Camera? EventCamera => WorldCamera ?? Camera.MainOf(Runtime);

    /// <summary>Screen pixels per canvas unit; 1 for world-space canvases, whose Transform scale sizes them.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            var screen = Runtime.Screen;
            float w = Math.Max(screen.Width, 1) / MathF.Max(ReferenceResolution.X, 1f);
            float h = Math.Max(screen.Height, 1) / MathF.Max(ReferenceResolution.Y, 1f);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            if (match >= 1f) return h;
            if (match <= 0f) return w;
            return MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), match));
        }
    }

    /// <summary>No enabled canvas above this one; nested canvases are laid out and drawn as part of their parent.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Asked for every canvas twice a frame; the answer changes only with the hierarchy or a component.
            if (_rootStructure == Transform.StructureVersion && _rootComponents == EnabledChanges) return _isRoot;
            _isRoot = true;
            for (var t = Transform.Parent; t != null && _isRoot; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) _isRoot = false;
            }
            _rootStructure = Transform.StructureVersion;
            _rootComponents = EnabledChanges;
            return _isRoot;
        }
    }

    private bool _isRoot;
    private int _rootStructure = -1;
    private int _rootComponents = -1;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Order of registration, the tie-break between canvases of equal sort order.</summary>
    internal int EnableSerial { get; private set; }

    /// <summary>
    /// The active, enabled graphics of this canvas in drawing order (each object before its children,
    /// children in sibling order). Clears <paramref name="into"/> first.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        if (!SceneObject.ActiveInHierarchy) return;
        RectTransform.SyncTree();
        Collect(Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        _system = Runtime.GetSystem<UIEventSystem>();
        EnableSerial = _system.NextCanvasSerial();
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);
}
