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
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Render textures are stored bottom-up: a negative source height flips them.
        var src = new Rectangle(0, 0, _texture.Texture.Width, -_texture.Texture.Height);
        Raylib.DrawTexturePro(_texture.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void Release()
    {
        if (_hasTexture) Raylib.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }

    public void Dispose() => Release();
}
