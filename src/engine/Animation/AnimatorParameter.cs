namespace Evosaur.Engine;

public enum AnimatorParameterType { Int, Bool, Float }

/// <summary>A named value of a state machine that game code writes and transitions test.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        Hash = Animator.StringToHash(name);
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Hash { get; }

    /// <summary>Position in the controller's parameter list.</summary>
    public int Index { get; }

    /// <summary>Starting value; ints and bools (0/1) are stored exactly.</summary>
    public float DefaultValue { get; }
}
