/*
 * Once a frame, Draw gathers the canvases, then walks their graphics twice: first to hand the
 * texts' characters to the font atlas, then to place and paint each image or text. Placement turns
 * a graphic's engine rectangle into a top-left pixel box plus a scale, which DrawImage and
 * DrawText work from. The two list fields are scratch space shared by both walks. Uploaded
 * textures and wrapped lines outlive the frame, and Dispose releases the textures and the font.
 */
using System.Numerics;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;
using Raylib_cs;
using EngineColor = Evosaur.Engine.Color;
using EngineImage = Evosaur.Engine.Image;
using Rect = Evosaur.Engine.Rect;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// Draws the UI model over the 3D picture: world-space canvases (name tags) first, then screen canvases in sort
/// order, each graphic in sibling order. Engine rectangles have the origin at the lower left; raylib's at the top.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontAtlas _font;
    private readonly LayoutCache _layouts = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Dictionary<Evosaur.Engine.Texture2D, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The version each upload was made from. It is written together with _textures, so a key found
    /// there can be looked up here without a test.
    /// </summary>
    private readonly Dictionary<Evosaur.Engine.Texture2D, int> _textureVersions = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(string fontPath, Action<string>? warn = null) => _font = new FontAtlas(fontPath, warn: warn);

    public FontAtlas Font => _font;

    public void Draw(Runtime runtime)
    {
        var ui = runtime.FindSystem<UIEventSystem>();
        if (ui == null) return;
        ui.GetCanvasesInDrawOrder(_canvases);
        // Needs _canvases filled, and overwrites _graphics, which is why the loop below collects
        // each canvas again.
        RequireGlyphs();
        int screenH = Raylib.GetScreenHeight();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var canvas in _canvases)
        {
            // From here on, a non-null cam is what marks a world-space canvas; one without a
            // camera cannot be placed and is skipped.
            var cam = canvas.RenderMode == CanvasRenderMode.WorldSpace ? canvas.EventCamera : null;
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace && cam == null) continue;
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
            {
                if (!g.IsActiveAndEnabled) continue;
                var rt = g.RectTransform;
                var local = rt.Rect;
                // Later steps divide by both sizes, so empty rectangles must stop here.
                if (local.Width <= 0 || local.Height <= 0) continue;
                Rect screen;
                if (cam != null)
                {
                    rt.GetWorldCorners(corners);
                    if (!WorldPlacement.TryScreenRect(cam, corners, out screen)) continue;
                }
                else screen = rt.ScreenRect;
                // Pixels per local unit, taken from the height alone: a 50-unit box shown 100
                // pixels high gives 2, so a font size of 14 becomes 28.
                float scale = screen.Height / local.Height;
                var box = ToTopLeft(screen, screenH);
                switch (g)
                {
                    case EngineImage img: DrawImage(img, box, local, scale); break;
                    case Text text: DrawText(text, box, scale); break;
                }
            }
        }
    }

    /// <summary>Every character this frame will draw goes into the atlas before the first text is drawn.</summary>
    private void RequireGlyphs()
    {
        foreach (var canvas in _canvases)
        {
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
                if (g is Text text && text.IsActiveAndEnabled)
                    foreach (var r in text.Runs) _font.Require(r.Text);
        }
        // Called once, after the characters of all canvases have been required.
        _font.Prepare();
    }

    /// <summary>
    /// Flips the y axis: on a 600-pixel screen, a rectangle at y 100 with height 50 gets its top at
    /// 450.
    /// </summary>
    private static Rectangle ToTopLeft(Rect r, int screenH) => new(r.X, screenH - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(EngineImage img, Rectangle box, Rect local, float scale)
    {
        var c = img.DrawColor;
        if (c.A <= 0.003f) return;
        var col = SceneRenderer.ToRay(c);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            float radius = MathF.Min(box.Width, box.Height) * 0.5f;
            var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
            img.GetRadialArc(out float start, out float sweep);
            // Engine angles turn counter-clockwise with y up; raylib's turn clockwise with y down.
            float a0 = -start, a1 = -(start + sweep);
            // Negating swaps the order of the ends, hence the min and max: start 90 with sweep 90
            // gives -90 and -180, drawn from -180 to -90.
            Raylib.DrawCircleSector(centre, radius, MathF.Min(a0, a1), MathF.Max(a0, a1), 48, col);
            return;
        }
        if (!img.TryGetFillRect(out var fill, out var uv)) return;
        if (fill.Width <= 0 || fill.Height <= 0) return;
        // The drawn part of the rectangle, placed inside the on-screen box.
        float fx = box.X + (fill.X - local.X) / local.Width * box.Width;
        float fw = fill.Width / local.Width * box.Width;
        float fh = fill.Height / local.Height * box.Height;
        // Measured down from the top edges: a fill covering the lowest 25 of 100 units in a
        // 200-pixel box starts 150 pixels down.
        float fy = box.Y + (local.YMax - fill.YMax) / local.Height * box.Height;
        var dest = new Rectangle(fx, fy, fw, fh);
        var tex = Texture(img.Texture);
        if (tex is { } t)
        {
            // The uv origin is at the bottom while texture rows count from the top, so v 0 with
            // height 0.25 selects the last quarter of the rows.
            var src = new Rectangle(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0f, col);
            return;
        }
        float r = img.CornerRadius * scale;
        if (r > 0.5f)
        {
            // Raylib takes roundness as a share of half the shorter side: a radius of 8 on a side
            // of 40 gives 0.4, and 1 is the roundest possible.
            float roundness = Math.Clamp(2f * r / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(dest, roundness, 10, col);
        }
        else Raylib.DrawRectangleRec(dest, col);
    }

    private void DrawText(Text text, Rectangle box, float scale)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        // How far DrawColor fades the text relative to its own alpha, 0.4 over 0.8 giving 0.5; it
        // multiplies each piece's and the shadow's alpha. The floor avoids a division by zero.
        float alpha = text.DrawColor.A / MathF.Max(text.Color.A, 1e-6f);
        float size = MathF.Max(4f, text.FontSize * scale);
        foreach (var r in runs)
            if (!_font.CanDraw(r.Text))
            {
                // Its characters are still being rasterised: a frame without the text beats one with broken glyphs.
                _font.NoteHeld();
                return;
            }
        // These lines belong to the cache and are reused in later frames, so only read them.
        var lines = _layouts.Lines(text, _font, size, MathF.Max(box.Width, size));
        float lineH = size * 1.18f * MathF.Max(0.5f, text.LineSpacing);
        float blockH = lineH * lines.Count;
        var rect = new Rect(box.X, box.Y, box.Width, box.Height);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // The last term centres the text in its line slot: size 20 at spacing 1 has a 23.6
            // slot and sits 1.8 down.
            var at = TextLayout.Origin(text.Alignment, rect, line.Width, blockH, li * lineH + (lineH - size) * 0.5f);
            // The whole line's shadow goes first, so no piece's shadow covers a neighbouring
            // piece's letters.
            if (text.Shadow is { } shadow)
            {
                var sc = SceneRenderer.ToRay(new EngineColor(shadow.R, shadow.G, shadow.B, Math.Clamp(shadow.A * alpha, 0f, 1f)));
                var sat = at + new Vector2(MathF.Max(1f, size * 0.06f));
                foreach (var p in line.Pieces)
                {
                    _font.Draw(p.Text, sat, size, sc);
                    sat.X += p.Width;
                }
            }
            foreach (var p in line.Pieces)
            {
                var c = p.Color;
                var col = SceneRenderer.ToRay(new EngineColor(c.R, c.G, c.B, Math.Clamp(c.A * alpha, 0f, 1f)));
                _font.Draw(p.Text, at, size, col);
                at.X += p.Width;
            }
        }
    }

    private unsafe Raylib_cs.Texture2D? Texture(Evosaur.Engine.Texture2D? t)
    {
        if (t == null) return null;
        if (_textures.TryGetValue(t, out var have) && _textureVersions[t] == t.Version) return have;
        // Reached only for a new or changed texture; the outdated upload is freed before its entry
        // is replaced.
        if (_textures.TryGetValue(t, out var old)) Raylib.UnloadTexture(old);
        // The pixels stay owned by the engine texture and are pinned just for the upload, so img
        // must not be unloaded. Raylib reads four bytes per pixel from them.
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // UI pictures never tile: wrapping would blend each edge with the opposite one (a seam along the top of a ridge).
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures[t] = tex;
            _textureVersions[t] = t.Version;
            return tex;
        }
    }

    /// <summary>
    /// Unloading textures needs the graphics context, so call this before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _font.Dispose();
    }
}
