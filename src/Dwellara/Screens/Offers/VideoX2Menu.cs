/*
 * Hosts the video boost campaign in a menu with a badge, a description and a close button. The
 * campaign display and its buttons belong to a VideoCampaignWidget, to which this menu forwards
 * injection, initialization, showing, ticks and event subscription. Create has to run before
 * injection, since the services are passed on only to a widget that exists, and injection before
 * initialization, since the widget writes its fixed texts then. Hiding the menu saves the game.
 */
using System;
using System.Globalization;
using System.Numerics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.Hub;
using Dwellara.Game.Video;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Offers;

/// <summary>The video boost: what a video gives, the campaign toward the gem prize, and the game saved on the way out.</summary>
public sealed class VideoX2Menu : DwellaraMenu
{
    public const string ObjectName = "VideoX2Menu";
    public const string DescriptionKey = "UI_MULTIPLY_EARNINGS_DESC";

    public Text? _descriptionLabel;
    public VideoCampaignWidget? _campaignWidget;
    public DwellaraButtonBase? _closeButton;

    private IVideoCampaign? _campaign;
    private GameplaySystem? _gameplaySystem;
    private ILocalization? _localization;
    private ICultureProvider _cultures = CultureProvider.EnUs;

    /// <summary>
    /// Wraps the boost system as an IVideoCampaign. A missing system stays null instead of being
    /// wrapped, so HasCampaign is false and the widget takes its path without a campaign.
    /// </summary>
    [Inject]
    public void InjectVideoX2(VideoX2System? videoX2System = null, IOfferVideos? videos = null, GameplaySystem? gameplaySystem = null,
        ILocalization? localization = null, ICultureProvider? cultures = null) =>
        Inject(videoX2System is null ? null : new VideoX2Campaign(videoX2System), videos, gameplaySystem, localization, cultures);

    /// <summary>
    /// Keeps what the menu itself needs and passes the rest on; the videos are used only by the
    /// widget. The widget receives the culture with its fallback already applied, so both format
    /// times alike.
    /// </summary>
    public void Inject(IVideoCampaign? campaign, IOfferVideos? videos, GameplaySystem? gameplaySystem, ILocalization? localization, ICultureProvider? cultures)
    {
        _campaign = campaign;
        _gameplaySystem = gameplaySystem;
        _localization = localization;
        _cultures = cultures ?? CultureProvider.EnUs;
        _campaignWidget?.Inject(campaign, videos, localization, _cultures);
    }

    public bool HasCampaign => _campaign is not null;

    public static VideoX2Menu Create(Transform uiRoot)
    {
        var menu = UiFactory.MenuRoot<VideoX2Menu>(uiRoot, ObjectName);
        var root = (RectTransform)menu.transform;
        var body = UiFactory.Anchored(root, ObjectName + ".Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(OfferMenu.BodyWidth, 1400f));
        UiFactory.Panel(body, UiTheme.Paper);
        menu._content = body.gameObject.AddComponent<CanvasGroup>();
        menu._content.alpha = 0f;
        var badge = UiFactory.Anchored(body, ObjectName + ".Badge", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(OfferMenu.BodyWidth, 180f));
        UiFactory.Panel(badge, UiTheme.Positive);
        UiFactory.Icon(UiFactory.Anchored(badge, ObjectName + ".Icon", new Vector2(0f, 0.5f),
            new Vector2(OfferMenu.BadgeIconSize / 2f + 2f * UiTheme.Spacing, 0f), new Vector2(OfferMenu.BadgeIconSize, OfferMenu.BadgeIconSize)),
            UiFactory.PlayIcon, UiTheme.OnAccent);
        UiFactory.Label(UiFactory.Stretch(badge, ObjectName + ".Title"), "Earnings boost", UiTheme.TitleSize, UiTheme.OnAccent);
        menu._descriptionLabel = UiFactory.Label(UiFactory.Anchored(body, ObjectName + ".Description", new Vector2(0.5f, 0.5f), new Vector2(0f, 400f),
            new Vector2(880f, 120f)), "", UiTheme.BodySize, UiTheme.Ink);
        menu._campaignWidget = VideoCampaignWidget.Create(body, ObjectName + ".Campaign");
        var close = UiFactory.Anchored(body, ObjectName + ".Close", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, UiTheme.ButtonHeight));
        menu._closeButton = UiFactory.Button<DwellaraButtonBase>(close, "Close", UiTheme.InkSoft, UiTheme.OnAccent, UiTheme.HeadingSize);
        return menu;
    }

    /// <summary>
    /// Builds the widget's ticks and writes its multiplier and cap. These texts are not written
    /// again on showing, so a campaign injected after this point would leave them at zero.
    /// </summary>
    protected override void InitializeInternal() => _campaignWidget?.Init();

    protected override void PreShow()
    {
        if (_descriptionLabel is not null)
        {
            // Made anew at each showing, so the description follows the campaign's current
            // multiplier and duration, unlike the widget's fixed texts. The format takes the
            // multiplier first and the duration second; without a campaign both are zero.
            var multiplier = (_campaign?.Multiplier ?? 0).ToString(CultureInfo.InvariantCulture);
            var duration = (_campaign?.Duration ?? 0).ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, _cultures);
            _descriptionLabel.text = ScreenTexts.Format(_localization, DescriptionKey, multiplier, duration);
        }
        // Hides the widget's video controls until the first TickInternal has found out which one
        // applies.
        _campaignWidget?.PreShow();
    }

    /// <summary>
    /// The widget has no update of its own here: without this call the time left would stand still
    /// and no video control would appear.
    /// </summary>
    protected override void TickInternal(float deltaTime) => _campaignWidget?.Tick(deltaTime);

    /// <summary>
    /// The widget registers its own three buttons, so only the close button is left to the menu.
    /// UnSubscribeToEventsInternal has to mirror both steps.
    /// </summary>
    protected override void SubscribeToEventsInternal()
    {
        _campaignWidget?.SubscribeToEvents();
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _campaignWidget?.UnSubscribeToEvents();
        _closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
    }

    /// <summary>
    /// Saving on hiding, not in the close button's handler, covers the other ways of leaving too,
    /// so boosts and gems gained here are stored. Without a gameplay system nothing is saved.
    /// </summary>
    protected override void PreHide() => _gameplaySystem?.SaveGameData();
}
