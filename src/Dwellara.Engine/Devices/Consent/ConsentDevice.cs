using System;

namespace Dwellara.Engine.Devices.Consent;

/// <summary>
/// What both consent stand-ins share: each update is answered from the round's outcome, and the form call after it
/// follows that outcome. A form asked for before any update is not required.
/// </summary>
public abstract class ConsentDevice : ScriptedDevice, IConsentService
{
    public const int UpdateErrorCode = 1;
    public const int FormErrorCode = 2;

    /// <summary>The journal's name of the service: ads/consent.jsonl on the desktop.</summary>
    public static readonly DeviceService ConsentService = new(ConsentOptions.ServiceName, "ads");

    private ConsentOutcome? _round;

    protected ConsentDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(ConsentService, journal, callbacks)
    {
    }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        RecordCall("requestConsentInfoUpdate", new DeviceArgs().Add("tagForUnderAgeOfConsent", parameters.TagForUnderAgeOfConsent));
        ConsentOutcome round = NextRound();
        _round = round;
        ConsentError? error = round == ConsentOutcome.UpdateError ? new ConsentError(UpdateErrorCode, "The consent information could not be updated") : null;
        Raise("consentInfoUpdated", new DeviceArgs().Add("error", error?.ToArgs()), () => onUpdated(error));
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RecordCall("loadAndShowConsentFormIfRequired");
        switch (_round)
        {
            case ConsentOutcome.Required:
                ShowForm(() => Finish(true, null, onFinished));
                break;
            case ConsentOutcome.FormError:
                Finish(false, new ConsentError(FormErrorCode, "The consent form could not be shown"), onFinished);
                break;
            default:
                Finish(false, null, onFinished);
                break;
        }
    }

    /// <summary>The outcome of the round this update starts.</summary>
    protected abstract ConsentOutcome NextRound();

    /// <summary>Shows the form; <paramref name="dismissed"/> runs when the player has answered.</summary>
    protected abstract void ShowForm(Action dismissed);

    private void Finish(bool shown, ConsentError? error, Action<ConsentError?> onFinished) =>
        Raise("consentFormFinished", new DeviceArgs().Add("formShown", shown).Add("error", error?.ToArgs()), () => onFinished(error));
}
