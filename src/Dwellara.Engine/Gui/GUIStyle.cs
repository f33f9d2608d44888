/*
 * Holds the look and size rules that the immediate-mode controls and their layout read. A GUIStyle
 * groups text settings, spacing and one GUIStyleState per interaction state, and a GUISkin
 * supplies a ready-made style for each kind of control. The objects are mutable and shared by
 * reference, so editing a skin's style changes later controls drawn with it; use the GUIStyle copy
 * constructor to get a variant that can be edited alone.
 */
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;

namespace Dwellara.Engine.Gui;

/// <summary>What a style shows in one state: text colour, background colour and an optional background sprite.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;

    public Color background { get; set; } = Color.clear;

    public Sprite? image { get; set; }

    /// <summary>
    /// The copy refers to the same Sprite, but setting a property on it leaves this state as it
    /// was.
    /// </summary>
    public GUIStyleState Clone() => new() { textColor = textColor, background = background, image = image };
}

/// <summary>How content sits in an immediate-mode control.</summary>
public enum ImagePosition
{
    ImageLeft = 0,
    ImageAbove = 1,
    /// <summary>
    /// GuiText measures the text as zero wide and zero high for this value, so a control without a
    /// fixed size shrinks to its padding.
    /// </summary>
    ImageOnly = 2,
    TextOnly = 3,
}

/// <summary>
/// The look and size rules of an immediate-mode control: font size, wrapping, alignment, padding (inside the
/// control), margin (layout spacing), border (nine-slice of the background), overflow (background drawn beyond the
/// rect), fixed sizes, stretching, and a state per normal, hover, active (pressed) and on.
/// </summary>
public sealed class GUIStyle
{
    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        // Offsets and states are cloned because they are mutable objects; plain assignment would
        // let an edit to the copy's padding change the source style. A property added to this
        // class must be copied here too, or derived styles silently lose it.
        name = other.name;
        fontSize = other.fontSize;
        wordWrap = other.wordWrap;
        richText = other.richText;
        alignment = other.alignment;
        padding = other.padding.Clone();
        margin = other.margin.Clone();
        border = other.border.Clone();
        overflow = other.overflow.Clone();
        imagePosition = other.imagePosition;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
        normal = other.normal.Clone();
        hover = other.hover.Clone();
        active = other.active.Clone();
        onNormal = other.onNormal.Clone();
        focused = other.focused.Clone();
    }

    public string name { get; set; } = string.Empty;

    /// <summary>Pixels; 0 uses the skin's default size.</summary>
    public int fontSize { get; set; }

    /// <summary>
    /// Affects the measured height only: GuiText.Width measures unwrapped, then GuiText.Height
    /// wraps at the width the layout gave.
    /// </summary>
    public bool wordWrap { get; set; }

    public bool richText { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Added around the measured text size, but not on top of fixedWidth or fixedHeight, which
    /// replace the whole sum.
    /// </summary>
    public RectOffset padding { get; set; } = new();

    /// <summary>
    /// Facing margins in a layout group collapse to the larger one, so two neighbours with this
    /// default are one margin apart, not two.
    /// </summary>
    public RectOffset margin { get; set; } = new(4, 4, 2, 2);

    public RectOffset border { get; set; } = new();

    public RectOffset overflow { get; set; } = new();

    public ImagePosition imagePosition { get; set; } = ImagePosition.ImageLeft;

    /// <summary>A width the layout always gives (0: none).</summary>
    public float fixedWidth { get; set; }

    /// <summary>
    /// Above 0 it replaces the text height plus padding as the preferred height; 0 means none.
    /// </summary>
    public float fixedHeight { get; set; }

    public bool stretchWidth { get; set; } = true;

    public bool stretchHeight { get; set; }

    public GUIStyleState normal { get; set; } = new();

    /// <summary>
    /// An unset state is not empty: it holds white text on a clear background, and nothing in this
    /// class falls back to normal.
    /// </summary>
    public GUIStyleState hover { get; set; } = new();

    public GUIStyleState active { get; set; } = new();

    public GUIStyleState onNormal { get; set; } = new();

    public GUIStyleState focused { get; set; } = new();

    /// <summary>The font size used: the style's, else the skin default.</summary>
    internal float FontPixels => fontSize > 0 ? fontSize : GUISkin.DefaultFontSize;

    public override string ToString() => name;
}

/// <summary>The styles the immediate-mode controls use by default.</summary>
public sealed class GUISkin
{
    /// <summary>
    /// FontPixels uses this when a style's fontSize is zero or negative. It is a constant, so
    /// assigning another skin does not change it.
    /// </summary>
    public const int DefaultFontSize = 14;

    public GUIStyle box { get; set; } = new()
    {
        name = "box",
        padding = new RectOffset(4, 4, 4, 4),
        alignment = TextAnchor.UpperCenter,
        normal = new GUIStyleState { background = new Color(0f, 0f, 0f, 0.6f), textColor = Color.white },
    };

    /// <summary>
    /// Wrapping makes a label's height depend on its final width: a narrower column gives a taller
    /// label.
    /// </summary>
    public GUIStyle label { get; set; } = new()
    {
        name = "label",
        padding = new RectOffset(2, 2, 2, 2),
        wordWrap = true,
        normal = new GUIStyleState { textColor = new Color(0.9f, 0.9f, 0.9f) },
    };

    public GUIStyle button { get; set; } = new()
    {
        name = "button",
        padding = new RectOffset(6, 6, 3, 3),
        alignment = TextAnchor.MiddleCenter,
        normal = new GUIStyleState { background = new Color(0.3f, 0.3f, 0.3f), textColor = Color.white },
        hover = new GUIStyleState { background = new Color(0.4f, 0.4f, 0.4f), textColor = Color.white },
        active = new GUIStyleState { background = new Color(0.2f, 0.2f, 0.2f), textColor = Color.white },
    };

    public GUIStyle textField { get; set; } = new()
    {
        name = "textfield",
        padding = new RectOffset(3, 3, 3, 3),
        normal = new GUIStyleState { background = new Color(0.15f, 0.15f, 0.15f), textColor = Color.white },
        focused = new GUIStyleState { background = new Color(0.1f, 0.1f, 0.25f), textColor = Color.white },
    };

    /// <summary>
    /// The wide padding counts towards the preferred width: text 50 pixels wide asks for 50 + 20 +
    /// 2 = 72.
    /// </summary>
    public GUIStyle toggle { get; set; } = new()
    {
        name = "toggle",
        padding = new RectOffset(20, 2, 2, 2),
        normal = new GUIStyleState { background = new Color(0.3f, 0.3f, 0.3f), textColor = new Color(0.9f, 0.9f, 0.9f) },
        onNormal = new GUIStyleState { background = new Color(0.2f, 0.6f, 0.2f), textColor = Color.white },
    };

    /// <summary>
    /// GUILayout passes no text for a slider, so its preferred width is 0 and its real width has to
    /// come from stretching or a width option.
    /// </summary>
    public GUIStyle horizontalSlider { get; set; } = new()
    {
        name = "horizontalslider",
        fixedHeight = 12f,
        normal = new GUIStyleState { background = new Color(0.2f, 0.2f, 0.2f) },
    };

    public GUIStyle horizontalSliderThumb { get; set; } = new()
    {
        name = "horizontalsliderthumb",
        fixedWidth = 10f,
        fixedHeight = 12f,
        normal = new GUIStyleState { background = new Color(0.7f, 0.7f, 0.7f) },
        active = new GUIStyleState { background = Color.white },
    };

    /// <summary>
    /// The empty margin agrees with GuiLayoutNode.Margin, which gives scroll view nodes none
    /// whatever their style says.
    /// </summary>
    public GUIStyle scrollView { get; set; } = new()
    {
        name = "scrollview",
        margin = new RectOffset(),
        normal = new GUIStyleState { background = new Color(0f, 0f, 0f, 0.3f) },
    };
}
