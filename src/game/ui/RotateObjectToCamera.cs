using Evosaur.Engine;

/// <summary>Keeps a UI element placed in the world turned with its front to the main camera.</summary>
public class RotateObjectToCamera : Component
{
    private static readonly System.Numerics.Quaternion HalfTurn = Angles.FromEuler(0f, 180f, 0f);

    public Transform? target;
    public Transform? rect;

    protected override void Start() => target = Camera.MainOf(Runtime)?.Transform;

    protected override void Update()
    {
        if (target == null || rect == null || target.SceneObject.IsDestroyed) return;
        var look = Angles.LookRotation(target.Position - Transform.Position, System.Numerics.Vector3.UnitY);
        rect.Rotation = look * HalfTurn;
    }
}
