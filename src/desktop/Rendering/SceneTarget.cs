using System.Numerics;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight onto the window, or, at a render scale below 1, into a smaller texture
/// that is then stretched over the window (the UI is drawn afterwards at full size).
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _hasTexture;
    private bool _bound;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts drawing the 3D view at <paramref name="scale"/> (0.5–1) of the window.</summary>
    public void Begin(float scale)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (scale >= 0.999f)
        {
            Width = w;
            Height = h;
            return;
        }
        int tw = Math.Max(16, (int)MathF.Round(w * scale)), th = Math.Max(16, (int)MathF.Round(h * scale));
        if (!_hasTexture || _texture.Texture.Width != tw || _texture.Texture.Height != th)
        {
            Release();
            _texture = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
        Width = tw;
        Height = th;
        Raylib.BeginTextureMode(_texture);
        _bound = true;
    }

    /// <summary>Ends the 3D view; a scaled view is stretched over the window.</summary>
    public void End()
    {
        if (!_bound) return;
        Raylib.EndTextureMode();
        _bound = false;
        Stretch(_texture.Texture, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Lays a drawn view over the window's corner of <paramref name="w"/> × <paramref name="h"/>, replacing what was
    /// there: blended, the see-through surfaces' alpha left in the view would let the window's stale picture show
    /// through them (and the blend costs the fill a read of every pixel).
    /// </summary>
    public static void Stretch(Texture2D view, int w, int h)
    {
        // Render textures are stored bottom-up: a negative source height flips them.
        var src = new Rectangle(0, 0, view.Width, -view.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(view, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_hasTexture) Raylib.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }

    public void Dispose() => Release();
}
