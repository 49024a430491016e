using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>Fixed numbers of the play world, shared by its builder, the scene wiring and the checks.</summary>
public static class WorldSettings
{
    /// <summary>Height of every water surface; the world settings' water altitude.</summary>
    public const float WaterAltitude = 55f;

    /// <summary>Collision layer of the water volumes (the world settings' water layer).</summary>
    public const int WaterLayer = 4;

    /// <summary>Layer of the terrain, rocks and trees: what paths and line casts must go around.</summary>
    public const int GroundLayer = 0;

    /// <summary>Side of the square terrain in metres.</summary>
    public const float Size = 1024f;

    /// <summary>Height samples a side: 4 m cells, which keeps the terrain collider's build well under a second.</summary>
    public const int Resolution = 257;

    /// <summary>Height of a terrain sample of 1.</summary>
    public const float HeightRange = 128f;

    public const float MinHeight = 40f;
    public const float MaxHeight = 120f;

    /// <summary>Seed of every random choice in the world, so it is the same on every run.</summary>
    public const int Seed = 0x5EED;

    /// <summary>Smallest clear gap between two obstacles, wide enough for the big animals.</summary>
    public const float ObstacleGap = 20f;

    /// <summary>The terrain's (0, 0) corner: the world is centred on the origin.</summary>
    public static readonly Vector3 Corner = new(-Size / 2f, 0f, -Size / 2f);
}
