using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Tests;

/// <summary>Stands in for the channel startup screen: notes when it is shown and what the platform info was then.</summary>
internal sealed class RecordingStartupScreen : Component, IStartupScreen
{
    public int Shown;
    public int ChannelAtShow = -1;
    public SceneObject? Advise;
    public SceneObject? Boot;

    public void OnShow()
    {
        Shown++;
        ChannelAtShow = PlatformMessage.mChannel;
    }

    SceneObject? IStartupScreen.pag_Advise => Advise;
    SceneObject? IStartupScreen.mysdk => Boot;
}
