using System;

namespace Dwellara.Engine.Devices.Consent;

/// <summary>The tests' consent fake: each update takes the next scripted outcome; a required form is dismissed at once.</summary>
public sealed class ScriptedConsent : ConsentDevice
{
    public ScriptedConsent(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(journal, callbacks)
    {
    }

    public OutcomeScript<ConsentOutcome> Outcomes { get; } = new(ConsentOutcome.NotRequired);

    protected override ConsentOutcome NextRound() => Outcomes.Next();

    protected override void ShowForm(Action dismissed) => dismissed();
}
