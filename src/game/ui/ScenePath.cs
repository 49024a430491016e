using Evosaur.Engine;

/// <summary>Finds objects by a slash path that may start anywhere in the scene, not only at a root.</summary>
public static class ScenePath
{
    /// <summary>
    /// The first active object whose path ends with <paramref name="path"/>: first below <paramref name="preferred"/>,
    /// then anywhere in the scene.
    /// </summary>
    public static SceneObject? Find(Runtime runtime, Transform? preferred, string path)
    {
        if (preferred != null)
        {
            var own = FindBelow(preferred, path);
            if (own != null) return own;
        }
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var o in runtime.AllObjects())
        {
            if (o.Name != first || !o.ActiveInHierarchy) continue;
            var t = rest == null ? o.Transform : o.Transform.Find(rest);
            if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    private static SceneObject? FindBelow(Transform root, string path)
    {
        var direct = root.Find(path);
        if (direct is { SceneObject.ActiveInHierarchy: true }) return direct.SceneObject;
        foreach (var child in root.Children)
        {
            var found = FindBelow(child, path);
            if (found != null) return found;
        }
        return null;
    }
}
