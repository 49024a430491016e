using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The motion of a floating text: it rises and fades over <see cref="Lifetime"/> seconds of game time, then
/// removes itself. Texts shown close together stack upward instead of covering each other.
/// Fading starts at half the life; a text pushed to fade early by a repeat of itself goes on from there.
/// </summary>
public sealed class FloatingText : Component
{
    public const float Lifetime = 1.5f;

    /// <summary>Canvas units the text rises over its life.</summary>
    public float Rise = 160f;

    /// <summary>Height of one line when texts stack.</summary>
    public float LineHeight = 56f;

    private CanvasGroup? _group;
    private Vector2 _start;
    private float _age;
    private float _offset;

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>();
        _start = RectTransform.Of(SceneObject).AnchoredPosition;
        var parent = Transform.Parent;
        if (parent == null) return;
        string mine = GetComponentInChildren<Text>()?.Content ?? "";
        // The newest text takes the bottom line and pushes the others up, so lines never cover each other;
        // an earlier copy of the same line starts to fade instead, so a repeated notice does not pile up.
        foreach (var sibling in parent.Children)
        {
            if (sibling == Transform || sibling.SceneObject.GetComponent<FloatingText>() is not { IsDestroyed: false } other) continue;
            if (other.GetComponentInChildren<Text>()?.Content == mine) other._age = MathF.Max(other._age, Lifetime * 0.75f);
            else other._offset += LineHeight;
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Lifetime, 0f, 1f);
        RectTransform.Of(SceneObject).AnchoredPosition = _start + new Vector2(0f, _offset + Rise * (1f - (1f - t) * (1f - t)));
        // Full for the first half, then fading out.
        if (_group != null) _group.Alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        if (_age >= Lifetime) Destroy(SceneObject);
    }

    /// <summary>The template "Prefabs/DamageText": a centred line of large shadowed text.</summary>
    public static Template Template() => new("DamageText", rt =>
    {
        var root = rt.CreateObject("DamageText");
        RectTransform.Of(root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 64f));
        UI.Group(root.AddComponent<FloatingText>());
        var label = UI.Text(root.Transform, "Text", "", 46, TextAlignment.MiddleCenter);
        label.Shadow = new Color(0f, 0f, 0f, 0.85f);
        return root;
    });

    public static void Register(Runtime runtime) => runtime.Resources.Register(ParameterManager.DamageTextPath, Template());
}
