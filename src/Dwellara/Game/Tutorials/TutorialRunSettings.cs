using System;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// Section "Tutorials" of content/settings/tutorials.json, overridable by DWELLARA_Tutorials__*: <see cref="Skip"/>
/// counts every tutorial as completed on this run (for developers and for tests about something else), without
/// writing it to the preferences or the server.
/// </summary>
public sealed record TutorialRunSettings
{
    public const string SectionName = "Tutorials";

    public bool Skip { get; init; }

    /// <summary>Reads the "Tutorials" section; absent keys keep their defaults.</summary>
    public static TutorialRunSettings From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.GetSection(SectionName).Get<TutorialRunSettings>() ?? new TutorialRunSettings();
    }
}
