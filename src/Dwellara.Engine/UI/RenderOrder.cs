/*
 * Flattens the active canvas hierarchy into one list of graphics sorted from bottom to top, then
 * serves drawing and hit testing from it. Build walks each root canvas, recording graphics along
 * with the sorting group, canvas group and mask that apply to them, then sorts and numbers them.
 * Those links are indexes into side lists, so the lists are filled and cleared together and stay
 * valid until the next Build. Draw goes through the entries forwards and Raycast backwards; both
 * re-check live state such as destroyed or disabled graphics. HierarchyOrder puts the root
 * canvases in a stable order before the walk.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.UI;

/// <summary>
/// The drawn graphics in drawing order, rebuilt when the UI hierarchy changes. Sorting groups (root canvases and
/// nested canvases that override sorting) rank by (sorting layer, sorting order, hierarchy order); graphics within a
/// group keep their pre-order. Hits walk the same list from the top.
/// </summary>
internal sealed class RenderOrder
{
    private readonly UiToolkit _toolkit;
    private readonly List<Entry> _entries = new(256);
    /// <summary>
    /// Nodes link to their enclosing node by index, with -1 for none. A parent is added before its
    /// children, so its index is the smaller one.
    /// </summary>
    private readonly List<GroupNode> _groups = new();
    private readonly List<MaskNode> _masks = new();
    /// <summary>
    /// The comparer holds this same list object, so Build clears it in place; a replacement list
    /// would leave the comparer reading old groups.
    /// </summary>
    private readonly List<SortGroup> _sortGroups = new();
    private readonly List<int> _groupRanks = new();
    private readonly List<Canvas> _roots = new();
    /// <summary>
    /// Runs parallel to _masks and is refilled at each Draw, so masks that moved since the last
    /// Build clip at their new place.
    /// </summary>
    private readonly List<Rect> _maskRects = new();
    // Made once: a lambda over the comparer, or sorting with the comparer itself, makes a new delegate at every build.
    private readonly Comparison<int> _compareGroups;
    private readonly Comparison<Entry> _compareEntries;
    private readonly EntryComparer _comparer;

    public RenderOrder(UiToolkit toolkit)
    {
        _toolkit = toolkit;
        _comparer = new EntryComparer(_sortGroups);
        _compareGroups = _comparer.CompareGroups;
        _compareEntries = _comparer.Compare;
    }

    /// <summary>
    /// Runs in a fixed order: collect and sort the roots, walk them, sort the entries, then hand
    /// out canvas ranks and graphic depths from the sorted result.
    /// </summary>
    public void Build(IReadOnlyList<Canvas> canvases)
    {
        _entries.Clear();
        _groups.Clear();
        _masks.Clear();
        _sortGroups.Clear();
        _roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas that gets no sorting group in this build, being inactive or nested without
            // overrideSorting, keeps -1.
            canvas._renderOrder = -1;
            if (canvas.isActiveAndEnabled && canvas.ParentCanvas() is null)
                _roots.Add(canvas);
        }
        // The walk's order is the last tie-breaker for groups of equal layer and order, so the
        // roots must be in hierarchy order before walking.
        _roots.Sort(static (a, b) => HierarchyOrder.Compare(a.transform, b.transform));
        var sequence = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            Walk(root.transform, root, AddSortGroup(root), -1, -1, true, ref sequence);
        }
        // List.Sort is not stable; the sequence number in each entry is what keeps the walk's
        // order within a group.
        _entries.Sort(_compareEntries);

        // Sorting groups in drawing order give the canvases' render order.
        _groupRanks.Clear();
        for (var i = 0; i < _sortGroups.Count; i++)
            _groupRanks.Add(i);
        // Sorts indexes rather than the groups themselves, because entries refer to groups by
        // position. With orders 5 and 0 on the same layer, the ranks become [1, 0], so the second
        // group's canvas gets render order 0.
        _groupRanks.Sort(_compareGroups);
        for (var rank = 0; rank < _groupRanks.Count; rank++)
            _sortGroups[_groupRanks[rank]].Canvas._renderOrder = rank;

        var lastGroup = -1;
        var depth = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // Sorting has made each group's entries contiguous, so a change of group marks a new
            // run. Groups 0, 0, 1 give depths 0, 1, 0.
            if (e.SortGroup != lastGroup)
            {
                lastGroup = e.SortGroup;
                depth = 0;
            }
            e.Graphic._depth = depth++;
        }
    }

    /// <summary>
    /// Returns the new group's index. The same number is stored as its Rank, so groups tied on
    /// layer and order draw in the order the walk met them.
    /// </summary>
    private int AddSortGroup(Canvas canvas)
    {
        _sortGroups.Add(new SortGroup(canvas, SortingLayer.GetLayerValueFromName(canvas.sortingLayerName), canvas.sortingOrder, _sortGroups.Count));
        return _sortGroups.Count - 1;
    }

    /// <summary>
    /// Visits a transform before its children, which gives the pre-order. The canvas, group and
    /// mask arguments are passed by value, so changes made here reach descendants but not siblings;
    /// sequence is by reference and keeps counting across all roots.
    /// </summary>
    private void Walk(Transform t, Canvas canvas, int sortGroup, int groupNode, int maskNode, bool isRoot, ref int sequence)
    {
        var go = t.gameObject;
        // Testing the object's own flag is enough: an inactive parent returns here before its
        // children are reached.
        if (go._destroyed || !go._activeSelf)
            return;
        var components = go._components;
        // The root canvas already has its sorting group, and finding it again here could add a
        // second one.
        if (!isRoot)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { isActiveAndEnabled: true } nested)
                {
                    canvas = nested;
                    // Without overrideSorting the nested canvas still supplies the raycaster for
                    // its graphics, but they stay in the enclosing sorting group.
                    if (nested.overrideSorting)
                        sortGroup = AddSortGroup(nested);
                    break;
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
            {
                // A parent of -1 cuts the chain, so the alpha and raycast blocking of outer groups
                // stop applying from here down.
                _groups.Add(new GroupNode(group, group.ignoreParentGroups ? -1 : groupNode));
                groupNode = _groups.Count - 1;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true } graphic)
            {
                // The raycaster comes from the nearest enabled canvas alone. If that canvas has
                // none, its graphics are drawn but Raycast skips them.
                var raycaster = canvas.GetComponent<GraphicRaycaster>();
                _entries.Add(new Entry(graphic, raycaster, sortGroup, groupNode, graphic.maskable ? maskNode : -1, sequence++));
            }
        }
        // Masks come after the graphics, so a mask clips its descendants and not a graphic on its
        // own object.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D { isActiveAndEnabled: true } mask)
            {
                _masks.Add(new MaskNode(mask, maskNode));
                maskNode = _masks.Count - 1;
            }
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], canvas, sortGroup, groupNode, maskNode, false, ref sequence);
    }

    /// <summary>
    /// Appends hits from topmost to lowest without clearing results. A non-null only restricts them
    /// to graphics of that raycaster.
    /// </summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results, GraphicRaycaster? only)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var raycaster = e.Raycaster;
            // Entries can be older than the objects they name, so raycaster and graphic state is
            // checked again at each call.
            if (raycaster is null || raycaster._destroyed || !raycaster.isActiveAndEnabled)
                continue;
            if (only is not null && !ReferenceEquals(raycaster, only))
                continue;
            var graphic = e.Graphic;
            if (graphic._destroyed || !graphic.raycastTarget || !graphic.isActiveAndEnabled)
                continue;
            if (!BlocksRaycasts(e.GroupNode))
                continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.rectTransform, screenPosition))
                continue;
            if (!InsideMasks(e.MaskNode, screenPosition))
                continue;
            if (!FilterAccepts(graphic, screenPosition))
                continue;
            var group = _sortGroups[e.SortGroup];
            // The index is read before the add, so the first hit in an empty list gets 0.
            results.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                module = raycaster,
                distance = 0f,
                index = results.Count,
                depth = graphic._depth,
                sortingLayer = group.Layer,
                sortingOrder = group.Order,
                screenPosition = screenPosition,
                worldPosition = new Vector3(screenPosition, 0f),
            });
        }
    }

    /// <summary>
    /// An exception from the graphic's own test is logged and counts as a miss, so the remaining
    /// graphics are still tested.
    /// </summary>
    private bool FilterAccepts(Graphic graphic, Vector2 screenPosition)
    {
        try
        {
            return graphic.Raycast(screenPosition);
        }
        catch (Exception ex)
        {
            _toolkit.Engine.Lifecycle.LogException(ex, graphic);
            return false;
        }
    }

    /// <summary>
    /// One group in the chain with blocksRaycasts off is enough to let the pointer through. A node
    /// of -1 means no group and blocks.
    /// </summary>
    private bool BlocksRaycasts(int node)
    {
        for (; node >= 0; node = _groups[node].Parent)
        {
            if (!_groups[node].Group.blocksRaycasts)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The point must lie inside every mask of the chain, tested in each mask's own local space; a
    /// node of -1 passes.
    /// </summary>
    private bool InsideMasks(int node, Vector2 screenPosition)
    {
        for (; node >= 0; node = _masks[node].Parent)
        {
            if (!RectTransformUtility.RectangleContainsScreenPoint(_masks[node].Mask.rectTransform, screenPosition))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Multiplies the alphas up the chain: 0.5 inside 0.5 gives 0.25, and no group gives 1.
    /// </summary>
    private float Alpha(int node)
    {
        var alpha = 1f;
        for (; node >= 0; node = _groups[node].Parent)
            alpha *= _groups[node].Group.alpha;
        return alpha;
    }

    /// <summary>
    /// Replaces the content of list with the current picture, emitting from bottom to top so later
    /// graphics land over earlier ones.
    /// </summary>
    public void Draw(UiDrawList list)
    {
        list.Clear();
        _maskRects.Clear();
        for (var i = 0; i < _masks.Count; i++)
        {
            var r = RectTransformUtility.ScreenBounds(_masks[i].Mask.rectTransform);
            var parent = _masks[i].Parent;
            // The parent's rect is already in the list and already cut by its own ancestors, so
            // one intersection covers the whole chain.
            _maskRects.Add(parent >= 0 ? Intersect(r, _maskRects[parent]) : r);
        }
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var graphic = e.Graphic;
            if (graphic._destroyed || !graphic.isActiveAndEnabled)
                continue;
            var alpha = Alpha(e.GroupNode);
            // The renderer alpha counts only for this skip; the context below carries the group
            // alpha alone.
            if (alpha * graphic.rendererAlpha <= 0f)
                continue;
            var rt = graphic.rectTransform;
            RectTransformUtility.LocalToScreen(rt, out var origin, out var ax, out var ay);
            var clipped = e.MaskNode >= 0;
            var clip = clipped ? _maskRects[e.MaskNode] : default;
            // Leaves out graphics whose bounds lie wholly outside the clip; those partly inside
            // are emitted with the clip in their context.
            if (clipped && !Overlaps(Bounds(rt.rect, origin, ax, ay), clip))
                continue;
            var group = _sortGroups[e.SortGroup];
            var context = new UiDrawContext(origin, ax, ay, alpha, clipped, clip, group.Layer, group.Order, graphic._depth);
            try
            {
                graphic.Emit(list, context);
            }
            catch (Exception ex)
            {
                _toolkit.Engine.Lifecycle.LogException(ex, graphic);
            }
        }
    }

    /// <summary>
    /// Takes the extremes of all four corners because rotation or negative scale can make any of
    /// them the lowest or highest. It uses axes already computed, which saves a second walk up the
    /// hierarchy.
    /// </summary>
    private static Rect Bounds(Rect local, Vector2 origin, Vector2 ax, Vector2 ay)
    {
        var a = origin + ax * local.xMin + ay * local.yMin;
        var b = origin + ax * local.xMin + ay * local.yMax;
        var c = origin + ax * local.xMax + ay * local.yMax;
        var d = origin + ax * local.xMax + ay * local.yMin;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rects that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMax > b.xMin && a.xMin < b.xMax && a.yMax > b.yMin && a.yMin < b.yMax;

    /// <summary>
    /// Disjoint rects give zero size rather than a negative one: for x ranges 0 to 10 and 20 to 30,
    /// xMin is 20 and xMax is raised from 10 to 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    private readonly record struct Entry(Graphic Graphic, GraphicRaycaster? Raycaster, int SortGroup, int GroupNode, int MaskNode, int Sequence);

    private readonly record struct GroupNode(CanvasGroup Group, int Parent);

    private readonly record struct MaskNode(RectMask2D Mask, int Parent);

    private readonly record struct SortGroup(Canvas Canvas, int Layer, int Order, int Rank);

    private sealed class EntryComparer : IComparer<Entry>
    {
        private readonly List<SortGroup> _groups;

        public EntryComparer(List<SortGroup> groups) => _groups = groups;

        /// <summary>
        /// Takes indexes into the group list. Lower layers come first, then lower orders, then
        /// groups met earlier, so two different groups never compare equal.
        /// </summary>
        public int CompareGroups(int a, int b)
        {
            if (a == b)
                return 0;
            var ga = _groups[a];
            var gb = _groups[b];
            var c = ga.Layer.CompareTo(gb.Layer);
            if (c != 0)
                return c;
            c = ga.Order.CompareTo(gb.Order);
            return c != 0 ? c : ga.Rank.CompareTo(gb.Rank);
        }

        public int Compare(Entry x, Entry y)
        {
            var c = CompareGroups(x.SortGroup, y.SortGroup);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}

/// <summary>Orders transforms as the hierarchy walks them: scene order, then roots, then depth-first by sibling index.</summary>
internal static class HierarchyOrder
{
    /// <summary>
    /// Compares paths of sibling indexes led by the scene index, as in [0, 1, 2] before [0, 1, 3].
    /// </summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var pathA = ListPool<int>.Rent();
        var pathB = ListPool<int>.Rent();
        try
        {
            Path(a, pathA);
            Path(b, pathB);
            var n = Math.Min(pathA.Count, pathB.Count);
            for (var i = 0; i < n; i++)
            {
                var c = pathA[i].CompareTo(pathB[i]);
                if (c != 0)
                    return c;
            }
            // One path is the start of the other here, so the shorter one, the ancestor, comes
            // first.
            return pathA.Count.CompareTo(pathB.Count);
        }
        finally
        {
            ListPool<int>.Return(pathA);
            ListPool<int>.Return(pathB);
        }
    }

    /// <summary>
    /// Collects indexes from the transform up to its root, adds the scene last and then reverses,
    /// so comparison starts at the scene.
    /// </summary>
    private static void Path(Transform t, List<int> into)
    {
        into.Clear();
        for (var current = t; current is not null; current = current._parent)
            into.Add(current.GetSiblingIndex());
        var go = t.root.gameObject;
        var scenes = go.Engine.Scenes.UpdateOrder;
        // A scene missing from the update order keeps -1 and sorts before the listed ones.
        var sceneIndex = -1;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], go.scene))
                sceneIndex = i;
        }
        into.Add(sceneIndex);
        into.Reverse();
    }
}
