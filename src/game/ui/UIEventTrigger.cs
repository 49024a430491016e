using Evosaur.Engine;

/// <summary>Reports clicks on its UI object together with the pointer that made them.</summary>
public class UIEventTrigger : Component, IPointerClickHandler
{
    /// <summary>The clicked object and the pointer event.</summary>
    public event Action<SceneObject, PointerEventData>? onClick;

    /// <summary>The object's trigger, added first when it has none.</summary>
    public static UIEventTrigger Get(SceneObject obj) =>
        obj.GetComponent<UIEventTrigger>() ?? obj.AddComponent<UIEventTrigger>();

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(SceneObject, eventData);
}
