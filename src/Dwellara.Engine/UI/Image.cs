/*
 * Turns a sprite, or a plain colour when there is none, into one draw item per Emit call, and
 * reports a preferred size to the layout. Emit works from the current fields: it fits the rect to
 * the sprite's aspect, crops it for linear fills, and hands radial fills on as parameters of the
 * item. Setters of values that feed the preferred size call SetAllDirty, while those that only
 * alter the drawing call SetVerticesDirty. Sprite pixels become canvas units through
 * pixelsPerUnit, which layout, native sizing and slice borders share.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rect in its colour without one): simple, nine-sliced, or filled horizontally,
/// vertically or radially by <see cref="fillAmount"/>. Its preferred size is the sprite's size.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type = Type.Simple;
    private bool _preserveAspect;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        // Falls back to the normal sprite, so the drawing and sizing code reads this property
        // alone; setting it to null brings the normal sprite back.
        get => _overrideSprite ?? _sprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value))
                return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    public Type type
    {
        get => _type;
        set
        {
            if (_type == value)
                return;
            // The type decides whether PreferredSize uses the whole sprite or just its borders, so
            // a change affects more than the drawing.
            _type = value;
            SetAllDirty();
        }
    }

    /// <summary>Simple and filled images keep the sprite's aspect inside the rect, about the pivot.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; SetVerticesDirty(); }
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>The filled part in [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing
            // and marks nothing dirty.
            var clamped = Mathf.Clamp01(value);
            if (_fillAmount == clamped)
                return;
            _fillAmount = clamped;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetVerticesDirty(); }
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: the start edge (0 bottom, 1 left, 2 top, 3 right).</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // Sprite and canvas densities each default to 100 when missing. A sprite at 200 on a
            // canvas at 100 gives 2, so 64 sprite pixels take up 32 canvas units.
            var spritePpu = overrideSprite?.pixelsPerUnit ?? 100f;
            var canvasPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / canvasPpu;
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size (anchors collapse to their minimum).</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null)
            return;
        var rt = rectTransform;
        // With both anchors on one point, sizeDelta is the size itself; with stretched anchors it
        // would be added to the anchored span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size / pixelsPerUnit;
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth => PreferredSize().X;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => PreferredSize().Y;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    private Vector2 PreferredSize()
    {
        var s = overrideSprite;
        if (s is null)
            return Vector2.Zero;
        // Sliced and tiled images ask only for room for their borders, left plus right and bottom
        // plus top: borders of 10 and 12 at a ratio of 1 prefer a width of 22.
        if (_type is Type.Sliced or Type.Tiled)
            return new Vector2(s.border.X + s.border.Z, s.border.Y + s.border.W) / pixelsPerUnit;
        return s.rect.size / pixelsPerUnit;
    }

    /// <summary>
    /// Nothing is cached between frames, since Emit derives everything from the current fields.
    /// </summary>
    internal override void Rebuild() { }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var s = overrideSprite;
        var r = rectTransform.rect;
        // Fitted before any fill is cropped, so that the fill amount applies to the visible sprite
        // and not to the empty margin around it.
        if (_preserveAspect && s is not null && _type is Type.Simple or Type.Filled)
            r = FitAspect(r, s.rect.size, rectTransform.pivot);
        var uv = new Rect(0f, 0f, 1f, 1f);
        // Linear fills crop the rect and the uv by the same share, which keeps the sprite from
        // being squashed. A width of 200 filled to 0.25 from the right becomes 50 wide, moved by
        // 150, with uv.x 0.75 and uv.width 0.25. An origin other than 1 counts as left or bottom.
        if (_type == Type.Filled && _fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            if (_fillAmount <= 0f)
                return;
            if (_fillMethod == FillMethod.Horizontal)
            {
                var w = r.width * _fillAmount;
                if (_fillOrigin == 1)
                {
                    r.x += r.width - w;
                    uv.x = 1f - _fillAmount;
                }
                r.width = w;
                uv.width = _fillAmount;
            }
            else
            {
                var h = r.height * _fillAmount;
                if (_fillOrigin == 1)
                {
                    r.y += r.height - h;
                    uv.y = 1f - _fillAmount;
                }
                r.height = h;
                uv.height = _fillAmount;
            }
        }
        else if (_type == Type.Filled && _fillAmount <= 0f)
        {
            return;
        }

        var item = context.NewItem(this, UiDrawKind.Image, r);
        item.sprite = s;
        item.imageType = _type;
        item.color = FinalColor(color, context);
        item.uv = uv;
        item.fillMethod = _fillMethod;
        // Types other than Filled go out as full, whatever fill amount is stored.
        item.fillAmount = _type == Type.Filled ? _fillAmount : 1f;
        item.fillOrigin = _fillOrigin;
        item.fillClockwise = _fillClockwise;
        // Borders go from sprite pixels to canvas units and then by the context's vertical scale,
        // one factor for all four sides.
        if (_type == Type.Sliced && s is not null)
            item.border = s.border / pixelsPerUnit * context.ScaleY;
        list.Add(item);
    }

    /// <summary>
    /// Shrinks one side of the rect to the sprite's ratio and shares the freed space by the pivot.
    /// A square sprite in a 200 by 100 rect becomes 100 wide, and a pivot of 0.5 moves it right by
    /// 50. An empty sprite or rect comes back unchanged, which avoids dividing by zero.
    /// </summary>
    private static Rect FitAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f)
            return r;
        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            var w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>
    /// Names for the int values of fillOrigin in a horizontal fill; Emit compares against 1, so the
    /// numbers matter.
    /// </summary>
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }
}
