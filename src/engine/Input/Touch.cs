using System.Numerics;

namespace Evosaur.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger in this frame. <see cref="Position"/> is in pixels from the lower-left corner; an ended or
/// canceled finger is listed for one frame at its last position.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
