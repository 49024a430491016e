using System.Collections;
using Evosaur.Engine;

namespace Oru;

/// <summary>The start scene's scene loader: keeps the boot object alive and loads the next scene in the background.</summary>
public sealed class SceneComponent : Component
{
    public string sceneName = "";
    public int sceneID = 1;
    public bool IsID = true;

    /// <summary>The running load, if any.</summary>
    internal TaskHandle? Loading { get; private set; }

    public void LoadSceneAsync(int sceneID)
    {
        IsID = true;
        GameEntry.UI?.pag_Advise?.SetActive(true);
        this.sceneID = sceneID;
        Loading = StartTask(LoadingScreen());
    }

    public void LoadSceneAsync(string sceneName)
    {
        IsID = false;
        GameEntry.UI?.pag_Advise?.SetActive(true);
        this.sceneName = sceneName;
        Loading = StartTask(LoadingScreen());
    }

    private IEnumerator LoadingScreen()
    {
        // The boot object carries this loader too, so it stands in when the screen names none.
        var boot = GameEntry.UI?.mysdk ?? Transform.Root.SceneObject;
        Runtime.MarkSurvivesSceneLoad(boot);
        var op = IsID ? Runtime.Scenes.LoadAsync(sceneID) : Runtime.Scenes.LoadAsync(sceneName);
        if (op == null) yield break; // not registered; the engine has logged it
        while (!op.IsDone) yield return null;
        GameEntry.UI?.pag_Advise?.SetActive(false);
    }
}
