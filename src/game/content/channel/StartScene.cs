using Evosaur.Engine;
using Oru;

namespace Evosaur.Game.Content;

/// <summary>
/// The start scene (build index 0, "Start"): the boot object with the channel components and, on its "Canvas",
/// the startup screen's pages; the inert start panel beside it. The screen loads build index 1 when done.
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;

    /// <summary>Draw order of the startup screen; it stays above the next scene while that one loads.</summary>
    public const int CanvasSortOrder = 100;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, PlatformMessage.SCENE_STARE, Build);

    public static void Build(Runtime rt)
    {
        BootObject.Create(rt, FillCanvas);
        StartPanel.Create(rt, inAdvise: false);
    }

    /// <summary>Puts the canvas, the pages and the <see cref="UIComponent"/> on the boot object's "Canvas" child.</summary>
    public static void FillCanvas(SceneObject canvasObject)
    {
        RectTransform.Of(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var t = canvasObject.Transform;

        var advise = AdvisoryPage.Create(t);
        var protocol = AgreementPage.Create(t);
        var hwlogin = HuaweiLoginPage.Create(t);
        hwlogin.SetActive(false);

        var screen = canvasObject.AddComponent<UIComponent>();
        screen.mysdk = t.Parent?.SceneObject;
        screen.pag_Advise = advise.Page;
        screen.adviseComp = advise.Company;
        screen.age = advise.Age;
        screen.pag_Protocol = protocol.Page;
        screen.btn_close = protocol.Close;
        screen.btn_ok = protocol.Ok;
        screen.btn_no = protocol.No;
        screen.pag_btn = protocol.ButtonRow;
        screen.rt_mask = protocol.Mask;
        screen.rt_content = protocol.Content;
        screen.text_protocol = protocol.General;
        screen.pag_hwlogin = hwlogin;

        // The advisory page's link opens the agreement for reading.
        advise.AgreementLink.OnClick.AddListener(() => protocol.Page.SetActive(true));
    }
}
