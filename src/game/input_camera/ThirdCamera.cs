using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The follow camera: stays <see cref="distance"/> behind a look point above the player's dinosaur, orbits
/// from the look input, and pulls in when scenery on <see cref="cullingLayer"/> blocks the view.
/// </summary>
public class ThirdCamera : Component
{
    public static ThirdCamera? Instance;

    static ThirdCamera() => ProcessWide.Register(() => Instance = null);

    public MoveCamera? moveCamera;
    public Transform? currentTarget;
    public Transform? targetLookAt;
    public float smoothCameraRotation = 12f;
    public float distance = 30f;
    public float defaultDistance = 30f;
    public float height = 2f;
    public Vector2 offsetMouse = Vector2.Zero;
    public Vector2 limitMouse = new(-35f, 60f);
    public float positionDamping = 0.1f;
    public int cullingLayer;
    public float smoothBetweenState = 0.1f;
    public float zoomSpeed = 1f;
    public Vector3 current_cPos;
    public Vector3 desired_cPos;
    public float mouseX;
    public float mouseY;

    /// <summary>Radius of the sphere that looks for scenery behind the look point.</summary>
    public const float ProbeRadius = 0.2f;

    /// <summary>Gap kept between the camera and what blocks it.</summary>
    public const float WallGap = 0.5f;

    /// <summary>Most look input one frame takes, in degrees: a jump of the pointer is not a dozen turns.</summary>
    public const float MaxTurnPerFrame = 180f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (currentTarget != null) MakeLookPoint();
    }

    public void SetTarget(Transform target, float distance)
    {
        currentTarget = target;
        defaultDistance = distance;
        // A target set after start (a body spawned later) still needs the look point the orbit turns.
        if (targetLookAt == null || targetLookAt.SceneObject.IsDestroyed) MakeLookPoint();
    }

    /// <summary>Parents the camera under the target, keeping where it is, and returns its transform.</summary>
    public Transform SetCamera()
    {
        if (currentTarget != null) Transform.SetParent(currentTarget, true);
        return Transform;
    }

    protected override void LateUpdate()
    {
        if (currentTarget == null || currentTarget.SceneObject.IsDestroyed) return;
        if (targetLookAt == null || targetLookAt.SceneObject.IsDestroyed) MakeLookPoint();
        AdjustCameraDistance();
        CameraMovement();
        var mode = PlayInput.Mode(Runtime);
        if (mode == InputMode.Joystick)
        {
            if (moveCamera != null) RotateCamera(moveCamera.m_CameraX_VirtualAxis, moveCamera.m_CameraY_VirtualAxis);
        }
        else if (mode == InputMode.Keyboard)
        {
            var input = Runtime.Input;
            RotateCamera(input.GetAxis(Input.MouseXAxis), input.GetAxis(Input.MouseYAxis));
        }
    }

    public virtual void AdjustCameraDistance()
    {
        var physics = PhysicsWorld.Of(Runtime);
        float dt = Time.DeltaTime;
        var look = targetLookAt!.Position;
        var cam = Transform.Position;
        var dir = look - cam;
        float len = dir.Length();
        float rate = Math.Clamp(dt * zoomSpeed, 0f, 1f);
        if (len > 0f && physics.Raycast(cam, dir, len, cullingLayer, out var hit, includeTriggers: false))
        {
            float goal = Math.Clamp(hit.Distance - WallGap, 0f, defaultDistance);
            distance += (goal - distance) * rate;
            return;
        }
        var n = len > 1e-5f ? dir / len : Vector3.Zero;
        if (!physics.SphereCast(look, ProbeRadius, -n, defaultDistance, cullingLayer, out var behind, includeTriggers: false))
        {
            distance += (defaultDistance - distance) * rate;
            return;
        }
        // Something between the look point and the camera that the ray from the camera missed (the camera is
        // already inside it): come out in front of it at once instead of holding inside.
        float limit = MathF.Max(0f, behind.Distance - WallGap);
        if (distance > limit) distance = limit;
    }

    public void CameraMovement()
    {
        if (currentTarget == null || targetLookAt == null) return;
        var up = Vector3.UnitY * height;
        desired_cPos = currentTarget.Position + up - targetLookAt.Forward * distance;
        current_cPos += (desired_cPos - current_cPos) * Math.Clamp(positionDamping, 0f, 1f);
        current_cPos = AboveGround(current_cPos);
        Transform.Position = current_cPos;
        targetLookAt.Position = currentTarget.Position + up;
    }

    public void RotateCamera(float x, float y)
    {
        if (targetLookAt == null) return;
        // Look input that is not a number (a broken device, a huge jump) must not leave the view undefined.
        // Yaw is kept within a turn so that it never loses precision.
        if (float.IsFinite(x)) mouseX = Angles.Wrap360(mouseX + Math.Clamp(x, -MaxTurnPerFrame, MaxTurnPerFrame));
        if (float.IsFinite(y)) mouseY += Math.Clamp(y, -MaxTurnPerFrame, MaxTurnPerFrame);
        if (mouseY > limitMouse.Y) mouseY = limitMouse.Y;
        if (mouseY < limitMouse.X) mouseY = limitMouse.X;
        var goal = Angles.FromEuler(mouseY + offsetMouse.Y, mouseX + offsetMouse.X, 0f);
        float t = Math.Clamp(smoothCameraRotation * Time.DeltaTime, 0f, 1f);
        targetLookAt.Rotation = Quaternion.Normalize(Quaternion.Lerp(targetLookAt.Rotation, goal, t));
        Transform.LookAt(targetLookAt.Position, Vector3.UnitY);
    }

    /// <summary>Height the camera keeps above the terrain under it.</summary>
    public const float GroundClearance = 1f;

    /// <summary>Never below the ground: the damped path can cut through a hill the target walks over.</summary>
    private Vector3 AboveGround(Vector3 p)
    {
        var terrain = Terrain.ActiveOf(Runtime);
        if (terrain == null) return p;
        float ground = terrain.SampleHeight(p) + terrain.Position.Y + GroundClearance;
        return p.Y < ground ? new Vector3(p.X, ground, p.Z) : p;
    }

    private void MakeLookPoint()
    {
        if (currentTarget == null) return;
        var o = Runtime.CreateObject("targetLookAt");
        targetLookAt = o.Transform;
        targetLookAt.SetPositionAndRotation(currentTarget.Position, currentTarget.Rotation);
    }
}
