using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A custom graphic overrides <see cref="OnPopulateMesh"/> (untextured, so
/// drawn white times its vertex colours) and calls <see cref="SetVerticesDirty"/> when its shape changes; meshes
/// are rebuilt at the UI rebuild step, only when dirty.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private bool _maskable = true;
    private float _rendererAlpha = 1f;
    private Material? _material;
    private VertexHelper? _mesh;
    private Canvas? _canvas;
    private int _canvasVersion = -1;
    internal Selectable? _tintOwner;
    internal bool _rebuildQueued;
    internal int _depth = -1;

    /// <summary>The base colour; images and texts multiply their sprite or glyphs by it.</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material the backend draws with (such as a greyscale one); null is the default UI material.</summary>
    public virtual Material? material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>False takes this graphic out of hit tests.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>False keeps masks from clipping this graphic.</summary>
    public bool maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value)
                return;
            _maskable = value;
            if (IsActive())
                UiToolkit.Of(this).HierarchyChanged();
        }
    }

    /// <summary>An extra alpha on the drawn result (what toggles fade their check mark with); clamped to [0, 1].</summary>
    public float rendererAlpha
    {
        get => _rendererAlpha;
        set => _rendererAlpha = Mathf.Clamp01(value);
    }

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? canvas
    {
        get
        {
            var toolkit = UiToolkit.Of(this);
            if (_canvasVersion != toolkit.Version)
            {
                _canvas = FindCanvas();
                _canvasVersion = toolkit.Version;
            }
            return _canvas;
        }
    }

    /// <summary>Pre-order index among the graphics of its canvas's sorting group; −1 while not drawn.</summary>
    public int depth
    {
        get
        {
            UiToolkit.Of(this).EnsureOrder();
            return _depth;
        }
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Asks the layout of this rect (and the groups above it) to rebuild at the next UI rebuild.</summary>
    public virtual void SetLayoutDirty()
    {
        if (_gameObject is not null && !_destroyed && IsActive())
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Asks for this graphic's geometry to be rebuilt at the next UI rebuild.</summary>
    public virtual void SetVerticesDirty()
    {
        if (_gameObject is not null && !_destroyed && IsActive())
            UiToolkit.Of(this).MarkGraphicDirty(this);
    }

    public virtual void SetMaterialDirty() => SetVerticesDirty();

    /// <summary>A further hit filter after the rect test; true by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Fills vh with this graphic's triangles in local space; the default is its rect in its colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds cached geometry (the UI rebuild step calls it for dirty graphics).</summary>
    internal virtual void Rebuild()
    {
        var mesh = _mesh ??= new VertexHelper();
        mesh.Clear();
        OnPopulateMesh(mesh);
    }

    /// <summary>Adds this graphic's draw items.</summary>
    internal virtual void Emit(UiDrawList list, in UiDrawContext context)
    {
        if (_mesh is null || _mesh.currentIndexCount == 0)
            return;
        var item = context.NewItem(this, UiDrawKind.Mesh, rectTransform.rect);
        item.color = FinalColor(Color.white, context);
        item.vertexStart = list.VertexCount;
        item.vertexCount = _mesh.currentVertCount;
        item.indexStart = list.IndexCount;
        item.indexCount = _mesh.currentIndexCount;
        var verts = _mesh.Vertices;
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            list.AddVertex(new UiDrawVertex(context.Map(new Vector2(v.position.X, v.position.Y)), FinalColor(v.color, context), v.uv0));
        }
        var indices = _mesh.Indices;
        for (var i = 0; i < indices.Count; i++)
            list.AddIndex(indices[i]);
        list.Add(item);
    }

    /// <summary>A colour with the tint, this graphic's renderer alpha and the group alpha applied.</summary>
    internal Color FinalColor(Color baseColor, in UiDrawContext context)
    {
        var c = _tintOwner is { } owner && owner.IsAlive() && ReferenceEquals(owner.targetGraphic, this) ? baseColor * owner.TintColor : baseColor;
        c.a *= _rendererAlpha * context.Alpha;
        return c;
    }

    private Canvas? FindCanvas()
    {
        for (var t = transform; t is not null; t = t._parent)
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

    protected override void OnEnable()
    {
        UiToolkit.Of(this).HierarchyChanged();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        _depth = -1;
        var toolkit = UiToolkit.Of(this);
        toolkit.HierarchyChanged();
        if (transform is RectTransform rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (!gameObject.activeInHierarchy)
            return;
        SetVerticesDirty();
        if (!UiToolkit.Of(this).IsRebuildingLayout)
            SetLayoutDirty();
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _mesh = null;
        _canvas = null;
        _canvasVersion = -1;
        _rebuildQueued = false;
        _depth = -1;
    }
}

/// <summary>Where and how a graphic draws this frame: its local-to-screen mapping, group alpha, clip and key.</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(Vector2 origin, Vector2 axisX, Vector2 axisY, float alpha, bool clipped, Rect clip, int layer, int order, int depth)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
        Alpha = alpha;
        Clipped = clipped;
        Clip = clip;
        Layer = layer;
        Order = order;
        Depth = depth;
    }

    public Vector2 Origin { get; }
    public Vector2 AxisX { get; }
    public Vector2 AxisY { get; }
    public float Alpha { get; }
    public bool Clipped { get; }
    public Rect Clip { get; }
    public int Layer { get; }
    public int Order { get; }
    public int Depth { get; }

    /// <summary>Screen pixels per local unit along the graphic's y axis.</summary>
    public float ScaleY => AxisY.Length();

    public Vector2 Map(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>A draw item for a local rect: screen box at the mapped centre, scaled, with the rotation.</summary>
    public UiDrawItem NewItem(Graphic source, UiDrawKind kind, Rect local)
    {
        var center = Map(local.center);
        var size = new Vector2(local.width * AxisX.Length(), local.height * AxisY.Length());
        return new UiDrawItem
        {
            kind = kind,
            source = source,
            rect = new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y),
            rotation = MathF.Atan2(AxisX.Y, AxisX.X) * Mathf.Rad2Deg,
            material = source.material,
            uv = new Rect(0f, 0f, 1f, 1f),
            clipped = Clipped,
            clipRect = Clip,
            sortingLayer = Layer,
            sortingOrder = Order,
            depth = Depth,
            spriteIndex = -1,
        };
    }
}
