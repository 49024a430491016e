namespace Evosaur.Engine;

/// <summary>The per-frame input snapshot the game reads.</summary>
public sealed class Input
{
    internal void BeginFrame(Runtime runtime) { }
}
