using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Steps every playing particle system once per frame on game time, after Update.</summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly SwapRemoveSet<ParticleSystem> _systems = new();

    public ParticleSimulation(Runtime runtime) => _runtime = runtime;

    public SystemOrder Order => SystemOrder.Particles;

    /// <summary>World acceleration that <see cref="ParticleSystem.GravityModifier"/> scales.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Enabled systems, for the host to draw.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    private readonly List<Texture2D> _textures = new();

    /// <summary>Textures particle systems made later (a splash, a wake's ripples) will draw with: a renderer makes their draws ready ahead.</summary>
    public IReadOnlyList<Texture2D> TexturesToCome => _textures;

    /// <summary>Declares a texture that particle systems spawned in play will use.</summary>
    public void DeclareTexture(Texture2D texture)
    {
        if (!_textures.Contains(texture)) _textures.Add(texture);
    }

    internal void Register(ParticleSystem p) => _systems.Add(p);

    internal void Unregister(ParticleSystem p) => _systems.Remove(p);

    public void AfterUpdate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        var g = Gravity;
        for (int i = 0; i < _systems.Count; i++)
        {
            var p = _systems[i];
            if (p.IsDestroyed) continue;
            try { p.Simulate(deltaTime, g); }
            catch (Exception e) { _runtime.ReportException(p, e); }
        }
    }
}
