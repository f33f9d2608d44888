using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Support;

/// <summary>
/// The desktop's support client: screens open as a simulated modal naming the player's id. It signs nobody in
/// anywhere and keeps no push data: nothing leaves the machine.
/// </summary>
public sealed class DesktopSupportDevice : RecordingSupportDevice
{
    public const string CloseButton = "close";
    public const string ModalId = "support.screen";

    private readonly IStandInPresenter _presenter;
    private string? _identifier;

    public DesktopSupportDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks, IStandInPresenter presenter)
        : base(journal, callbacks)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
    }

    /// <summary>The id the next screen names; the local stand-in only remembers it.</summary>
    public override void Login(SupportUser user)
    {
        base.Login(user);
        _identifier = user?.Identifier;
    }

    public override void HandlePushNotification(IReadOnlyDictionary<string, string> data)
    {
        // The stand-in keeps no support messages: only the keys are journalled.
        var keys = new List<string>();
        if (data is not null)
        {
            keys.AddRange(data.Keys);
        }
        Journal.RecordCall(Service, "handlePush", new DeviceArgs().Add("keys", keys));
    }

    protected override void Open(string screen, string? section)
    {
        if (_presenter.IsModalOpen)
        {
            Journal.RecordCall(Service, "screenRefused", new DeviceArgs().Add("screen", screen).Add("reason", "a modal is open"));
            return;
        }
        string who = string.IsNullOrEmpty(_identifier) ? "no player" : "player " + _identifier;
        string text = section is null
            ? $"Customer support ({screen}) for {who}. This is a local stand-in: nothing is sent."
            : $"Customer support, FAQ section \"{section}\", for {who}. This is a local stand-in: nothing is sent.";
        var modal = new StandInModal(ModalId, Service.Name, "Support", text, new[] { new StandInButton(CloseButton, "Close") },
            new StandInAnswer(CloseButton, 0f));
        _presenter.ShowModal(modal, answer =>
            Journal.RecordCallback(Service, "screenClosed", new DeviceArgs().Add("screen", screen).Add("button", answer.ButtonId)));
    }
}
