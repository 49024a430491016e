namespace Evosaur.Engine;

/// <summary>A named builder of an object tree; each instance is built afresh.</summary>
public sealed class Template
{
    private readonly Func<Runtime, SceneObject> _build;

    public Template(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Runtime runtime) => _build(runtime);

    public override string ToString() => $"Template({Name})";
}
