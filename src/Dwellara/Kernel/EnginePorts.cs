/*
 * Groups the engine services a run depends on into one immutable record, so they can be handed
 * over together. Construction stops with an ArgumentNullException at the first missing required
 * port, and only the localisation may be null.
 */
using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Kernel;

/// <summary>The outside-world ports a run is made with; the localisation is optional until one exists.</summary>
public sealed record EnginePorts(
    ILog Log,
    IClock Clock,
    IWallClock WallClock,
    IPreferences Preferences,
    IApplication Application,
    ICultureProvider Cultures,
    IRandom Random,
    ILocalization? Localization = null)
{
    /// <summary>
    /// Declaring the property by hand replaces the one the record would generate, which gives the
    /// null check a place to run. It has no init accessor, so a with expression cannot swap this
    /// port for an unchecked null.
    /// </summary>
    public ILog Log { get; } = Log ?? throw new ArgumentNullException(nameof(Log));
    public IClock Clock { get; } = Clock ?? throw new ArgumentNullException(nameof(Clock));
    public IWallClock WallClock { get; } = WallClock ?? throw new ArgumentNullException(nameof(WallClock));
    public IPreferences Preferences { get; } = Preferences ?? throw new ArgumentNullException(nameof(Preferences));
    public IApplication Application { get; } = Application ?? throw new ArgumentNullException(nameof(Application));
    public ICultureProvider Cultures { get; } = Cultures ?? throw new ArgumentNullException(nameof(Cultures));
    public IRandom Random { get; } = Random ?? throw new ArgumentNullException(nameof(Random));
}
