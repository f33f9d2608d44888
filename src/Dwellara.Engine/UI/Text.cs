using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>What a text does with lines wider than its rect.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

/// <summary>What a text does with lines below its rect.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// A text label measured with the toolkit's <see cref="ITextMetric"/>: size, colour, alignment, wrapping at spaces,
/// and rich text (&lt;b&gt;, &lt;color=#RRGGBB&gt; or a colour name, &lt;sprite=n&gt; for an inline sprite from
/// <see cref="inlineSprites"/>, such as the price icon). Its preferred width is the widest unwrapped line; its
/// preferred height is the wrapped lines at the current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private int _fontSize = 14;
    private FontStyle _fontStyle = FontStyle.Normal;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _supportRichText = true;
    private float _lineSpacing = 1f;
    private int _maxVisibleCharacters = -1;
    private Sprite?[] _inlineSprites = Array.Empty<Sprite?>();
    private List<TextRun> _runs = new();
    // What the runs were laid out for: a rebuild for a colour alone (drawn from the label at emit) lays out nothing.
    private bool _built;
    private TextSettings _builtSettings;
    private Rect _builtRect;
    private ITextMetric? _builtMetric;
    private float _measuredWidth = -1f;
    private float _measuredHeight = -1f;
    private float _measuredHeightAt = float.NaN;
    private ITextMetric? _measuredWith;

    public Text()
    {
        color = new Color(0.19607843f, 0.19607843f, 0.19607843f);
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
                return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Font size in canvas units; at least 1.</summary>
    public int fontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is at least 1.");
            if (_fontSize == value)
                return;
            _fontSize = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set
        {
            if (_fontStyle == value)
                return;
            _fontStyle = value;
            SetVerticesDirty();
            // Bold glyphs are wider.
            SetLayoutDirty();
        }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set { _alignment = value; SetVerticesDirty(); }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set { _horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set { _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set { _supportRichText = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>Multiplies the line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>
    /// Characters drawn, counted over the raw text with its markup (a glyph at raw index i shows when i is below
    /// it); −1 draws all. Layout is not affected.
    /// </summary>
    public int maxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set
        {
            if (_maxVisibleCharacters == value)
                return;
            _maxVisibleCharacters = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The sprites &lt;sprite=n&gt; draws, by index.</summary>
    public Sprite?[] inlineSprites
    {
        get => _inlineSprites;
        set { _inlineSprites = value ?? Array.Empty<Sprite?>(); SetVerticesDirty(); }
    }

    /// <summary>Forgets the measured sizes; every setter that changes the layout calls it.</summary>
    public override void SetLayoutDirty()
    {
        _measuredWidth = -1f;
        _measuredHeight = -1f;
        base.SetLayoutDirty();
    }

    /// <summary>The laid-out runs (after the last rebuild).</summary>
    internal IReadOnlyList<TextRun> Runs => _runs;

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    /// <summary>The widest line without wrapping.</summary>
    public virtual float preferredWidth
    {
        get
        {
            var metric = Metric;
            if (_measuredWidth < 0f || !ReferenceEquals(metric, _measuredWith))
            {
                if (!ReferenceEquals(metric, _measuredWith))
                    _measuredHeight = -1f;
                _measuredWith = metric;
                _measuredWidth = TextLayout.Measure(Settings(false), metric, 0f).X;
            }
            return _measuredWidth;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of the lines wrapped at the current width.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var width = rectTransform.rect.width;
            var metric = Metric;
            if (_measuredHeight < 0f || _measuredHeightAt != width || !ReferenceEquals(metric, _measuredWith))
            {
                if (!ReferenceEquals(metric, _measuredWith))
                    _measuredWidth = -1f;
                _measuredWith = metric;
                _measuredHeight = TextLayout.Measure(Settings(false), metric, width).Y;
                _measuredHeightAt = width;
            }
            return _measuredHeight;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    private ITextMetric Metric => UiToolkit.Of(this).TextMetric;

    private TextSettings Settings(bool forDrawing) => new(
        _text,
        _supportRichText,
        _fontSize,
        _lineSpacing,
        _horizontalOverflow == HorizontalWrapMode.Wrap,
        forDrawing && _verticalOverflow == VerticalWrapMode.Truncate,
        _alignment,
        forDrawing ? _maxVisibleCharacters : -1,
        _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);

    internal override void Rebuild()
    {
        var settings = Settings(true);
        var metric = Metric;
        var rect = rectTransform.rect;
        if (_built && rect == _builtRect && ReferenceEquals(metric, _builtMetric) && settings.SameLayout(_builtSettings))
            return;
        TextLayout.Build(settings, metric, rect, _runs);
        (_built, _builtSettings, _builtMetric, _builtRect) = (true, settings, metric, rect);
    }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var boldAll = _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var fontPixels = _fontSize * context.ScaleY;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var baseColor = run.HasColor ? run.Color : color;
            if (run.SpriteIndex >= 0)
            {
                var item = context.NewItem(this, UiDrawKind.InlineSprite, run.Rect);
                item.spriteIndex = run.SpriteIndex;
                item.sprite = run.SpriteIndex < _inlineSprites.Length ? _inlineSprites[run.SpriteIndex] : null;
                item.color = FinalColor(run.HasColor ? run.Color : Color.white, context);
                item.fontSize = fontPixels;
                list.Add(item);
                continue;
            }
            var textItem = context.NewItem(this, UiDrawKind.Text, run.Rect);
            textItem.text = run.Text;
            textItem.fontSize = fontPixels;
            textItem.bold = boldAll || run.Bold;
            textItem.color = FinalColor(baseColor, context);
            list.Add(textItem);
        }
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _runs = new List<TextRun>();
        _built = false;
        _builtMetric = null;
        _measuredWidth = -1f;
        _measuredHeight = -1f;
        _inlineSprites = (Sprite?[])_inlineSprites.Clone();
    }
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
