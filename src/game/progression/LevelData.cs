using Evosaur.Engine;

/// <summary>The level table: row i describes level i + 1.</summary>
public class LevelData
{
    public DinosaurLevel[] levels = Array.Empty<DinosaurLevel>();

    /// <summary>The row of level <paramref name="level"/>; levels outside the table give its nearest row.</summary>
    public DinosaurLevel GetLevel(int level)
    {
        if (levels.Length == 0) throw new InvalidOperationException("The level table has no rows.");
        return levels[Math.Clamp(level - 1, 0, levels.Length - 1)];
    }

    /// <summary>A row drawn from <paramref name="random"/>.</summary>
    public DinosaurLevel GetLevelRandom(RandomSource random) => levels[random.Range(0, levels.Length)];
}
