using System;
using System.Globalization;

namespace Dwellara.Engine.Globalization;

/// <summary>The machine's culture, a named one (--culture), or the fixed en-US one tests pin.</summary>
public sealed class CultureProvider : ICultureProvider
{
    private CultureProvider(CultureInfo culture, CultureInfo uiCulture)
    {
        CurrentCulture = culture;
        CurrentUICulture = uiCulture;
        SystemLanguage = NeutralEnglishName(uiCulture);
        DeviceLanguageCode = uiCulture.TwoLetterISOLanguageName;
    }

    /// <summary>en-US for formatting and language, whatever the machine says.</summary>
    public static CultureProvider EnUs { get; } = Named("en-US");

    public CultureInfo CurrentCulture { get; }
    public CultureInfo CurrentUICulture { get; }
    public string SystemLanguage { get; }
    public string DeviceLanguageCode { get; }

    /// <summary>The cultures the process started with.</summary>
    public static CultureProvider Machine()
        => new(ReadOnly(CultureInfo.CurrentCulture), ReadOnly(CultureInfo.CurrentUICulture));

    /// <summary>One named culture (such as "pt-BR") for both formatting and language.</summary>
    /// <exception cref="ArgumentException">The name is not a known culture.</exception>
    public static CultureProvider Named(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException ex)
        {
            throw new ArgumentException($"Unknown culture \"{name}\".", nameof(name), ex);
        }
        return new CultureProvider(culture, culture);
    }

    private static CultureInfo ReadOnly(CultureInfo culture) => CultureInfo.ReadOnly(culture);

    private static string NeutralEnglishName(CultureInfo culture)
    {
        CultureInfo neutral = culture;
        while (!neutral.IsNeutralCulture && !Equals(neutral.Parent, CultureInfo.InvariantCulture))
        {
            neutral = neutral.Parent;
        }
        return Equals(neutral, CultureInfo.InvariantCulture) ? "Unknown" : neutral.EnglishName;
    }

    public override string ToString() => $"CultureProvider {CurrentCulture.Name}/{CurrentUICulture.Name}";
}
