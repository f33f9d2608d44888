using System;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; canvas world units are screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Fills a camera's view at a plane distance; laid out and hit like an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rect in the world, not driven by the screen.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A root screen-space canvas fills the screen: its rect is the screen size divided by the
/// scale factor (set by a <see cref="CanvasScaler"/>). Canvases draw and take hits in the order of (sorting layer,
/// sorting order, hierarchy); a nested canvas joins its parent's order unless it overrides sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private bool _overrideSorting;
    private string _sortingLayerName = "Default";
    private int _sortingOrder;
    internal float _scaleFactor = 1f;
    internal int _renderOrder = -1;

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value)
                return;
            _renderMode = value;
            Changed();
        }
    }

    /// <summary>
    /// The camera whose view a camera canvas fills. The canvas fills that view exactly, so its layout, hits and draw
    /// items are in screen pixels as for an overlay; project 3D points with the camera, not UI points.
    /// </summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Distance of a camera canvas in front of its camera.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>A nested canvas with its own sorting layer and order instead of its parent's.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            Changed();
        }
    }

    /// <summary>The sorting layer's name; a name not in <see cref="SortingLayer"/> is refused with a warning.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (SortingLayer.NameToID(value) < 0)
            {
                Engine.Log.Warning($"Canvas '{name}': there is no sorting layer '{value}'; it stays on '{_sortingLayerName}'.", new LogContext(this));
                return;
            }
            if (_sortingLayerName == value)
                return;
            _sortingLayerName = value;
            Changed();
        }
    }

    public int sortingLayerID
    {
        get => SortingLayer.NameToID(_sortingLayerName);
        set
        {
            var layerName = SortingLayer.IDToName(value);
            if (layerName.Length == 0)
            {
                Engine.Log.Warning($"Canvas '{name}': there is no sorting layer with id {value}.", new LogContext(this));
                return;
            }
            sortingLayerName = layerName;
        }
    }

    /// <summary>The order within the sorting layer; higher draws on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            Changed();
        }
    }

    /// <summary>Canvas units to screen pixels (root canvases; a canvas scaler sets it).</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor is positive.");
            if (_scaleFactor == value)
                return;
            _scaleFactor = value;
            if (IsActive())
                UiToolkit.Of(this).UpdateCanvases();
        }
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The top-most canvas of this one's tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var current = this;
            for (var parent = ParentCanvas(); parent is not null; parent = parent.ParentCanvas())
                current = parent;
            return current;
        }
    }

    /// <summary>The rank of this canvas's sorting group in the drawing order (−1 while not drawn).</summary>
    public int renderOrder
    {
        get
        {
            UiToolkit.Of(this).EnsureOrder();
            return _renderOrder;
        }
    }

    /// <summary>The canvas in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var toolkit = UiToolkit.Of(this);
            return new Rect(0f, 0f, toolkit.PointerSource.screenWidth, toolkit.PointerSource.screenHeight);
        }
    }

    /// <summary>The sorting layer and order this canvas draws with (its own, or its sorting parent's).</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            var current = this;
            while (!current._overrideSorting)
            {
                var parent = current.ParentCanvas();
                if (parent is null)
                    break;
                current = parent;
            }
            return current;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform._parent; t is not null; t = t._parent)
        {
            var components = t.gameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { enabled: true } c && !c._destroyed)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Runs the UI rebuild (layout, graphics, draw list) now.</summary>
    public static void ForceUpdateCanvases() => UiToolkit.Current.ForceUpdate();

    protected override void OnEnable()
    {
        var toolkit = UiToolkit.Of(this);
        toolkit.RegisterCanvas(this);
        toolkit.UpdateCanvases();
    }

    protected override void OnDisable()
    {
        _renderOrder = -1;
        UiToolkit.Of(this).UnregisterCanvas(this);
    }

    private void Changed()
    {
        if (_gameObject is not null && IsActive())
        {
            var toolkit = UiToolkit.Of(this);
            toolkit.HierarchyChanged();
            toolkit.UpdateCanvases();
        }
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _renderOrder = -1;
    }
}
