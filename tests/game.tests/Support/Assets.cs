using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

internal static class Assets
{
    /// <summary>A Monday, mid-morning.</summary>
    public static readonly DateTime Monday10 = new(2024, 5, 6, 10, 0, 0);

    /// <summary>An asset whose dates are long past, with one banner and three native ids.</summary>
    public static AdParamScriptObject Make(Action<AdParamScriptObject>? tweak = null)
    {
        var a = new AdParamScriptObject
        {
            limitTime = new SerializableDateTime(new DateTime(2024, 1, 1)),
            limitTime_treasure = new SerializableDateTime(new DateTime(2024, 1, 1)),
            adParams = new AdParam?[]
            {
                new AdParam
                {
                    adName = "test",
                    platform = Platform.huaweiApk,
                    appID = "app-1",
                    startAllData = new StartAllData(),
                    BannerIDS = new[] { "b0" },
                    NativeIDS = new[] { "n0", "n1", "n2" },
                    RewardVideoIDS = new[] { "v0" },
                },
            },
        };
        tweak?.Invoke(a);
        return a;
    }

    /// <summary>A world with the boot object and the ad object on channel 3, the clock at <paramref name="now"/>.</summary>
    public static World AdWorld(ManualClock clock, AdParamScriptObject? asset = null, int channel = 3, Action<World.Options>? more = null) =>
        World.Create(o =>
        {
            o.Info = $$"""{"mServertype":"public_server","mChannel":{{channel}}}""";
            o.WithAds = true;
            o.Asset = asset ?? Make();
            o.Clock = clock;
            more?.Invoke(o);
        });
}
