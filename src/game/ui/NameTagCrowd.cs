using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// Keeps name tags from piling on each other: a herd by the lake showed three pills drawn over one another and over
/// the player's. Each frame, the player's tag first and then nearest first, a tag whose box on screen overlaps one
/// already kept is marked crowded and fades out (<see cref="NameTagLook.Crowded"/>); it fades back in when the space
/// clears. A tag shown last frame holds its place a little longer than a crowded one takes to come back, so two
/// tags at the edge of touching do not take turns.
/// </summary>
internal sealed class NameTagCrowd(Runtime runtime) : IEngineSystem
{
    private readonly List<NameTagLook> _tags = new();
    private readonly HashSet<NameTagLook> _known = new();
    private readonly List<(float Rank, Vector2 Centre, NameTagLook Tag)> _seen = new();
    private readonly List<Rect> _kept = new();
    private static readonly Comparison<(float Rank, Vector2 Centre, NameTagLook Tag)> FirstKept = (a, b) => a.Rank.CompareTo(b.Rank);

    /// <summary>A tag kept last frame ranks as if this much nearer (a share of its distance).</summary>
    private const float KeptBias = 0.85f;

    /// <summary>Share of its box a tag kept last frame needs overlapped to give way; a crowded one comes back only when clear of the whole box.</summary>
    private const float KeptBox = 0.8f, CrowdedBox = 1f;

    public Runtime Runtime { get; } = runtime;

    public static NameTagCrowd Of(Runtime runtime) => runtime.GetSystem<NameTagCrowd>();

    public void Add(NameTagLook tag)
    {
        if (_known.Add(tag)) _tags.Add(tag);
    }

    public void Remove(NameTagLook tag)
    {
        if (_known.Remove(tag)) _tags.Remove(tag);
    }

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is NameTagLook tag) Remove(tag);
    }

    void IEngineSystem.BeforeRender()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam == null) return;
        var toClip = cam.WorldToClipMatrix;
        float width = cam.PixelWidth, height = cam.PixelHeight;
        _seen.Clear();
        foreach (var tag in _tags)
        {
            // Only tags that would show count, crowded ones included: they must be able to come back. The tag's own
            // fields first: most of thousands of tags are out of sight, and their objects need not be read.
            if (tag.Wanted <= 0f || tag.ScreenSize == Vector2.Zero || !tag.Enabled || !tag.SceneObject.ActiveInHierarchy)
            {
                tag.Crowded = false;
                continue;
            }
            var clip = Vector4.Transform(new Vector4(tag.Transform.Position, 1f), toClip);
            var size = tag.ScreenSize;
            if (!(clip.W > 1e-6f))
            {
                tag.Crowded = false;
                continue;
            }
            var centre = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
            // Off the screen it covers nothing on it.
            if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || centre.X + size.X < 0f || centre.X - size.X > width ||
                centre.Y + size.Y < 0f || centre.Y - size.Y > height)
            {
                tag.Crowded = false;
                continue;
            }
            float rank = tag.Foremost ? float.NegativeInfinity : tag.Crowded ? clip.W : clip.W * KeptBias;
            _seen.Add((rank, centre, tag));
        }
        _seen.Sort(FirstKept);
        _kept.Clear();
        foreach (var (_, centre, tag) in _seen)
        {
            var box = Box(centre, tag.ScreenSize * (tag.Crowded ? CrowdedBox : KeptBox));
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
            // Kept boxes are the full pills: a crowded tag does not come back half over a kept one.
            if (!crowded) _kept.Add(Box(centre, tag.ScreenSize));
        }
    }

    private static Rect Box(Vector2 centre, Vector2 size) => new(centre - size * 0.5f, size);
}
