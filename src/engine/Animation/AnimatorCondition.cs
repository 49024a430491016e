namespace Evosaur.Engine;

/// <summary>Tests of a condition: If/IfNot for bools; Greater/Less for ints and floats; Equals/NotEqual for ints.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition against a parameter value.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>Evaluates the test; <paramref name="value"/> holds ints and bools (0/1) exactly.</summary>
    internal bool Holds(AnimatorParameterType type, float value)
    {
        switch (Mode)
        {
            case AnimatorConditionMode.If: return value != 0f;
            case AnimatorConditionMode.IfNot: return value == 0f;
            case AnimatorConditionMode.Greater: return value > Threshold;
            case AnimatorConditionMode.Less: return value < Threshold;
            case AnimatorConditionMode.Equals: return type != AnimatorParameterType.Float && value == MathF.Round(Threshold);
            case AnimatorConditionMode.NotEqual: return type != AnimatorParameterType.Float && value != MathF.Round(Threshold);
            default: return false;
        }
    }
}
