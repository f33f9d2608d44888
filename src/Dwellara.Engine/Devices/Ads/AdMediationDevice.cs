/*
 * Simulates an ad-mediation service without showing real ads. A load takes the unit's next AdFill
 * at once, but the result takes effect only in the callback queued through RaiseAfter, which
 * updates the state and then fires the event. Showing a rewarded ad or interstitial takes it out
 * of _loaded and passes it to the subclass's Present, which reports back through the protected
 * Raise helpers. Banners follow their own path in _banners, where loading and showing may come in
 * either order, and BannerChanged tells the subclass the outcome.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Devices.Ads;

/// <summary>
/// What both ad-mediation stand-ins share: the journal, start-up after the scripted frames, loads answered from a fill
/// queue per unit, banners and the player's banner actions. How a shown ad plays is up to the subclass.
/// </summary>
public abstract class AdMediationDevice : ScriptedDevice, IAdMediation
{
    /// <summary>
    /// The format constants end up in AdMediationAdInfo.AdFormat; they do not choose the event,
    /// which depends on the method called.
    /// </summary>
    public const string RewardedFormat = "REWARDED";
    public const string InterstitialFormat = "INTER";
    public const string BannerFormat = "BANNER";

    /// <summary>The journal's name of the service: ads/admediation.jsonl on the desktop.</summary>
    public static readonly DeviceService AdMediationService = new(AdMediationOptions.ServiceName, "ads");

    /// <summary>
    /// One script per unit, made on first use by FillFor and then kept, so each load continues
    /// where the last one left off. Ordinal comparison makes unit ids case-sensitive.
    /// </summary>
    private readonly Dictionary<string, OutcomeScript<AdFill>> _fills = new(StringComparer.Ordinal);
    /// <summary>
    /// Rewarded ads and interstitials share this map, one ad per unit: a second successful load
    /// replaces the first instead of adding to it.
    /// </summary>
    private readonly Dictionary<string, LoadedAd> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by CreateBanner. Hiding a banner keeps its entry, so a unit stays known once created.
    /// </summary>
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts the ad informations made across units and formats, which keeps creative identifiers
    /// distinct within one device.
    /// </summary>
    private int _creatives;

    protected AdMediationDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks, AdMediationOptions? options)
        : base(AdMediationService, journal, callbacks)
    {
        Options = options ?? new AdMediationOptions();
    }

    public event Action? Initialized;
    /// <summary>
    /// The information is null when the fill has WithAdInfo false, so handlers of this and the
    /// later events for that ad must accept null.
    /// </summary>
    public event Action<string, AdMediationAdInfo?>? RewardedAdLoaded;
    public event Action<string, AdMediationErrorInfo>? RewardedAdLoadFailed;
    /// <summary>
    /// The error is present on each failure, while the information is also null when no ad was
    /// loaded.
    /// </summary>
    public event Action<string, AdMediationErrorInfo, AdMediationAdInfo?>? RewardedAdDisplayFailed;
    public event Action<string, AdMediationAdInfo?>? RewardedAdDisplayed;
    public event Action<string, AdMediationAdInfo?>? RewardedAdClicked;
    public event Action<string, AdMediationAdInfo?>? RewardedAdHidden;
    public event Action<string, AdMediationReward, AdMediationAdInfo?>? RewardedAdReceivedReward;
    public event Action<string, AdMediationAdInfo?>? RewardedAdRevenuePaid;
    public event Action<string, AdMediationAdInfo?>? InterstitialLoaded;
    public event Action<string, AdMediationErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdMediationAdInfo?>? InterstitialDisplayed;
    public event Action<string, AdMediationAdInfo?>? InterstitialClicked;
    public event Action<string, AdMediationAdInfo?>? InterstitialHidden;
    public event Action<string, AdMediationErrorInfo, AdMediationAdInfo?>? InterstitialDisplayFailed;
    public event Action<string, AdMediationAdInfo?>? InterstitialRevenuePaid;
    public event Action<string, AdMediationAdInfo?>? BannerLoaded;
    public event Action<string, AdMediationErrorInfo>? BannerLoadFailed;
    public event Action<string, AdMediationAdInfo?>? BannerClicked;
    public event Action<string, AdMediationAdInfo?>? BannerExpanded;
    public event Action<string, AdMediationAdInfo?>? BannerCollapsed;
    public event Action<string, AdMediationAdInfo?>? BannerRevenuePaid;

    public AdMediationOptions Options { get; }

    /// <summary>At least one start-up has reported ready.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Selects which family of events the Raise helpers fire. Banners have no member because they
    /// never go through Present.
    /// </summary>
    protected enum FullScreenKind
    {
        Rewarded,
        Interstitial,
    }

    /// <summary>The loads of that unit: queued outcomes (from the options first), then the options' fill.</summary>
    public OutcomeScript<AdFill> FillFor(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!_fills.TryGetValue(adUnitId, out OutcomeScript<AdFill>? script))
        {
            // The options are read only on the unit's first use. With Fills holding NoFill then
            // Ad, the first load fails, the second succeeds and the third gets Options.Fill.
            // ToArray copies the list, so outcomes added to it later do not reach this script;
            // queue them on the returned script.
            script = new OutcomeScript<AdFill>(Options.Fill);
            if (Options.Fills.TryGetValue(adUnitId, out List<AdFill>? queued))
            {
                script.Then(queued.ToArray());
            }
            _fills.Add(adUnitId, script);
        }
        return script;
    }

    /// <summary>The unit holds a loaded rewarded ad or interstitial that was not shown yet.</summary>
    public bool IsLoaded(string adUnitId) => _loaded.ContainsKey(adUnitId);

    /// <summary>The unit's banner is loaded and shown.</summary>
    public bool IsBannerVisible(string adUnitId) => _banners.TryGetValue(adUnitId, out BannerState? banner) && banner.Visible;

    /// <summary>
    /// Only recorded: no other method here checks for the key or waits for it.
    /// </summary>
    public void SetSdkKey(string sdkKey) => RecordCall("setSdkKey", new DeviceArgs().Add("sdkKey", sdkKey));

    public void SetUserId(string userId) => RecordCall("setUserId", new DeviceArgs().Add("userId", userId));

    public void Initialize(IReadOnlyList<string> adUnitIds)
    {
        ArgumentNullException.ThrowIfNull(adUnitIds);
        // Copies the ids, so a caller that changes its list afterwards does not alter the recorded
        // call.
        RecordCall("initialize", new DeviceArgs().Add("adUnitIds", new List<string>(adUnitIds)));
        // A ReadyAfterFrames of 0 or less counts as 1, so readiness is not requested for the
        // current frame. Each call queues its own callback, so initializing twice fires
        // Initialized twice.
        RaiseAfter(Math.Max(1, Options.ReadyAfterFrames), "initialized", null, () =>
        {
            // Set before the event, so a handler that reads IsInitialized already sees true.
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        RecordCall("loadRewardedAd", UnitArgs(adUnitId));
        AnswerLoad(adUnitId, RewardedFormat, "rewardedAd",
            info =>
            {
                // Stored before the event fires, so a handler may call ShowRewardedAd straight
                // away. Until this callback runs, IsLoaded does not count the new ad.
                _loaded[adUnitId] = new LoadedAd(info);
                RewardedAdLoaded?.Invoke(adUnitId, info);
            },
            error =>
            {
                // A failed load also drops an ad that an earlier load left for the unit, so
                // IsLoaded is false afterwards.
                _loaded.Remove(adUnitId);
                RewardedAdLoadFailed?.Invoke(adUnitId, error);
            });
    }

    public void ShowRewardedAd(string adUnitId)
    {
        RecordCall("showRewardedAd", UnitArgs(adUnitId));
        ShowFullScreen(FullScreenKind.Rewarded, adUnitId);
    }

    public void LoadInterstitial(string adUnitId)
    {
        RecordCall("loadInterstitial", UnitArgs(adUnitId));
        // Works as in LoadRewardedAd, including the shared _loaded slot; only the format, the
        // callback names and the events differ.
        AnswerLoad(adUnitId, InterstitialFormat, "interstitial",
            info =>
            {
                _loaded[adUnitId] = new LoadedAd(info);
                InterstitialLoaded?.Invoke(adUnitId, info);
            },
            error =>
            {
                _loaded.Remove(adUnitId);
                InterstitialLoadFailed?.Invoke(adUnitId, error);
            });
    }

    public void ShowInterstitial(string adUnitId)
    {
        RecordCall("showInterstitial", UnitArgs(adUnitId));
        ShowFullScreen(FullScreenKind.Interstitial, adUnitId);
    }

    public void CreateBanner(string adUnitId, AdMediationBannerPosition position)
    {
        RecordCall("createBanner", UnitArgs(adUnitId).Add("position", position.ToString()));
        // Creating the unit's banner again starts over with a fresh state, neither loaded nor
        // shown.
        var banner = new BannerState(position);
        // Must be in the map before the answer arrives, because BannerChanged looks the unit up
        // there.
        _banners[adUnitId] = banner;
        AnswerLoad(adUnitId, BannerFormat, "banner",
            info =>
            {
                // State first, then the hook, then the event: the hook reads Visible, and a
                // handler that calls ShowBanner must find Loaded true. If ShowBanner came before
                // the load ended, the banner turns visible here.
                banner.Loaded = true;
                banner.Info = info;
                BannerChanged(adUnitId);
                BannerLoaded?.Invoke(adUnitId, info);
            },
            error =>
            {
                banner.Loaded = false;
                BannerChanged(adUnitId);
                BannerLoadFailed?.Invoke(adUnitId, error);
            });
    }

    public void SetBannerExtraParameter(string adUnitId, string name, string value) =>
        RecordCall("setBannerExtraParameter", UnitArgs(adUnitId).Add("name", name).Add("value", value));

    public void UpdateBannerPosition(string adUnitId, AdMediationBannerPosition position)
    {
        RecordCall("updateBannerPosition", UnitArgs(adUnitId).Add("position", position.ToString()));
        // For a unit without a banner the call is recorded and nothing else happens.
        if (_banners.TryGetValue(adUnitId, out BannerState? banner))
        {
            banner.Position = position;
            BannerChanged(adUnitId);
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) =>
        RecordCall("setBannerBackgroundColor", UnitArgs(adUnitId).Add("r", color.r).Add("g", color.g).Add("b", color.b).Add("a", color.a));

    public void ShowBanner(string adUnitId)
    {
        RecordCall("showBanner", UnitArgs(adUnitId));
        if (!_banners.TryGetValue(adUnitId, out BannerState? banner))
        {
            return;
        }
        // Remembered even while the load is pending; Visible stays false until Loaded is true as
        // well.
        banner.Shown = true;
        BannerChanged(adUnitId);
        // Payment belongs to the ShowBanner call: each call on a loaded banner raises it, and a
        // load that ends after the call does not.
        if (banner.Loaded && Options.BannerRevenueOnShow)
        {
            // Taken now, so the journal and the handler get the same information even if the
            // banner's changes before the callback runs.
            AdMediationAdInfo? info = banner.Info;
            Raise("bannerRevenuePaid", Args(adUnitId, info), () => BannerRevenuePaid?.Invoke(adUnitId, info));
        }
    }

    public void HideBanner(string adUnitId)
    {
        RecordCall("hideBanner", UnitArgs(adUnitId));
        if (_banners.TryGetValue(adUnitId, out BannerState? banner))
        {
            // Loaded is left alone, so a later ShowBanner makes the banner visible without a new
            // load.
            banner.Shown = false;
            BannerChanged(adUnitId);
        }
    }

    /// <summary>The player taps the unit's banner; reported at the next drain. Nothing without a loaded banner.</summary>
    public void ClickBanner(string adUnitId) => BannerAction(adUnitId, "bannerClicked", info => BannerClicked?.Invoke(adUnitId, info));

    /// <summary>The player opens the unit's banner to full size.</summary>
    public void ExpandBanner(string adUnitId) => BannerAction(adUnitId, "bannerExpanded", info => BannerExpanded?.Invoke(adUnitId, info));

    /// <summary>The player closes the expanded banner; the banner itself stays.</summary>
    public void CollapseBanner(string adUnitId) => BannerAction(adUnitId, "bannerCollapsed", info => BannerCollapsed?.Invoke(adUnitId, info));

    /// <summary>Plays a shown rewarded ad or interstitial; <see cref="RaiseDisplayed"/> and the others report it.</summary>
    protected abstract void Present(FullScreenAd ad);

    /// <summary>The unit's banner changed (created, loaded, shown, hidden or moved).</summary>
    protected virtual void BannerChanged(string adUnitId, AdMediationBannerPosition position, bool visible)
    {
    }

    /// <summary>Displayed, then the revenue payment, both at the next drain.</summary>
    protected void RaiseDisplayed(FullScreenAd ad)
    {
        string unit = ad.AdUnitId;
        AdMediationAdInfo? info = ad.Info;
        // Whatever is not Rewarded is reported as an interstitial, here and in the other helpers
        // that branch on Kind; a new kind needs its own branch in each.
        if (ad.Kind == FullScreenKind.Rewarded)
        {
            Raise("rewardedAdDisplayed", Args(unit, info), () => RewardedAdDisplayed?.Invoke(unit, info));
            Raise("rewardedAdRevenuePaid", Args(unit, info), () => RewardedAdRevenuePaid?.Invoke(unit, info));
        }
        else
        {
            Raise("interstitialDisplayed", Args(unit, info), () => InterstitialDisplayed?.Invoke(unit, info));
            Raise("interstitialRevenuePaid", Args(unit, info), () => InterstitialRevenuePaid?.Invoke(unit, info));
        }
    }

    /// <summary>
    /// The frames are passed on unchanged, without the minimum of 1 that loads get, so the subclass
    /// chooses delays that put clicks, rewards and closing in the right order.
    /// </summary>
    protected void RaiseClicked(FullScreenAd ad, int frames)
    {
        string unit = ad.AdUnitId;
        AdMediationAdInfo? info = ad.Info;
        if (ad.Kind == FullScreenKind.Rewarded)
        {
            RaiseAfter(frames, "rewardedAdClicked", Args(unit, info), () => RewardedAdClicked?.Invoke(unit, info));
        }
        else
        {
            RaiseAfter(frames, "interstitialClicked", Args(unit, info), () => InterstitialClicked?.Invoke(unit, info));
        }
    }

    /// <summary>
    /// Has no branch on Kind and fires the rewarded event whatever ad it gets, so call it only for
    /// rewarded ads.
    /// </summary>
    protected void RaiseRewardReceived(FullScreenAd ad, int frames)
    {
        string unit = ad.AdUnitId;
        AdMediationAdInfo? info = ad.Info;
        // Built once at the time of the call, so the journal and the handler agree on label and
        // amount even if the options change before delivery.
        var reward = new AdMediationReward(Options.RewardLabel, Options.RewardAmount);
        DeviceArgs args = Args(unit, info).Add("rewardLabel", reward.Label).Add("rewardAmount", reward.Amount);
        RaiseAfter(frames, "rewardedAdReceivedReward", args, () => RewardedAdReceivedReward?.Invoke(unit, reward, info));
    }

    /// <summary>
    /// Touches no load state: the ad left _loaded when it was shown, so the unit needs another load
    /// before its next show.
    /// </summary>
    protected void RaiseHidden(FullScreenAd ad, int frames)
    {
        string unit = ad.AdUnitId;
        AdMediationAdInfo? info = ad.Info;
        if (ad.Kind == FullScreenKind.Rewarded)
        {
            RaiseAfter(frames, "rewardedAdHidden", Args(unit, info), () => RewardedAdHidden?.Invoke(unit, info));
        }
        else
        {
            RaiseAfter(frames, "interstitialHidden", Args(unit, info), () => InterstitialHidden?.Invoke(unit, info));
        }
    }

    protected void RaiseDisplayFailed(FullScreenAd ad, AdMediationErrorInfo error, int frames)
    {
        string unit = ad.AdUnitId;
        AdMediationAdInfo? info = ad.Info;
        // Built by hand instead of through Args, to place the error ahead of the ad information.
        DeviceArgs args = UnitArgs(unit).Add("error", error.ToArgs()).Add("adInfo", info?.ToArgs());
        if (ad.Kind == FullScreenKind.Rewarded)
        {
            RaiseAfter(frames, "rewardedAdDisplayFailed", args, () => RewardedAdDisplayFailed?.Invoke(unit, error, info));
        }
        else
        {
            RaiseAfter(frames, "interstitialDisplayFailed", args, () => InterstitialDisplayFailed?.Invoke(unit, error, info));
        }
    }

    private void ShowFullScreen(FullScreenKind kind, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // Remove tests for the ad and takes it in one step, so one load allows one show. After one
        // load and two shows, the first reaches Present and the second reports a display failure.
        // Taking it before Present also means that a load finishing during the show is kept for
        // the next one.
        if (!_loaded.Remove(adUnitId, out LoadedAd? loaded))
        {
            var error = new AdMediationErrorInfo(-24, "No ad is loaded for this unit", 0, "", "", 0);
            // Present is skipped, so the subclass never sees this attempt; the failure is raised
            // with a delay of 1 frame and no ad information.
            RaiseDisplayFailed(new FullScreenAd(kind, adUnitId, null), error, 1);
            return;
        }
        Present(new FullScreenAd(kind, adUnitId, loaded.Info));
    }

    private void AnswerLoad(string adUnitId, string format, string prefix, Action<AdMediationAdInfo?> loaded, Action<AdMediationErrorInfo> failed)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // Drawn when the load is requested, not when it is answered, so outcomes follow the order
        // of the requests. Each load uses up one outcome, whatever its format.
        AdFill fill = FillFor(adUnitId).Next();
        // Keeps the answer out of the requesting call: a LoadAfterFrames of 0 becomes 1, while 5
        // stays 5.
        int frames = Math.Max(1, Options.LoadAfterFrames);
        if (fill.Filled)
        {
            AdMediationAdInfo? info = fill.WithAdInfo ? MakeInfo(adUnitId, format, fill) : null;
            // The prefix completes the journal name, such as "banner" to "bannerLoaded". The same
            // info object goes to the journal arguments and to the callback.
            RaiseAfter(frames, prefix + "Loaded", Args(adUnitId, info), () => loaded(info));
            return;
        }
        // AdFill carries a single message, so it serves as both the general and the network text.
        var error = new AdMediationErrorInfo(fill.ErrorCode, fill.ErrorMessage, fill.NetworkErrorCode, fill.ErrorMessage, "", 0);
        RaiseAfter(frames, prefix + "LoadFailed", UnitArgs(adUnitId).Add("error", error.ToArgs()), () => failed(error));
    }

    private void BannerAction(string adUnitId, string callback, Action<AdMediationAdInfo?> deliver)
    {
        // Tests Loaded, not Visible. An unknown or still loading banner is ignored without an
        // event or a journal entry.
        if (!_banners.TryGetValue(adUnitId, out BannerState? banner) || !banner.Loaded)
        {
            return;
        }
        AdMediationAdInfo? info = banner.Info;
        Raise(callback, Args(adUnitId, info), () => deliver(info));
    }

    private void BannerChanged(string adUnitId)
    {
        // The indexer throws for an unknown unit, so callers first look the banner up or add it.
        BannerState banner = _banners[adUnitId];
        BannerChanged(adUnitId, banner.Position, banner.Visible);
    }

    /// <summary>
    /// The counter rises before use, so the first ad gets "standin-creative-1". Fills without ad
    /// information never get here and use up no number.
    /// </summary>
    private AdMediationAdInfo MakeInfo(string adUnitId, string format, AdFill fill) =>
        new(adUnitId, format, fill.NetworkName, "standin-placement", "", "standin-creative-" + (++_creatives),
            fill.Revenue, fill.RevenuePrecision, 0, "");

    /// <summary>
    /// Returns a new object each time, so callers can go on adding to it without affecting another
    /// call's arguments.
    /// </summary>
    private static DeviceArgs UnitArgs(string adUnitId) => new DeviceArgs().Add("adUnitId", adUnitId);

    /// <summary>
    /// A null info is passed on as a null "adInfo" value; the key is named either way.
    /// </summary>
    private static DeviceArgs Args(string adUnitId, AdMediationAdInfo? info) => UnitArgs(adUnitId).Add("adInfo", info?.ToArgs());

    /// <summary>A rewarded ad or interstitial being shown, with the information it was loaded with.</summary>
    protected sealed record FullScreenAd(FullScreenKind Kind, string AdUnitId, AdMediationAdInfo? Info);

    /// <summary>
    /// The wrapper lets the map tell an ad loaded without information (entry with null Info) from
    /// no ad at all (no entry).
    /// </summary>
    private sealed record LoadedAd(AdMediationAdInfo? Info);

    /// <summary>
    /// A mutable class, so the load callbacks in CreateBanner and the map work on the same object.
    /// </summary>
    private sealed class BannerState
    {
        public BannerState(AdMediationBannerPosition position) => Position = position;

        public AdMediationBannerPosition Position { get; set; }
        public bool Loaded { get; set; }
        public bool Shown { get; set; }
        public AdMediationAdInfo? Info { get; set; }
        /// <summary>
        /// Derived on each read, so it cannot drift from its two flags: shown but not loaded, or
        /// loaded but hidden, both give false.
        /// </summary>
        public bool Visible => Loaded && Shown;
    }
}
