/*
 * Searches and flattens the object tree of one engine. The static walkers take a transform and
 * recurse over its children; the instance searches by type, path and tag start from the roots of
 * the scenes in update order. The behaviour lists are kept between calls and rebuilt by Walked
 * only when the version counter has moved, so code that changes scenes, roots, children or
 * components must call Changed, or callers would get a stale order. Callers receive those lists as
 * copies appended to their own, so they may change the hierarchy while iterating.
 */
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Scenes;

namespace Dwellara.Engine.Objects;

/// <summary>
/// Walks in hierarchy order: scenes (keep-alive first, then load order), roots in scene order, then depth-first
/// pre-order by sibling index, components in the order they were added.
/// </summary>
internal sealed class Hierarchy
{
    private readonly EngineLoop _engine;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    // Bumped by every change to this engine's scenes, roots, children or components.
    private long _version;
    /// <summary>
    /// Starts below any version, so the first call walks even if nothing has changed yet.
    /// </summary>
    private long _behavioursAt = -1;

    public Hierarchy(EngineLoop engine) => _engine = engine;

    /// <summary>Something in some hierarchy moved, came or went: the kept behaviour order is walked again.</summary>
    internal void Changed() => _version++;

    /// <summary>The object and its descendants, pre-order.</summary>
    public static void CollectSubtree(Transform root, List<GameObject> into)
    {
        // Appends without clearing the list and makes no activity check, so inactive objects are
        // included.
        into.Add(root.gameObject);
        var children = root._children;
        for (var i = 0; i < children.Count; i++)
            CollectSubtree(children[i], into);
    }

    /// <summary>Every T from root down, self first, then depth-first; inactive objects are skipped unless asked.</summary>
    public static bool CollectComponents<T>(Transform root, List<T> into, bool includeInactive, bool firstOnly) where T : class
    {
        var go = root.gameObject;
        // An inactive object ends the walk for its whole subtree, since nothing below it can be
        // active either. Objects in a detached scene count as inactive, so searching a template
        // needs includeInactive.
        if (go._destroyed || (!includeInactive && !go.activeInHierarchy))
            return false;
        foreach (var c in go._components)
        {
            if (c is T match && !c._destroyed)
            {
                into.Add(match);
                if (firstOnly)
                    return true;
            }
        }
        var children = root._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (CollectComponents(children[i], into, includeInactive, firstOnly) && firstOnly)
                return true;
        }
        // The result is true only when firstOnly stopped the walk; a full walk returns false even
        // if it found matches.
        return false;
    }

    /// <summary>Gives the subtree its new scene.</summary>
    public static void SetScene(Transform root, Scene scene)
    {
        // Each object holds its own scene reference, so changing only the root would leave its
        // descendants pointing at the old scene.
        root.gameObject._scene = scene;
        foreach (var child in root._children)
            SetScene(child, scene);
    }

    /// <summary>Every behaviour in every scene, in hierarchy order; walked again only after a change.</summary>
    public void CollectBehaviours(List<Behaviour> into) => into.AddRange(Walked()._behaviours);

    /// <summary>The behaviours whose type has an Update, in hierarchy order.</summary>
    public void CollectUpdaters(List<Behaviour> into) => into.AddRange(Walked()._updaters);

    /// <summary>The behaviours whose type has a LateUpdate, in hierarchy order.</summary>
    public void CollectLateUpdaters(List<Behaviour> into) => into.AddRange(Walked()._lateUpdaters);

    private Hierarchy Walked()
    {
        if (_version == _behavioursAt)
            return this;
        _behaviours.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        var scenes = _engine.Scenes.UpdateOrder;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var r = 0; r < roots.Count; r++)
                CollectBehaviours(roots[r]._transform, _behaviours);
        }
        // Filtering the finished list keeps both sublists in hierarchy order. All three lists
        // include disabled and inactive behaviours, so whoever runs them has to check.
        foreach (var b in _behaviours)
        {
            var traits = b.Traits;
            if (traits.HasUpdate)
                _updaters.Add(b);
            if (traits.HasLateUpdate)
                _lateUpdaters.Add(b);
        }
        _behavioursAt = _version;
        return this;
    }

    private static void CollectBehaviours(Transform t, List<Behaviour> into)
    {
        var components = t.gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
                into.Add(b);
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
            CollectBehaviours(children[i], into);
    }

    public void FindComponents<T>(List<T> into, bool includeInactive, bool firstOnly) where T : class
    {
        foreach (var scene in _engine.Scenes.UpdateOrder)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (CollectComponents(root._transform, into, includeInactive, firstOnly) && firstOnly)
                    return;
            }
        }
    }

    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var rooted = path[0] == '/';
        // Empty entries are dropped, so "/A//B" gives A and B with rooted true, while "/" alone
        // leaves no parts and finds nothing.
        var parts = path.Split('/', System.StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var scene in _engine.Scenes.UpdateOrder)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root._transform, parts, rooted);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string[] parts, bool rooted)
    {
        var go = t.gameObject;
        // The walk starts at a root and prunes here, so a hit has only active ancestors without
        // climbing from each object.
        if (!go._activeSelf)
            return null;
        if (go.name == parts[^1] && MatchesPath(t, parts, rooted))
            return go;
        foreach (var child in t._children)
        {
            var found = FindIn(child, parts, rooted);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static bool MatchesPath(Transform t, string[] parts, bool rooted)
    {
        // Climbs from the last part to the first. For "/A/B" and a t named B, i = 1 matches B and
        // steps to its parent, then i = 0 matches A and stays there. A path without the leading
        // slash, "A/B", also matches when that A sits below another object.
        var current = t;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (current is null || current.name != parts[i])
                return false;
            if (i > 0)
                current = current._parent;
        }
        // The loop has already returned false if it ran out of parents, so current is not null
        // here.
        return !rooted || current!._parent is null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag, firstOnly: true);
        return all.Length > 0 ? all[0] : null;
    }

    public GameObject[] FindAllWithTag(string tag) => FindAllWithTag(tag, firstOnly: false);

    private GameObject[] FindAllWithTag(string tag, bool firstOnly)
    {
        var found = new List<GameObject>();
        foreach (var scene in _engine.Scenes.UpdateOrder)
        {
            foreach (var root in scene.Roots)
            {
                var subtree = new List<GameObject>();
                CollectSubtree(root._transform, subtree);
                foreach (var go in subtree)
                {
                    // The subtree holds inactive objects too, so activity is tested per object;
                    // the cheap tag test goes first because activeInHierarchy climbs the
                    // ancestors.
                    if (go.CompareTag(tag) && go.activeInHierarchy)
                    {
                        found.Add(go);
                        if (firstOnly)
                            return found.ToArray();
                    }
                }
            }
        }
        return found.ToArray();
    }
}
