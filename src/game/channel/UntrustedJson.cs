using System.Text.Json;

namespace Oru;

/// <summary>
/// Reads JSON that comes from outside the game (the Android side, remote files). Anything odd is reported as a
/// reason and the caller drops the whole text; nothing here throws.
/// </summary>
public static class UntrustedJson
{
    /// <summary>Longest text accepted, in characters; real messages are a few dozen.</summary>
    public const int MaxChars = 64 * 1024;

    /// <summary>Deepest nesting accepted; real messages are flat objects.</summary>
    public const int MaxDepth = 8;

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        // Two "iMsgId" keys would leave it open which one counts.
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses a text that must be a JSON object. The result owns its memory.</summary>
    public static bool TryParseObject(string? text, out JsonElement obj, out string reason)
    {
        obj = default;
        if (string.IsNullOrEmpty(text))
        {
            reason = "empty text";
            return false;
        }
        if (text.Length > MaxChars)
        {
            reason = $"text of {text.Length} characters is over the limit of {MaxChars}";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, got {doc.RootElement.ValueKind}";
                return false;
            }
            obj = doc.RootElement.Clone();
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        catch (ArgumentException e)
        {
            // A lone surrogate (what broken UTF-8 becomes on the way in) cannot be read as JSON text.
            reason = "not valid text: " + e.Message;
            return false;
        }
    }

    public enum Field { Ok, Missing, WrongType }

    /// <summary>A 32-bit integer under <paramref name="key"/>; 1.0 or "1" are wrong types.</summary>
    public static Field GetInt(JsonElement obj, string key, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(key, out var p)) return Field.Missing;
        return p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value) ? Field.Ok : Field.WrongType;
    }

    /// <summary>A string, or JSON null (which reads as null), under <paramref name="key"/>.</summary>
    public static Field GetString(JsonElement obj, string key, out string? value)
    {
        value = null;
        if (!obj.TryGetProperty(key, out var p)) return Field.Missing;
        switch (p.ValueKind)
        {
            case JsonValueKind.String:
                // An escaped lone surrogate ("\ud800") is no text the game can show or send on.
                if (!TryGetText(p, out value)) return Field.WrongType;
                return Field.Ok;
            case JsonValueKind.Null:
                return Field.Ok;
            default:
                return Field.WrongType;
        }
    }

    private static bool TryGetText(JsonElement p, out string? value)
    {
        try
        {
            value = p.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = null;
            return false;
        }
    }

    public static Field GetBool(JsonElement obj, string key, out bool value)
    {
        value = false;
        if (!obj.TryGetProperty(key, out var p)) return Field.Missing;
        if (p.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Field.WrongType;
        value = p.GetBoolean();
        return Field.Ok;
    }
}
