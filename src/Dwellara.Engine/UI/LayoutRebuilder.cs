/*
 * Works out which part of the UI tree needs laying out, runs the layout over it, and reads back
 * the resulting sizes. A dirty rect is traced up to a root and queued with the UiToolkit, while an
 * immediate rebuild starts straight from the rect it is given. A rebuild makes four recursive
 * passes, and each relies on what the one before it left in the elements and rects. LayoutUtility
 * resolves a single size from the elements on one object; it does not trigger a calculation, so it
 * returns whatever they currently report.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI;

/// <summary>
/// Runs layouts: widths are calculated bottom-up and set top-down, then heights the same way. A dirty rect marks
/// the top-most enabled layout group above it as the root to rebuild.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Queues the layout that rect belongs to for the next UI rebuild step.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect._destroyed || rect._gameObject is null)
            return;
        var root = rect;
        // The climb stops at the first parent without an enabled group. With group A > group B >
        // leaf, marking the leaf queues A; if B has no group, the root stays the leaf itself.
        while (root._parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent))
            root = parent;
        // Without a group above or a controller of its own, a rebuild would place nothing, because
        // Control returns at once on such a rect.
        if (ReferenceEquals(root, rect) && !HasEnabled<ILayoutController>(rect))
            return;
        UiToolkit.Of(rect).MarkLayoutRoot(root);
    }

    /// <summary>Lays out rect and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // Does not climb, so groups above the rect are not rerun even if its size changes.
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    /// <summary>
    /// The order matters: vertical inputs are calculated after widths are applied, so an element
    /// whose height depends on its width can read the final one.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, Axis.Horizontal);
        Control(root, Axis.Horizontal);
        Calculate(root, Axis.Vertical);
        Control(root, Axis.Vertical);
    }

    private enum Axis
    {
        Horizontal,
        Vertical,
    }

    private static void Calculate(RectTransform rect, Axis axis)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy)
            return;
        // Each recursion level rents its own list, since the parent's is still needed after its
        // children return; the finally block hands it back on early return or exception too.
        var elements = ListPool<ILayoutElement>.Rent();
        try
        {
            CollectEnabled(rect, elements);
            // A rect with neither an element nor a group ends the descent, so nothing below it is
            // calculated in this pass.
            if (elements.Count == 0 && !HasEnabled<ILayoutGroup>(rect))
                return;
            // Children go first so that a group on this rect can add up sizes that are already
            // current.
            var children = rect._children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    Calculate(child, axis);
            }
            for (var i = 0; i < elements.Count; i++)
            {
                if (axis == Axis.Horizontal)
                    elements[i].CalculateLayoutInputHorizontal();
                else
                    elements[i].CalculateLayoutInputVertical();
            }
        }
        finally
        {
            ListPool<ILayoutElement>.Return(elements);
        }
    }

    private static void Control(RectTransform rect, Axis axis)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy)
            return;
        var controllers = ListPool<ILayoutController>.Rent();
        try
        {
            CollectEnabled(rect, controllers);
            // The descent ends here as well: a group beneath a rect without controllers is not
            // reached from above and needs its own rebuild.
            if (controllers.Count == 0)
                return;
            // Self controllers size the rect before the groups on it place the children.
            for (var i = 0; i < controllers.Count; i++)
            {
                if (controllers[i] is ILayoutSelfController)
                    Apply(controllers[i], axis);
            }
            // A controller that is both a self controller and a group has already run in the first
            // loop and is skipped here.
            for (var i = 0; i < controllers.Count; i++)
            {
                if (controllers[i] is not ILayoutSelfController)
                    Apply(controllers[i], axis);
            }
            // Children follow this rect's own controllers, so a nested group divides up a size
            // that is already set.
            var children = rect._children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    Control(child, axis);
            }
        }
        finally
        {
            ListPool<ILayoutController>.Return(controllers);
        }
    }

    private static void Apply(ILayoutController controller, Axis axis)
    {
        if (axis == Axis.Horizontal)
            controller.SetLayoutHorizontal();
        else
            controller.SetLayoutVertical();
    }

    /// <summary>
    /// Replaces the contents of the list, in component order. Components that are not Behaviours
    /// have no enabled state and count as enabled.
    /// </summary>
    internal static void CollectEnabled<T>(RectTransform rect, List<T> into) where T : class
    {
        into.Clear();
        var components = rect.gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled))
                into.Add(match);
        }
    }

    /// <summary>
    /// Applies the same test as CollectEnabled without needing a list; the two must agree, or
    /// marking and rebuilding would see different controllers.
    /// </summary>
    internal static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        var components = rect.gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled))
                return true;
        }
        return false;
    }
}

/// <summary>Reads the layout sizes of a rect from its layout elements (the highest priority with an opinion wins).</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 means width; any other value means height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0f);

    /// <summary>At least the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinWidth, 0f), GetLayoutProperty(rect, Property.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different elements: a
    /// minimum of 80 and a preferred of 50 give 80.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinHeight, 0f), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Equal priorities take the larger value: 100 and 120, both at priority 0, give 120. An
    /// element at priority 1 reporting 0 then overrides them with 0, whereas one reporting -1
    /// leaves 120.
    /// </summary>
    private static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var elements = ListPool<ILayoutElement>.Rent();
        try
        {
            LayoutRebuilder.CollectEnabled(rect, elements);
            var value = defaultValue;
            var maxPriority = int.MinValue;
            for (var i = 0; i < elements.Count; i++)
            {
                var element = elements[i];
                // The last arm catches everything unlisted, so a new Property member without its
                // own arm would read flexibleHeight.
                var v = property switch
                {
                    Property.MinWidth => element.minWidth,
                    Property.PreferredWidth => element.preferredWidth,
                    Property.FlexibleWidth => element.flexibleWidth,
                    Property.MinHeight => element.minHeight,
                    Property.PreferredHeight => element.preferredHeight,
                    _ => element.flexibleHeight,
                };
                // Skipped before its priority is recorded, so an element without an opinion cannot
                // block those of lower priority.
                if (v < 0f)
                    continue;
                var priority = element.layoutPriority;
                if (priority > maxPriority)
                {
                    value = v;
                    maxPriority = priority;
                }
                else if (priority == maxPriority && v > value)
                {
                    value = v;
                }
            }
            return value;
        }
        finally
        {
            ListPool<ILayoutElement>.Return(elements);
        }
    }
}
