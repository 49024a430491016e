using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// Keeps name tags from piling on each other: a herd by the lake showed three pills drawn over one another and over
/// the player's. Each frame, nearest first, a tag whose box on screen overlaps one already kept is marked crowded
/// and fades out (<see cref="NameTagLook.Crowded"/>); it fades back in when the space clears.
/// </summary>
internal sealed class NameTagCrowd(Runtime runtime) : IEngineSystem
{
    private readonly List<NameTagLook> _tags = new();
    private readonly List<(float Depth, NameTagLook Tag)> _seen = new();
    private readonly List<Rect> _kept = new();
    private static readonly Comparison<(float Depth, NameTagLook Tag)> NearestFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    public Runtime Runtime { get; } = runtime;

    public static NameTagCrowd Of(Runtime runtime) => runtime.GetSystem<NameTagCrowd>();

    public void Add(NameTagLook tag)
    {
        if (!_tags.Contains(tag)) _tags.Add(tag);
    }

    public void Remove(NameTagLook tag) => _tags.Remove(tag);

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is NameTagLook tag) Remove(tag);
    }

    void IEngineSystem.BeforeRender()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam == null) return;
        _seen.Clear();
        foreach (var tag in _tags)
        {
            // Only tags that would show count, crowded ones included: they must be able to come back.
            if (!tag.Enabled || !tag.SceneObject.ActiveInHierarchy || tag.Wanted <= 0f || tag.ScreenSize == Vector2.Zero)
            {
                tag.Crowded = false;
                continue;
            }
            var at = cam.WorldToScreenPoint(tag.Transform.Position);
            if (!(at.Z > 0f) || !float.IsFinite(at.X) || !float.IsFinite(at.Y))
            {
                tag.Crowded = false;
                continue;
            }
            tag.ScreenCentre = new Vector2(at.X, at.Y);
            _seen.Add((at.Z, tag));
        }
        _seen.Sort(NearestFirst);
        _kept.Clear();
        foreach (var (_, tag) in _seen)
        {
            // The pills' rounded ends and soft edges may touch: only what lies a twentieth in from each side counts.
            var size = tag.ScreenSize * 0.9f;
            var box = new Rect(tag.ScreenCentre.X - size.X * 0.5f, tag.ScreenCentre.Y - size.Y * 0.5f, size.X, size.Y);
            bool crowded = false;
            foreach (var kept in _kept)
            {
                if (box.Overlaps(kept))
                {
                    crowded = true;
                    break;
                }
            }
            tag.Crowded = crowded;
            if (!crowded) _kept.Add(box);
        }
    }
}
