/*
 * Searches and walks the object trees of the loaded scenes, followed by the kept scene. The public
 * and internal methods loop over scene indices through `SceneCountWithKept` and `SceneAt`, then
 * hand each root to a private recursive helper that handles an object before its children, in list
 * order. Searches by type, name and tag cut off a subtree at its first inactive object, while
 * `ForEachObject` and `CollectBehaviours` go through inactive ones too. Nothing is cached: results
 * come from `_loaded`, `_survivors` and the live root, child and component lists at the time of
 * the call.
 */
namespace Copperhead.Engine.Core;

public sealed partial class SceneManager
{
    /// <summary>
    /// The extra one is `_survivors`, which is not in `_loaded`. With two loaded scenes this is 3:
    /// indices 0 and 1 are the loaded ones and 2 is the kept scene.
    /// </summary>
    internal int SceneCountWithKept => _loaded.Count + 1;

    /// <summary>
    /// Reads `_loaded` directly rather than `ActiveScene`, whose getter would create and add a
    /// scene when there is none. A scene still being built by `Swap` is not in `_loaded` yet, so
    /// searches made meanwhile see the earlier scenes.
    /// </summary>
    internal Scene SceneAt(int i) => i < _loaded.Count ? _loaded[i] : _survivors;

    /// <summary>
    /// A match in a loaded scene wins over one among the kept objects, since those are searched
    /// last.
    /// </summary>
    internal T? FindFirstOfType<T>() where T : class
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            var roots = SceneAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FirstInTree<T>(roots[i]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static T? FirstInTree<T>(SceneObject o) where T : class
    {
        if (!o._activeInHierarchy)
        {
            return null;
        }
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            // `T` may be an interface, so the match `t` need not be typed as a component; `Counts`
            // is given the list element instead.
            if (list[i] is T t && Counts(list[i]))
            {
                return t;
            }
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstInTree<T>(children[i].SceneObject);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to `results` without clearing it, so a caller that reuses a list must empty it
    /// first.
    /// </summary>
    internal void FindAllOfType<T>(List<T> results) where T : class
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            var roots = SceneAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                AllInTree(roots[i], results);
            }
        }
    }

    private static void AllInTree<T>(SceneObject o, List<T> results) where T : class
    {
        if (!o._activeInHierarchy)
        {
            return;
        }
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && Counts(list[i]))
            {
                results.Add(t);
            }
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            AllInTree(children[i].SceneObject, results);
        }
    }

    // Behaviours count while enabled; other components while their object is active.
    private static bool Counts(Component c) => !c._destroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>
    /// A name containing a slash is taken as a path from a root; any other is compared with objects
    /// at every depth. Both need an exact, case-sensitive name.
    /// </summary>
    internal SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/Level/Door" becomes "Level/Door": the root name is "Level" and "Door" goes to
            // `Transform.Find`. "/Level" has no slash left, so only a root can match.
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            for (int s = 0; s < SceneCountWithKept; s++)
            {
                foreach (var root in SceneAt(s)._roots)
                {
                    if (root.Name != rootName)
                    {
                        continue;
                    }
                    var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                    // When the path fails or ends at an inactive object, the loop goes on, because
                    // another root may bear the same name.
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }
            return null;
        }
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            foreach (var root in SceneAt(s)._roots)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o._activeInHierarchy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (var c in o.Transform._children)
        {
            var found = FindByName(c.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            foreach (var root in SceneAt(s)._roots)
            {
                var found = FindTag(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o._activeInHierarchy)
        {
            return null;
        }
        if (o.CompareTag(tag))
        {
            return o;
        }
        foreach (var c in o.Transform._children)
        {
            var found = FindTag(c.SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends matches to `results`, keeping what it already holds.
    /// </summary>
    internal void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            foreach (var root in SceneAt(s)._roots)
            {
                AllTags(root, tag, results);
            }
        }
    }

    private static void AllTags(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o._activeInHierarchy)
        {
            return;
        }
        if (o.CompareTag(tag))
        {
            results.Add(o);
        }
        foreach (var c in o.Transform._children)
        {
            AllTags(c.SceneObject, tag, results);
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every object of the loaded scenes, in hierarchy order (active or not).</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            // Walks a copy, so `visit` may add, move or destroy roots without breaking the
            // enumeration. Roots it adds to this scene are not visited by this loop, and ones it
            // removes still are.
            foreach (var root in SceneAt(s)._roots.ToArray())
            {
                Visit(root, visit);
            }
        }
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        // The copy is made after `visit(o)`, so children which that call adds to `o` are visited
        // as well.
        foreach (var c in o.Transform._children.ToArray())
        {
            Visit(c.SceneObject, visit);
        }
    }

    /// <summary>
    /// Every behaviour of the loaded scenes in hierarchy order, for the frame loop's hook lists, whether on
    /// or off: the loop skips those that are off as it runs them, so switching one on or off (a pooled bullet
    /// taken out or put back) leaves the lists as they are.
    /// </summary>
    internal void CollectBehaviours(List<Behaviour> results)
    {
        for (int s = 0; s < SceneCountWithKept; s++)
        {
            var roots = SceneAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                CollectTree(roots[i], results);
            }
        }
    }

    private static void CollectTree(SceneObject o, List<Behaviour> results)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            // Leaves out the `Counts` test and the active check on purpose of the on-or-off rule
            // above: a disabled behaviour, or one under an inactive object, is listed too.
            if (list[i] is Behaviour b)
            {
                results.Add(b);
            }
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, results);
        }
    }
}
