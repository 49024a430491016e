using Evosaur.Engine;

/// <summary>A designer-given target the AI adds to its searches. A <see cref="MaxRange"/> of 0 means unlimited.</summary>
public struct TargetEditor
{
    public SceneObject? _Target;
    public TargetType _TargetType;
    public int MaxRange;

    public TargetEditor(SceneObject? target, TargetType type, int maxRange)
    {
        _Target = target;
        _TargetType = type;
        MaxRange = maxRange;
    }
}
