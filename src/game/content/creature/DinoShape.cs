using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Proportions and designer values of one species at size 1. Lengths are metres; most are given as shares
/// of <see cref="Hip"/>, the hip height, so the three species share one rig layout.
/// </summary>
public sealed record DinoShape
{
    public required string Species { get; init; }

    /// <summary>The species' name as players read it, on its name tag.</summary>
    public required string DisplayName { get; init; }

    /// <summary>Height of the pelvis bone above the feet (the creature's withersSize at size 1).</summary>
    public required float Hip { get; init; }

    /// <summary>Pelvis to chest, along the back, in hip heights.</summary>
    public float Body { get; init; } = 0.62f;

    /// <summary>Chest to head joint, forward and up, in hip heights.</summary>
    public float NeckForward { get; init; } = 0.5f;
    public float NeckRise { get; init; } = 0.27f;

    /// <summary>Skull length and depth, in hip heights.</summary>
    public float HeadLength { get; init; } = 0.42f;
    public float HeadDepth { get; init; } = 0.24f;
    public float HeadWidth { get; init; } = 0.16f;

    public float TailLength { get; init; } = 1.45f;
    public float TailDroop { get; init; } = 0.012f;
    public float ArmLength { get; init; } = 0.22f;
    public float HipWidth { get; init; } = 0.15f;
    public float BodyRadius { get; init; } = 0.3f;

    /// <summary>Foot sweep of one stance, in hip heights, and the share of a cycle a foot is down.</summary>
    public float WalkStride { get; init; } = 0.9f;
    public float WalkDuty { get; init; } = 0.6f;
    public float RunStride { get; init; } = 1.0f;
    public float RunDuty { get; init; } = 0.35f;

    public float BaseMass { get; init; } = 4f;
    public float CrouchMax { get; init; } = 1f;
    public float YawMax { get; init; } = 12f;
    public float PitchMax { get; init; } = 8f;

    /// <summary>Main body colour and the pattern colour of the placeholder skins.</summary>
    public Color BodyColour { get; init; } = new(0.55f, 0.42f, 0.3f);
    public Color PatternColour { get; init; } = new(0.3f, 0.2f, 0.15f);
    public Color BellyColour { get; init; } = new(0.85f, 0.8f, 0.65f);

    /// <summary>A medium predator, about 12 m long and 4 m at the hips.</summary>
    public static readonly DinoShape Carn = new()
    {
        Species = "Carn",
        DisplayName = "食肉牛龙",
        Hip = 4f,
        BaseMass = 4f,
        BodyColour = new Color(0.62f, 0.33f, 0.24f),
        PatternColour = new Color(0.32f, 0.14f, 0.1f),
    };

    /// <summary>The largest predator, about 18 m long and 6 m at the hips, with a huge head and tiny arms.</summary>
    public static readonly DinoShape Rex = new()
    {
        Species = "Rex",
        DisplayName = "霸王龙",
        Hip = 6f,
        Body = 0.6f,
        NeckForward = 0.42f,
        NeckRise = 0.22f,
        HeadLength = 0.5f,
        HeadDepth = 0.3f,
        HeadWidth = 0.2f,
        TailLength = 1.45f,
        ArmLength = 0.16f,
        BodyRadius = 0.32f,
        BaseMass = 8f,
        CrouchMax = 1.5f,
        YawMax = 10f,
        PitchMax = 6f,
        BodyColour = new Color(0.42f, 0.45f, 0.3f),
        PatternColour = new Color(0.22f, 0.25f, 0.15f),
    };

    /// <summary>A long-snouted predator, about 15 m long, with a long neck and stronger arms.</summary>
    public static readonly DinoShape Bary = new()
    {
        Species = "Bary",
        DisplayName = "重爪龙",
        Hip = 4f,
        Body = 0.7f,
        NeckForward = 0.7f,
        NeckRise = 0.3f,
        HeadLength = 0.58f,
        HeadDepth = 0.16f,
        HeadWidth = 0.12f,
        TailLength = 1.75f,
        ArmLength = 0.38f,
        BodyRadius = 0.27f,
        BaseMass = 5f,
        YawMax = 14f,
        PitchMax = 8f,
        BodyColour = new Color(0.35f, 0.42f, 0.5f),
        PatternColour = new Color(0.18f, 0.22f, 0.3f),
    };

    public static DinoShape? Of(string species) => species switch
    {
        "Carn" => Carn,
        "Rex" => Rex,
        "Bary" => Bary,
        _ => null,
    };
}
