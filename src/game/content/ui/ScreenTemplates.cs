/*
 * Stores the templates in the runtime's resources under their paths, then hands the runtime to
 * PromptManager. The message box goes in before that hand-over, so its path already resolves when
 * the manager receives the runtime.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Registers the screen templates ("UI/" + screen name) and the message box ("UI/Wnd/PromptWnd").</summary>
public static class ScreenTemplates
{
    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        r.Register(UIManager.TemplateFolder + "Main_UI", MainScreenTemplate.Create());
        r.Register(UIManager.TemplateFolder + "Pause_UI", PauseScreenTemplate.Create());
        r.Register(UIManager.TemplateFolder + SettingsUI.ScreenName, SettingsScreenTemplate.Create());
        r.Register(UIManager.TemplateFolder + "LoadingUI", LoadingScreenTemplate.Create());
        r.Register(PromptManager.TemplatePath, PromptWindowTemplate.Create());
        PromptManager.Use(runtime);
    }
}
