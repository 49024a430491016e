using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// A run of points (bone positions and a few in-between or end points) with a girth at each, turned into
/// rings along a smooth curve. Each segment belongs to one bone; rings blend into the neighbouring segment's
/// bone over the half next to it, so joints bend smoothly.
/// </summary>
internal sealed class Chain
{
    private readonly List<Vector3> _nodes = new();
    private readonly List<Girth> _girths = new();
    private readonly List<int> _owners = new();

    /// <summary>Bone the first ring blends toward (the parent of the first owner), or −1.</summary>
    public int StartBlend { get; set; } = -1;

    /// <summary>Bone the last ring blends toward (the bone at the end point), or −1.</summary>
    public int EndBlend { get; set; } = -1;

    public int NodeCount => _nodes.Count;

    public Vector3 Node(int i) => _nodes[i];

    /// <summary>Adds a point; <paramref name="ownerOfSegmentBefore"/> is the bone of the segment that ends here (ignored for the first).</summary>
    public Chain Add(Vector3 position, Girth girth, int ownerOfSegmentBefore = -1)
    {
        if (_nodes.Count > 0) _owners.Add(ownerOfSegmentBefore);
        _nodes.Add(position);
        _girths.Add(girth);
        return this;
    }

    /// <summary>Rings about every <paramref name="spacing"/> units along the curve, framed around <paramref name="referenceDown"/>.</summary>
    public List<Ring> Sample(float spacing, Func<Vector3, Vector3> referenceDown, int maxPerSegment = 8)
    {
        var rings = new List<Ring>();
        int n = _nodes.Count;
        if (n < 2) throw new InvalidOperationException("A chain needs at least two points.");
        for (int k = 0; k < n - 1; k++)
        {
            float len = Vector3.Distance(_nodes[k], _nodes[k + 1]);
            int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(spacing, 1e-4f)), 1, maxPerSegment);
            for (int j = 0; j < steps; j++)
                rings.Add(RingAt(k, j / (float)steps));
        }
        rings.Add(RingAt(n - 2, 1f));
        Frame(rings, referenceDown);
        return rings;
    }

    private Ring RingAt(int k, float t)
    {
        int n = _nodes.Count;
        var p1 = _nodes[k];
        var p2 = _nodes[k + 1];
        var p0 = k > 0 ? _nodes[k - 1] : 2f * p1 - p2;
        var p3 = k + 2 < n ? _nodes[k + 2] : 2f * p2 - p1;
        float s = t * t * (3f - 2f * t);
        var ring = new Ring
        {
            Center = CatmullRom(p0, p1, p2, p3, t),
            Girth = Girth.Lerp(_girths[k], _girths[k + 1], s),
        };
        int own = _owners[k];
        if (t < 0.5f)
        {
            int prev = k > 0 ? _owners[k - 1] : StartBlend;
            ring.Weight = prev < 0 ? Weights.One(own) : Weights.Two(own, 0.5f + t, prev, 0.5f - t);
        }
        else
        {
            int next = k + 1 < _owners.Count ? _owners[k + 1] : EndBlend;
            ring.Weight = next < 0 ? Weights.One(own) : Weights.Two(own, 1.5f - t, next, t - 0.5f);
        }
        return ring;
    }

    private static void Frame(List<Ring> rings, Func<Vector3, Vector3> referenceDown)
    {
        var lastDown = Vector3.UnitY * -1f;
        for (int i = 0; i < rings.Count; i++)
        {
            var a = rings[Math.Max(0, i - 1)].Center;
            var b = rings[Math.Min(rings.Count - 1, i + 1)].Center;
            var tangent = b - a;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitZ;
            var r = rings[i];
            var down = referenceDown(r.Center);
            down -= tangent * Vector3.Dot(down, tangent);
            down = down.LengthSquared() > 1e-8f ? Vector3.Normalize(down) : lastDown;
            lastDown = down;
            r.Tangent = tangent;
            r.Down = down;
            r.Side = Vector3.Normalize(Vector3.Cross(tangent, down));
            rings[i] = r;
        }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
