using System;
using Dwellara.Engine.Preferences;

namespace Dwellara.Engine.Devices.Consent;

/// <summary>
/// The desktop's consent service: the form is a modal of the presenter, required until the player has answered it
/// once; the answer is kept in the preferences. <see cref="ConsentOptions.Outcome"/> forces a round instead.
/// </summary>
public sealed class SimulatedConsent : ConsentDevice
{
    public const string ModalId = "consent.form";
    public const string ConsentButton = "consent";
    public const string DeclineButton = "decline";

    /// <summary>Preference holding the player's answer: "consent" or "decline".</summary>
    public const string AnswerKey = "StandIn/ConsentAnswer";

    private readonly IStandInPresenter _presenter;
    private readonly IPreferences _preferences;
    private readonly ConsentOptions _options;

    public SimulatedConsent(DeviceJournal journal, IDeviceCallbackQueue callbacks, IStandInPresenter presenter,
        IPreferences preferences, ConsentOptions? options = null)
        : base(journal, callbacks)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _options = options ?? new ConsentOptions();
    }

    /// <summary>The player's stored answer; empty before the first one.</summary>
    public string Answer => _preferences.GetString(AnswerKey);

    protected override ConsentOutcome NextRound() =>
        _options.Outcome ?? (Answer.Length == 0 ? ConsentOutcome.Required : ConsentOutcome.NotRequired);

    protected override void ShowForm(Action dismissed)
    {
        var modal = new StandInModal(
            ModalId,
            Service.Name,
            "Your data and ads",
            "May we and our partners use your data to show ads that suit you?",
            new[] { new StandInButton(ConsentButton, "Consent"), new StandInButton(DeclineButton, "Do not consent") },
            new StandInAnswer(ConsentButton, 0f));
        _presenter.ShowModal(modal, answer =>
        {
            _preferences.SetString(AnswerKey, answer.ButtonId);
            dismissed();
        });
    }
}
