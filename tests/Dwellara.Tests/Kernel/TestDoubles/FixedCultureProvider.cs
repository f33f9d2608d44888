/*
 * Supplies constant culture and language values, so that text formatted in tests does not vary
 * with the machine that runs them.
 */
using System.Globalization;
using Dwellara.Engine.Globalization;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>A culture provider pinned to one culture (en-US unless told otherwise).</summary>
public sealed class FixedCultureProvider : ICultureProvider
{
    public FixedCultureProvider(string culture = "en-US", string systemLanguage = "English", string deviceLanguageCode = "en")
    {
        // GetCultureInfo gives a read-only culture without the user's regional overrides, so tests
        // sharing EnUs cannot alter it for each other.
        CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CurrentUICulture = CurrentCulture;
        SystemLanguage = systemLanguage;
        DeviceLanguageCode = deviceLanguageCode;
    }

    public static FixedCultureProvider EnUs { get; } = new();

    public CultureInfo CurrentCulture { get; }
    public CultureInfo CurrentUICulture { get; }
    public string SystemLanguage { get; }
    public string DeviceLanguageCode { get; }
}
