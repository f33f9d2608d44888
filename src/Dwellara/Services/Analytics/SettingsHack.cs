using Dwellara.Engine.Objects;

namespace Dwellara.Services.Analytics;

/// <summary>
/// A developer component: in the editor or a development build, the analytics settings it holds replace the
/// installer's own (for trying analytics on a test scene). A release build ignores it.
/// </summary>
public sealed class SettingsHack : Behaviour
{
    public AnalyticsSwitches? analyticsSettings;
}
