using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The bones under an armature in bind pose, seen from the mesh's space: their order (depth first), their
/// positions and the bind poses that skinning needs. Objects whose names start with a lower-case letter (the
/// rig's collider holders: "root", "head", "jaw…", "tail") are not bones and are skipped with what is under them.
/// </summary>
internal sealed class SkeletonReader
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly int[] _parent;

    public SkeletonReader(Transform armature, Transform meshSpace)
    {
        var bones = new List<Transform>();
        foreach (var child in armature.Children) Collect(child, bones);
        if (bones.Count == 0) throw new ArgumentException($"Armature \"{armature.Name}\" has no bones.", nameof(armature));
        Bones = bones.ToArray();

        var meshToWorld = meshSpace.LocalToWorldMatrix;
        Matrix4x4.Invert(meshToWorld, out var worldToMesh);
        Positions = new Vector3[Bones.Length];
        BindPoses = new Matrix4x4[Bones.Length];
        _parent = new int[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var boneToWorld = Bones[i].LocalToWorldMatrix;
            Positions[i] = (boneToWorld * worldToMesh).Translation;
            Matrix4x4.Invert(boneToWorld, out var worldToBone);
            BindPoses[i] = meshToWorld * worldToBone;
            _byName.TryAdd(Bones[i].Name, i);
        }
        for (int i = 0; i < Bones.Length; i++)
        {
            var p = Bones[i].Parent;
            _parent[i] = p != null && _byName.TryGetValue(p.Name, out int pi) && Bones[pi] == p ? pi : -1;
        }
    }

    public Transform[] Bones { get; }

    /// <summary>Bone positions in the mesh's space.</summary>
    public Vector3[] Positions { get; }

    public Matrix4x4[] BindPoses { get; }

    public bool Has(string name) => _byName.ContainsKey(name);

    public int Index(string name) =>
        _byName.TryGetValue(name, out int i) ? i : throw new ArgumentException($"The rig has no bone \"{name}\".");

    public int IndexOrDefault(string name) => _byName.TryGetValue(name, out int i) ? i : -1;

    public Vector3 Position(string name) => Positions[Index(name)];

    /// <summary>The parent bone, or −1 for the first bone.</summary>
    public int Parent(int bone) => _parent[bone];

    /// <summary>Whether <paramref name="ancestor"/> is <paramref name="bone"/> or above it.</summary>
    public bool IsAncestor(int ancestor, int bone)
    {
        for (int b = bone; b >= 0; b = _parent[b])
            if (b == ancestor) return true;
        return false;
    }

    /// <summary>Bones named prefix + number (Tail0, Tail1 …), in number order.</summary>
    public List<int> Numbered(string prefix)
    {
        var found = new List<(int n, int bone)>();
        for (int i = 0; i < Bones.Length; i++)
        {
            var name = Bones[i].Name;
            if (name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal) &&
                int.TryParse(name.AsSpan(prefix.Length), out int n))
                found.Add((n, i));
        }
        found.Sort((a, b) => a.n.CompareTo(b.n));
        return found.ConvertAll(f => f.bone);
    }

    public static bool IsBone(Transform t) => t.Name.Length > 0 && !char.IsLower(t.Name[0]);

    private static void Collect(Transform t, List<Transform> into)
    {
        if (!IsBone(t)) return;
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }
}
