/*
 * Runs the consent flow, an information update followed by a form call, against a scripted service
 * and a desktop one. Both answer through the queue, and the journal shows which calls and
 * callbacks took place and in what order. The desktop service also shows a modal through the
 * presenter and keeps the player's answer in preferences, which is how one instance can affect the
 * next.
 */
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Consent;

public sealed class ConsentTests
{
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    /// <summary>
    /// Callbacks are marked with "&lt;- " and calls stay bare. Text carries no service name, unlike
    /// the ToString form of an entry.
    /// </summary>
    private string[] Lines() => _journal.Entries.Select(e => e.Kind == DeviceEntryKind.Call ? e.Text : "<- " + e.Text).ToArray();

    /// <summary>Update, then the form call when the update worked, as the consent step does.</summary>
    private void Round(IConsentService consent)
    {
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(false), error =>
        {
            if (error is null)
            {
                consent.LoadAndShowConsentFormIfRequired(_ => { });
            }
        });
        // The form call is made inside the update's callback, so its answer is not due until a
        // later drain. A single Drain would stop before the form had finished.
        _queue.DrainAll();
    }

    [Theory]
    [InlineData(ConsentOutcome.NotRequired, "<- consentFormFinished(formShown=false, error=null)")]
    [InlineData(ConsentOutcome.Required, "<- consentFormFinished(formShown=true, error=null)")]
    [InlineData(ConsentOutcome.FormError, "<- consentFormFinished(formShown=false, error={code=2, message='The consent form could not be shown'})")]
    public void ScriptedOutcome_AfterAWorkingUpdate_GivesTheExpectedJournalSlice(ConsentOutcome outcome, string finished)
    {
        var consent = new ScriptedConsent(_journal, _queue);
        // One outcome settles the whole round: with these three values the update works, and the
        // value then decides what the form call reports.
        consent.Outcomes.Then(outcome);

        Round(consent);

        Assert.Equal(new[]
        {
            "requestConsentInfoUpdate(tagForUnderAgeOfConsent=false)",
            "<- consentInfoUpdated(error=null)",
            "loadAndShowConsentFormIfRequired()",
            finished,
        }, Lines());
    }

    [Fact]
    public void UpdateError_IsAnsweredWithTheError()
    {
        var consent = new ScriptedConsent(_journal, _queue);
        consent.Outcomes.Then(ConsentOutcome.UpdateError);
        ConsentError? heard = null;

        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(false), e => heard = e);
        // The error is not raised inside the call; it waits for the drain like any other answer.
        Assert.Null(heard);
        _queue.Drain();

        Assert.Equal(new ConsentError(1, "The consent information could not be updated"), heard);
        // Index 0 is the request itself, so index 1 is its callback.
        Assert.Equal("<- consentInfoUpdated(error={code=1, message='The consent information could not be updated'})", Lines()[1]);
    }

    [Fact]
    public void FormAskedBeforeAnyUpdate_IsNotRequired()
    {
        var consent = new ScriptedConsent(_journal, _queue);
        // Required would normally bring up the form. With no update before the form call it has no
        // effect, and the call finishes without a form and without an error.
        consent.Outcomes.Default = ConsentOutcome.Required;
        bool answered = false;

        consent.LoadAndShowConsentFormIfRequired(e => answered = e is null);
        _queue.Drain();

        Assert.True(answered);
        Assert.Equal("<- consentFormFinished(formShown=false, error=null)", Lines()[1]);
    }

    [Fact]
    public void Desktop_ShowsItsModalOnTheFirstLaunchOnly_AndKeepsTheAnswer()
    {
        var preferences = new MemoryPreferences();
        var presenter = new ScriptedStandInPresenter(_queue);
        presenter.AnswersFor(SimulatedConsent.ModalId).Then(new StandInAnswer(SimulatedConsent.DeclineButton, 2f));

        var first = new SimulatedConsent(_journal, _queue, presenter, preferences);
        Round(first);
        // A second instance over the same preferences acts as the next launch. The first launch's
        // answer can reach it only through them.
        var second = new SimulatedConsent(_journal, _queue, presenter, preferences);
        Round(second);

        // Two rounds but one modal: the second launch finds "decline" stored and finishes with
        // formShown=false.
        Assert.Single(presenter.Shown);
        Assert.Equal("decline", second.Answer);
        Assert.Equal(new[] { "<- consentFormFinished(formShown=true, error=null)", "<- consentFormFinished(formShown=false, error=null)" },
            Lines().Where(l => l.StartsWith("<- consentForm", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void Desktop_ForcedOutcome_WinsOverTheStoredAnswer()
    {
        var preferences = new MemoryPreferences();
        // A stored answer would otherwise keep the modal away, so the one modal counted below is
        // due to the forced outcome.
        preferences.SetString(SimulatedConsent.AnswerKey, "consent");
        var presenter = new ScriptedStandInPresenter(_queue);
        var consent = new SimulatedConsent(_journal, _queue, presenter, preferences, new ConsentOptions { Outcome = ConsentOutcome.Required });

        Round(consent);

        Assert.Single(presenter.Shown);
        Assert.Equal("consent", consent.Answer);
    }
}
