using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// The characters worth rasterising before anything asks for them: every text written into the game's and the
/// host's code (all the screens' labels), and the 3755 common Chinese characters (level one of GB 2312), so
/// player-facing texts built at run time rarely meet an empty glyph.
/// </summary>
internal static class GlyphSets
{
    /// <summary>Printable ASCII and the punctuation the game uses most.</summary>
    public static IEnumerable<int> Basic()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (var c in "，。！？：；、“”‘’（）…—·《》【】％×") yield return c;
    }

    public static HashSet<int> StartUp()
    {
        var set = new HashSet<int>(Basic());
        foreach (var asm in new[] { typeof(GameContent).Assembly, typeof(GlyphSets).Assembly })
            foreach (var text in LiteralTexts(asm.Location))
                AddText(set, text);
        AddCommonChinese(set);
        return set;
    }

    public static void AddText(HashSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) set.Add(rune.Value);
    }

    /// <summary>The string literals of an assembly, read from its metadata (nothing is loaded or run).</summary>
    public static IEnumerable<string> LiteralTexts(string assemblyPath)
    {
        if (string.IsNullOrEmpty(assemblyPath) || !File.Exists(assemblyPath)) yield break;
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) yield break;
        var md = pe.GetMetadataReader();
        var handle = MetadataTokens.UserStringHandle(1);
        int heap = md.GetHeapSize(HeapIndex.UserString);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heap)
        {
            yield return md.GetUserString(handle);
            handle = md.GetNextHandle(handle);
        }
    }

    /// <summary>GB 2312 level one: rows 16 to 55, the most used Chinese characters.</summary>
    public static void AddCommonChinese(HashSet<int> set)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding(936);
        var pair = new byte[2];
        for (int row = 0xB0; row <= 0xD7; row++)
            for (int cell = 0xA1; cell <= 0xFE; cell++)
            {
                if (row == 0xD7 && cell > 0xF9) break; // row 55 ends early
                pair[0] = (byte)row;
                pair[1] = (byte)cell;
                var s = gb.GetString(pair);
                if (s.Length == 1 && s[0] >= 0x4E00 && s[0] <= 0x9FFF) set.Add(s[0]);
            }
    }
}
