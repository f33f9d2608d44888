/*
 * Sizes and places the entries of an immediate-mode layout, held as a tree of nodes. Four passes
 * must run from the root in order: CalcWidth, SetWidth, CalcHeight, SetHeight. The Calc passes
 * work children first and store preferred sizes; the Set passes work parent first, share out the
 * room and write Rect. Heights follow widths because wrapped text needs its final width, and
 * CalcWidth also settles the group margins that the later passes read. A scroll view leaves its
 * children to its Content node, and GuiText measures the text of controls.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Gui;

/// <summary>One entry of an immediate-mode layout: a control, a space, a flexible space, a group, an area or a scroll view.</summary>
internal sealed class GuiLayoutNode
{
    public NodeKind Kind;
    public bool Vertical = true;
    public List<GuiLayoutNode>? Children;
    public GUIStyle? Style;
    public string? Text;
    public float Space;
    /// <summary>
    /// Negative means no fixed size, so 0 is a real fixed width. This differs from
    /// GUIStyle.fixedWidth, where 0 means none and a positive value only sets the preferred width.
    /// </summary>
    public float FixedWidth = -1f;
    public float FixedHeight = -1f;
    /// <summary>
    /// Starts from the options, but CalcWidth overwrites it for spaces and raises it for groups to
    /// what their children need.
    /// </summary>
    public float MinWidth;
    public float MaxWidth = float.PositiveInfinity;
    public float MinHeight;
    public float MaxHeight = float.PositiveInfinity;
    public bool StretchWidth;
    public bool StretchHeight;
    public float PreferredWidth;
    public float PreferredHeight;
    /// <summary>In the space of the enclosing clip (area, scroll view content or the screen).</summary>
    public Rect Rect;
    /// <summary>Scroll views: the laid-out size of the content.</summary>
    public GuiLayoutNode? Content;
    public int Cursor;

    public enum NodeKind
    {
        Control,
        Space,
        Flexible,
        Group,
        Area,
        ScrollView,
    }

    /// <summary>
    /// A control's style margin; a group takes on its children's outer margins (so they collapse with its
    /// neighbours' instead of adding up), an area or scroll view has none.
    /// </summary>
    public RectOffset Margin => Kind switch
    {
        NodeKind.Control when Style is not null => Style.margin,
        NodeKind.Group => _groupMargin,
        _ => NoMargin,
    };

    /// <summary>
    /// One instance shared by all nodes without a margin, so it must not be modified.
    /// </summary>
    private static readonly RectOffset NoMargin = new();
    private readonly RectOffset _groupMargin = new();

    /// <summary>The margin already taken on by this group, which its children do not add again.</summary>
    private RectOffset Absorbed => Kind == NodeKind.Group ? _groupMargin : NoMargin;

    /// <summary>
    /// Along the group's own axis the first and last child face outwards, so their margins are
    /// taken; across it every child touches both sides, so the largest is taken. Both axes are
    /// settled here, during CalcWidth, after the children so that nested groups already have their
    /// margins.
    /// </summary>
    private void AbsorbMargins()
    {
        var children = Children;
        // Cleared before the early return so that a group without children ends up with no margin.
        _groupMargin.left = _groupMargin.right = _groupMargin.top = _groupMargin.bottom = 0;
        if (Kind != NodeKind.Group || children is null || children.Count == 0)
            return;
        var first = children[0].Margin;
        var last = children[^1].Margin;
        foreach (var child in children)
        {
            var m = child.Margin;
            if (Vertical)
            {
                // With left margins of 4 and 10 the group takes 10. SetWidth then puts the first
                // child at 4 - 10 = -6, which is still 4 from the edge the group's own margin is
                // measured from.
                _groupMargin.left = Math.Max(_groupMargin.left, m.left);
                _groupMargin.right = Math.Max(_groupMargin.right, m.right);
            }
            else
            {
                _groupMargin.top = Math.Max(_groupMargin.top, m.top);
                _groupMargin.bottom = Math.Max(_groupMargin.bottom, m.bottom);
            }
        }
        if (Vertical)
        {
            _groupMargin.top = first.top;
            _groupMargin.bottom = last.bottom;
        }
        else
        {
            _groupMargin.left = first.left;
            _groupMargin.right = last.right;
        }
    }

    /// <summary>
    /// The list is created with its first child, so a list made here is never empty and Lead can
    /// index its first element.
    /// </summary>
    public void Add(GuiLayoutNode child) => (Children ??= new List<GuiLayoutNode>()).Add(child);

    /// <summary>
    /// Options apply in order, so the last of a kind wins. A later ExpandWidth can set the stretch
    /// flag again after Width, but the layout checks the fixed size first and ignores it.
    /// </summary>
    public void ApplyOptions(GUILayoutOption[]? options)
    {
        if (options is null)
            return;
        foreach (var option in options)
        {
            switch (option.OptionKind)
            {
                case GUILayoutOption.Kind.FixedWidth: FixedWidth = option.Value; StretchWidth = false; break;
                case GUILayoutOption.Kind.FixedHeight: FixedHeight = option.Value; StretchHeight = false; break;
                case GUILayoutOption.Kind.MinWidth: MinWidth = option.Value; break;
                case GUILayoutOption.Kind.MaxWidth: MaxWidth = option.Value; break;
                case GUILayoutOption.Kind.MinHeight: MinHeight = option.Value; break;
                case GUILayoutOption.Kind.MaxHeight: MaxHeight = option.Value; break;
                case GUILayoutOption.Kind.StretchWidth: StretchWidth = option.Value != 0f; break;
                case GUILayoutOption.Kind.StretchHeight: StretchHeight = option.Value != 0f; break;
            }
        }
    }

    /// <summary>Computes the preferred and minimum widths, children first.</summary>
    public void CalcWidth(ITextMetric metric, bool parentVertical)
    {
        switch (Kind)
        {
            case NodeKind.Control:
                var style = Style!;
                // A style's fixed width replaces text and padding, but it is still only a
                // preference that the node's minimum and maximum can override.
                PreferredWidth = style.fixedWidth > 0f ? style.fixedWidth : GuiText.Width(Text, style, metric) + style.padding.horizontal;
                break;
            case NodeKind.Space:
                // A space has length only along its parent's axis; the equal minimum adds that
                // length to the group's minimum width.
                PreferredWidth = parentVertical ? 0f : Space;
                MinWidth = PreferredWidth;
                break;
            case NodeKind.Flexible:
                PreferredWidth = 0f;
                // Stretches only along the parent's axis, so in a column it claims no width.
                if (!parentVertical)
                    StretchWidth = true;
                break;
            default:
                var group = Kind == NodeKind.ScrollView ? Content! : this;
                // The content of a scroll view is always stacked vertically; a group or area keeps
                // its direction.
                group.Vertical = Kind == NodeKind.ScrollView || Vertical;
                var min = 0f;
                var preferred = 0f;
                var children = group.Children;
                if (children is not null)
                {
                    foreach (var child in children)
                        child.CalcWidth(metric, group.Vertical);
                    // Must follow the children's CalcWidth and precede the sums below, which
                    // subtract the absorbed margins to avoid counting them twice.
                    group.AbsorbMargins();
                    var absorbed = group.Absorbed;
                    for (var i = 0; i < children.Count; i++)
                    {
                        var child = children[i];
                        var m = child.Margin;
                        var childMin = MathF.Max(child.MinWidth, child.FixedWidth >= 0f ? child.FixedWidth : 0f);
                        var childPreferred = child.FixedWidth >= 0f ? child.FixedWidth : Clamp(child.PreferredWidth, child.MinWidth, child.MaxWidth);
                        if (group.Vertical)
                        {
                            // Only the part of the margin the group has not absorbed. It is
                            // negative for a child whose margins are smaller than the largest
                            // ones.
                            var sides = m.horizontal - absorbed.horizontal;
                            min = MathF.Max(min, childMin + sides);
                            preferred = MathF.Max(preferred, childPreferred + sides);
                        }
                        else
                        {
                            min += childMin + group.Spacing(children, i, false);
                            preferred += childPreferred + group.Spacing(children, i, false);
                        }
                    }
                }
                group.PreferredWidth = preferred;
                // An explicit minimum can only be raised here: MinWidth(50) around children
                // needing 80 gives 80. Since Clamp favours the minimum, the group's MaxWidth
                // cannot push it below that.
                group.MinWidth = MathF.Max(group.MinWidth, min);
                if (Kind == NodeKind.ScrollView)
                {
                    // The view takes the content's preferred width but not its minimum, so it can
                    // be made narrower than its content.
                    PreferredWidth = preferred;
                    MinWidth = MathF.Max(MinWidth, 0f);
                }
                break;
        }
    }

    /// <summary>Gives this node a width and shares it among the children.</summary>
    public void SetWidth(float width, ITextMetric metric)
    {
        // Needs CalcWidth first, for preferred and minimum widths and group margins. The x
        // positions written to children are relative to this node.
        Rect.width = width;
        var group = Kind == NodeKind.ScrollView ? Content! : Kind is NodeKind.Group or NodeKind.Area ? this : null;
        if (group is null)
            return;
        if (Kind == NodeKind.ScrollView)
            Content!.Rect.width = MathF.Max(width, Content.MinWidth);
        // For a scroll view this is the content's width, at least its minimum: a view 200 wide
        // over content needing 300 lays the children out in 300.
        var inner = group.Rect.width;
        var children = group.Children;
        if (children is null)
            return;
        var absorbed = group.Absorbed;
        if (group.Vertical)
        {
            foreach (var child in children)
            {
                var m = child.Margin;
                var room = inner - (m.horizontal - absorbed.horizontal);
                // A fixed width wins, a stretching child fills the room, and others keep their
                // preferred width but shrink to fit. Preferred 200 in a room of 150 gives 150, or
                // 180 if MinWidth is 180.
                var w = child.FixedWidth >= 0f ? child.FixedWidth
                    : child.StretchWidth ? Clamp(room, child.MinWidth, child.MaxWidth)
                    : Clamp(MathF.Min(child.PreferredWidth, MathF.Max(room, child.MinWidth)), child.MinWidth, child.MaxWidth);
                child.Rect.x = m.left - absorbed.left;
                child.SetWidth(w, metric);
            }
            return;
        }

        var total = 0f;
        var stretchers = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var w = child.FixedWidth >= 0f ? child.FixedWidth : Clamp(child.PreferredWidth, child.MinWidth, child.MaxWidth);
            // A provisional width; stretching may enlarge it before SetWidth passes it down to the
            // child.
            child.Rect.width = w;
            total += w + group.Spacing(children, i, false);
            if (child.StretchWidth && child.FixedWidth < 0f)
                stretchers++;
        }
        // When negative, nothing shrinks: a row whose children need more than its width runs past
        // its right edge.
        var extra = inner - total;
        if (extra > 0f && stretchers > 0)
        {
            // Shared equally in one pass: a row of 300 with two stretching children of 100 and no
            // spacing gives each 50 more. Room that a child's MaxWidth refuses is not handed to
            // the others.
            var share = extra / stretchers;
            foreach (var child in children)
            {
                if (child.StretchWidth && child.FixedWidth < 0f)
                    child.Rect.width = Clamp(child.Rect.width + share, child.MinWidth, child.MaxWidth);
            }
        }
        var x = group.Lead(children, false);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Rect.x = x;
            // Recurses only once the final width is known, because the child divides it among its
            // own children.
            child.SetWidth(child.Rect.width, metric);
            x += child.Rect.width + group.Gap(children, i, false);
        }
    }

    /// <summary>Computes preferred heights at the widths given, children first.</summary>
    public void CalcHeight(ITextMetric metric, bool parentVertical)
    {
        switch (Kind)
        {
            case NodeKind.Control:
                var style = Style!;
                // Reads Rect.width, so SetWidth must have run; text that wraps is measured at the
                // width inside the padding.
                PreferredHeight = style.fixedHeight > 0f ? style.fixedHeight : GuiText.Height(Text, style, metric, Rect.width - style.padding.horizontal) + style.padding.vertical;
                break;
            case NodeKind.Space:
                PreferredHeight = parentVertical ? Space : 0f;
                MinHeight = PreferredHeight;
                break;
            case NodeKind.Flexible:
                PreferredHeight = 0f;
                if (parentVertical)
                    StretchHeight = true;
                break;
            default:
                var group = Kind == NodeKind.ScrollView ? Content! : this;
                var total = 0f;
                var children = group.Children;
                if (children is not null)
                {
                    for (var i = 0; i < children.Count; i++)
                    {
                        var child = children[i];
                        child.CalcHeight(metric, group.Vertical);
                        var h = child.FixedHeight >= 0f ? child.FixedHeight : Clamp(child.PreferredHeight, child.MinHeight, child.MaxHeight);
                        // A column adds up heights and gaps; a row is as tall as its tallest child
                        // including margins not yet absorbed. Unlike widths, the result does not
                        // raise the group's MinHeight.
                        total = group.Vertical
                            ? total + h + group.Spacing(children, i, true)
                            : MathF.Max(total, h + child.Margin.vertical - group.Absorbed.vertical);
                    }
                }
                group.PreferredHeight = total;
                if (Kind == NodeKind.ScrollView)
                    PreferredHeight = total;
                break;
        }
    }

    /// <summary>Gives this node a height and places the children.</summary>
    public void SetHeight(float height)
    {
        // Last pass: needs the preferred heights from CalcHeight. The y positions written to
        // children are relative to this node.
        Rect.height = height;
        var group = Kind == NodeKind.ScrollView ? Content! : Kind is NodeKind.Group or NodeKind.Area ? this : null;
        if (group is null)
            return;
        if (Kind == NodeKind.ScrollView)
        {
            Content!.Rect.x = 0f;
            Content.Rect.y = 0f;
            // Content keeps its full height however short the view is, and the difference is what
            // can be scrolled.
            Content.Rect.height = Content.PreferredHeight;
        }
        var inner = group.Rect.height;
        var children = group.Children;
        if (children is null)
            return;
        var absorbed = group.Absorbed;
        if (!group.Vertical)
        {
            foreach (var child in children)
            {
                var m = child.Margin;
                var room = inner - (m.vertical - absorbed.vertical);
                // Unlike widths in a column, a preferred height is not cut to the room, so a tall
                // child in a short row extends below it.
                var h = child.FixedHeight >= 0f ? child.FixedHeight
                    : child.StretchHeight ? Clamp(room, child.MinHeight, child.MaxHeight)
                    : Clamp(child.PreferredHeight, child.MinHeight, child.MaxHeight);
                child.Rect.y = m.top - absorbed.top;
                child.SetHeight(h);
            }
            return;
        }

        var total = 0f;
        var stretchers = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var h = child.FixedHeight >= 0f ? child.FixedHeight : Clamp(child.PreferredHeight, child.MinHeight, child.MaxHeight);
            child.Rect.height = h;
            total += h + group.Spacing(children, i, true);
            if (child.StretchHeight && child.FixedHeight < 0f)
                stretchers++;
        }
        var extra = inner - total;
        // Content is exactly as tall as its children ask for, so a flexible space placed directly
        // in a scroll view gets no height.
        if (extra > 0f && stretchers > 0 && Kind != NodeKind.ScrollView)
        {
            var share = extra / stretchers;
            foreach (var child in children)
            {
                if (child.StretchHeight && child.FixedHeight < 0f)
                    child.Rect.height = Clamp(child.Rect.height + share, child.MinHeight, child.MaxHeight);
            }
        }
        var y = group.Lead(children, true);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Rect.y = y;
            child.SetHeight(child.Rect.height);
            y += child.Rect.height + group.Gap(children, i, true);
        }
    }

    /// <summary>The room before the first child along the axis (none when this group took the margin on).</summary>
    private float Lead(List<GuiLayoutNode> children, bool vertical)
    {
        // Zero for a group, which absorbed this very margin. An area absorbs none, so its first
        // child is inset by its full margin.
        var m = children[0].Margin;
        var a = Absorbed;
        return vertical ? m.top - a.top : m.left - a.left;
    }

    /// <summary>The gap after child i: the larger of the facing margins; after the last, its outer margin.</summary>
    private float Gap(List<GuiLayoutNode> children, int i, bool vertical)
    {
        var m = children[i].Margin;
        if (i == children.Count - 1)
            return vertical ? m.bottom - Absorbed.bottom : m.right - Absorbed.right;
        // A bottom margin of 2 facing a top margin of 5 gives 5, not 7. Spaces have no margin, so
        // a Space(10) between two margins of 2 separates the controls by 2 + 10 + 2 = 14.
        var next = children[i + 1].Margin;
        return vertical ? MathF.Max(m.bottom, next.top) : MathF.Max(m.right, next.left);
    }

    /// <summary>What child i adds along the axis besides its size: the lead before the first, then its gap.</summary>
    private float Spacing(List<GuiLayoutNode> children, int i, bool vertical) =>
        (i == 0 ? Lead(children, vertical) : 0f) + Gap(children, i, vertical);

    /// <summary>
    /// The minimum wins when the bounds conflict: Clamp(50, 80, 60) is 80. Math.Clamp would throw
    /// there.
    /// </summary>
    private static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));
}

/// <summary>Text sizes for the immediate-mode GUI, from the UI text metric.</summary>
internal static class GuiText
{
    public static float Width(string? text, GUIStyle style, ITextMetric metric)
    {
        // No text leaves the control with just its padding as preferred width.
        if (string.IsNullOrEmpty(text) || style.imagePosition == ImagePosition.ImageOnly)
            return 0f;
        return TextLayout.Measure(Settings(text, style, false), metric, 0f).X;
    }

    public static float Height(string? text, GUIStyle style, ITextMetric metric, float width)
    {
        if (style.imagePosition == ImagePosition.ImageOnly)
            return 0f;
        // Empty text still takes one line, so a label does not collapse when its text is cleared.
        if (string.IsNullOrEmpty(text))
            return metric.LineHeight(style.FontPixels);
        // Padding can exceed a narrow control's width, so the negative remainder is raised to 0.
        return TextLayout.Measure(Settings(text, style, style.wordWrap), metric, MathF.Max(0f, width)).Y;
    }

    /// <summary>
    /// Both measurements build their settings here, so they agree on font size and rich text and
    /// differ only in wrapping.
    /// </summary>
    public static TextSettings Settings(string text, GUIStyle style, bool wrap) =>
        new(text, style.richText, style.FontPixels, 1f, wrap, false, style.alignment, -1);
}
