using System.Globalization;

namespace Dwellara.Engine.Globalization;

/// <summary>The one source of culture. Tests pin en-US; the desktop follows the machine or --culture.</summary>
public interface ICultureProvider
{
    CultureInfo CurrentCulture { get; }
    CultureInfo CurrentUICulture { get; }

    /// <summary>English name of the UI culture's neutral parent, e.g. "English".</summary>
    string SystemLanguage { get; }

    /// <summary>The device language code, e.g. "en".</summary>
    string DeviceLanguageCode { get; }
}
