using System.Numerics;
using Evosaur.Engine;

/// <summary>A list panel that grows by 60 units per entry beyond five and moves up by as much.</summary>
public class ExpandContent : Component
{
    public RectTransform? panel;
    public int childCount;
    public float height;
    public float posY;

    protected override void Awake() => panel ??= RectTransform.Of(SceneObject);

    protected override void Update()
    {
        if (panel == null) return;
        int n = panel.Transform.ChildCount;
        if (n == childCount) return;
        childCount = n;
        if (n <= 5)
        {
            height = 290f;
            posY = 0f;
        }
        else
        {
            height = n * 60f - 10f;
            posY = n * 60f - 300f;
        }
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, posY);
    }
}
