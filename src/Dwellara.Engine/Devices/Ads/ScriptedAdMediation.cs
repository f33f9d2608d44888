using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// The tests' ad-mediation fake: ready after the scripted frames, loads from a fill queue per unit, and every shown
/// ad played by its unit's <see cref="AdPlay"/>: displayed, revenue paid, reward (when still open), hidden.
/// </summary>
public sealed class ScriptedAdMediation : AdMediationDevice
{
    private readonly Dictionary<string, OutcomeScript<AdPlay>> _plays = new(StringComparer.Ordinal);

    public ScriptedAdMediation(DeviceJournal journal, IDeviceCallbackQueue callbacks, AdMediationOptions? options = null)
        : base(journal, callbacks, options)
    {
    }

    /// <summary>How the unit's next shown ads play; the options' play once the queue is empty.</summary>
    public OutcomeScript<AdPlay> PlayFor(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!_plays.TryGetValue(adUnitId, out OutcomeScript<AdPlay>? script))
        {
            script = new OutcomeScript<AdPlay>(Options.Play);
            _plays.Add(adUnitId, script);
        }
        return script;
    }

    protected override void Present(FullScreenAd ad)
    {
        AdPlay play = PlayFor(ad.AdUnitId).Next();
        if (play.DisplayFails)
        {
            var error = new AdMediationErrorInfo(play.ErrorCode, play.ErrorMessage, play.NetworkErrorCode, play.ErrorMessage, "", 0);
            RaiseDisplayFailed(ad, error, 1);
            return;
        }
        int closeAt = Math.Max(1, play.CloseAtFrame);
        RaiseDisplayed(ad);
        if (play.ClickAtFrame is { } clickAt && clickAt <= closeAt)
        {
            RaiseClicked(ad, Math.Max(1, clickAt));
        }
        if (ad.Kind == FullScreenKind.Rewarded && closeAt >= play.RewardAtFrame)
        {
            RaiseRewardReceived(ad, Math.Max(1, play.RewardAtFrame));
        }
        RaiseHidden(ad, closeAt);
    }
}
