/*
 * Drives the startup screen from the first vendor request to the loading of the game scene.
 * StartAdInit sends the first request with a callback of this class, and each callback sends the
 * next request on success, so control returns here only when a reply arrives. Every step picks the
 * vendor from PlatformMessage.mChannel, which must therefore be set before the chain starts and
 * stay the same. The channel paths meet in ScheduleGameIn.
 */
using Evosaur.Engine;

namespace Oru;

// The initialisation chain: advert initialisation → (OPPO, VIVO: splash) → game centre → (HUAWEI: login) → load.
// Each step goes on only on result code 1; there is no time-out.
public sealed partial class UIComponent
{
    /// <summary>
    /// A null vendor component makes the call a no-op, so no callback follows and the chain rests
    /// there.
    /// </summary>
    private void StartAdInit()
    {
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_OPPO: GameEntry.OPPOSDK?.OPPOADInit(null, PlatformADinitCallBack); break;
            case PlatformMessage.PLATFORM_VIVO: GameEntry.VIVOSDK?.VIVOADInit(null, PlatformADinitCallBack); break;
            case PlatformMessage.PLATFORM_HUAWEI: GameEntry.HUAWEISDK?.HUAWEIADInit(null, PlatformADinitCallBack); break;
            case PlatformMessage.PLATFORM_Ohayoo: GameEntry.OhayooSDK?.OhayooADInit(null, PlatformADinitCallBack); break;
            case PlatformMessage.PLATFORM_XiaoMi: GameEntry.XiaoMiSDK?.XiaoMiADInit(null, PlatformADinitCallBack); break;
        }
    }

    public void PlatformADinitCallBack(int code)
    {
        Log.Info("安卓传来信息 广告 : " + code);
        if (code != 1) return;
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_OPPO:
                // The splash is sent without a callback, so the game-centre request follows at
                // once and does not depend on it.
                GameEntry.OPPOSDK?.OPPOCommon(OPPOSDKComponent.EVENT_ADKAIPING);
                GameEntry.OPPOSDK?.OPPOGameCenterInit(null, PlatformGameCenterinitCallBack);
                break;
            case PlatformMessage.PLATFORM_VIVO:
                GameEntry.VIVOSDK?.VIVOCommon(VIVOSDKComponent.EVENT_ADKAIPING);
                GameEntry.VIVOSDK?.VIVOGameCenterInit(null, PlatformGameCenterinitCallBack);
                break;
            case PlatformMessage.PLATFORM_HUAWEI:
                GameEntry.HUAWEISDK?.HUAWEIGameCenterInit(null, PlatformGameCenterinitCallBack);
                break;
            case PlatformMessage.PLATFORM_Ohayoo:
                GameEntry.OhayooSDK?.OhayooGameCenterInit(null, PlatformGameCenterinitCallBack);
                break;
            case PlatformMessage.PLATFORM_XiaoMi:
                GameEntry.XiaoMiSDK?.XiaoMiGameCenterInit(null, PlatformGameCenterinitCallBack);
                break;
        }
    }

    public void PlatformGameCenterinitCallBack(int code)
    {
        Log.Info("安卓传来信息 游戏中心 : " + code);
        if (code != 1) return;
        // HUAWEI alone has a login between game centre and load.
        if (PlatformMessage.mChannel == PlatformMessage.PLATFORM_HUAWEI)
            GameEntry.HUAWEISDK?.HUAWEILogin(null, PlatformHWloginCallBack);
        else
            ScheduleGameIn();
    }

    public void PlatformHWloginCallBack(int code)
    {
        Log.Info("安卓传来信息 登录 : " + code);
        if (code == 1)
        {
            // HUAWEI's splash waits until here, after the login, while OPPO and VIVO send theirs
            // after advert initialisation.
            GameEntry.HUAWEISDK?.HUAWEICommon(HUAWEISDKComponent.EVENT_ADKAIPING);
            ScheduleGameIn();
        }
        else
        {
            // The first failure makes the count 1 and shows the page with its own text. The second
            // makes it 2, so the title changes and the body names 2 attempts.
            _hwLoginFailures++;
            if (_hwLoginFailures > 1) SayLoginFailedAgain();
            pag_hwlogin?.SetActive(true);
        }
    }

    public const string LoginFailedAgainTitle = "再次登录失败";

    private int _hwLoginFailures;

    /// <summary>After a retry the page must not look the same as before, or the player cannot tell the retry ran.</summary>
    private void SayLoginFailedAgain()
    {
        if (pag_hwlogin == null) return;
        // Title and body are looked up separately, so a page lacking one of them still gets the
        // other.
        if (pag_hwlogin.Transform.FindDeep("Title")?.SceneObject.GetComponent<Text>() is { } title) title.Content = LoginFailedAgainTitle;
        if (pag_hwlogin.Transform.FindDeep("Body")?.SceneObject.GetComponent<Text>() is { } body)
            body.Content = $"华为帐号登录仍未成功（已尝试 {_hwLoginFailures} 次），请检查网络连接后再试。\n登录后即可开始游戏并保存进度。";
    }

    /// <summary>"BtnEnter" of the login-failed page.</summary>
    public void RetryLogin()
    {
        // The page is hidden before the request goes out, so a new failure can show it again
        // without being undone here.
        pag_hwlogin?.SetActive(false);
        GameEntry.HUAWEISDK?.HUAWEILogin(null, PlatformHWloginCallBack);
    }

    // The vendor slots keep their callbacks, so a repeated success reply would load twice; one load is enough.
    private bool _gameInScheduled;

    private void ScheduleGameIn()
    {
        // The flag is not cleared again, so only the first success schedules gameIn.
        if (_gameInScheduled) return;
        _gameInScheduled = true;
        Invoke(nameof(gameIn), delay);
    }
}
