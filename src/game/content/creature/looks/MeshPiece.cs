namespace Evosaur.Game.Content;

/// <summary>
/// A small, roughly convex part of a creature mesh (one tube segment, a tooth, an eye): a run of indices in one
/// sub-mesh. Kept so checks and tools can reason about each part on its own.
/// </summary>
public readonly record struct MeshPiece(string Name, int SubMesh, int FirstIndex, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
