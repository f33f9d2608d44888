using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The headless presenter: keeps what was shown, and closes each modal with the scripted button at the next drain
/// (a null answer leaves it open until <see cref="Close"/>).
/// </summary>
public sealed class ScriptedStandInPresenter : IStandInPresenter
{
    private readonly IDeviceCallbackQueue _callbacks;
    private readonly List<StandInToast> _toasts = new();
    private readonly List<StandInModal> _modals = new();
    private OpenModal? _open;

    public ScriptedStandInPresenter(IDeviceCallbackQueue callbacks) =>
        _callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));

    /// <summary>The button each modal is closed with, in order; null keeps it open.</summary>
    public OutcomeScript<string?> ModalAnswers { get; } = new(null);

    public IReadOnlyList<StandInToast> Toasts => _toasts;

    /// <summary>Every modal opened, oldest first.</summary>
    public IReadOnlyList<StandInModal> Modals => _modals;

    public bool IsModalOpen => _open is not null;

    /// <summary>The modal open now, if any.</summary>
    public StandInModal? CurrentModal => _open?.Modal;

    public void ShowToast(StandInToast toast)
    {
        ArgumentNullException.ThrowIfNull(toast);
        _toasts.Add(toast);
    }

    /// <exception cref="InvalidOperationException">Another modal is open: simulations show one at a time.</exception>
    public void ShowModal(StandInModal modal, Action<string> onClosed)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(onClosed);
        if (_open is not null)
        {
            throw new InvalidOperationException($"The modal \"{_open.Modal.Title}\" is still open.");
        }
        var open = new OpenModal(modal, onClosed);
        _open = open;
        _modals.Add(modal);
        if (ModalAnswers.Next() is { } button)
        {
            _callbacks.Post(() => Finish(open, button));
        }
    }

    /// <summary>Presses a button of the open modal; its callback runs at the next drain.</summary>
    /// <exception cref="InvalidOperationException">No modal is open, or it has no such button.</exception>
    public void Close(string button)
    {
        OpenModal open = _open ?? throw new InvalidOperationException("No modal is open.");
        if (!Contains(open.Modal.Buttons, button))
        {
            throw new InvalidOperationException($"The modal \"{open.Modal.Title}\" has no button \"{button}\".");
        }
        _callbacks.Post(() => Finish(open, button));
    }

    private void Finish(OpenModal open, string button)
    {
        if (!ReferenceEquals(_open, open))
        {
            return;
        }
        _open = null;
        open.OnClosed(button);
    }

    private static bool Contains(IReadOnlyList<string> buttons, string button)
    {
        foreach (string b in buttons)
        {
            if (b == button)
            {
                return true;
            }
        }
        return false;
    }

    private sealed record OpenModal(StandInModal Modal, Action<string> OnClosed);
}
