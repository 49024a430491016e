using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// Waits above the valley (so every herd lives) until a dinosaur does one of <see cref="Wanted"/>, then follows
/// it from a little behind and above, looking at what it is after.
/// </summary>
internal sealed class AiWatchCamera : Component
{
    public string[] Wanted = Array.Empty<string>();
    public float After = 3f;

    private Creature? _star;

    protected override void LateUpdate()
    {
        if (Time.Time < After) return;
        var main = Camera.MainOf(Runtime)?.GetComponent<Manager>();
        if (main == null) return;
        if (_star == null || _star.IsDestroyed || Array.IndexOf(Wanted, _star.behavior) < 0 && _star.isDead)
        {
            _star = null;
            foreach (var o in main.creaturesList)
                if (o is { IsDestroyed: false } && o.GetComponent<Creature>() is { useAI: true, isDead: false } c &&
                    Array.IndexOf(Wanted, c.behavior) >= 0 && c.objTGT is { IsDestroyed: false })
                {
                    _star = c;
                    break;
                }
            if (_star == null) return;
        }
        var at = _star.Transform.Position;
        var target = _star.objTGT is { IsDestroyed: false } t ? t.Transform.Position : at + _star.Transform.Forward * 10f;
        var mid = (at + target) * 0.5f;
        var back = at - target;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -_star.Transform.Forward;
        float span = MathF.Min(MathF.Max(Vector3.Distance(at, target), 6f), 40f);
        // Behind the star and above the trees, so both it and its target are in the picture.
        // Farther off for a big star, whose own length and height would fill the picture.
        float size = MathF.Max(_star.boxscale.Z, 1f);
        var eye = at + back * (3f * size + 10f + span * 0.3f) + Vector3.UnitY * (1.5f * size + 9f + span * 0.25f);
        var cam = Transform;
        cam.Position = Vector3.Lerp(cam.Position, eye, Time.Time < After + 0.1f ? 1f : 0.08f);
        cam.Rotation = Angles.LookRotation(mid + Vector3.UnitY * 1.5f - cam.Position);
    }
}
