using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A plain screen that counts how often it was shown; its template has one clickable child "Btn".</summary>
public sealed class ProbeScreen : UIBase
{
    public const string ScreenName = "Probe_UI";

    public int Shown;

    protected override void Awake() => OnShow += () => Shown++;

    public static void RegisterTemplate(Runtime runtime) =>
        runtime.Resources.Register(UIManager.TemplateFolder + ScreenName, new Template(ScreenName, r =>
        {
            var root = r.CreateObject(ScreenName);
            RectTransform.Of(root).Stretch();
            var btn = UI.Panel(root.Transform, "Btn", Color.White);
            btn.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            return root;
        }));
}
