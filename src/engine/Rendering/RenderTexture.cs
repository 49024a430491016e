namespace Evosaur.Engine;

/// <summary>A picture a camera draws into instead of the screen; materials can sample it like any texture.</summary>
public sealed class RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture") : Texture
{
    public override string Name { get; set; } = name;
    public override int Width { get; } = Math.Max(1, width);
    public override int Height { get; } = Math.Max(1, height);

    /// <summary>Bits of the depth buffer drawn with it (0: none).</summary>
    public int DepthBits { get; } = depthBits;

    /// <summary>Bumped on each render into it, so a host knows its pixels are fresh.</summary>
    public int Version { get; internal set; }

    /// <summary>A texture for short use; the host keeps its GPU copy only while something draws into it or samples it.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 24) =>
        new(width, height, depthBits, $"Temporary {width}x{height}");
}
