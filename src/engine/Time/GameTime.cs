namespace Evosaur.Engine;

/// <summary>The clocks of a runtime: scaled game time, real time and the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step; every per-step rate of the game is tuned to it.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame that counts as game time, so a stall slows the game instead of spiralling.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    internal double GameSeconds;
    internal double RealSeconds;
    internal long FixedSteps;
    internal bool InFixedStep;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public float Time => InFixedStep ? (float)(FixedSteps * (double)FixedStep) : (float)GameSeconds;
    public double TimeAsDouble => InFixedStep ? FixedSteps * (double)FixedStep : GameSeconds;

    /// <summary>Game time of the fixed step now running, or of the last one.</summary>
    public float FixedTime => (float)(FixedSteps * (double)FixedStep);

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public float RealTime => (float)RealSeconds;
    public double RealTimeAsDouble => RealSeconds;

    /// <summary>Scaled length of this frame; the fixed step while inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;
    public float FrameDelta { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public long FixedStepCount => FixedSteps;
    public long FrameCount { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }
}
