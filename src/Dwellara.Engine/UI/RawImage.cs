using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>
/// Draws a texture or a render texture over its rect; <see cref="uvRect"/> picks the part shown and repeats the
/// texture when it reaches past 0..1 (scrolling backgrounds move it).
/// </summary>
public class RawImage : Graphic, ILayoutElement
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            SetAllDirty();
        }
    }

    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sizes the rect to the texture's pixels times the uv rect (anchors collapse to their minimum).</summary>
    public void SetNativeSize()
    {
        if (_texture is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => _texture is null ? 0f : _texture.width * _uvRect.width;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => _texture is null ? 0f : _texture.height * _uvRect.height;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    internal override void Rebuild() { }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var item = context.NewItem(this, UiDrawKind.RawImage, rectTransform.rect);
        item.texture = _texture;
        item.uv = _uvRect;
        item.color = FinalColor(color, context);
        list.Add(item);
    }
}
