/*
 * Turns the clips of an animator controller into local positions and rotations for a flat list of
 * bones. Build gives each bone a slot, one index shared by the bone, rest and scratch arrays, and
 * resolves curve names to slots up front so that sampling needs no name lookups. Evaluate fills
 * the A arrays from rest and the clip curves, using the B arrays for the second state of a blend,
 * and Write copies A onto the bones. Call them in that order: after Build the A arrays hold zeros
 * until Evaluate runs.
 */
using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// The bones an animator drives, their rest pose and scratch poses. The driven set is every bone named by a
/// clip of the controller plus every bone of the skinned renderers below the animator, so bones that no clip
/// moves are still put back to rest each update.
/// </summary>
internal sealed class SkeletonPose
{
    private Transform[] _bones = Array.Empty<Transform>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private Vector3[] _posA = Array.Empty<Vector3>();
    private Quaternion[] _rotA = Array.Empty<Quaternion>();
    private Vector3[] _posB = Array.Empty<Vector3>();
    private Quaternion[] _rotB = Array.Empty<Quaternion>();
    /// <summary>
    /// Indexed by AnimatorState.Index. An entry is null when its state had no clip at Build, and
    /// states sharing a clip share one binding.
    /// </summary>
    private ClipBinding?[] _states = Array.Empty<ClipBinding?>();

    public int BoneCount => _bones.Length;
    public ReadOnlySpan<Transform> Bones => _bones;

    /// <summary>Curves of one clip paired with the bone slot each one drives (-1: bone missing).</summary>
    private sealed class ClipBinding
    {
        public RotationCurve[] Rotations = Array.Empty<RotationCurve>();
        public int[] RotationSlots = Array.Empty<int>();
        public PositionCurve[] Positions = Array.Empty<PositionCurve>();
        public int[] PositionSlots = Array.Empty<int>();
    }

    /// <summary>
    /// Replaces all arrays, so nothing of an earlier call survives. With a null controller the
    /// skinned bones still get slots and Evaluate leaves them at rest.
    /// </summary>
    public void Build(Transform root, AnimatorController? controller, IReadOnlyDictionary<Transform, (Vector3 Position, Quaternion Rotation)> rest, Action<string> warn)
    {
        var bones = new List<Transform>();
        var slots = new Dictionary<Transform, int>();
        var byName = new Dictionary<string, Transform?>(StringComparer.Ordinal);

        // A slot is the bone's position in the list when first seen: the third distinct bone gets
        // 2, and asking for it again returns 2.
        int SlotOf(Transform t)
        {
            if (slots.TryGetValue(t, out int s)) return s;
            slots[t] = bones.Count;
            bones.Add(t);
            return bones.Count - 1;
        }

        // Misses are cached as null too, so a missing bone is warned about once per Build however
        // many curves name it.
        Transform? Find(string bone)
        {
            if (byName.TryGetValue(bone, out var t)) return t;
            t = bone.Contains('/') ? root.Find(bone) : root.FindDeep(bone);
            byName[bone] = t;
            if (t == null) warn($"bone \"{bone}\" named by a clip is not below \"{root.Name}\"");
            return t;
        }

        var skinned = new List<SkinnedMeshRenderer>();
        root.SceneObject.GetComponentsInChildren(skinned, includeInactive: true);
        // Skips the root, so being listed by a renderer does not get the animator's own object
        // reset to rest, and skips bones outside its hierarchy.
        foreach (var r in skinned)
            foreach (var b in r.Bones)
                if (b != null && b != root && b.IsChildOf(root)) SlotOf(b);

        var states = controller?.States ?? (IReadOnlyList<AnimatorState>)Array.Empty<AnimatorState>();
        _states = new ClipBinding?[states.Count];
        var byClip = new Dictionary<AnimationClip, ClipBinding>();
        for (int si = 0; si < states.Count; si++)
        {
            var clip = states[si].Clip;
            if (clip == null) continue;
            if (!byClip.TryGetValue(clip, out var binding))
            {
                binding = new ClipBinding
                {
                    Rotations = clip.RotationCurves.ToArray(),
                    Positions = clip.PositionCurves.ToArray(),
                };
                binding.RotationSlots = new int[binding.Rotations.Length];
                for (int i = 0; i < binding.Rotations.Length; i++)
                {
                    var t = Find(binding.Rotations[i].Bone);
                    binding.RotationSlots[i] = t == null ? -1 : SlotOf(t);
                }
                binding.PositionSlots = new int[binding.Positions.Length];
                for (int i = 0; i < binding.Positions.Length; i++)
                {
                    var t = Find(binding.Positions[i].Bone);
                    binding.PositionSlots[i] = t == null ? -1 : SlotOf(t);
                }
                byClip[clip] = binding;
            }
            _states[si] = binding;
        }

        // Sized only now, because resolving the curves above may still have added bones.
        int n = bones.Count;
        _bones = bones.ToArray();
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var b = _bones[i];
            // The caller's rest values win, since a bone's current local values may already hold
            // an animated pose.
            if (rest.TryGetValue(b, out var p)) { _restPos[i] = p.Position; _restRot[i] = p.Rotation; }
            else { _restPos[i] = b.LocalPosition; _restRot[i] = b.LocalRotation; }
        }
        _posA = new Vector3[n];
        _rotA = new Quaternion[n];
        _posB = new Vector3[n];
        _rotB = new Quaternion[n];
    }

    /// <summary>Computes the pose of <paramref name="current"/>, blended towards <paramref name="next"/> by <paramref name="weight"/>.</summary>
    public void Evaluate(AnimatorState current, double currentTime, AnimatorState? next, double nextTime, float weight)
    {
        // A finished blend is the next state's pose alone: the current one would be sampled only to be overwritten.
        if (next != null && weight >= 1f)
        {
            // Sampling touches only bones that have curves; without this copy the others would
            // keep the previous call's pose.
            _restPos.AsSpan().CopyTo(_posA);
            _restRot.AsSpan().CopyTo(_rotA);
            Sample(next, nextTime, _posA, _rotA);
            return;
        }
        _restPos.AsSpan().CopyTo(_posA);
        _restRot.AsSpan().CopyTo(_rotA);
        Sample(current, currentTime, _posA, _rotA);
        if (next == null || weight <= 0f) return;

        // B also starts from rest, so a bone moved by one clip alone blends with its rest value:
        // rest x 0, current x 4, no curve in next, weight 0.25 gives 3.
        _restPos.AsSpan().CopyTo(_posB);
        _restRot.AsSpan().CopyTo(_rotB);
        Sample(next, nextTime, _posB, _rotB);
        for (int i = 0; i < _posA.Length; i++)
        {
            _posA[i] = Vector3.Lerp(_posA[i], _posB[i], weight);
            // Lerp takes the shorter arc and normalizes, so the result stays a unit rotation.
            _rotA[i] = Quaternion.Lerp(_rotA[i], _rotB[i], weight);
        }
    }

    /// <summary>
    /// Overwrites only the slots its curves drive, so the caller must fill both arrays first. If
    /// two curves share a slot, the later one wins.
    /// </summary>
    private void Sample(AnimatorState state, double time, Vector3[] pos, Quaternion[] rot)
    {
        var clip = state.Clip;
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends and the arrays stay at rest.
        if (clip == null || (uint)state.Index >= (uint)_states.Length) return;
        var b = _states[state.Index];
        if (b == null) return;
        float t = clip.LocalTime(time, state.Loop);
        var rc = b.Rotations;
        var rs = b.RotationSlots;
        for (int i = 0; i < rc.Length; i++)
        {
            int s = rs[i];
            if (s >= 0) rot[s] = rc[i].Evaluate(t);
        }
        var pc = b.Positions;
        var ps = b.PositionSlots;
        for (int i = 0; i < pc.Length; i++)
        {
            int s = ps[i];
            if (s >= 0) pos[s] = pc[i].Evaluate(t);
        }
    }

    /// <summary>Writes the computed pose into the bones' local values.</summary>
    public void Write()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            // A destroyed bone keeps its slot, so the indexes held by the bindings stay valid.
            if (b.SceneObject.IsDestroyed) continue;
            b.LocalPosition = _posA[i];
            b.LocalRotation = _rotA[i];
        }
    }
}
