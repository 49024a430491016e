/*
 * Holds the body and head proportions that the mesh builders scale up into a creature. `For` turns
 * a species name into one of three shared presets, whose properties can be set only while the
 * record is being created. Each preset states just what differs, and a property it leaves out
 * keeps the initializer below or, without one, zero. `LimbParts` multiplies limb sizes by its `h`,
 * while `HeadBuilder` and `SkullProfile` multiply head sizes by the skull length, so one preset
 * fits rigs of different size.
 */
namespace Evosaur.Game.Content;

/// <summary>Cross-section of a tube at one point: half width, height above the axis and depth below it.</summary>
internal readonly record struct Girth(float Half, float Up, float Down)
{
    /// <summary>
    /// Blends each of the three sizes on its own. `t` is not clamped, so values outside 0 to 1
    /// extrapolate: Half 0.1 to 0.2 gives 0.125 at 0.25, but 0.25 at 1.5.
    /// </summary>
    public static Girth Lerp(Girth a, Girth b, float t) =>
        new(a.Half + (b.Half - a.Half) * t, a.Up + (b.Up - a.Up) * t, a.Down + (b.Down - a.Down) * t);

    /// <summary>
    /// Multiplies the three sizes by one factor, so the outline keeps its proportions. With a hip
    /// height of 2, the Carn knee (0.085, 0.075, 0.075) becomes (0.17, 0.15, 0.15).
    /// </summary>
    public Girth Scaled(float s) => new(Half * s, Up * s, Down * s);
}

/// <summary>
/// The shape of one species on top of whatever bone positions its rig has. Body sizes are in units of the
/// hip height; head sizes in units of the skull length.
/// </summary>
internal sealed record DinoLook
{
    // Trunk, from the tail root to the head.
    public Girth TailRoot { get; init; }
    public float TailTip { get; init; } = 0.02f;
    public float TailTaper { get; init; } = 1.1f;
    public Girth Pelvis { get; init; }
    public Girth Belly { get; init; }
    public Girth Chest { get; init; }
    public Girth NeckRoot { get; init; }
    public Girth NeckTop { get; init; }
    public int TrunkSides { get; init; } = 12;
    public float RingSpacing { get; init; } = 0.12f;

    // Legs.
    public Girth HipTop { get; init; }
    /// <summary>
    /// Reached at full size 42% of the way from hip to knee; at the hip joint itself the leg uses
    /// 92% of it.
    /// </summary>
    public Girth Thigh { get; init; }
    public Girth Knee { get; init; }
    public Girth Shin { get; init; }
    public Girth Ankle { get; init; }
    public Girth Ball { get; init; }
    /// <summary>
    /// Radius of the middle toe; the two outer toes take 85% of it.
    /// </summary>
    public float ToeRadius { get; init; } = 0.045f;
    /// <summary>
    /// Measured onward from the toe joint, not from the ball of the foot. The outer toes get 78% of
    /// it.
    /// </summary>
    public float ToeLength { get; init; } = 0.2f;
    /// <summary>
    /// Forward reach of a toe claw. The tip also drops by 0.35 of this, so the claw is about 1.06
    /// times as long as the value.
    /// </summary>
    public float ClawLength { get; init; } = 0.06f;

    // Arms.
    public float ArmRadius { get; init; } = 0.05f;
    public float HandLength { get; init; } = 0.1f;
    /// <summary>
    /// Zero leaves the hand without claws, and a single finger is centred on the hand.
    /// </summary>
    public int Fingers { get; init; } = 2;
    public float FingerClaw { get; init; } = 0.05f;

    // Head, in skull lengths.
    public float SkullBack { get; init; } = 0.12f;
    /// <summary>
    /// Height of the rear skull above the mouth line. The very back is lowered to 82% of it, unless
    /// the head bone needs more cover.
    /// </summary>
    public float SkullHeight { get; init; } = 0.45f;
    public float SnoutHeight { get; init; } = 0.18f;
    /// <summary>
    /// Half width: the surface reaches this far to each side of the centre line, so the skull is
    /// twice as wide.
    /// </summary>
    public float SkullWidth { get; init; } = 0.22f;
    public float SnoutWidth { get; init; } = 0.09f;
    public float JawDepth { get; init; } = 0.24f;
    public float ChinDepth { get; init; } = 0.1f;
    /// <summary>
    /// A fraction, not a length: it swells the skull's width by up to this share, and its height by
    /// up to 0.6 of it, around the brow.
    /// </summary>
    public float BrowBump { get; init; } = 0.12f;
    /// <summary>
    /// Fraction of the way from the back of the skull to the snout tip, so it does not count from
    /// the jaw hinge.
    /// </summary>
    public float EyeAt { get; init; } = 0.22f;
    /// <summary>
    /// Fraction of the skull's height at the eye, not of the skull length.
    /// </summary>
    public float EyeHeight { get; init; } = 0.6f;
    public float EyeRadius { get; init; } = 0.075f;
    public float ToothLength { get; init; } = 0.06f;
    /// <summary>
    /// Counts the upper teeth. The lower jaw gets at most one fewer per side, since its teeth stand
    /// in the gaps, and values under 2 are raised to 2.
    /// </summary>
    public int TeethPerSide { get; init; } = 9;
    public float HornLength { get; init; }
    public float CrestHeight { get; init; }
    /// <summary>
    /// Extra width as a fraction, centred 90% of the way to the tip: 0.35 makes the snout 1.35
    /// times as wide there.
    /// </summary>
    public float SnoutBulb { get; init; }

    // Back.
    public float SailHeight { get; init; }
    public float ScuteHeight { get; init; }

    /// <summary>
    /// Matches the exact, case-sensitive name and throws for anything else, null included. Callers
    /// share the returned instance. A new species needs its own arm here as well as a mention in
    /// the error text.
    /// </summary>
    public static DinoLook For(string species) => species switch
    {
        "Carn" => Carn,
        "Rex" => Rex,
        "Bary" => Bary,
        _ => throw new ArgumentException($"No look for species \"{species}\"; known: Carn, Rex, Bary.", nameof(species)),
    };

    /// <summary>Lean hunter: narrow deep body, short deep skull with horns over the eyes, a row of scutes.</summary>
    public static readonly DinoLook Carn = new()
    {
        TailRoot = new(0.13f, 0.12f, 0.17f),
        TailTaper = 1.05f,
        Pelvis = new(0.17f, 0.14f, 0.24f),
        Belly = new(0.21f, 0.17f, 0.38f),
        Chest = new(0.19f, 0.16f, 0.34f),
        NeckRoot = new(0.14f, 0.12f, 0.22f),
        NeckTop = new(0.1f, 0.1f, 0.13f),
        HipTop = new(0.14f, 0.12f, 0.12f),
        Thigh = new(0.22f, 0.12f, 0.13f),
        Knee = new(0.085f, 0.075f, 0.075f),
        Shin = new(0.075f, 0.06f, 0.06f),
        Ankle = new(0.045f, 0.045f, 0.045f),
        Ball = new(0.06f, 0.05f, 0.05f),
        ToeRadius = 0.04f,
        ToeLength = 0.19f,
        ArmRadius = 0.04f,
        HandLength = 0.07f,
        Fingers = 3,
        FingerClaw = 0.035f,
        SkullBack = 0.1f,
        SkullHeight = 0.5f,
        SnoutHeight = 0.24f,
        SkullWidth = 0.24f,
        SnoutWidth = 0.11f,
        JawDepth = 0.26f,
        ChinDepth = 0.12f,
        BrowBump = 0.18f,
        EyeRadius = 0.095f,
        ToothLength = 0.065f,
        TeethPerSide = 8,
        HornLength = 0.32f,
        ScuteHeight = 0.05f,
    };

    /// <summary>Massive: wide deep body, a big broad skull with heavy jaws, thick neck and legs.</summary>
    public static readonly DinoLook Rex = new()
    {
        TailRoot = new(0.17f, 0.16f, 0.22f),
        TailTaper = 1.15f,
        Pelvis = new(0.22f, 0.18f, 0.3f),
        Belly = new(0.32f, 0.2f, 0.47f),
        Chest = new(0.3f, 0.2f, 0.43f),
        NeckRoot = new(0.2f, 0.18f, 0.32f),
        NeckTop = new(0.16f, 0.15f, 0.22f),
        HipTop = new(0.16f, 0.13f, 0.13f),
        Thigh = new(0.23f, 0.14f, 0.15f),
        Knee = new(0.1f, 0.085f, 0.085f),
        Shin = new(0.085f, 0.07f, 0.07f),
        Ankle = new(0.055f, 0.05f, 0.05f),
        Ball = new(0.07f, 0.055f, 0.055f),
        ToeRadius = 0.045f,
        ToeLength = 0.17f,
        ArmRadius = 0.035f,
        HandLength = 0.06f,
        Fingers = 2,
        FingerClaw = 0.03f,
        SkullBack = 0.1f,
        SkullHeight = 0.5f,
        SnoutHeight = 0.3f,
        SkullWidth = 0.34f,
        SnoutWidth = 0.15f,
        JawDepth = 0.3f,
        ChinDepth = 0.16f,
        BrowBump = 0.14f,
        EyeHeight = 0.55f,
        EyeRadius = 0.06f,
        ToothLength = 0.075f,
        TeethPerSide = 10,
        HornLength = 0.06f,
        ScuteHeight = 0f,
    };

    /// <summary>Fisher: long low snout with a bulb at the tip, a small nasal crest, a sail over the back, longer arms.</summary>
    public static readonly DinoLook Bary = new()
    {
        TailRoot = new(0.12f, 0.13f, 0.17f),
        TailTaper = 1.0f,
        Pelvis = new(0.16f, 0.14f, 0.23f),
        Belly = new(0.2f, 0.16f, 0.34f),
        Chest = new(0.19f, 0.15f, 0.31f),
        NeckRoot = new(0.13f, 0.12f, 0.2f),
        NeckTop = new(0.085f, 0.085f, 0.1f),
        HipTop = new(0.13f, 0.11f, 0.11f),
        Thigh = new(0.2f, 0.11f, 0.12f),
        Knee = new(0.08f, 0.07f, 0.07f),
        Shin = new(0.07f, 0.055f, 0.055f),
        Ankle = new(0.045f, 0.042f, 0.042f),
        Ball = new(0.055f, 0.048f, 0.048f),
        ToeRadius = 0.038f,
        ToeLength = 0.2f,
        ArmRadius = 0.055f,
        HandLength = 0.14f,
        Fingers = 3,
        FingerClaw = 0.07f,
        SkullBack = 0.08f,
        SkullHeight = 0.27f,
        SnoutHeight = 0.1f,
        SkullWidth = 0.15f,
        SnoutWidth = 0.06f,
        JawDepth = 0.14f,
        ChinDepth = 0.06f,
        BrowBump = 0.08f,
        EyeAt = 0.16f,
        EyeRadius = 0.06f,
        ToothLength = 0.04f,
        TeethPerSide = 12,
        CrestHeight = 0.07f,
        SnoutBulb = 0.35f,
        SailHeight = 0.42f,
    };
}
