/*
 * Shows the state of a video boost campaign and turns clicks into campaign calls. The owner
 * creates the widget, injects its services, calls Init once they are there, and then calls PreShow
 * on opening and Tick while the screen is up. The display is polled: click handlers only change
 * the campaign, and the next Tick reads it again and redraws the bar, the prize groups and the
 * video controls. Prize groups are switched through their CanvasGroup, video controls by
 * activating their objects. Missing services are tolerated and leave zeros, a spinner or unchanged
 * labels.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Ads;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Offers;

/// <summary>
/// The video boost's campaign: the boost time left against its cap, the videos toward the gem prize (six ticks), the
/// prize's claim button once they are watched, and the prize's cooldown. Below, one of three: the watch button when a
/// video is ready, the free claim when ads are off, or a turning spinner while no video is ready.
/// </summary>
public sealed class VideoCampaignWidget : Behaviour
{
    /// <summary>
    /// Serves both as the number of ticks built in Init and as the count at which the prize can be
    /// claimed. The tick row is laid out for this number: the sixth tick is placed at x = 660 in a
    /// group 720 wide, while a seventh would be placed at 780, outside it.
    /// </summary>
    public const int MAX_VIDEOS = 6;
    public const string Placement = DwellaraVideoAdSystem.PlacementVideoPowerUp;

    public ProgressBarWidget? _progressBar;
    public Text? _maxDurationLabel;
    public Text? _timeLeftLabel;
    public Text? _multiplierLabel;
    public CanvasGroup? _gemsAmountGroup;
    public Text? _gemsAmountLabel;
    public CanvasGroup? _videoCountGroup;
    public Text? _obtainGemPackLabel;
    public TickGroupWidget? _tickGroup;
    public CanvasGroup? _claimPrizeGroup;
    public DwellaraButtonBase? _claimPrizeButton;
    public CanvasGroup? _comeBackGroup;
    public Text? _cooldownTimeLabel;
    public DwellaraButtonBase? _watchVideoButton;
    public DwellaraButtonBase? _noAdsClaimButton;
    public RectTransform? _waitingIconTransform;
    /// <summary>
    /// Degrees per second: at 180 the spinner needs two seconds for a full turn.
    /// </summary>
    public float _spinSpeed = 180f;

    private IVideoCampaign? _campaign;
    private IOfferVideos? _videos;
    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;
    /// <summary>
    /// Kept between ticks and not reset when the spinner is hidden, so it turns on from where it
    /// stopped.
    /// </summary>
    private float _spinAngle;

    /// <summary>
    /// Null is accepted for each service. Without a campaign Refresh leaves the labels and groups
    /// as they are; without videos the ads count as on and no video as ready, so the spinner shows.
    /// Only the culture gets a replacement, because time formatting always receives one.
    /// </summary>
    public void Inject(IVideoCampaign? campaign, IOfferVideos? videos, ILocalization? localization, ICultureProvider? cultures)
    {
        _campaign = campaign;
        _videos = videos;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
    }

    public float SpinAngle => _spinAngle;

    public static VideoCampaignWidget Create(RectTransform parent, string name)
    {
        var root = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(880f, 760f));
        var widget = root.gameObject.AddComponent<VideoCampaignWidget>();
        widget._multiplierLabel = Label(root, name + ".Multiplier", new Vector2(-330f, 320f), new Vector2(200f, 100f), UiTheme.TitleSize, UiTheme.Accent);
        widget._timeLeftLabel = Label(root, name + ".TimeLeft", new Vector2(100f, 320f), new Vector2(620f, 100f), UiTheme.HeadingSize, UiTheme.Ink);
        var bar = UiFactory.Anchored(root, name + ".Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(820f, 50f));
        UiFactory.Panel(bar, UiTheme.PaperShade);
        var fill = UiFactory.Rect(bar, name + ".BarFill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // With the pivot on the left edge, a wider fill grows to the right instead of from its
        // middle.
        fill.pivot = new Vector2(0f, 0.5f);
        widget._progressBar = bar.gameObject.AddComponent<ProgressBarWidget>();
        widget._progressBar._barContainer = bar;
        widget._progressBar._barFill = fill;
        widget._progressBar._fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        widget._maxDurationLabel = Label(root, name + ".MaxDuration", new Vector2(0f, 160f), new Vector2(820f, 60f), UiTheme.CaptionSize, UiTheme.InkSoft);

        widget._gemsAmountGroup = Group(root, name + ".GemsAmount", new Vector2(0f, 70f), new Vector2(820f, 80f));
        widget._gemsAmountLabel = UiFactory.Label(UiFactory.Stretch(widget._gemsAmountGroup.transform, name + ".GemsAmountLabel"), "", UiTheme.HeadingSize,
            UiTheme.Secondary);

        widget._videoCountGroup = Group(root, name + ".VideoCount", new Vector2(0f, -60f), new Vector2(820f, 180f));
        var ticks = UiFactory.Anchored(widget._videoCountGroup.transform, name + ".Ticks", new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(720f, 90f));
        var template = UiFactory.Anchored(ticks, name + ".Tick", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(90f, 90f));
        var tick = template.gameObject.AddComponent<TickWidget>();
        tick._background = UiFactory.Panel(template, UiTheme.Disabled);
        var mark = UiFactory.Anchored(template, name + ".TickMark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        UiFactory.Icon(mark, UiFactory.CheckIcon, UiTheme.OnAccent);
        tick._tick = mark.gameObject;
        tick._checkedColor = UiTheme.Positive;
        tick._uncheckedColor = UiTheme.Disabled;
        // The pattern tick sits at the first position of the row, so it is switched off to keep it
        // from being drawn there itself.
        template.gameObject.SetActive(false);
        widget._tickGroup = ticks.gameObject.AddComponent<TickGroupWidget>();
        widget._tickGroup._tickWidget = tick;
        widget._obtainGemPackLabel = Label(widget._videoCountGroup.transform, name + ".GemPack", new Vector2(0f, -50f), new Vector2(820f, 60f),
            UiTheme.CaptionSize, UiTheme.InkSoft);

        // Takes the same place and size as the video count group. Refresh shows one of them and
        // hides the other, so they must not both be visible.
        widget._claimPrizeGroup = Group(root, name + ".ClaimPrize", new Vector2(0f, -60f), new Vector2(820f, 180f));
        var claim = UiFactory.Anchored(widget._claimPrizeGroup.transform, name + ".ClaimButton", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(480f, UiTheme.ButtonHeight));
        widget._claimPrizeButton = UiFactory.Button<DwellaraButtonBase>(claim, "Claim gems", UiTheme.Secondary, UiTheme.OnAccent, UiTheme.HeadingSize);

        widget._comeBackGroup = Group(root, name + ".ComeBack", new Vector2(0f, 0f), new Vector2(820f, 240f));
        Label(widget._comeBackGroup.transform, name + ".ComeBackText", new Vector2(0f, 50f), new Vector2(820f, 80f), UiTheme.BodySize, UiTheme.Ink)
            .text = "Come back for more gems in";
        widget._cooldownTimeLabel = Label(widget._comeBackGroup.transform, name + ".Cooldown", new Vector2(0f, -40f), new Vector2(820f, 80f),
            UiTheme.HeadingSize, UiTheme.Accent);

        // The watch button, the free claim and the spinner share this position;
        // RefreshVideoButtons activates exactly one of them on each tick.
        var buttons = new Vector2(0f, -290f);
        widget._watchVideoButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(root, name + ".Watch", new Vector2(0.5f, 0.5f), buttons,
            new Vector2(560f, UiTheme.ButtonHeight)), "Watch a video", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        widget._noAdsClaimButton = UiFactory.Button<DwellaraButtonBase>(UiFactory.Anchored(root, name + ".FreeClaim", new Vector2(0.5f, 0.5f), buttons,
            new Vector2(560f, UiTheme.ButtonHeight)), "Boost for free", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        widget._waitingIconTransform = UiFactory.Anchored(root, name + ".Waiting", new Vector2(0.5f, 0.5f), buttons, new Vector2(80f, 80f));
        UiFactory.Icon(widget._waitingIconTransform, UiFactory.SpinnerIcon, UiTheme.InkSoft);
        return widget;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color) =>
        UiFactory.Label(UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, size), "", fontSize, color);

    /// <summary>
    /// A new group starts fully hidden. The alpha has to be exactly 0, because Show ignores a group
    /// with any other value and it would then never appear.
    /// </summary>
    private static CanvasGroup Group(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var group = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        return group;
    }

    /// <summary>
    /// Can be called again: the ticks are built and placed only while the group has none, but the
    /// texts and the state are written each time. Inject should come first, or the description
    /// texts are made from zeros.
    /// </summary>
    public void Init()
    {
        if (_tickGroup is not null && _tickGroup.Ticks.Count == 0)
        {
            _tickGroup.Init(MAX_VIDEOS);
            // One row, evenly spaced across the group.
            for (var i = 0; i < _tickGroup.Ticks.Count; i++)
            {
                // The x position is 60 + i * 120, so the six ticks stand at 60, 180, 300, 420, 540
                // and 660, and 60 remains on either side of the 720 wide row. The y position is
                // kept as it was.
                var rect = (RectTransform)_tickGroup.Ticks[i].transform;
                rect.anchoredPosition = new Vector2(60f + i * 120f, rect.anchoredPosition.Y);
            }
        }
        SetDescription();
        Refresh();
    }

    /// <summary>
    /// Writes the texts that stay the same while the screen is open, which is why Tick does not
    /// call it. If the multiplier or the cap changes, it has to be called again; without a campaign
    /// the labels read "x0" and a time of zero.
    /// </summary>
    public void SetDescription()
    {
        var max = _campaign?.MaxDuration ?? 0;
        if (_multiplierLabel is not null)
            _multiplierLabel.text = "x" + (_campaign?.Multiplier ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_maxDurationLabel is not null)
            _maxDurationLabel.text = Format("UI_MULTIPLY_MAX_TIME", ShortTime(max));
        if (_obtainGemPackLabel is not null)
            _obtainGemPackLabel.text = Format("UI_MULTIPLY_OBTAIN_GEMPACK", MAX_VIDEOS.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The three video controls wait for the first tick, so none flashes before the state is known.</summary>
    public void PreShow()
    {
        _watchVideoButton?.gameObject.SetActive(false);
        _noAdsClaimButton?.gameObject.SetActive(false);
        _waitingIconTransform?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The video controls are updated even without a campaign, whereas Refresh then returns at
    /// once.
    /// </summary>
    public void Tick(float deltaTime)
    {
        RefreshVideoButtons(deltaTime);
        Refresh();
    }

    private void RefreshVideoButtons(float deltaTime)
    {
        // Ads being off takes precedence: the free claim shows and video availability is not even
        // asked for. With ads on, an available video brings the watch button, and anything else,
        // including missing video services, the spinner.
        var adsOff = _videos?.AdsDisabled ?? false;
        var ready = !adsOff && (_videos?.IsVideoAvailable() ?? false);
        _noAdsClaimButton?.gameObject.SetActive(adsOff);
        _watchVideoButton?.gameObject.SetActive(ready);
        var waiting = !adsOff && !ready;
        _waitingIconTransform?.gameObject.SetActive(waiting);
        if (waiting && _waitingIconTransform is not null)
        {
            // The angle runs downwards, and the remainder keeps it above -360 and at most 0, so it
            // does not lose precision over a long wait. Starting at 0 with a step of 0.5 seconds
            // it becomes -90. It is held in degrees and turned into radians for the quaternion.
            _spinAngle = (_spinAngle - _spinSpeed * deltaTime) % 360f;
            _waitingIconTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spinAngle * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// Brings the display in line with the campaign. It is called on each tick, so it only reads
    /// campaign values and can be repeated without changing anything further.
    /// </summary>
    public void Refresh()
    {
        if (_campaign is not { } campaign)
            return;
        // A boost that has run out may report a negative time; both the bar and the label then
        // show zero.
        var left = Math.Max(0, campaign.GetVideoMultiplierTimeLeft());
        var max = campaign.MaxDuration;
        // The cast to float prevents an integer division, which would give 0 until the bar is
        // full: 1800 of 7200 seconds gives 0.25. A cap of zero gives an empty bar instead of a
        // division by zero, and time above the cap counts as full.
        _progressBar?.UpdateProgress(max > 0 ? Math.Clamp(left / (float)max, 0f, 1f) : 0f, false, 0f);
        if (_timeLeftLabel is not null)
            _timeLeftLabel.text = ShortTime(left);
        // The cooldown is checked before the video count and ends the method, so neither the ticks
        // nor the claim button can show during it, whatever count the campaign still reports.
        if (campaign.IsOnPrizeCooldown())
        {
            Show(_comeBackGroup);
            Hide(_gemsAmountGroup);
            Hide(_claimPrizeGroup);
            Hide(_videoCountGroup);
            if (_cooldownTimeLabel is not null)
                _cooldownTimeLabel.text = ShortTime(campaign.GetBonusCooldownLeft());
            return;
        }
        Hide(_comeBackGroup);
        Show(_gemsAmountGroup);
        if (_gemsAmountLabel is not null)
            _gemsAmountLabel.text = "+" + campaign.GetGemPrize(false).ToString(CultureInfo.InvariantCulture) + " gems";
        var watched = campaign.VideosWatched;
        // Five watched videos still show the ticks; from the sixth on, the claim button takes
        // their place.
        if (watched < MAX_VIDEOS)
        {
            Show(_videoCountGroup);
            Hide(_claimPrizeGroup);
            _tickGroup?.SetTicks(watched);
        }
        else
        {
            Show(_claimPrizeGroup);
            Hide(_videoCountGroup);
        }
    }

    /// <summary>
    /// Named methods are registered rather than lambdas, so that UnSubscribeToEvents can hand over
    /// equal delegates and have them removed. A listener added here needs its counterpart there.
    /// </summary>
    public void SubscribeToEvents()
    {
        _watchVideoButton?.onClick.AddListener(OnWatchVideoClicked);
        _noAdsClaimButton?.onClick.AddListener(OnNoAdsClaimClicked);
        _claimPrizeButton?.onClick.AddListener(OnClaimPrizeClicked);
    }

    public void UnSubscribeToEvents()
    {
        _watchVideoButton?.onClick.RemoveListener(OnWatchVideoClicked);
        _noAdsClaimButton?.onClick.RemoveListener(OnNoAdsClaimClicked);
        _claimPrizeButton?.onClick.RemoveListener(OnClaimPrizeClicked);
    }

    /// <summary>
    /// The boost is added only when the callback reports success; a failed video changes nothing.
    /// The display follows on the next Tick.
    /// </summary>
    public void OnWatchVideoClicked() => _videos?.ShowVideo(Placement, success =>
    {
        if (success)
            _campaign?.AddVideoPowerUp();
    });

    /// <summary>
    /// Ads are checked again at the click, because the button's visibility dates from the last tick
    /// and the setting may have changed since.
    /// </summary>
    public void OnNoAdsClaimClicked()
    {
        if (_videos is { AdsDisabled: true })
            _campaign?.AddVideoPowerUp();
    }

    /// <summary>
    /// Repeats the conditions under which Refresh shows the button, as the state may have moved on
    /// since it was drawn. This keeps a click from claiming during the cooldown or with fewer than
    /// six videos.
    /// </summary>
    public void OnClaimPrizeClicked()
    {
        if (_campaign is { } campaign && !campaign.IsOnPrizeCooldown() && campaign.VideosWatched >= MAX_VIDEOS)
            campaign.ClaimGemsReward();
    }

    // Shown only from fully hidden and hidden only from fully shown, so a group mid-fade is left alone.
    private static void Show(CanvasGroup? group)
    {
        if (group is null || group.alpha != 0f)
            return;
        // The three values have to change together: alpha only governs drawing, so a transparent
        // group would otherwise still take clicks meant for the group in the same place.
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
    }

    private static void Hide(CanvasGroup? group)
    {
        if (group is null || group.alpha != 1f)
            return;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
    }

    private string ShortTime(int seconds) => seconds.ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);

    private string Format(string key, string value) => ScreenTexts.Format(_localization, key, value);
}
