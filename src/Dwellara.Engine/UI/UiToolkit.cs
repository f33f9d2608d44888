using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.UI;

/// <summary>
/// The UI of one engine: its pointer source and text metric, canvases, event systems, the dirty layout and graphic
/// queues, the drawing order shared by hits and drawing, and the draw list the backend reads. It joins the frame
/// the first time the engine's UI is used: pointer input at step 4 (after the raw input, before gestures, which ask
/// it whether a pointer is over the UI), then at step 10 the dirty layouts, the dirty
/// graphics and the draw list (what changes later in the frame shows in the next one).
/// </summary>
public sealed class UiToolkit : IPointerOverUi
{
    private static readonly ConditionalWeakTable<EngineLoop, UiToolkit> s_toolkits = new();

    private readonly EngineLoop _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<RectTransform> _layoutQueue = new();
    private readonly HashSet<RectTransform> _layoutQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _graphicQueue = new();
    private readonly RenderOrder _order;
    private readonly List<RaycastResult> _overScratch = new();
    private IUiPointerSource _pointerSource;
    private ITextMetric _textMetric = FixedTextMetric.Instance;
    private int _orderVersion = -1;

    private UiToolkit(EngineLoop engine)
    {
        _engine = engine;
        var world = WorldFacilities.Of(engine);
        _pointerSource = new InputPointerSource(world.Input, world.Screen);
        world.Input.PointerOverUi = this;
        _order = new RenderOrder(this);
        engine.AddPhase(FramePhase.UiPointers, ProcessPointers);
        engine.AddPhase(FramePhase.UiLayout, () =>
        {
            UpdateCanvases();
            RebuildLayouts();
        });
        engine.AddPhase(FramePhase.UiGraphics, () =>
        {
            RebuildGraphics();
            BuildDrawList();
        });
    }

    /// <summary>The toolkit of an engine (joining its frame on first use).</summary>
    public static UiToolkit For(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_toolkits.GetValue(engine, static e => new UiToolkit(e));
    }

    /// <summary>The toolkit of the current engine.</summary>
    public static UiToolkit Current => For(EngineLoop.Current);

    internal static UiToolkit Of(Component component) => For(component.Engine);

    internal static UiToolkit? OfOrNull(Component component) => component._gameObject is null ? null : For(component.Engine);

    internal EngineLoop Engine => _engine;

    /// <summary>What the UI reads of pointers, text and the screen: the engine's input and screen unless replaced.</summary>
    public IUiPointerSource PointerSource
    {
        get => _pointerSource;
        set => _pointerSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The metric all text layout uses.</summary>
    public ITextMetric TextMetric
    {
        get => _textMetric;
        set
        {
            _textMetric = value ?? throw new ArgumentNullException(nameof(value));
            HierarchyChanged();
        }
    }

    /// <summary>What to draw, back to front, as of the last frame's UI rebuild step.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Bumped whenever what is drawn, or in which order, may have changed.</summary>
    internal int Version { get; private set; }

    /// <summary>True while the layout step runs.</summary>
    public bool IsRebuildingLayout { get; private set; }

    /// <summary>True while the graphic step runs.</summary>
    public bool IsRebuildingGraphics { get; private set; }

    internal EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    internal void HierarchyChanged() => Version++;

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        HierarchyChanged();
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        HierarchyChanged();
    }

    internal void RegisterEventSystem(EventSystem system)
    {
        if (!_eventSystems.Contains(system))
            _eventSystems.Add(system);
    }

    internal void UnregisterEventSystem(EventSystem system) => _eventSystems.Remove(system);

    internal void MakeCurrent(EventSystem system)
    {
        _eventSystems.Remove(system);
        _eventSystems.Insert(0, system);
    }

    /// <summary>Queues a layout root for the next layout step (or this one, while it runs).</summary>
    internal void MarkLayoutRoot(RectTransform root)
    {
        if (_layoutQueued.Add(root))
            _layoutQueue.Add(root);
    }

    internal void MarkGraphicDirty(Graphic graphic)
    {
        if (graphic._rebuildQueued)
            return;
        graphic._rebuildQueued = true;
        _graphicQueue.Add(graphic);
    }

    /// <summary>Sizes the root screen-space canvases to the screen and their scale factor.</summary>
    internal void UpdateCanvases()
    {
        var source = _pointerSource;
        var width = (float)source.screenWidth;
        var height = (float)source.screenHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace || canvas.ParentCanvas() is not null)
                continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            var scale = scaler is { isActiveAndEnabled: true } ? scaler.ComputeScaleFactor(width, height) : canvas.scaleFactor;
            if (!(scale > 0f) || float.IsInfinity(scale))
                scale = 1f;
            canvas._scaleFactor = scale;
            DriveRootRect(canvas.rectTransform, width, height, scale);
        }
    }

    private static void DriveRootRect(RectTransform rt, float width, float height, float scale)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / scale, height / scale);
        var center = new Vector3(width / 2f, height / 2f, 0f);
        if (rt.position != center)
            rt.position = center;
        if (rt.rotation != Quaternion.Identity)
            rt.rotation = Quaternion.Identity;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X != 0f ? scale / parentScale.X : scale,
            parentScale.Y != 0f ? scale / parentScale.Y : scale,
            parentScale.Z != 0f ? scale / parentScale.Z : scale);
        if (rt.localScale != local)
            rt.localScale = local;
    }

    private void ProcessPointers()
    {
        // Asked every frame so the source sees the first mouse event whenever it comes.
        _ = _pointerSource.mousePresent;
        UpdateCanvases();
        CurrentEventSystem?.Process();
    }

    /// <summary>For gestures and game code: true when that pointer was over a UI object at this frame's input step.</summary>
    public bool IsPointerOverUi(int pointerId) => CurrentEventSystem?.IsPointerOverGameObject(pointerId) ?? false;

    /// <summary>Rebuilds the queued layout roots, shallowest first; roots queued during the pass join it.</summary>
    internal void RebuildLayouts()
    {
        if (_layoutQueue.Count == 0 || IsRebuildingLayout)
            return;
        IsRebuildingLayout = true;
        try
        {
            SortByDepth(_layoutQueue);
            for (var i = 0; i < _layoutQueue.Count; i++)
            {
                var root = _layoutQueue[i];
                if (!root.IsAlive() || !root.gameObject.activeInHierarchy)
                    continue;
                try
                {
                    LayoutRebuilder.Rebuild(root);
                }
                catch (Exception ex)
                {
                    _engine.Lifecycle.LogException(ex, root);
                }
            }
        }
        finally
        {
            _layoutQueue.Clear();
            _layoutQueued.Clear();
            IsRebuildingLayout = false;
        }
    }

    private static void SortByDepth(List<RectTransform> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var depth = Depth(item);
            var j = i - 1;
            while (j >= 0 && Depth(list[j]) > depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t._parent; p is not null; p = p._parent)
            depth++;
        return depth;
    }

    /// <summary>Rebuilds the geometry of the queued graphics.</summary>
    internal void RebuildGraphics()
    {
        if (_graphicQueue.Count == 0 || IsRebuildingGraphics)
            return;
        IsRebuildingGraphics = true;
        try
        {
            for (var i = 0; i < _graphicQueue.Count; i++)
            {
                var graphic = _graphicQueue[i];
                graphic._rebuildQueued = false;
                if (!graphic.IsAlive() || !graphic.isActiveAndEnabled)
                    continue;
                try
                {
                    graphic.Rebuild();
                }
                catch (Exception ex)
                {
                    _engine.Lifecycle.LogException(ex, graphic);
                }
            }
        }
        finally
        {
            _graphicQueue.Clear();
            IsRebuildingGraphics = false;
        }
    }

    /// <summary>Runs the layout when some is pending (for code that needs sizes before the rebuild step).</summary>
    internal void EnsureLayout()
    {
        if (_layoutQueue.Count > 0 && !IsRebuildingLayout)
        {
            UpdateCanvases();
            RebuildLayouts();
        }
    }

    /// <summary>The rebuild step at once: canvas sizes, layouts, graphics and the draw list.</summary>
    public void ForceUpdate()
    {
        UpdateCanvases();
        RebuildLayouts();
        RebuildGraphics();
        BuildDrawList();
    }

    internal void EnsureOrder()
    {
        if (_orderVersion == Version)
            return;
        _order.Build(_canvases);
        _orderVersion = Version;
    }

    /// <summary>Adds the hits at a screen position, top-most first; only one raycaster's graphics when given.</summary>
    internal void Raycast(Vector2 screenPosition, List<RaycastResult> results, GraphicRaycaster? only)
    {
        EnsureOrder();
        _order.Raycast(screenPosition, results, only);
    }

    /// <summary>True when a UI graphic that takes hits lies under the screen position.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        _overScratch.Clear();
        Raycast(screenPosition, _overScratch, null);
        var over = _overScratch.Count > 0;
        _overScratch.Clear();
        return over;
    }

    /// <summary>Every hit at a screen position, top-most first (the same as the event system's raycast).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Raycast(screenPosition, results, null);
    }

    /// <summary>Rebuilds the draw list from the current state.</summary>
    internal void BuildDrawList()
    {
        EnsureOrder();
        DrawList.screenWidth = _pointerSource.screenWidth;
        DrawList.screenHeight = _pointerSource.screenHeight;
        _order.Draw(DrawList);
    }
}
