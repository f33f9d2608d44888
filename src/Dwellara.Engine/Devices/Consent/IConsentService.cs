using System;

namespace Dwellara.Engine.Devices.Consent;

/// <summary>
/// The ads-consent service: refreshes what the player has consented to, and shows its form when the service decides
/// the player must answer. Every request is answered once, on the main thread at a later frame, with null or the
/// error.
/// </summary>
public interface IConsentService
{
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated);

    /// <summary>Answers when the form was dismissed, was not required, or failed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onFinished);
}
