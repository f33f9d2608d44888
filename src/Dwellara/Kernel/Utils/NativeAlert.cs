using System;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// The native alert dialogs, which this system does not have: each alert looks up its texts in the "UI" sheet and
/// writes the warning "ShowAlert"; the button callback is never called.
/// </summary>
public sealed class NativeAlert
{
    public const string Sheet = "UI";

    private readonly ILocalization _localization;
    private readonly ILog _log;

    public NativeAlert(ILocalization localization, ILog log)
    {
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void ShowDisconnectionAlert(Action<string>? buttonCallback)
    {
        ShowAlert(
            _localization.Get("UI_DISCONNECTION_ALERT_TITLE", Sheet),
            _localization.Get("UI_DISCONNECTION_ALERT_MESSAGE", Sheet),
            _localization.Get("UI_DISCONNECTION_ALERT_RETRY_BUTTON", Sheet),
            buttonCallback);
    }

    public void ShowQuitAlert(Action<string>? buttonCallback)
    {
        ShowAlert(
            _localization.Get("UI_QUIT_ALERT_TITLE", Sheet),
            _localization.Get("UI_QUIT_ALERT_MESSAGE", Sheet),
            _localization.Get("UI_QUIT_ALERT_POSITIVE_BUTTON", Sheet),
            _localization.Get("UI_QUIT_ALERT_NEGATIVE_BUTTON", Sheet),
            buttonCallback);
    }

    public void ShowAlert(string title, string message, string button, Action<string>? buttonCallback) =>
        _log.Warning("ShowAlert");

    public void ShowAlert(string title, string message, string acceptButton, string cancelButton, Action<string>? buttonCallback) =>
        _log.Warning("ShowAlert");

    /// <summary>There is no pending callback to clear.</summary>
    public void ClearAlertCallback(Action<string>? buttonCallback)
    {
    }
}
