using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // World values are built on read: a write only bumps Version and the root's HierarchyStamp, and a read
    // rebuilds what an ancestor's or its own write left stale (see UpdateWorld).
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _builtVersion = -1;
    private int _builtParentStamp;
    private int _worldStamp;
    private Transform? _checkedRoot;
    private int _checkedStamp;
    private Transform? _root;
    private int _rootStructure;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            // Cached until anything is reparented or destroyed: every write and read needs it.
            int structure = Volatile.Read(ref StructureVersion);
            if (Volatile.Read(ref _rootStructure) == structure && _root is { } cached) return cached;
            var root = this;
            while (root._parent != null) root = root._parent;
            _root = root;
            Volatile.Write(ref _rootStructure, structure);
            return root;
        }
    }

    /// <summary>Bumped whenever this transform's own local values change.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value)) { SceneObject.Runtime.Log.Error($"Refused a non-finite position {value} for \"{Name}\"."); return; }
            if (value == _localPosition) return; // nothing below needs recomputing
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) { SceneObject.Runtime.Log.Error($"Refused a non-finite rotation for \"{Name}\"."); return; }
            var q = NormalizeSafe(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { SceneObject.Runtime.Log.Error($"Refused a non-finite scale {value} for \"{Name}\"."); return; }
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Angles.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Angles.FromEuler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < Angles.ZeroSquaredLength) return;
        Rotation = Angles.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Child with this name, or a slash path of names below this transform.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.SceneObject.IsDestroyed) continue;
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.SceneObject.IsDestroyed) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? SceneObject.Runtime.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.Runtime.SetRootIndex(SceneObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
        {
            SceneObject.Runtime.Log.Error($"Cannot parent \"{Name}\" under its own descendant \"{parent.Name}\".");
            return;
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        TouchHierarchy(); // the tree it leaves
        Interlocked.Increment(ref StructureVersion);
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Runtime.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.Runtime.AddRoot(SceneObject);
        MarkDirty();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        SceneObject.OnParentChanged();
    }

    internal void DetachForDestroy()
    {
        UpdateWorld(); // a destroyed object keeps the world pose it had
        TouchHierarchy();
        Interlocked.Increment(ref StructureVersion);
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        _builtParentStamp = 0;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Changes whenever the world values are rebuilt from a changed local value here or above; a read brings it up
    /// to date first, so an unchanged stamp means nothing in the chain to the root was written since.
    /// </summary>
    internal int WorldStamp
    {
        get
        {
            UpdateWorld();
            return _worldStamp;
        }
    }

    /// <summary>
    /// On a root: bumped whenever anything in its hierarchy is written, is destroyed or leaves it, so work cached
    /// from a whole tree (a skeleton's bounds, the colliders on its bones) is checked with one read.
    /// </summary>
    internal int HierarchyStamp;

    /// <summary>Bumped whenever any transform changes parent or is destroyed (in any runtime).</summary>
    internal static int StructureVersion;

    /// <summary>
    /// Changes whenever any transform changes parent or is destroyed: what was worked out from the shape of the
    /// hierarchy (which root an object hangs from) holds while it stays the same.
    /// </summary>
    public static int HierarchyVersion => Volatile.Read(ref StructureVersion);

    /// <summary>Tells this transform's root that something in its hierarchy changed.</summary>
    internal void TouchHierarchy() => Root.HierarchyStamp++;

    // O(1): the children find out on their next read, through the root's stamp and their parent's world stamp.
    private void MarkDirty()
    {
        Version++;
        TouchHierarchy();
    }

    private void UpdateWorld()
    {
        var root = Root;
        int stamp = root.HierarchyStamp;
        if (Volatile.Read(ref _checkedStamp) == stamp && ReferenceEquals(_checkedRoot, root)) return;
        Validate(root, stamp);
    }

    /// <summary>
    /// Brings the chain from the root down to here up to date with the tree as it is at <paramref name="stamp"/>.
    /// Only this hierarchy's transforms are touched, so hierarchies read on different threads share nothing.
    /// </summary>
    private void Validate(Transform root, int stamp)
    {
        var parent = _parent;
        int parentStamp = 0;
        if (parent != null)
        {
            if (Volatile.Read(ref parent._checkedStamp) != stamp || !ReferenceEquals(parent._checkedRoot, root)) parent.Validate(root, stamp);
            parentStamp = parent._worldStamp;
        }
        if (_builtVersion != Version || _builtParentStamp != parentStamp)
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
            local.Translation = _localPosition;
            if (parent == null)
            {
                _localToWorld = local;
                _worldRotation = _localRotation;
            }
            else
            {
                _localToWorld = local * parent._localToWorld;
                _worldRotation = NormalizeSafe(parent._worldRotation * _localRotation);
            }
            _builtVersion = Version;
            _builtParentStamp = parentStamp;
            // Atomic: a read from another hierarchy's pass may rebuild the same values at once, and the stamp
            // must still never come back to a value a cache holds.
            Interlocked.Increment(ref _worldStamp);
        }
        _checkedRoot = root;
        Volatile.Write(ref _checkedStamp, stamp);
    }

    private static Quaternion NormalizeSafe(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-20f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public override string ToString() => $"Transform({Name})";
}
