/*
 * Binds DwellaraAnalytics through binder.Single; no listener is subscribed until its Initialize is
 * called.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Game.Analytics;

public sealed class DwellaraAnalyticsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<DwellaraAnalytics>();
    }
}
