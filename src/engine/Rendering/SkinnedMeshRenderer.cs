using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// A mesh deformed by a skeleton: each vertex follows up to four of <see cref="Bones"/> through the mesh's bind
/// poses. The host skins it with <see cref="Skin"/> into its own buffers; the world bounds follow the bones.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform[] _bones = Array.Empty<Transform>();
    private Matrix4x4[] _palette = Array.Empty<Matrix4x4>();
    private float[] _boneRadii = Array.Empty<float>();
    private bool _hasUnweighted;
    private Mesh? _radiiMesh;
    private int _radiiVersion = -1;
    private Transform[]? _radiiBones;
    private bool _warnedBindPoses;

    public Mesh? SharedMesh { get; set; }

    /// <summary>The skeleton, in the order the mesh's bone indices and bind poses use.</summary>
    public Transform[] Bones
    {
        get => _bones;
        set => _bones = value ?? Array.Empty<Transform>();
    }

    /// <summary>The bone the rig hangs from; the space of <see cref="Skin"/> with rootSpace set.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Extra world units added around the bone-driven bounds.</summary>
    public float BoundsMargin { get; set; }

    /// <summary>
    /// The box around every bone position grown by the furthest vertex that bone moves (scaled with the bone),
    /// so it contains the skinned mesh in any pose.
    /// </summary>
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = SharedMesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            if (HasFreshBounds) return _cachedBounds;
            if (!CanSkin(mesh)) return Grow(mesh.Bounds.Transformed(Transform.LocalToWorldMatrix), BoundsMargin);
            EnsureRadii(mesh);
            if (BoundsStillValid(mesh, out int unrecorded)) return _cachedBounds;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int b = 0; b < _bones.Length; b++)
            {
                var t = _bones[b];
                if (t == null || t.SceneObject.IsDestroyed)
                {
                    if (b >= unrecorded) _boundsStamps[b] = int.MinValue;
                    continue;
                }
                var m = t.LocalToWorldMatrix;
                if (b >= unrecorded) _boundsStamps[b] = t.WorldStamp;
                float r = _boneRadii[b] * MaxAxisScale(m) + BoundsMargin;
                var c = m.Translation;
                min = Vector3.Min(min, c - new Vector3(r));
                max = Vector3.Max(max, c + new Vector3(r));
            }
            if (_hasUnweighted || min.X > max.X)
            {
                var rigid = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                min = Vector3.Min(min, rigid.Min);
                max = Vector3.Max(max, rigid.Max);
            }
            _cachedBounds = Bounds.FromMinMax(min, max);
            return _cachedBounds;
        }
    }

    // The last bounds and what they were made from: a culled or resting creature's bones do not change.
    private Bounds _cachedBounds;
    private int[] _boundsStamps = Array.Empty<int>();
    private int _boundsOwnStamp = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion = -1;
    private float _boundsMargin = float.NaN;

    // The whole skeleton at once: when every bone hangs under this renderer's root, one stamp says nothing moved.
    private Transform? _boundsRoot;
    private int _boundsRootStamp;
    private Transform[]? _boundsBones;
    private int _boundsStructure = -1;
    private bool _bonesUnderRoot;

    /// <summary>The root the cached bounds were checked against (for prefetching only).</summary>
    internal Transform? BoundsRoot => _boundsRoot;

    /// <summary>
    /// True when the cached bounds are known good without looking at each bone (nothing in the hierarchy moved).
    /// While nothing anywhere was reparented the remembered root is still this renderer's, so the renderer's own
    /// transform is not read at all.
    /// </summary>
    internal bool HasFreshBounds => SharedMesh is { } mesh && SameBoundsInputs(mesh) && _bonesUnderRoot && _boundsRoot is { } root &&
                                    (_boundsStructure == Transform.HierarchyVersion || ReferenceEquals(Transform.Root, root)) &&
                                    root.HierarchyStamp == _boundsRootStamp;

    private bool SameBoundsInputs(Mesh mesh) =>
        ReferenceEquals(mesh, _boundsMesh) && mesh.Version == _boundsMeshVersion && BoundsMargin == _boundsMargin && ReferenceEquals(_bones, _boundsBones);

    /// <summary>
    /// True when no bone (nor this object) has moved since the cached bounds were made; else remembers the current
    /// state, except the stamps of the bones from <paramref name="unrecorded"/> on: the walk stops at the first bone
    /// that moved (a walking creature's first), and the bounds' own walk over every bone records the rest.
    /// </summary>
    private bool BoundsStillValid(Mesh mesh, out int unrecorded)
    {
        unrecorded = 0;
        var root = Transform.Root;
        bool sameInputs = SameBoundsInputs(mesh);
        if (sameInputs && _bonesUnderRoot && ReferenceEquals(root, _boundsRoot) && root.HierarchyStamp == _boundsRootStamp) return true;
        if (!sameInputs || !ReferenceEquals(root, _boundsRoot) || _boundsStructure != Transform.StructureVersion)
        {
            _bonesUnderRoot = true;
            foreach (var t in _bones)
                if (t != null && !t.SceneObject.IsDestroyed && !ReferenceEquals(t.Root, root)) _bonesUnderRoot = false;
            _boundsStructure = Transform.StructureVersion;
        }
        _boundsRoot = root;
        _boundsRootStamp = root.HierarchyStamp;
        _boundsBones = _bones;

        bool valid = sameInputs && _boundsStamps.Length == _bones.Length && Transform.WorldStamp == _boundsOwnStamp;
        if (_boundsStamps.Length != _bones.Length) _boundsStamps = new int[_bones.Length];
        _boundsMesh = mesh;
        _boundsMeshVersion = mesh.Version;
        _boundsMargin = BoundsMargin;
        _boundsOwnStamp = Transform.WorldStamp;
        if (!valid) return false;
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            // A destroyed bone counts as a change (int.MinValue is never a live stamp).
            int stamp = t == null || t.SceneObject.IsDestroyed ? int.MinValue : t.WorldStamp;
            if (_boundsStamps[b] == stamp) continue;
            unrecorded = b;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Writes the skinned vertices (and normals, when <paramref name="normals"/> is not empty) in world space,
    /// or relative to <see cref="RootBone"/> (the renderer's transform when unset) with <paramref name="rootSpace"/>.
    /// Returns the number of vertices written. Allocates nothing once the bone count is stable.
    /// </summary>
    public int Skin(Span<Vector3> positions, Span<Vector3> normals, bool rootSpace = false)
    {
        var mesh = SharedMesh;
        if (mesh == null) return 0;
        int n = mesh.Vertices.Length;
        if (positions.Length < n) throw new ArgumentException($"Position buffer holds {positions.Length} of {n} vertices.", nameof(positions));
        if (normals.Length != 0 && normals.Length < n) throw new ArgumentException($"Normal buffer holds {normals.Length} of {n} vertices.", nameof(normals));

        var rigid = Transform.LocalToWorldMatrix;
        Matrix4x4 toSpace = Matrix4x4.Identity;
        if (rootSpace)
        {
            Matrix4x4.Invert((RootBone ?? Transform).LocalToWorldMatrix, out toSpace);
            rigid *= toSpace;
        }

        ReadOnlySpan<Matrix4x4> palette = default;
        if (CanSkin(mesh))
        {
            if (_palette.Length != _bones.Length) _palette = new Matrix4x4[_bones.Length];
            var bind = mesh.BindPoses;
            for (int b = 0; b < _bones.Length; b++)
            {
                var t = _bones[b];
                if (t == null || t.SceneObject.IsDestroyed) { _palette[b] = rigid; continue; }
                var m = bind[b] * t.LocalToWorldMatrix;
                _palette[b] = rootSpace ? m * toSpace : m;
            }
            palette = _palette;
        }
        else if (mesh.BoneWeights.Length > 0 && !_warnedBindPoses)
        {
            _warnedBindPoses = true;
            Log.Warning($"Skinned mesh \"{mesh.Name}\" on \"{Name}\" has {mesh.BindPoses.Length} bind poses and {mesh.BoneWeights.Length} weights for {_bones.Length} bones; drawn unskinned.");
        }

        Skinning.Skin(mesh.Vertices, mesh.Normals, palette.IsEmpty ? default : mesh.BoneWeights, palette, rigid, positions, normals);
        return n;
    }

    /// <summary>Bind poses for the skeleton as it stands now, relative to this renderer's transform.</summary>
    public Matrix4x4[] ComputeBindPoses()
    {
        var meshToWorld = Transform.LocalToWorldMatrix;
        var result = new Matrix4x4[_bones.Length];
        for (int b = 0; b < _bones.Length; b++)
        {
            if (_bones[b] == null) { result[b] = Matrix4x4.Identity; continue; }
            Matrix4x4.Invert(_bones[b].LocalToWorldMatrix, out var inv);
            result[b] = meshToWorld * inv;
        }
        return result;
    }

    private bool CanSkin(Mesh mesh) =>
        _bones.Length > 0 && mesh.BindPoses.Length >= _bones.Length && mesh.BoneWeights.Length >= mesh.Vertices.Length;

    /// <summary>Per bone, the distance of its furthest influenced vertex in the bone's own space.</summary>
    private void EnsureRadii(Mesh mesh)
    {
        if (ReferenceEquals(mesh, _radiiMesh) && mesh.Version == _radiiVersion && ReferenceEquals(_bones, _radiiBones) && _boneRadii.Length == _bones.Length) return;
        var radii = new float[_bones.Length];
        bool unweighted = false;
        var verts = mesh.Vertices;
        var weights = mesh.BoneWeights;
        var bind = mesh.BindPoses;
        for (int i = 0; i < verts.Length; i++)
        {
            var w = weights[i];
            bool any = false;
            any |= Reach(radii, bind, w.BoneIndex0, w.Weight0, verts[i]);
            any |= Reach(radii, bind, w.BoneIndex1, w.Weight1, verts[i]);
            any |= Reach(radii, bind, w.BoneIndex2, w.Weight2, verts[i]);
            any |= Reach(radii, bind, w.BoneIndex3, w.Weight3, verts[i]);
            if (!any) unweighted = true;
        }
        _boneRadii = radii;
        _hasUnweighted = unweighted;
        _radiiMesh = mesh;
        _radiiVersion = mesh.Version;
        _radiiBones = _bones;
    }

    private static bool Reach(float[] radii, Matrix4x4[] bind, int bone, float weight, Vector3 v)
    {
        if (weight <= 0f || (uint)bone >= (uint)radii.Length) return false;
        float d = Vector3.Transform(v, bind[bone]).Length();
        if (d > radii[bone]) radii[bone] = d;
        return true;
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Bounds Grow(Bounds b, float margin) => new() { Center = b.Center, Extents = b.Extents + new Vector3(MathF.Max(0f, margin)) };
}
