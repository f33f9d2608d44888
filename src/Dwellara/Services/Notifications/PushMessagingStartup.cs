using System;
using System.Collections.Generic;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics.Clients;

namespace Dwellara.Services.Notifications;

/// <summary>
/// The push client's dependency check and, when it is available, the start of mobile analytics. The check may finish
/// on any thread; what follows it always runs on the main thread.
/// </summary>
public sealed class PushMessagingStartup
{
    private readonly IPushMessagingDevice _push;
    private readonly IMobileAnalyticsClient _mobileAnalytics;
    private readonly IApplication _application;
    private readonly IDeviceCallbackQueue _mainThread;
    private readonly ILog _log;

    public PushMessagingStartup(IPushMessagingDevice push, IMobileAnalyticsClient mobileAnalytics, IApplication application,
        IDeviceCallbackQueue mainThread, ILog log)
    {
        _push = push ?? throw new ArgumentNullException(nameof(push));
        _mobileAnalytics = mobileAnalytics ?? throw new ArgumentNullException(nameof(mobileAnalytics));
        _application = application ?? throw new ArgumentNullException(nameof(application));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>A check found the client available; the process keeps it from then on.</summary>
    public bool HasDefaultApp { get; private set; }

    /// <summary>
    /// Starts the check. When it finishes, on the main thread: first <paramref name="next"/>, then mobile analytics
    /// when the client is available, else the error line.
    /// </summary>
    public void CheckDependencies(Action? next)
    {
        _push.CheckDependencies(status => _mainThread.Post(() => OnChecked(status, next)));
    }

    /// <summary>Collection on, the sign-up property, the device's id as the user id, and the "login" event.</summary>
    public void InitAnalytics()
    {
        _mobileAnalytics.SetAnalyticsCollectionEnabled(true);
        _mobileAnalytics.SetUserProperty("sign_up_method", "Google");
        _mobileAnalytics.SetUserId(_application.deviceUniqueIdentifier);
        _mobileAnalytics.LogEvent("login", Array.Empty<KeyValuePair<string, object>>());
    }

    private void OnChecked(PushDependencyStatus status, Action? next)
    {
        try
        {
            next?.Invoke();
        }
        catch (Exception ex)
        {
            // The caller's continuation failing must not keep analytics from starting.
            _log.Exception(ex);
        }
        if (status == PushDependencyStatus.Available)
        {
            HasDefaultApp = true;
            InitAnalytics();
        }
        else
        {
            _log.Error("Could not resolve all Firebase dependencies: " + status);
        }
    }
}
