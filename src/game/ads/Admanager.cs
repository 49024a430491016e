using Evosaur.Engine;

namespace Oru.ADParam;

/// <summary>
/// Turns reward video, banner, native and more-games requests into messages to the vendor component of the
/// build's channel. Sits on the object of <see cref="ADSDK"/>, which decides whether banner and native go out.
/// </summary>
public sealed class Admanager : Component
{
    /// <summary>On OPPO, banner and native requests go out only while this is not set.</summary>
    public SceneObject? top;

    /// <summary>The more-games button; visible on OPPO only.</summary>
    public Transform? moreBtn;

    protected override void Start()
    {
        if (moreBtn != null) moreBtn.SceneObject.SetActive(false);
        if (moreBtn != null && PlatformMessage.mChannel == PlatformMessage.PLATFORM_OPPO) moreBtn.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Plays a reward video; <paramref name="action"/> runs when the reply reports success. The callback stays in
    /// the vendor's slot until the next video request replaces it.
    /// </summary>
    public void WatchVideo(Action? action)
    {
        var self = this;
        Action<int> onResult = code =>
        {
            if (code == 1) self.videoReward(action);
        };
        Log.Info("观看视频");
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_OPPO:
                Vendor(GameEntry.OPPOSDK)?.OPPOADVideoPlay(null, onResult);
                break;
            case PlatformMessage.PLATFORM_VIVO:
                Vendor(GameEntry.VIVOSDK)?.VIVOADVideoPlay(null, onResult);
                break;
            case PlatformMessage.PLATFORM_HUAWEI:
                Vendor(GameEntry.HUAWEISDK)?.HUAWEIADVideoPlay(null, onResult);
                break;
            case PlatformMessage.PLATFORM_XiaoMi:
                Vendor(GameEntry.XiaoMiSDK)?.XiaoMiADVideoPlay(null, onResult);
                break;
        }
    }

    public void videoReward(Action? action)
    {
        Log.Info("激励视频");
        action?.Invoke();
    }

    public void showBannerAD()
    {
        Log.Info("VELO_ANDROID banner");
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_OPPO:
                if (!TopIsSet) Vendor(GameEntry.OPPOSDK)?.OPPOCommon(OPPOSDKComponent.EVENT_ADBANNER);
                break;
            case PlatformMessage.PLATFORM_VIVO:
                Vendor(GameEntry.VIVOSDK)?.VIVOCommon(VIVOSDKComponent.EVENT_ADBANNER);
                break;
            case PlatformMessage.PLATFORM_HUAWEI:
                Vendor(GameEntry.HUAWEISDK)?.HUAWEICommon(HUAWEISDKComponent.EVENT_ADBANNER);
                break;
            case PlatformMessage.PLATFORM_XiaoMi:
                Vendor(GameEntry.XiaoMiSDK)?.XiaoMiCommon(XiaoMiSDKComponent.EVENT_ADBANNER);
                break;
        }
    }

    public void showNativeAD()
    {
        Log.Info("VELO_ANDROID 原生");
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_OPPO:
                if (!TopIsSet) Vendor(GameEntry.OPPOSDK)?.OPPOCommon(OPPOSDKComponent.EVENT_ADINSERT);
                break;
            case PlatformMessage.PLATFORM_VIVO:
                Vendor(GameEntry.VIVOSDK)?.VIVOCommon(VIVOSDKComponent.EVENT_ADMODELVIEW);
                break;
            case PlatformMessage.PLATFORM_HUAWEI:
                Vendor(GameEntry.HUAWEISDK)?.HUAWEICommon(HUAWEISDKComponent.EVENT_ADINSERT);
                break;
            case PlatformMessage.PLATFORM_XiaoMi:
                Vendor(GameEntry.XiaoMiSDK)?.XiaoMiCommon(XiaoMiSDKComponent.EVENT_ADINSERT);
                break;
        }
    }

    /// <summary>Opens the vendor's more-games page; OPPO only.</summary>
    public void moregame()
    {
        if (PlatformMessage.mChannel == PlatformMessage.PLATFORM_OPPO)
            Vendor(GameEntry.OPPOSDK)?.OPPOCommon(OPPOSDKComponent.EVENT_MORE);
    }

    // A destroyed object counts as not set.
    private bool TopIsSet => top != null && !top.IsDestroyed;

    private T? Vendor<T>(T? component) where T : VendorSDKComponent
    {
        if (component == null) Log.Error($"Admanager: no {typeof(T).Name} in the registry.");
        return component;
    }
}
