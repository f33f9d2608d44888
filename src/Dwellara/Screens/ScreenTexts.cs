using System;
using System.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.UI.Frame;

namespace Dwellara.Screens;

/// <summary>The screens' localised texts with their values put in.</summary>
public static class ScreenTexts
{
    /// <summary>
    /// The text of <paramref name="key"/> with the values in its placeholders. A key without a text, or a text whose
    /// placeholders do not fit, shows the values after it rather than stopping the screen.
    /// </summary>
    public static string Format(ILocalization? localization, string key, params object[] values)
    {
        var text = FramePopups.Localize(localization, key);
        try
        {
            return text == key ? key + " " + string.Join(" ", values) : string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            return text + " " + string.Join(" ", values);
        }
    }
}
