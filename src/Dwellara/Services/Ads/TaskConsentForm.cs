using System;
using System.Collections;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Services.Ads;

/// <summary>
/// Updates the player's ads consent and lets the consent service show its form when it decides the player must
/// answer. Completes when that is settled, whatever the answer, failures included; it has no time-out.
/// </summary>
public class TaskConsentForm : Task
{
    private IConsentService? _consent;

    // Each start is one round; an answer to an earlier round (before a stop or a restart) is ignored.
    private int _round;

    [Inject]
    private void InjectConsent(IConsentService consent) => _consent = consent ?? throw new ArgumentNullException(nameof(consent));

    public override void DoStart()
    {
        int round = ++_round;
        StartCoroutine(UpdateOnNextStep(round));
    }

    public override void DoStop() => _round++;

    private IConsentService Consent => _consent ?? throw new InvalidOperationException($"{name} was started before the container filled it.");

    // The consent service answers on the main thread; the request goes out at the next update step.
    private IEnumerator UpdateOnNextStep(int round)
    {
        yield return null;
        Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), error =>
        {
            if (round != _round)
            {
                return;
            }
            if (error is not null)
            {
                Complete();
                return;
            }
            Consent.LoadAndShowConsentFormIfRequired(_ =>
            {
                if (round == _round)
                {
                    Complete();
                }
            });
        });
    }
}
