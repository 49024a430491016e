using Evosaur.Engine;

/// <summary>Keeps a UI element placed in the world turned with its front to the main camera.</summary>
public class RotateObjectToCamera : Component
{
    private static readonly System.Numerics.Quaternion HalfTurn = Angles.FromEuler(0f, 180f, 0f);

    public Transform? target;
    public Transform? rect;

    private Transform? _canvasOf;
    private Canvas? _canvas;

    protected override void Start() => target = Camera.MainOf(Runtime)?.Transform;

    // Only the element's own hierarchy changes, so tags of different dinosaurs turn side by side.
    protected override bool LateUpdateIsolated
    {
        get
        {
            // Worked out again only when the hierarchy or the element changes.
            int version = Transform.HierarchyVersion;
            if (version != _isolatedVersion || !ReferenceEquals(rect, _isolatedRect))
            {
                _isolated = rect != null && rect.Root == Transform.Root;
                _isolatedVersion = version;
                _isolatedRect = rect;
            }
            return _isolated;
        }
    }

    private bool _isolated;
    private int _isolatedVersion = -1;
    private Transform? _isolatedRect;

    // After the camera has followed its target this frame, so the element never lags a frame behind.
    protected override void LateUpdate()
    {
        // A camera made after this element started (or a new one after a scene switch) is taken when it shows up.
        if (target == null || target.SceneObject.IsDestroyed) target = Camera.MainOf(Runtime)?.Transform;
        if (target == null || rect == null) return;
        // A canvas switched off (a name tag out of sight) is not drawn: nothing to turn.
        if (!ReferenceEquals(_canvasOf, rect))
        {
            _canvas = rect.SceneObject.GetComponent<Canvas>();
            _canvasOf = rect;
        }
        if (_canvas is { Enabled: false }) return;
        var toCamera = target.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-8f) return;
        var look = Angles.LookRotation(toCamera, System.Numerics.Vector3.UnitY);
        rect.Rotation = look * HalfTurn;
    }
}
