/*
 * Start decides once whether the button is visible and wires its tap, which sends EVENT_MORE
 * through the registered OPPO component.
 */
using Evosaur.Engine;
using Oru.ADParam;

namespace Oru;

/// <summary>The more-games button: shown on OPPO builds only; a tap asks OPPO's more-games page.</summary>
public sealed class MoreBtn : Component
{
    protected override void Start()
    {
        // Either sign of OPPO is enough. The channel is read only here, so platform info stored
        // later does not change the button.
        bool oppo = PlatformMessage.mChannel == PlatformMessage.PLATFORM_OPPO || ADSDK.platform == Platform.oppoApk;
        SceneObject.SetActive(oppo);
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"MoreBtn on \"{Name}\" has no Button to listen to.");
            return;
        }
        button.OnClick.AddListener(MoreGameBtnOnClick);
    }

    public void MoreGameBtnOnClick()
    {
        var oppo = GameEntry.OPPOSDK;
        if (oppo == null)
        {
            Log.Error("MoreBtn: no OPPOSDKComponent in the registry.");
            return;
        }
        oppo.OPPOCommon(OPPOSDKComponent.EVENT_MORE);
    }
}
