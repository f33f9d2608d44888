using System;

namespace Dwellara.Engine.Devices;

/// <summary>
/// Base of every device-service fake: journals each call, and raises each callback through the callback queue so
/// it runs at a later frame, never inside the call. A callback is journalled when it is delivered.
/// </summary>
public abstract class ScriptedDevice
{
    protected ScriptedDevice(DeviceService service, DeviceJournal journal, IDeviceCallbackQueue callbacks)
    {
        Service = service ?? throw new ArgumentNullException(nameof(service));
        Journal = journal ?? throw new ArgumentNullException(nameof(journal));
        Callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
    }

    public DeviceService Service { get; }

    protected DeviceJournal Journal { get; }

    protected IDeviceCallbackQueue Callbacks { get; }

    protected DeviceJournalEntry RecordCall(string operation, DeviceArgs? arguments = null)
        => Journal.RecordCall(Service, operation, arguments);

    /// <summary>Delivers <paramref name="deliver"/> at the next drain (frame step 3), journalled as a callback first.</summary>
    protected void Raise(string callback, DeviceArgs? arguments, Action deliver) => RaiseAfter(1, callback, arguments, deliver);

    /// <summary>
    /// Delivers at the <paramref name="frames"/>-th drain from now (1 = the next), for answers scripted as
    /// "after n frames".
    /// </summary>
    protected void RaiseAfter(int frames, string callback, DeviceArgs? arguments, Action deliver)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentException.ThrowIfNullOrEmpty(callback);
        ArgumentNullException.ThrowIfNull(deliver);
        // Copied now: the caller may reuse its arguments object.
        DeviceArgs snapshot = SecretRedactor.Redact(arguments ?? DeviceArgs.Empty);
        PostIn(frames, () =>
        {
            Journal.RecordCallback(Service, callback, snapshot);
            deliver();
        });
    }

    private void PostIn(int frames, Action action)
    {
        if (frames == 1)
        {
            Callbacks.Post(action);
            return;
        }
        Callbacks.Post(() => PostIn(frames - 1, action));
    }
}
