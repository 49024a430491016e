/*
 * Forwards reward, banner and native requests to Admanager, which picks the vendor by channel, and
 * answers whether the chest may open. Banner and Other native requests must pass LimitCheck first.
 * The ids picked here only reach the log, since Admanager takes none. GetDevices has to run first,
 * because isMiniGame starts true and isNative false.
 */
namespace Oru.ADParam;

public partial class ADSDK
{
    /// <summary>Plays a reward video and runs <paramref name="action"/> when it was watched; never held back by the rules.</summary>
    public virtual void Reward(Action? action)
    {
        // The action is dropped here, not run, so the caller hears nothing back.
        if (isMiniGame) return;
        var entry = adManager ?? GetComponent<Admanager>();
        if (entry == null)
        {
            Log.Error("ADSDK: no Admanager; reward video not requested.");
            return;
        }
        entry.WatchVideo(action);
    }

    public virtual void ShowBannerAd()
    {
        // IsUsableForPolicy refuses an asset with no banner id, so index 0 exists.
        var id = BannerIDS[0];
        Log.Info("调用banner - 当前BannerID===" + id);
        if (!LimitCheck(false))
        {
            Log.Info("不显示banner - 被屏蔽 - 当前BannerID===" + id);
            return;
        }
        Log.Info("显示banner - 当前BannerID===" + id);
        if (!isMiniGame && isNative) GetComponent<Admanager>()?.showBannerAD();
    }

    /// <summary>Steps the native rotation and asks for a native advert; the pause and result placements skip the rules.</summary>
    public virtual void ShowNativeAd(NativeType nativeType)
    {
        // Steps before the rules are checked, so a held-back request also uses up a turn. With two
        // ids, LoopNative first turns -1 into 0, then this gives 1, and the next call wraps to 0.
        lastNativeIndex++;
        if (lastNativeIndex < 0 || lastNativeIndex >= NativeIDS.Length) lastNativeIndex = 0;
        var id = NativeIDS[lastNativeIndex];
        Log.Info("调用原生" + nativeType + "调用原生 - 当前NativeID===" + id);
        switch (nativeType)
        {
            case NativeType.Pause:
            case NativeType.Result:
                if (isMiniGame) return;
                break;
            case NativeType.Other:
                if (!LimitCheck(false))
                {
                    Log.Info("不显示原生 - 被屏蔽 - 当前NativeID===" + id);
                    return;
                }
                Log.Info("显示原生" + "Other" + "调用原生 - 当前NativeID===" + id);
                break;
            default:
                return;
        }
        if (isNative) GetComponent<Admanager>()?.showNativeAD();
    }

    public virtual bool CanOpenTreasure()
    {
        // Passing true makes LimitCheck compare limitTime_treasure instead of limitTime; its other
        // rules apply unchanged.
        if (!HasTreasure || !LimitCheck(true)) return false;
        Log.Info("打开宝箱");
        return true;
    }
}
