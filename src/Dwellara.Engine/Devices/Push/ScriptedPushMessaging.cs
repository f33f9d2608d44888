/*
 * Plays the push client from a PushScript: attaching a handler or starting the check reads the
 * script and journals the call, and answers go out through Raise or, for a worker-thread check,
 * directly from that thread. InjectToken and InjectMessage deliver to the handlers attached at
 * that moment. Handler lists and the last worker are shared between threads under one lock, which
 * is released before a handler is called. A handler detached before its turn is skipped.
 */
using System;
using System.Collections.Generic;
using System.Threading;

namespace Dwellara.Engine.Devices.Push;

/// <summary>
/// The push fake and the desktop's push client: answers the dependency check as scripted, hands the scripted token to
/// each new token handler, and lets tests and the debug overlay inject tokens and messages.
/// </summary>
public sealed class ScriptedPushMessaging : ScriptedDevice, IPushMessagingDevice
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _tokenHandlers = new();
    private readonly List<Action<PushMessage>> _messageHandlers = new();
    /// <summary>
    /// The latest worker only; a second check replaces it, so WaitForWorker waits for that one.
    /// </summary>
    private Thread? _worker;

    public ScriptedPushMessaging(DeviceJournal journal, IDeviceCallbackQueue callbacks, PushScript? script = null)
        : base(PushService.Service, journal, callbacks)
    {
        Script = script ?? new PushScript();
    }

    /// <summary>
    /// Read afresh by each call. Replacing it affects later calls, while answers already queued
    /// keep the status or token they captured.
    /// </summary>
    public PushScript Script { get; set; }

    public int TokenHandlerCount
    {
        get
        {
            lock (_gate)
            {
                return _tokenHandlers.Count;
            }
        }
    }

    public int MessageHandlerCount
    {
        get
        {
            lock (_gate)
            {
                return _messageHandlers.Count;
            }
        }
    }

    public event Action<string> TokenReceived
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            RecordCall("addTokenHandler");
            // Comes before the add, so a refused handler is never in the list, though the attempt
            // is already journalled.
            ThrowIfAttachFails();
            lock (_gate)
            {
                _tokenHandlers.Add(value);
            }
            if (Script.Token is { } token)
            {
                Raise("tokenReceived", new DeviceArgs().Add("token", token), () =>
                {
                    // The handler may have been removed between queuing and delivery.
                    if (HasTokenHandler(value))
                    {
                        value(token);
                    }
                });
            }
        }
        remove
        {
            RecordCall("removeTokenHandler");
            lock (_gate)
            {
                // Takes out one occurrence, so a handler attached twice stays attached once; an
                // unknown handler changes nothing.
                _tokenHandlers.Remove(value);
            }
        }
    }

    public event Action<PushMessage> MessageReceived
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            RecordCall("addMessageHandler");
            ThrowIfAttachFails();
            lock (_gate)
            {
                _messageHandlers.Add(value);
            }
        }
        remove
        {
            RecordCall("removeMessageHandler");
            lock (_gate)
            {
                _messageHandlers.Remove(value);
            }
        }
    }

    public void CheckDependencies(Action<PushDependencyStatus> onChecked)
    {
        ArgumentNullException.ThrowIfNull(onChecked);
        RecordCall("checkDependencies");
        PushDependencyStatus status = Script.Status;
        if (!Script.CompleteOnWorkerThread)
        {
            Raise("dependenciesChecked", new DeviceArgs().Add("status", status.ToString()), () => onChecked(status));
            return;
        }
        var worker = new Thread(() =>
        {
            // This path does not go through Raise: onChecked runs on the worker thread, so the
            // caller must cope with being called there.
            Journal.RecordCallback(Service, "dependenciesChecked", new DeviceArgs().Add("status", status.ToString()));
            onChecked(status);
        })
        {
            // A background thread does not keep the process alive if the callback is still running
            // at exit.
            IsBackground = true,
            Name = "push dependency check",
        };
        lock (_gate)
        {
            _worker = worker;
        }
        worker.Start();
    }

    /// <summary>Waits for a check running on a worker thread to finish its callback.</summary>
    /// <returns>False when it is still running after the time-out.</returns>
    public bool WaitForWorker(TimeSpan timeout)
    {
        Thread? worker;
        lock (_gate)
        {
            worker = _worker;
        }
        // Joins outside the lock, because the worker's callback may attach handlers and would
        // otherwise be blocked until the time-out. With no worker ever started the answer is true.
        return worker is null || worker.Join(timeout);
    }

    /// <summary>A new registration token reaches every attached handler at the next drain.</summary>
    public void InjectToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        Action<string>[] handlers;
        lock (_gate)
        {
            // Fixes the receivers at injection. With A and B attached, then B removed and C added
            // before the drain, only A gets the token: C is not in the copy and B fails the check
            // below.
            handlers = _tokenHandlers.ToArray();
        }
        Raise("tokenReceived", new DeviceArgs().Add("token", token), () =>
        {
            foreach (Action<string> handler in handlers)
            {
                if (HasTokenHandler(handler))
                {
                    handler(token);
                }
            }
        });
    }

    /// <summary>A remote message reaches every attached handler at the next drain.</summary>
    public void InjectMessage(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Action<PushMessage>[] handlers;
        lock (_gate)
        {
            handlers = _messageHandlers.ToArray();
        }
        Raise("messageReceived", new DeviceArgs().Add("from", message.From).Add("data", DeviceArgs.FromPairs(message.Data)), () =>
        {
            foreach (Action<PushMessage> handler in handlers)
            {
                bool attached;
                lock (_gate)
                {
                    // Checked for each handler just before its call, so one handler can detach a
                    // later one during the same delivery.
                    attached = _messageHandlers.Contains(handler);
                }
                if (attached)
                {
                    handler(message);
                }
            }
        });
    }

    private bool HasTokenHandler(Action<string> handler)
    {
        lock (_gate)
        {
            return _tokenHandlers.Contains(handler);
        }
    }

    private void ThrowIfAttachFails()
    {
        // Any non-null message makes attaching fail, for token and message handlers alike.
        if (Script.AttachFailure is { } failure)
        {
            throw new InvalidOperationException(failure);
        }
    }
}
