using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Content;

/// <summary>The shipped ad configuration asset, registered under its resource path.</summary>
public static class AdParamAsset
{
    private const string ResourceName = "Evosaur.Game.content.ads.ad_params.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
        Converters = { new JsonStringEnumConverter<Platform>(allowIntegerValues: false) },
    };

    /// <summary>Registers the shipped asset at "广告参数SO"; a broken file is logged and nothing is registered.</summary>
    public static void Register(Runtime runtime)
    {
        try
        {
            runtime.Resources.Register(AdParamScriptObject.ResourcePath, LoadShipped());
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            runtime.Log.Error("Ad configuration asset not registered: " + e.Message);
        }
    }

    public static AdParamScriptObject LoadShipped()
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"Missing resource {ResourceName}.");
        using var reader = new StreamReader(s);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads an asset from JSON; field names are those of the records.</summary>
    public static AdParamScriptObject Parse(string json) =>
        JsonSerializer.Deserialize<AdParamScriptObject>(json, Options) ?? throw new InvalidDataException("Empty ad configuration.");
}
