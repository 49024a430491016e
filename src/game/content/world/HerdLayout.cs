using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>One computer-controlled dinosaur to spawn: species, where (on the ground), heading, size, skin and eyes.</summary>
public sealed record HerdMember(string Species, Vector3 Position, float Yaw, float SizeMultiplier, int Skin, int Eyes, int Herd);

/// <summary>A herd: one species gathered near one lake.</summary>
public sealed record Herd(int Index, string Species, Vector3 Centre, int Lake);

/// <summary>A place and heading on the ground.</summary>
public sealed record SpawnPoint(Vector3 Position, float Yaw)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0f, MathF.Cos(Yaw * MathF.PI / 180f));
    public Vector3 Right => new(Forward.Z, 0f, -Forward.X);
}

/// <summary>The dinosaurs of the play world and where the player starts; all of it within reach of water.</summary>
public sealed record HerdLayout(IReadOnlyList<Herd> Herds, IReadOnlyList<HerdMember> Members, SpawnPoint PlayerStart);
