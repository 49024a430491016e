using Evosaur.Engine;

/// <summary>One row of the level table.</summary>
[Serializable]
public class DinosaurLevel
{
    public int level;
    public int experienceToNextLevel;
    public bool canEvolve;

    /// <summary>The body used from this level on (row 0: the starting body).</summary>
    public Template? evolvePrefab;

    public DinosaurParameter dinosaurParameter = new();
}
