using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Terse builders for screens made in code. Each makes a child object with a rectangle that fills its
/// parent (place it with <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch(float, float, float, float)"/>)
/// and returns its main component.
/// </summary>
public static class UI
{
    /// <summary>A screen-space canvas laid out for 1920×1080 and scaled by the screen height.</summary>
    public static Canvas Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var o = runtime.CreateObject(name);
        RectTransform.Of(o);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// A canvas placed in the world under <paramref name="parent"/>: <paramref name="pixels"/> canvas units,
    /// each <paramref name="worldUnitsPerPixel"/> world units wide.
    /// </summary>
    public static Canvas WorldCanvas(Transform? parent, string name, Vector2 pixels, float worldUnitsPerPixel, Vector3 localPosition = default)
    {
        var runtime = parent?.SceneObject.Runtime ?? throw new ArgumentNullException(nameof(parent));
        return WorldCanvas(runtime, parent, name, pixels, worldUnitsPerPixel, localPosition);
    }

    public static Canvas WorldCanvas(Runtime runtime, Transform? parent, string name, Vector2 pixels, float worldUnitsPerPixel, Vector3 localPosition = default)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(worldUnitsPerPixel);
        var rt = RectTransform.Of(o);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = pixels;
        return c;
    }

    /// <summary>An empty rectangle filling its parent (a group to lay others out in).</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        return RectTransform.Of(o).Stretch();
    }

    /// <summary>A plain coloured panel filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var img = Rect(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A panel placed between two anchors of its parent.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color, float cornerRadius = 0f)
    {
        var img = Panel(parent, name, color, cornerRadius);
        img.RectTransform.Stretch(anchorMin, anchorMax);
        return img;
    }

    public static Image Image(Transform parent, string name, Texture2D? texture, Color? color = null)
    {
        var img = Panel(parent, name, color ?? Engine.Color.White);
        img.Texture = texture;
        return img;
    }

    /// <summary>A label filling its parent; it lets the pointer through to what lies beneath.</summary>
    public static Text Text(Transform parent, string name, string content, int fontSize,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var t = Rect(parent, name).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Engine.Color.White;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button with a background image and a child label "Text".</summary>
    public static Button Button(Transform parent, string name, string label, int fontSize = 36,
        Color? background = null, Color? labelColor = null, float cornerRadius = 12f)
    {
        var img = Panel(parent, name, background ?? new Color(0.95f, 0.95f, 0.95f), cornerRadius);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        Text(img.Transform, "Text", label, fontSize, TextAlignment.MiddleCenter, labelColor ?? Engine.Color.Black);
        return b;
    }

    /// <summary>
    /// A horizontal bar: "Background" image, "Fill Area" with the "Fill" image that follows the value.
    /// Not draggable unless <paramref name="interactable"/>.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Color? background = null, Color? fill = null, bool interactable = false)
    {
        var rt = Rect(parent, name);
        Panel(rt.Transform, "Background", background ?? new Color(0.2f, 0.2f, 0.2f));
        var area = Rect(rt.Transform, "Fill Area");
        var fillImage = Panel(area.Transform, "Fill", fill ?? new Color(0.3f, 0.8f, 0.3f));
        fillImage.RaycastTarget = false;
        var s = rt.SceneObject.AddComponent<Slider>();
        s.Interactable = interactable;
        s.FillRect = fillImage.RectTransform;
        s.Value = 0f;
        return s;
    }

    public static CanvasGroup Group(Component on, float alpha = 1f)
    {
        var g = on.SceneObject.GetComponent<CanvasGroup>() ?? on.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        return g;
    }
}
