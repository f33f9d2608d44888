using System;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Services.Notifications;

/// <summary>
/// Starts the push-messaging client (dependency check, then mobile analytics) and reports the device's push token
/// to the server once the push start signals come.
/// </summary>
public sealed class FirebaseMessagingController : Behaviour
{
    public const string LAST_TOKEN_KEY = PushTokenReporter.LAST_TOKEN_KEY;
    public const string LAST_TOKEN_VERSION = PushTokenReporter.LAST_TOKEN_VERSION;

    private const string Tag = "#firebase# ";

    private PushTokenReporter? _tokenReporter;
    private IPushStartSignals? _messageBus;
    private PushMessagingStartup? _startup;
    private IPushMessagingDevice? _push;
    private ILog? _log;
    private bool _initialized;

    [Inject]
    public void InjectDependencies(PushTokenReporter tokenReporter, IPushStartSignals messageBus, PushMessagingStartup startup,
        IPushMessagingDevice push, ILog log)
    {
        _tokenReporter = tokenReporter ?? throw new ArgumentNullException(nameof(tokenReporter));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _startup = startup ?? throw new ArgumentNullException(nameof(startup));
        _push = push ?? throw new ArgumentNullException(nameof(push));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The push handlers are attached.</summary>
    public bool IsInitialized => _initialized;

    private ILog Log => _log ?? throw NotInjected();

    /// <summary>
    /// Keeps the object across scene loads, starts the dependency check (<paramref name="next"/> runs on the main
    /// thread when it has finished, whatever its outcome) and listens for the push start signals.
    /// </summary>
    public void Initialize(Action? next)
    {
        // Under a kept root (the kernel's objects) the object already lives as long as that root.
        if (transform.parent is null)
            KeepAlive(this);
        (_startup ?? throw NotInjected()).CheckDependencies(next);
        (_messageBus ?? throw NotInjected()).Subscribe(InitializePushManager);
    }

    /// <summary>Stops listening for the push start signals.</summary>
    public void Dispose() => _messageBus?.Unsubscribe(InitializePushManager);

    /// <summary>Attaches the push handlers once; a failure is logged and the next signal tries again.</summary>
    public void InitializePushManager()
    {
        if (_initialized)
        {
            return;
        }
        IPushMessagingDevice push = _push ?? throw NotInjected();
        try
        {
            push.AttachBoth(OnTokenReceived, OnMessageReceived);
            _initialized = true;
            Log.Info(Tag + "Initialization complete");
        }
        catch (Exception ex)
        {
            Log.Error(Tag + "Error while initializing firebase service: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (!_initialized || _push is null)
        {
            return;
        }
        _push.TokenReceived -= OnTokenReceived;
        _push.MessageReceived -= OnMessageReceived;
        _initialized = false;
    }

    private void OnTokenReceived(string token) => (_tokenReporter ?? throw NotInjected()).OnTokenReceived(Tag, token);

    private void OnMessageReceived(PushMessage message) => Log.Info(Tag + "Received a new message from: " + message.From);

    private InvalidOperationException NotInjected() =>
        new($"{nameof(FirebaseMessagingController)} was not given its services: the container calls InjectDependencies.");
}
