using System.Text;
using CsCheck;

namespace Evosaur.Tests.Support;

/// <summary>
/// Generators of texts that come from outside the game: JSON objects with the expected keys holding the wrong
/// types or out-of-range numbers, missing keys, deep nesting, huge strings, broken JSON, lone surrogates (what
/// invalid UTF-8 turns into on the way in) and plain noise.
/// </summary>
public static class HostileText
{
    /// <summary>A JSON value of any kind, some of them hostile.</summary>
    public static readonly Gen<string> Value = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
        Gen.Const("1e400"), Gen.Const("-0"), Gen.Const("99999999999999999999999"), Gen.Const("1.0"),
        Gen.Const("true"), Gen.Const("false"), Gen.Const("null"), Gen.Const("[]"), Gen.Const("{}"),
        Gen.String[0, 20].Select(Quote),
        Gen.Const("\"\\ud800\""), Gen.Const("\"\\udc00x\""), Gen.Const("\"\\u0000\""),
        Gen.Int[1, 300].Select(n => new string('[', n) + new string(']', n)),
        Gen.Int[1, 80_000].Select(n => "\"" + new string('x', n) + "\""));

    /// <summary>A JSON object over <paramref name="keys"/> (each maybe missing, maybe repeated) plus noise keys.</summary>
    public static Gen<string> ObjectOver(params string[] keys)
    {
        var allKeys = keys.Concat(new[] { "x", "", "\\u0000", "deep" }).ToArray();
        var member = Gen.Select(Gen.OneOfConst(allKeys), Value, (k, v) => $"\"{k}\":{v}");
        return member.Array[0, 8].Select(ms => "{" + string.Join(",", ms) + "}");
    }

    /// <summary>Broken forms of a text: cut short, a character flipped, wrapped, a lone surrogate put in.</summary>
    public static Gen<string> Broken(Gen<string> texts) => Gen.Select(texts, Gen.Int[0, 5], Gen.Int, (t, how, at) =>
    {
        int i = t.Length == 0 ? 0 : (int)((uint)at % (uint)t.Length);
        return how switch
        {
            0 => t[..i],
            1 => t.Length == 0 ? "\ud800" : t[..i] + (char)(t[i] ^ 0x20) + t[(i + 1)..],
            2 => "[" + t + "]",
            3 => t[..i] + "\ud800" + t[i..],
            4 => t + t,
            _ => t.Replace("\"", "'", StringComparison.Ordinal),
        };
    });

    /// <summary>Any text: objects over the keys, their broken forms, and noise.</summary>
    public static Gen<string> For(params string[] keys)
    {
        var objects = ObjectOver(keys);
        return Gen.OneOf(objects, Broken(objects), Gen.String, Gen.Const(""), Gen.Const("null"), Value,
            Gen.Char.Array[0, 64].Select(cs => new string(cs)));
    }

    /// <summary>The same texts as bytes, with invalid UTF-8 among them.</summary>
    public static Gen<byte[]> BytesFor(params string[] keys) => Gen.OneOf(
        For(keys).Select(t => Encoding.UTF8.GetBytes(t)),
        Gen.Byte.Array[0, 256],
        For(keys).Select(t => Encoding.UTF8.GetBytes(t).Concat(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }).ToArray()));

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
