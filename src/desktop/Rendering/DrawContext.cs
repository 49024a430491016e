using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>What a renderer drawer needs for one camera's pass.</summary>
internal sealed class DrawContext
{
    public required Camera Camera { get; init; }
    public required Frustum Frustum { get; init; }
    public required Vector3 CameraPosition { get; init; }
    public required Matrix4x4 View { get; init; }
    public required Matrix4x4 Projection { get; init; }
    public required MaterialBinder Materials { get; init; }
    public required GpuCache Cache { get; init; }
    public Vector3 LightDirection { get; init; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    /// <summary>Height in pixels of the target drawn into: with the projection, how large things come out on screen.</summary>
    public float ViewHeight { get; init; } = 720f;

    /// <summary>Where the main view's pass times go (null in passes that are timed as a whole).</summary>
    public PassTimings? Passes { get; init; }
    public int Triangles;
    public int DrawCalls;
}

/// <summary>Draws one kind of engine renderer; the scene renderer picks the drawer by the renderer's type.</summary>
internal interface IRendererDrawer
{
    Type RendererType { get; }
    void Draw(Renderer renderer, DrawContext ctx);
}

/// <summary>A pass that draws into its own texture before a camera's main pass (a reflection, a shadow map).</summary>
internal interface IPrePass
{
    void Render(Runtime runtime, Camera camera, SceneRenderer renderer);
}
