/*
 * Builds the head mesh in the axes of a `HeadFrame`, with x along the mouth line and height zero
 * where the jaws meet. `Build` makes one `SkullProfile` and hands it to each step, so shells,
 * teeth, eyes and horns agree on where the surface lies. Both jaws are made as rings of vertices
 * at stations along x, stitched to their neighbours and then closed by `EndCap`. Every vertex
 * follows a single bone, head or jaw, so the mouth opens by turning the jaw bone and nothing
 * stretches between them.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Skull (on the head bone) and lower jaw (on the jaw bone), each a closed shell with a dark mouth lining,
/// teeth along both jaws, eyes in the eye sub-mesh, and the species' horns or crest.
/// </summary>
internal static class HeadBuilder
{
    /// <summary>
    /// Steps across a half ring, 22.5 degrees each. Keep it even: the lower jaw doubles the point
    /// at `Across / 2`, which lies exactly under the chin only when the count halves evenly.
    /// </summary>
    private const int Across = 8;
    private const int SkullStations = 11;
    private const int JawStations = 9;

    // The snout's blunt tip stays wider than the chin under it, so the mouth lining never shows from the front.
    private const float NoseShrink = 0.7f;
    /// <summary>
    /// For the same x the jaw is 0.8 times the skull's width, so the chin ends at 0.8 * 0.6 = 0.48
    /// of it against 0.7 for the nose.
    /// </summary>
    private const float ChinShrink = 0.6f;

    public static void Build(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, HeadFrame hf, BodyUv uv)
    {
        int head = sk.Index("Head");
        // A rig without a jaw bone still gets a lower jaw, but it is tied to the head and the
        // mouth cannot open.
        int jaw = sk.Has("Jaw") ? sk.Index("Jaw") : head;
        var p = new SkullProfile(look, hf);
        var onHead = Weights.One(head);
        var onJaw = Weights.One(jaw);
        UpperSkull(b, p, hf, uv, onHead);
        LowerJaw(b, p, hf, uv, onJaw);
        Teeth(b, look, p, hf, onHead, onJaw);
        EyesAndHorns(b, look, p, hf, uv, onHead);
    }

    private static void UpperSkull(SkinnedMeshBuilder b, SkullProfile p, HeadFrame hf, BodyUv uv, BoneWeight w)
    {
        var outer = new int[SkullStations][];
        var palate = new int[SkullStations][];
        var xs = new float[SkullStations];
        for (int j = 0; j < SkullStations; j++)
        {
            // Runs from 0 to 1 with both ends included, so 11 stations give 10 segments of a tenth
            // each.
            float s = j / (float)(SkullStations - 1);
            float x = hf.Back + s * (hf.Length - hf.Back);
            float shrink = j == SkullStations - 1 ? NoseShrink : 1f;
            float hu = p.HeightAt(x) * shrink, wu = p.WidthAt(x) * shrink, brow = p.BrowAt(x);
            xs[j] = x;
            outer[j] = new int[Across + 1];
            for (int m = 0; m <= Across; m++)
            {
                // Sweeps from the left lip at -90 degrees over the top at 0 to the right lip at
                // +90.
                float phi = -MathF.PI / 2f + MathF.PI * m / Across;
                // A bell curve centred 0.95 radians (about 54 degrees) to either side of the top,
                // so each side gets a ridge and the midline stays flat. At 45 degrees it gives
                // about 0.74 of `brow`; at the top almost nothing.
                float bump = brow * MathF.Exp(-MathF.Pow((MathF.Abs(phi) - 0.95f) / 0.3f, 2f));
                // An exponent below 1 pushes the sides outward into a fuller, boxier section: at
                // 45 degrees the sine of 0.707 becomes about 0.745.
                float lateral = wu * SignedPow(MathF.Sin(phi), 0.85f) * (1f + bump);
                // The absolute value matters at the lips, where rounding can leave the cosine
                // slightly negative and a fractional power would then give NaN.
                float height = hu * MathF.Pow(MathF.Abs(MathF.Cos(phi)), 0.8f) * (1f + 0.6f * bump);
                // The lips are set to height zero outright, so the rim lies exactly on the mouth
                // line.
                var pos = hf.At(x, m == 0 || m == Across ? 0f : height, lateral);
                // V runs from 0.25 at the left lip through 0.5 on top to 0.75 at the right lip.
                // The lower jaw covers the remaining range, so the skin pattern meets at the lips.
                outer[j][m] = b.Vertex(pos, uv.At(pos, 0.5f + phi / MathF.Tau), w);
            }
            // The palate's rim, outside the lower jaw, keeps the skin colour; only the inside is mouth.
            var innerL = hf.At(x, 0.03f * hu, -0.76f * wu);
            var innerR = hf.At(x, 0.03f * hu, 0.76f * wu);
            // Five points from lip to lip. The middle one arches to 0.2 of the height until 70% of
            // the way forward, then sinks: about 0.148 at 0.8, 0.052 at 0.9, and the 0.03 floor at
            // the tip.
            palate[j] = new[]
            {
                b.Vertex(b.PositionOf(outer[j][0]), b.UvOf(outer[j][0]), w),
                b.Vertex(innerL, CreatureUv.Mouth, w),
                b.Vertex(hf.At(x, MathF.Max(0.03f, 0.2f * (1f - Smooth(0.7f, 1f, s))) * hu, 0f), CreatureUv.Mouth, w),
                b.Vertex(innerR, CreatureUv.Mouth, w),
                b.Vertex(b.PositionOf(outer[j][Across]), b.UvOf(outer[j][Across]), w),
            };
        }
        for (int j = 0; j + 1 < SkullStations; j++)
        {
            float xm = (xs[j] + xs[j + 1]) * 0.5f;
            // A point within the shell, above the palate's arch and below the outer skin. It is
            // lowered for the last segment because the nose ring there is shrunk.
            var inside = hf.At(xm, 0.45f * p.HeightAt(xm) * (j + 2 == SkullStations ? 0.78f : 1f), 0f);
            b.BeginPiece($"Skull/{j}");
            Shapes.Stitch(b, outer[j], outer[j + 1], inside);
            Shapes.Stitch(b, palate[j], palate[j + 1], inside);
        }
        float h0 = p.HeightAt(xs[0]);
        EndCap(b, "Skull/back", outer[0], palate[0], hf.At(xs[0] - 0.02f * hf.Length, 0.45f * h0, 0f),
            hf.At(xs[0] + 0.15f * hf.Length, 0.45f * h0, 0f), uv, w);
        // The profile knows nothing of the blunt tip, so the shrink used for the last ring has to
        // be applied again here to place the cap at the right height.
        float hl = p.HeightAt(xs[^1]) * NoseShrink;
        EndCap(b, "Skull/nose", outer[^1], palate[^1], hf.At(xs[^1] + 0.05f * hf.Length, 0.4f * hl, 0f),
            hf.At(xs[^1] - 0.05f * hf.Length, 0.4f * hl, 0f), uv, w);
        // `EndCap` begins a piece without ending it, so this closes the nose cap and must come
        // after both caps.
        b.EndPiece();
    }

    private static void LowerJaw(SkinnedMeshBuilder b, SkullProfile p, HeadFrame hf, BodyUv uv, BoneWeight w)
    {
        var outer = new int[JawStations][];
        var floor = new int[JawStations][];
        var xs = new float[JawStations];
        for (int j = 0; j < JawStations; j++)
        {
            float s = j / (float)(JawStations - 1);
            // The jaw has its own range, from slightly behind the hinge to just short of the snout
            // tip, so its stations do not line up with the skull's.
            float x = p.JawBack + s * (p.JawFront - p.JawBack);
            float shrink = j == JawStations - 1 ? ChinShrink : 1f;
            float d = p.JawDepthAt(x) * shrink, wl = p.JawWidthAt(x) * shrink;
            xs[j] = x;
            // The bottom point is doubled so the texture can wrap from V 0 to V 1 under the chin.
            outer[j] = new int[Across + 2];
            int n = 0;
            for (int m = 0; m <= Across; m++)
            {
                float phi = -MathF.PI / 2f + MathF.PI * m / Across;
                float lateral = wl * SignedPow(MathF.Sin(phi), 0.85f);
                float height = -d * MathF.Pow(MathF.Abs(MathF.Cos(phi)), 0.8f);
                var pos = hf.At(x, m == 0 || m == Across ? 0f : height, lateral);
                // V falls from 0.25 at the left lip to 0 under the chin, then goes on from 1 down
                // to 0.75 at the right lip. The middle point passes both tests and is added twice,
                // which fills the `Across + 2` slots.
                if (m <= Across / 2) outer[j][n++] = b.Vertex(pos, uv.At(pos, -phi / MathF.Tau), w);
                if (m >= Across / 2) outer[j][n++] = b.Vertex(pos, uv.At(pos, 1f - phi / MathF.Tau), w);
            }
            // The mouth floor sags to 0.3 of the jaw depth and flattens to 0.02 toward the front.
            // Its rim vertices are separate from the skin's, as they share positions but need the
            // mouth colour.
            floor[j] = new[]
            {
                b.Vertex(b.PositionOf(outer[j][0]), CreatureUv.Mouth, w),
                b.Vertex(hf.At(x, -MathF.Max(0.02f, 0.3f * (1f - Smooth(0.7f, 1f, s))) * d, 0f), CreatureUv.Mouth, w),
                b.Vertex(b.PositionOf(outer[j][^1]), CreatureUv.Mouth, w),
            };
        }
        for (int j = 0; j + 1 < JawStations; j++)
        {
            float xm = (xs[j] + xs[j + 1]) * 0.5f;
            // Heights are negative below the mouth line, so this lies between the mouth floor and
            // the underside of the jaw.
            var inside = hf.At(xm, -0.5f * p.JawDepthAt(xm) * (j + 2 == JawStations ? 0.85f : 1f), 0f);
            b.BeginPiece($"Jaw/{j}");
            Shapes.Stitch(b, outer[j], outer[j + 1], inside);
            Shapes.Stitch(b, floor[j], floor[j + 1], inside);
        }
        float d0 = p.JawDepthAt(xs[0]);
        EndCap(b, "Jaw/back", outer[0], floor[0], hf.At(xs[0] - 0.02f * hf.Length, -0.45f * d0, 0f),
            hf.At(xs[0] + 0.12f * hf.Length, -0.45f * d0, 0f), uv, w);
        float dl = p.JawDepthAt(xs[^1]) * ChinShrink;
        EndCap(b, "Jaw/chin", outer[^1], floor[^1], hf.At(xs[^1] + 0.04f * hf.Length, -0.4f * dl, 0f),
            hf.At(xs[^1] - 0.05f * hf.Length, -0.4f * dl, 0f), uv, w);
        b.EndPiece();
    }

    /// <summary>Closes a shell's end with a fan of its own vertices (the shell's rim plus the lining's middle point).</summary>
    private static void EndCap(SkinnedMeshBuilder b, string name, int[] rim, int[] lining, Vector3 centre, Vector3 inside, BodyUv uv, BoneWeight w)
    {
        b.BeginPiece(name);
        var loop = new List<int>();
        foreach (int v in rim)
        {
            var pos = b.PositionOf(v);
            // Drops a point that coincides with the one before it. The doubled chin point would
            // otherwise add a triangle with no area, so the jaw's ten rim entries become nine.
            if (loop.Count > 0 && Vector3.DistanceSquared(b.PositionOf(loop[^1]), pos) < 1e-12f) continue;
            loop.Add(b.Vertex(pos, b.UvOf(v), w));
        }
        // Index 2 of the palate's five points or 1 of the floor's three. Added last, it leads the
        // loop from the right lip back to the left along the mouth lining.
        var mid = b.PositionOf(lining[lining.Length / 2]);
        loop.Add(b.Vertex(mid, uv.At(mid, 0.5f), w));
        int c = b.Vertex(centre, uv.At(centre, 0.5f), w);
        Shapes.Fan(b, loop.ToArray(), c, inside, closeLoop: true);
    }

    private static void Teeth(SkinnedMeshBuilder b, DinoLook look, SkullProfile p, HeadFrame hf, BoneWeight onHead, BoneWeight onJaw)
    {
        // At least two teeth, because the spacing below divides by `n - 1`.
        int n = Math.Max(2, look.TeethPerSide);
        float from = 0.14f * hf.Length, to = 0.95f * hf.Length;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                float x = from + (to - from) * t;
                // Teeth are longest 40% of the way along the row, at 1.2 times the base length,
                // and shrink to 0.65 at the back and over the front fifth.
                float len = look.ToothLength * hf.Length * (0.65f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.25f)));
                // The root sits slightly above the mouth line and inside the lip, so the skull
                // hides the tooth's base.
                var root = hf.At(x, 0.01f * hf.Length, side * p.WidthAt(x) * 0.9f);
                var tip = root - hf.Up * len + hf.Forward * (0.12f * len);
                Shapes.Cone(b, $"Tooth/upper/{s}{i}", root, tip, 0.3f * len, 3, onHead, CreatureUv.Teeth, hf.Forward);
                if (i == n - 1) continue;
                // Lower teeth stand half a gap ahead of the upper ones so the rows interlock. The
                // last upper tooth has no gap after it and was skipped above.
                float xl = x + (to - from) / (n - 1) * 0.5f;
                // Keeps teeth off the shrunken chin, past about 0.94 of the skull length. With 12
                // teeth the last lower one is at about 0.913, so only far denser rows are cut.
                if (xl > p.JawFront * 0.96f) continue;
                float ll = len * 0.8f;
                var lroot = hf.At(xl, -0.01f * hf.Length, side * p.JawWidthAt(xl) * 0.86f);
                var ltip = lroot + hf.Up * ll + hf.Forward * (0.1f * ll);
                Shapes.Cone(b, $"Tooth/lower/{s}{i}", lroot, ltip, 0.3f * ll, 3, onJaw, CreatureUv.Teeth, hf.Forward);
            }
        }
    }

    private static void EyesAndHorns(SkinnedMeshBuilder b, DinoLook look, SkullProfile p, HeadFrame hf, BodyUv uv, BoneWeight w)
    {
        // The same scale that `SkullProfile` uses, which keeps the eye just behind the peak of the
        // brow.
        float xe = hf.Back + look.EyeAt * (hf.Length - hf.Back);
        float he = p.HeightAt(xe), we = p.WidthAt(xe);
        float r = look.EyeRadius * hf.Length;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var centre = hf.At(xe, he * look.EyeHeight, side * we * 0.8f);
            // The eye looks mostly sideways, turned partly forward and a little up; `side` mirrors
            // only the sideways part.
            var axis = hf.Right * (side * 0.9f) + hf.Forward * 0.32f + hf.Up * 0.08f;
            Shapes.Sphere(b, $"Eye/{s}", centre, r, axis, hf.Up, w, 10, 6);
            if (look.HornLength > 0f)
            {
                var root = hf.At(xe + 0.03f * hf.Length, he * 0.9f, side * we * 0.55f);
                var dir = Vector3.Normalize(hf.Up * 0.8f + hf.Right * (side * 0.55f) - hf.Forward * 0.15f);
                float len = look.HornLength * hf.Length;
                // The minimum radius keeps short horns from turning into needles: at 0.06 a
                // quarter of the length is only 0.015, so 0.035 is used, while 0.32 gives 0.08.
                Shapes.Cone(b, $"Horn/{s}", root, root + dir * len, MathF.Max(0.035f * hf.Length, 0.25f * len), 5, w, CreatureUv.Horn);
            }
        }
        if (look.CrestHeight > 0f)
        {
            var stations = new List<Shapes.FinStation>();
            const int count = 6;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)(count - 1);
                float x = hf.Length * (0.3f + 0.45f * t);
                var baseAt = hf.At(x, p.HeightAt(x) * 0.95f, 0f);
                // The sine is sampled from 0.08 to 0.92 of its half wave, so the crest starts and
                // ends at about 43% of full height instead of tapering to nothing.
                float height = look.CrestHeight * hf.Length * MathF.Pow(MathF.Sin(MathF.PI * (0.08f + 0.84f * t)), 0.6f);
                stations.Add(new Shapes.FinStation(baseAt, hf.Up, hf.Right, height, w));
            }
            Shapes.Fin(b, "Crest", stations, 0.012f * hf.Length, 0.004f * hf.Length, uv, 0.45f, 0.5f);
        }
    }

    /// <summary>
    /// Raises the size and puts the sign back, since a negative number to a fractional power is
    /// NaN.
    /// </summary>
    private static float SignedPow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    /// <summary>0 before <paramref name="e0"/>, 1 after <paramref name="e1"/>, smooth between: the lips close toward the front.</summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Heights and widths of the skull and jaw along the head's x axis, in metres.</summary>
internal readonly struct SkullProfile
{
    private readonly DinoLook _look;
    private readonly HeadFrame _hf;
    private readonly float _backLift;

    public SkullProfile(DinoLook look, HeadFrame hf)
    {
        _look = look;
        _hf = hf;
        // The lift has to be zero while the constructor calls `HeightAt`, so that the call returns
        // the plain profile to compare with.
        _backLift = 0f;
        JawBack = -0.06f * hf.Length;
        JawFront = 0.98f * hf.Length;
        // The back of the skull must cover the head bone, wherever the rig put it.
        float need = hf.HeadBoneHeight + 0.08f * hf.Length;
        // Adds only the missing height. If the plain back is 0.41 of the length and the bone needs
        // 0.44, the lift is 0.03; a back that is already high enough gets none.
        _backLift = MathF.Max(0f, need - HeightAt(hf.Back));
    }

    public float JawBack { get; }
    public float JawFront { get; }

    /// <summary>
    /// Clamped, so an x beyond either end takes the value of that end.
    /// </summary>
    private float S(float x) => Math.Clamp((x - _hf.Back) / (_hf.Length - _hf.Back), 0f, 1f);

    public float HeightAt(float x)
    {
        float s = S(x);
        float h = Lerp(_look.SkullHeight, _look.SnoutHeight, Smooth((s - 0.2f) / 0.8f));
        if (s < 0.2f) h *= 0.82f + 0.18f * s / 0.2f;
        // The lift is full at the back and fades out by the middle of the skull, leaving the snout
        // as the look defines it.
        return h * _hf.Length + _backLift * (1f - Smooth(s / 0.5f));
    }

    public float WidthAt(float x)
    {
        float s = S(x);
        float w = Lerp(_look.SkullWidth, _look.SnoutWidth, Smooth((s - 0.1f) / 0.9f));
        if (s < 0.1f) w *= 0.85f + 0.15f * s / 0.1f;
        w *= 1f + _look.SnoutBulb * MathF.Exp(-MathF.Pow((s - 0.9f) / 0.07f, 2f));
        return w * _hf.Length;
    }

    /// <summary>
    /// Peaks slightly in front of the eye and returns a plain fraction, unlike its neighbours,
    /// which return lengths.
    /// </summary>
    public float BrowAt(float x) => _look.BrowBump * MathF.Exp(-MathF.Pow((S(x) - _look.EyeAt - 0.03f) / 0.08f, 2f));

    public float JawDepthAt(float x)
    {
        // Measured along the jaw's own range, so the same x gives another fraction here than in
        // `S`.
        float s = Math.Clamp((x - JawBack) / (JawFront - JawBack), 0f, 1f);
        float d = Lerp(_look.JawDepth, _look.ChinDepth, Smooth(s));
        if (s < 0.12f) d *= 0.55f + 0.45f * s / 0.12f;
        return d * _hf.Length;
    }

    /// <summary>
    /// Follows the skull, snout bulb included, at 80% of its width, so the jaw stays inside the
    /// upper lip.
    /// </summary>
    public float JawWidthAt(float x) => WidthAt(x) * 0.8f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
