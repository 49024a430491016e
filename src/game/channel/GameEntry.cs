using System.Collections;
using Evosaur.Engine;

namespace Oru;

/// <summary>
/// The boot object of the start scene: publishes the channel components of its children, reads the platform
/// info, starts the remote switch fetch and hands over to the startup screen.
/// </summary>
public sealed class GameEntry : Component
{
    public static CommonSDKComponent? CommonSDK { get; set; }
    public static VIVOSDKComponent? VIVOSDK { get; set; }
    public static HUAWEISDKComponent? HUAWEISDK { get; set; }
    public static OPPOSDKComponent? OPPOSDK { get; set; }
    public static OhayooSDKComponent? OhayooSDK { get; set; }
    public static XiaoMiSDKComponent? XiaoMiSDK { get; set; }
    public static IStartupScreen? UI { get; set; }
    public static SceneComponent? Scene { get; set; }

    /// <summary>The running remote switch fetch, for whoever wants to wait on it.</summary>
    internal TaskHandle? SwitchFetch { get; private set; }

    protected override void Awake() => InitCustomComponents();

    protected override void Start()
    {
        GetPlatformInfoSave();
        SwitchFetch = StartTask(GetRequest());
        UI?.OnShow();
    }

    private void InitCustomComponents()
    {
        UI = Child<IStartupScreen>("Canvas");
        CommonSDK = Child<CommonSDKComponent>("CommonSDK");
        VIVOSDK = Child<VIVOSDKComponent>("VIVOSDK");
        OPPOSDK = Child<OPPOSDKComponent>("OPPOSDK");
        HUAWEISDK = Child<HUAWEISDKComponent>("HUAWEISDK");
        OhayooSDK = Child<OhayooSDKComponent>("OhayooSDK");
        XiaoMiSDK = Child<XiaoMiSDKComponent>("XiaoMiSDK");
        Scene = Child<SceneComponent>("SceneMgr");
    }

    private T? Child<T>(string name) where T : class
    {
        var child = Transform.Find(name);
        var c = child?.SceneObject.GetComponent<T>();
        if (c == null) Log.Error($"GameEntry: child \"{name}\" with {typeof(T).Name} is missing.");
        return c;
    }

    /// <summary>Copies the platform info into <see cref="PlatformMessage"/>, all of it or none of it.</summary>
    private void GetPlatformInfoSave()
    {
        if (CommonSDK == null) return;
        var text = CommonSDK.GetPlatformInfo();
        if (text.Length == 0) return; // no Android side: the defaults stand
        if (!PlatformInfo.TryRead(text, out var info, out var reason))
        {
            Log.Warning("Platform info ignored: " + reason);
            return;
        }
        if (info.HasServertype) PlatformMessage.mServertype = info.Servertype;
        if (info.HasChannel) PlatformMessage.mChannel = info.Channel;
        if (info.HasCompany) PlatformMessage.mCompany = info.Company;
        if (info.HasQQ) PlatformMessage.mQQ = info.QQ;
    }

    private IEnumerator GetRequest()
    {
        var settings = ChannelSettings.Current;
        var address = PlatformMessage.url;
        if (!ChannelSettings.IsAllowedAddress(address, out var refused))
        {
            Log.Warning("Remote switch fetch skipped: " + refused);
            yield break;
        }
        var req = Runtime.Http.Get(address, settings.RequestTimeout);
        yield return Wait.Until(() => req.IsDone);
        if (req.Result != HttpResult.Success)
        {
            // An error page is no answer either, whatever its body says.
            Log.Info("Error While Sending: " + req.Error);
            yield break;
        }
        if (RemoteSwitch.TryRead(req.Text, PlatformMessage.mChannel, out var value, out var reason))
            PlatformMessage.mNetSwitch = value;
        else
            Log.Warning("Remote switch file ignored: " + reason);
    }

    static GameEntry() => ProcessWide.Register(ResetRegistry);

    /// <summary>Forgets the registry (a fresh process).</summary>
    private static void ResetRegistry()
    {
        CommonSDK = null;
        VIVOSDK = null;
        HUAWEISDK = null;
        OPPOSDK = null;
        OhayooSDK = null;
        XiaoMiSDK = null;
        UI = null;
        Scene = null;
    }
}
