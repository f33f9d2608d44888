using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Analytics;

/// <summary>
/// A developer component for a test scene's buttons: starts the analytics front, and each action sends one sample
/// record of a kind through it.
/// </summary>
public sealed class TestAnalyticsController : Behaviour
{
    public IAnalyticsProvider? analyticsProvider;

    [Inject]
    private void InjectFront(IAnalyticsProvider front) => analyticsProvider = front;

    protected override void Start() => analyticsProvider?.Initialize();

    public void SendErrorEvent() =>
        analyticsProvider?.SendEvent(new ErrorEvent("INF_EVENT", ErrorEvent.ESeverity.Info, "This is an error example"));

    public void SendResourceEvent() =>
        analyticsProvider?.SendEvent(new ResourceEvent(ResourceEvent.EType.Substraction, "Weapons", "Sword of Fire", 100, "gold"));

    public void SendBusinessEvent() =>
        analyticsProvider?.SendEvent(new BusinessEvent("GEMS", "GEMS_PACK_100", 100f, "100", "gems", "", "RECEPIT_WHATEVER", ""));

    public void SendDesignEvent() =>
        analyticsProvider?.SendEvent(new DesignEvent("DESIGN", new Dictionary<string, string> { ["CATEGORY_A"] = "1", ["CATEGORY_B"] = "2" }, null, 10f));
}
