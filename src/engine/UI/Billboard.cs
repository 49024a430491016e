namespace Evosaur.Engine;

/// <summary>Turns its object to face the same way as the main camera after posing, so a world-space label reads upright.</summary>
public sealed class Billboard : Component
{
    /// <summary>Writes only its own rotation; the camera's pose is brought up to date before such hooks share the cores.</summary>
    protected internal override bool LateUpdateIsolated => true;

    protected internal override void LateUpdate()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }
}
