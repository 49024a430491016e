namespace Evosaur.Engine;

/// <summary>Turns its object to face the same way as the main camera after posing, so a world-space label reads upright.</summary>
public sealed class Billboard : Component
{
    protected internal override void LateUpdate()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }
}
