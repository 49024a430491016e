/*
 * Creates, clones, destroys and looks up the scene objects of one world. New objects are entered
 * in the shared _roots list first and parented afterwards. Searches other than slash paths walk
 * the tree through AllObjects, which leaves out destroyed objects, so a Destroy takes effect for
 * lookups at once although the removal itself is only queued. Sibling order among roots is the
 * order of _roots, and it decides which of several matches is found first.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Evosaur.Engine;

public sealed partial class Runtime
{
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        // While a scene is being built its index wins over the active scene's, so the object is
        // counted to the scene under construction.
        var o = new SceneObject(this, name) { SceneBuildIndex = Scenes.BuildingIndex ?? Scenes.ActiveBuildIndex };
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepTemplatePose: true);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, keepTemplatePose: false);

    private SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool keepTemplatePose)
    {
        // Held until name, parent and pose are set, so awake hooks don't see a half-placed clone;
        // the finally lifts it even when the build throws.
        SuspendAwake();
        SceneObject o;
        try
        {
            o = template.Build(this);
            o.Name = template.Name + "(Clone)";
            if (parent != null) o.Transform.SetParent(parent, false);
            if (!keepTemplatePose)
            {
                // Set after parenting, so the caller's pose is the last one written.
                o.Transform.Position = position;
                o.Transform.Rotation = rotation;
            }
        }
        finally
        {
            ResumeAwake();
        }
        return o;
    }

    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        // Zero or a negative delay destroys now; with a positive one the target stays unmarked and
        // can still be found meanwhile.
        if (delaySeconds > 0f)
        {
            DelayedCalls.ScheduleDestroy(target, delaySeconds);
            return;
        }
        // Marking before queuing makes a second Destroy return at the guard above, so the target
        // isn't queued twice.
        target.MarkDestroyedTree();
        _pendingDestroyObjects.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        // From here IsActiveAndEnabled is false, though the component stays attached until the
        // queue is worked off.
        target.IsDestroyed = true;
        _pendingDestroyComponents.Add(target);
    }

    /// <summary>Removes an object and runs its destroy hooks at once.</summary>
    public void DestroyImmediate(SceneObject? target)
    {
        if (target == null) return;
        // An object already marked by Destroy is still removed here; only the marking is skipped.
        if (!target.IsDestroyed) target.MarkDestroyedTree();
        RemoveObject(target);
    }

    public void MarkSurvivesSceneLoad(SceneObject target)
    {
        // Survival applies to the whole tree, so passing a child also keeps its root and siblings.
        var root = target.Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
        SetSceneIndexTree(root, -1);
    }

    private static void SetSceneIndexTree(SceneObject o, int index)
    {
        o.SceneBuildIndex = index;
        foreach (var c in o.Transform.Children) SetSceneIndexTree(c.SceneObject, index);
    }

    /// <summary>Active object by name, or by a slash path from a root object.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/A/B/C" gives root "A" and remainder "B/C"; "/A" has no further slash and matches
            // only a root named "A".
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in _roots)
            {
                if (r.IsDestroyed || r.Name != rootName) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
                // On a missing or inactive match the loop goes on, since several roots may share a
                // name.
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in AllObjects())
            if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(list);
        }
        return list;
    }

    /// <summary>Every live object, roots first in sibling order, each followed by its subtree.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        // Pushed backwards so they pop in order: roots A (children a1, a2) and B come out as A,
        // a1, a2, B. Roots added during the walk are not visited.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Skips the subtree too, as its children are never pushed.
            if (t.SceneObject.IsDestroyed) continue;
            yield return t.SceneObject;
            // Runs when the caller asks for the next object, so children it just added to this one
            // are included.
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public int CountObjects()
    {
        // Inactive objects count as well; each call walks the whole tree.
        int n = 0;
        foreach (var _ in AllObjects()) n++;
        return n;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        // Removal comes first, so the index refers to the shortened list: moving A to 2 in A, B, C
        // gives B, C, A, and larger values also mean last.
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
