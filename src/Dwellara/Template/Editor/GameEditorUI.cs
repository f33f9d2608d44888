/*
 * Draws the rows that debug menus are built from, in immediate mode: the caller passes the current
 * value in on each GUI pass and must store what comes back, since nothing is kept here. Number
 * fields go through TextField and then a parser that falls back to the old value. Groups opened in
 * the layout must be closed in the same pass, which is why StartCollapse needs its EndCollapse.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;
using Dwellara.Engine.Gui;
using Dwellara.Engine.UI;

namespace Dwellara.Template.Editor;

/// <summary>The overlay's widget kit: each call draws one row and returns the new value.</summary>
public static class GameEditorUI
{
    /// <summary>
    /// The leading "-" in the class is a literal minus. "12a" is cut to "12" and parses, while
    /// "1-2" passes the filter whole, fails to parse and leaves the old value.
    /// </summary>
    private static readonly Regex NotInteger = new("[^-0-9]", RegexOptions.CultureInvariant);
    /// <summary>
    /// "1.5x" becomes 1.5; "1.2.3" keeps both points, fails to parse and leaves the old value.
    /// </summary>
    private static readonly Regex NotFloat = new("[^0-9.]", RegexOptions.CultureInvariant);

    public static void SeparatorWide() => Separator(16, 10);

    public static void SeparatorMedium() => Separator(10, 8);

    public static void SeparatorThin() => Separator(6, 4);

    private static void Separator(float minHeight, float height) =>
        GUILayout.Box("", GUILayout.MinHeight(minHeight), GUILayout.Height(height));

    public static string TextField(string label, string? value)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Label(label);
        var edited = GUILayout.TextField(value ?? "");
        GUILayout.EndHorizontal();
        return edited;
    }

    /// <summary>
    /// Clearing the field gives the old number back, because an empty text does not parse.
    /// </summary>
    public static int IntField(string label, int value) =>
        ParseInt(TextField(label, value.ToString(CultureInfo.InvariantCulture)), value);

    /// <summary>
    /// The format writes at least one decimal and at most seven, with no leading zero: 3 shows as
    /// "3.0" and 0.5 as ".5".
    /// </summary>
    public static float FloatField(string label, float value) =>
        ParseFloat(TextField(label, value.ToString("#.0######", CultureInfo.InvariantCulture)), value);

    /// <summary>The edited text without characters outside "-" and digits, as a number; the old value when it is none.</summary>
    public static int ParseInt(string text, int old) =>
        int.TryParse(NotInteger.Replace(text ?? "", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : old;

    /// <summary>The edited text without characters outside digits and ".", as a number; the old value when it is none.</summary>
    public static float ParseFloat(string text, float old) =>
        float.TryParse(NotFloat.Replace(text ?? "", ""), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed) ? parsed : old;

    public static bool Toggle(string label, bool value)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Label(label);
        var toggled = GUILayout.Toggle(value, "");
        GUILayout.EndHorizontal();
        return toggled;
    }

    /// <summary>A boxed group with a header that flips it; close it with <see cref="EndCollapse"/>.</summary>
    public static bool StartCollapse(string label, bool open)
    {
        GUILayout.BeginVertical(GUI.skin.box);
        var button = GUI.skin.button;
        var alignment = button.alignment;
        // The style belongs to the skin that other buttons share, so the alignment is changed for
        // the header alone and set again right after it.
        button.alignment = TextAnchor.MiddleLeft;
        if (GUILayout.Button((open ? "▼ " : "▷ ") + label))
            open = !open;
        button.alignment = alignment == TextAnchor.MiddleLeft ? TextAnchor.MiddleCenter : alignment;
        // The indent takes a horizontal group with a 12 pixel space and a vertical group inside
        // it. Both are opened even when the group is collapsed, so EndCollapse must be called
        // whatever this returns; the result only tells the caller whether to draw the content.
        GUILayout.BeginHorizontal();
        GUILayout.Space(12);
        GUILayout.BeginVertical();
        return open;
    }

    /// <summary>
    /// Closes the three groups of StartCollapse from the inside out.
    /// </summary>
    public static void EndCollapse()
    {
        GUILayout.EndVertical();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
    }

    /// <summary>
    /// An index outside the list falls back to 0, so 7 with three names selects the first. An empty
    /// list also returns 0, which the caller must not use as an index.
    /// </summary>
    public static int ListPicker(string label, int current, IReadOnlyList<string> names, ref bool open)
    {
        if (current < 0 || current >= names.Count)
            current = 0;
        GUILayout.BeginVertical(GUI.skin.box);
        GUILayout.BeginHorizontal();
        GUILayout.Label(label);
        if (GUILayout.Button(names.Count > 0 ? names[current] : ""))
            open = !open;
        GUILayout.EndHorizontal();
        if (open)
        {
            // The loop runs on after a click, so the remaining rows are still drawn in this pass;
            // the list is gone from the next one.
            for (var i = 0; i < names.Count; i++)
            {
                if (!GUILayout.Button((i == current ? " > " : " - ") + names[i]))
                    continue;
                current = i;
                open = false;
            }
        }
        GUILayout.EndVertical();
        return current;
    }

    /// <summary>
    /// A name that is not in the list counts as the first entry: "c" with the names "a" and "b"
    /// returns "a" without a click. With an empty list the name comes back unchanged.
    /// </summary>
    public static string ListPicker(string label, string current, IReadOnlyList<string> names, ref bool open)
    {
        var index = 0;
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == current)
            {
                index = i;
                break;
            }
        }
        index = ListPicker(label, index, names, ref open);
        return names.Count > 0 ? names[index] : current;
    }

    public static float Slider(string label, float value, float min, float max)
    {
        GUILayout.BeginVertical(GUI.skin.box);
        GUILayout.BeginHorizontal();
        GUILayout.Label(label);
        // A fifth of the menu width, so 50 for a width of 250.
        var width = (GameEditor.instance?.settings.menuWidth ?? 250) * 0.2f;
        // Shows the value as it was passed in; a drag in this pass appears once the caller hands
        // the result back.
        GUILayout.Label(value.ToString("0.000", CultureInfo.InvariantCulture), GUILayout.Width(width));
        GUILayout.EndHorizontal();
        value = GUILayout.HorizontalSlider(value, min, max);
        GUILayout.EndVertical();
        return value;
    }

    /// <summary>A "Back" button that goes back on the live editor; whether it was pressed.</summary>
    public static bool BackButton()
    {
        if (!GUILayout.Button("Back"))
            return false;
        // With an empty stack PopMenu changes nothing, yet the press is still reported.
        GameEditor.instance?.PopMenu();
        return true;
    }
}
