using System.Numerics;
using Raylib_cs;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// The game's one font. At start-up a worker rasterises every character the game's texts use plus the common
/// Chinese set; until it lands, characters a frame needs are rasterised before that frame draws them
/// (<see cref="Prepare"/>). Once the large atlas is in, a rare new character is added by the worker and the text
/// that needs it waits for it rather than drawing broken glyphs.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int BaseSize = 72;
    private const int Padding = 4;

    /// <summary>Atlases up to this many glyphs are cheap enough to rebuild inside a frame.</summary>
    private const int InFrameLimit = 600;

    private readonly string _path;
    private readonly byte[]? _fontData;
    private readonly HashSet<int> _wanted = new();
    private HashSet<int> _loadedSet = new();
    private Task<GlyphRaster?>? _worker;
    private Font _font;
    private bool _loaded;
    private GlyphLookup? _lookup;
    private bool _warned;

    public FontAtlas(string path, bool buildCommonSet = true, Action<string>? warn = null)
    {
        _warn = warn ?? Console.Error.WriteLine;
        _path = path;
        _fontData = TryRead(path);
        if (_fontData == null && SystemFonts.Find() is { } system)
        {
            _warn($"Font {path} is missing or unreadable; using the system font {system} (some characters may be missing).");
            _path = system;
            _fontData = TryRead(system);
        }
        if (_fontData == null) _warn($"Font {path} is missing and no system font was found; falling back to the built-in font (no Chinese).");
        FontFile = _fontData == null ? "" : _path;
        foreach (var c in GlyphSets.Basic()) _wanted.Add(c);
        // Nothing is rasterised here: the worker starts at once, and the first frame builds what it needs if the
        // worker has not landed by then.
        if (buildCommonSet && _fontData != null) _worker = Task.Run(() => Build(GlyphSets.StartUp()));
    }

    private readonly Action<string> _warn;

    /// <summary>The font file in use; empty for the built-in font.</summary>
    public string FontFile { get; }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public bool IsUsable => _loaded;

    /// <summary>Bumped each time an atlas is installed, so measurements made from the last one are redone.</summary>
    public int Generation { get; private set; }
    public Font Font => _font;
    public int GlyphCount => _loadedSet.Count;

    /// <summary>Glyphs drawn missing (as broken marks) so far: stays 0 unless a text slipped past <see cref="Prepare"/>.</summary>
    public int MissingGlyphsDrawn { get; private set; }

    /// <summary>Texts held back for a frame or more because their characters were still being rasterised.</summary>
    public int TextsHeld { get; private set; }

    /// <summary>True once the start-up set (the game's texts and the common Chinese characters) is in the atlas.</summary>
    public bool CommonSetReady { get; private set; }

    /// <summary>Notes the characters of a text this frame will draw.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) _wanted.Add(rune.Value);
    }

    /// <summary>
    /// Before drawing: takes in a finished worker atlas, then makes sure the characters required this frame can be
    /// drawn: rasterised now while the atlas is small, by the worker (texts waiting) once it is large.
    /// </summary>
    public void Prepare()
    {
        if (_fontData == null) return;
        if (_worker is { IsCompleted: true } done)
        {
            _worker = null;
            var built = done.IsCompletedSuccessfully ? done.Result : null;
            if (built != null && built.Codepoints.IsSupersetOf(_loadedSet))
            {
                Install(built);
                CommonSetReady = true;
                Host.NativeAllocator.ReturnFreed();
            }
            else if (built != null)
            {
                // Characters came in while it worked: keep the small atlas a little longer and build the union.
                var union = new HashSet<int>(built.Codepoints);
                union.UnionWith(_loadedSet);
                union.UnionWith(_wanted);
                Free(built);
                _worker = Task.Run(() => Build(union));
            }
        }
        if (_wanted.IsSubsetOf(_loadedSet)) return;
        if (_loadedSet.Count + _wanted.Count <= InFrameLimit && !CommonSetReady)
        {
            var set = new HashSet<int>(_loadedSet);
            set.UnionWith(_wanted);
            Install(Build(set));
        }
        else if (_worker == null)
        {
            var set = new HashSet<int>(_loadedSet);
            set.UnionWith(_wanted);
            _worker = Task.Run(() => Build(set));
        }
    }

    /// <summary>Whether every character of <paramref name="text"/> is in the atlas now.</summary>
    public bool CanDraw(string text)
    {
        if (!_loaded) return true;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_loadedSet.Contains(rune.Value)) return false;
        return true;
    }

    /// <summary>Counts a text held back this frame.</summary>
    public void NoteHeld() => TextsHeld++;

    public Vector2 Measure(string text, float size) =>
        _lookup != null ? _lookup.Measure(text, size, Spacing(size)) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    /// <summary>The width one character takes in a line of text, the spacing after it included.</summary>
    public float Advance(System.Text.Rune rune, float size) =>
        _lookup != null ? _lookup.Advance(rune, size, Spacing(size)) : Measure(rune.ToString(), size).X + Spacing(size);

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (_loaded)
        {
            if (!CanDraw(text)) MissingGlyphsDrawn += CountMissing(text);
            _lookup!.Draw(text, position, size, Spacing(size), color);
        }
        else Raylib.DrawText(text, (int)position.X, (int)position.Y, (int)size, color);
    }

    public static float Spacing(float size) => size * 0.02f;

    private int CountMissing(string text)
    {
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > 32 && !_loadedSet.Contains(rune.Value)) n++;
        return n;
    }

    /// <summary>Rasterises and packs the glyphs; touches no GPU state, so it runs on any thread.</summary>
    private GlyphRaster? Build(HashSet<int> codepoints) =>
        _fontData == null ? null : GlyphRaster.Build(_fontData, codepoints, BaseSize, Padding);

    private void Install(GlyphRaster? built)
    {
        if (built == null)
        {
            if (!_warned && _fontData != null) _warn($"Font {_path} could not be loaded; falling back to the built-in font.");
            _warned = true;
            return;
        }
        var texture = CoverageTexture.Upload(built, out bool oneChannel);
        built.FreePixels();
        if (texture.Id == 0)
        {
            built.Free();
            return;
        }
        // Mipmapped: big titles stay sharp and small labels do not shimmer.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var next = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = built.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = built.Recs,
            Glyphs = built.Glyphs,
        };
        if (_loaded) Raylib.UnloadFont(_font);
        _font = next;
        _lookup = new GlyphLookup(next);
        Generation++;
        _loaded = true;
        _loadedSet = built.Codepoints;
        AtlasSize = $"{texture.Width}x{texture.Height}";
        AtlasChannels = oneChannel ? 1 : 2;
        AtlasBytes = (long)built.Bytes * AtlasChannels;
    }

    /// <summary>The installed atlas texture's size, "" before the first.</summary>
    public string AtlasSize { get; private set; } = "";

    /// <summary>Bytes a texel of the atlas takes: 1 where the GL reads the coverage as alpha, else 2 (gray and alpha).</summary>
    public int AtlasChannels { get; private set; }

    /// <summary>Bytes of the installed atlas texture, every level.</summary>
    public long AtlasBytes { get; private set; }

    private static void Free(GlyphRaster? built) => built?.Free();

    public void Dispose()
    {
        if (_worker != null)
        {
            try
            {
                _worker.Wait();
                if (_worker.IsCompletedSuccessfully) Free(_worker.Result);
            }
            catch (AggregateException) { }
            _worker = null;
        }
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
        _lookup = null;
    }
}
