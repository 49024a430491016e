using System.Text.Json;
using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>Worlds with the real start scene: the startup screen's pages on the boot object's canvas.</summary>
internal static class StartupWorld
{
    public static World Create(int channel, string server = PlatformMessage.SERVER_PUBLIC, string? company = "C", string? qq = "Q",
        AdParamScriptObject? asset = null, Action<World.Options>? more = null)
    {
        return World.Create(o =>
        {
            o.Info = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["mServertype"] = server,
                ["mChannel"] = channel,
                ["mCompany"] = company,
                ["mQQ"] = qq,
            });
            o.FillCanvas = StartScene.FillCanvas;
            o.ResourceAsset = asset ?? Assets.Make();
            more?.Invoke(o);
        });
    }

    public static UIComponent Screen => Assert.IsType<UIComponent>(GameEntry.UI);

    /// <summary>Taps the middle of <paramref name="target"/> (see <see cref="Taps.Click"/>).</summary>
    public static void Click(Runtime runtime, Component target) => Taps.Click(runtime, target);

    /// <summary>Steps frames of 0.02 s until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Wait(World w, float seconds) => w.Wait(seconds);
}
