namespace Evosaur.Engine;

/// <summary>The terrains enabled in one runtime, in the order they came up.</summary>
public sealed class TerrainSystem : IEngineSystem
{
    private readonly List<Terrain> _terrains = new();

    public TerrainSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public SystemOrder Order => SystemOrder.Terrain;

    public IReadOnlyList<Terrain> Terrains => _terrains;

    /// <summary>The first enabled terrain, or null.</summary>
    public Terrain? Active => _terrains.Count > 0 ? _terrains[0] : null;

    internal void Add(Terrain t)
    {
        if (!_terrains.Contains(t)) _terrains.Add(t);
    }

    internal void Remove(Terrain t) => _terrains.Remove(t);
}
