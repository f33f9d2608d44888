/*
 * Keeps the toasts it is shown in a list and hands out array copies of it, with one lock around
 * both, so a reader can enumerate its copy while another thread adds more.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>The headless toast presenter: keeps every toast, oldest first.</summary>
public sealed class RecordingToastPresenter : IStandInToastPresenter
{
    private readonly object _gate = new();
    private readonly List<StandInToast> _toasts = new();

    public IReadOnlyList<StandInToast> Toasts
    {
        get
        {
            lock (_gate)
            {
                return _toasts.ToArray();
            }
        }
    }

    public void ShowToast(StandInToast toast)
    {
        ArgumentNullException.ThrowIfNull(toast);
        lock (_gate)
        {
            _toasts.Add(toast);
        }
    }
}
