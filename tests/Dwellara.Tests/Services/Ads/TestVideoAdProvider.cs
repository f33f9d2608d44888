/*
 * Stands in for a real ad provider: requests are written to Calls as text, and answers come from
 * Takes, Available and Showing, which the test sets. Rewarded videos are overridden at the public
 * method, while interstitials and banners are overridden at the protected methods behind the
 * base's checks, so a request the base declines leaves no line in Calls.
 */
using System;
using System.Collections.Generic;
using Dwellara.Services.Ads;

namespace Dwellara.Tests.Services.Ads;

/// <summary>A provider that records what the system asks and answers as set; the base's gates stay in force.</summary>
internal sealed class TestVideoAdProvider : VideoAdProvider
{
    public List<string> Calls { get; } = new();

    /// <summary>Whether a show is taken; the callback hears the same at once.</summary>
    public bool Takes { get; set; } = true;

    public HashSet<EAdType> Available { get; } = new();
    public HashSet<EAdType> Showing { get; } = new();

    public override string UserId
    {
        set => Calls.Add("UserId " + value);
    }

    public void SetId(EProvider id) => AdProvider = id;

    public override void Initialize() => Calls.Add("Initialize");

    public override void Dispose() => Calls.Add("Dispose");

    public override bool ShowVideo(string context, Action<bool>? onVideoShown) => Answer("ShowVideo " + context, onVideoShown);

    public override void HideBanner()
    {
        // Clearing the flag as well makes a later IsShowingAd answer false, as after a real hide.
        Calls.Add("HideBanner");
        Showing.Remove(EAdType.Banner);
    }

    public override void PreloadVideo(Action<bool>? onVideoReceived) => Calls.Add("PreloadVideo");

    public override bool IsAdAvailable(EAdType adType) => Available.Contains(adType);

    public override bool IsShowingAd(EAdType adType) => Showing.Contains(adType);

    protected override bool ShowInterstitialInternal(string context, Action<bool>? onInterstitialShown) =>
        Answer("ShowInterstitial " + context, onInterstitialShown);

    protected override bool ShowBannerInternal(string context, EBannerPosition position, Action<bool>? onBannerShown) =>
        Answer("ShowBanner " + context + " " + position, onBannerShown);

    private bool Answer(string call, Action<bool>? callback)
    {
        // The line is recorded before the callback runs, and the callback runs before the method
        // returns, so callers hear the answer synchronously.
        Calls.Add(call);
        callback?.Invoke(Takes);
        return Takes;
    }
}
