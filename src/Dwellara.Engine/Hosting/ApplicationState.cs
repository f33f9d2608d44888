using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Hosting;

/// <summary>Focus, pause and quit: messages queued by the backend or a test and delivered at step 2.</summary>
public sealed class ApplicationState
{
    private readonly EngineLoop _engine;
    private readonly List<(bool IsFocus, bool Value)> _queued = new();

    internal ApplicationState(EngineLoop engine) => _engine = engine;

    public bool isFocused { get; private set; } = true;

    /// <summary>True while the application is in the background.</summary>
    public bool isPaused { get; private set; }

    /// <summary>True once a quit was asked for; it runs at step 13 of the next frame.</summary>
    public bool isQuitting { get; private set; }

    /// <summary>Raised after components got OnApplicationFocus, with the new focus.</summary>
    public event Action<bool>? focusChanged;

    /// <summary>Raised after components got OnApplicationPause, with true on leaving (e.g. to flush preferences).</summary>
    public event Action<bool>? pauseChanged;

    /// <summary>Raised at quit after OnApplicationQuit reached the components, before the scenes unload.</summary>
    public event Action? quitting;

    /// <summary>Queues a focus change alone.</summary>
    public void NotifyFocus(bool hasFocus) => _queued.Add((true, hasFocus));

    /// <summary>Queues the leaving pair: OnApplicationFocus(false), then OnApplicationPause(true).</summary>
    public void NotifyEnterBackground()
    {
        _queued.Add((true, false));
        _queued.Add((false, true));
    }

    /// <summary>Queues the returning pair: OnApplicationPause(false), then OnApplicationFocus(true).</summary>
    public void NotifyReturnFromBackground()
    {
        _queued.Add((false, false));
        _queued.Add((true, true));
    }

    /// <summary>Asks the loop to quit at the end of the next frame.</summary>
    public void Quit() => isQuitting = true;

    private void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception ex)
            {
                _engine.Lifecycle.LogException(ex, this);
            }
        }
    }

    internal void RaiseQuitting()
    {
        if (quitting is null)
            return;
        foreach (var handler in quitting.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                _engine.Lifecycle.LogException(ex, this);
            }
        }
    }

    /// <summary>Step 2 (or at once, for a host sending the app to the background): delivers the queued messages.</summary>
    internal void DeliverQueued()
    {
        if (_queued.Count == 0)
            return;
        var messages = _queued.ToArray();
        _queued.Clear();
        var targets = ListPool<Behaviour>.Rent();
        try
        {
            foreach (var (isFocus, value) in messages)
            {
                if (isFocus)
                    isFocused = value;
                else
                    isPaused = value;
                targets.Clear();
                _engine.Hierarchy.CollectBehaviours(targets);
                foreach (var b in targets)
                {
                    if (b._destroyed || !b._awoken || !b._gameObject!._activated)
                        continue;
                    var message = isFocus
                        ? value ? Message.FocusGained : Message.FocusLost
                        : value ? Message.Paused : Message.Resumed;
                    _engine.Lifecycle.Invoke(b, message);
                }
                Raise(isFocus ? focusChanged : pauseChanged, value);
            }
        }
        finally
        {
            ListPool<Behaviour>.Return(targets);
        }
    }
}
