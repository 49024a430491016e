namespace Evosaur.Engine;

/// <summary>How a terrain on the same object is coloured: sand at the shore, grass above, rock on steep slopes.</summary>
public sealed class TerrainAppearance : Component
{
    /// <summary>World height of the water line; sand runs up to a little above it.</summary>
    public float ShoreHeight { get; set; } = float.NegativeInfinity;
    public float SandBand { get; set; } = 2.5f;
    public Color Sand { get; set; } = new(0.86f, 0.78f, 0.56f);
    public Color Mud { get; set; } = new(0.55f, 0.48f, 0.36f);
    public Color Grass { get; set; } = new(0.42f, 0.62f, 0.28f);
    public Color DryGrass { get; set; } = new(0.66f, 0.68f, 0.36f);
    public Color Rock { get; set; } = new(0.52f, 0.5f, 0.47f);

    /// <summary>Slope (1 − normal.y) where grass gives way to rock.</summary>
    public float RockSlope { get; set; } = 0.28f;

    /// <summary>World height above which grass dries out.</summary>
    public float DryHeight { get; set; } = float.PositiveInfinity;

    public Color ColorAt(float worldHeight, float normalY)
    {
        float slope = 1f - normalY;
        Color c;
        if (worldHeight < ShoreHeight) c = Color.Lerp(Mud, Sand, Math.Clamp(1f - (ShoreHeight - worldHeight) / 3f, 0f, 1f));
        else if (worldHeight < ShoreHeight + SandBand) c = Color.Lerp(Sand, Grass, (worldHeight - ShoreHeight) / SandBand);
        else c = Color.Lerp(Grass, DryGrass, Math.Clamp((worldHeight - DryHeight) / 20f, 0f, 1f));
        float rock = Math.Clamp((slope - RockSlope) / 0.12f, 0f, 1f);
        return Color.Lerp(c, Rock, rock);
    }
}
