using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// A creature's skinned mesh (sub-mesh 0 body, 1 eyes) and the bones its weights and bind poses index, in
/// that order; the bind poses are relative to the transform the mesh was built for (the "LOD_0" object).
/// </summary>
public sealed class CreatureMesh
{
    internal CreatureMesh(string species, Mesh mesh, Transform[] bones, IReadOnlyList<MeshPiece> pieces)
    {
        Species = species;
        Mesh = mesh;
        Bones = bones;
        Pieces = pieces;
    }

    public string Species { get; }
    public Mesh Mesh { get; }
    public Transform[] Bones { get; }

    /// <summary>The small convex parts the mesh is made of, in the order they were built.</summary>
    public IReadOnlyList<MeshPiece> Pieces { get; }

    /// <summary>Puts the mesh and bones on a renderer; materials are left as they are.</summary>
    public void ApplyTo(SkinnedMeshRenderer renderer)
    {
        renderer.SharedMesh = Mesh;
        renderer.Bones = Bones;
    }
}
