/*
 * Runs the shared life of a menu in which a character's look is tried on. Injection hands services
 * to lists and templates, PreShow enters the adapter and attaches the preview texture, the derived
 * menu then builds the body or head page, and PreHide leaves through ExitMenu. Building a page
 * replaces the tabs, selects one from _selectedPartType or _selectedColorPart and fills the lists
 * through the adapter. A tab tap changes that selection at once but swaps the lists halfway
 * through a fade. The latest fade is kept in _sequence, and starting another kills it first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Data.Currency;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Messaging;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The base of the customization menus: the preview, a row of tabs (one per part type, or per colour part on the head
/// page), the paged parts of the selected type and, on the head page, its colours. The look tried on starts from the
/// character's at every showing; every way out puts the owned choice on the character.
/// </summary>
public abstract class CustomizationMenuBase : DwellaraMenu
{
    /// <summary>
    /// The height the tab row slides to while hidden; its shown place is 0, where the tween returns
    /// it.
    /// </summary>
    public const float TabsHiddenY = -208f;
    public const float ContentFadeTime = 0.2f;

    /// <summary>
    /// The ids must equal the names of the types, because SetBodyCustomizationContent selects a tab
    /// by _selectedPartType.ToString(). The order here is the order in the row.
    /// </summary>
    public static readonly (string Id, CustomPartStaticModel.eType Type)[] BodyTabs =
    {
        ("TORSO", CustomPartStaticModel.eType.TORSO), ("LEGS", CustomPartStaticModel.eType.LEGS),
        ("FEET", CustomPartStaticModel.eType.FEET), ("PROP", CustomPartStaticModel.eType.PROP),
    };

    /// <summary>
    /// Doubles as the map TypeOf reads from colour to part type. The tab id is the colour's name,
    /// so a colour may stand here once: a second entry would repeat the id, and both TypeOf and the
    /// index search stop at the first match.
    /// </summary>
    public static readonly (CustomPartStaticModel.eCustomColorPart ColorPart, CustomPartStaticModel.eType Type)[] HeadTabs =
    {
        (CustomPartStaticModel.eCustomColorPart.SKIN, CustomPartStaticModel.eType.FACE_MARK),
        (CustomPartStaticModel.eCustomColorPart.EYES, CustomPartStaticModel.eType.EYES),
        (CustomPartStaticModel.eCustomColorPart.HAIR, CustomPartStaticModel.eType.HAIR),
    };

    public TabController? _tabController;
    public RectTransform? _tabRow;
    public CanvasGroup? _tabContent;
    public CustomPartsContent? _customPartsContent;
    public CustomColorsContent? _customColorsContent;
    public RenderRotationWidget? _renderRotationWidget;
    public RawImage? _preview;
    public CustomizationTabButton? _tabTemplate;
    public CustomPartWidget[] _partTemplates = Array.Empty<CustomPartWidget>();
    public CustomColorWidget? _colorTemplate;

    protected CustomizationUIAdapter? _customizationAdapter;
    protected IMessageBus? _messageBus;
    protected ILocalization? _localization;
    protected ISoundService? _soundService;
    private CameraController? _cameraController;
    private Sequence? _sequence;
    /// <summary>
    /// Body tabs write the part type and head tabs the colour part, so switching pages returns to
    /// the tab last used on the other one.
    /// </summary>
    protected CustomPartStaticModel.eCustomColorPart _selectedColorPart = CustomPartStaticModel.eCustomColorPart.SKIN;
    protected CustomPartStaticModel.eType _selectedPartType = CustomPartStaticModel.eType.TORSO;

    public CustomPartStaticModel.eCustomColorPart SelectedColorPart => _selectedColorPart;

    public CustomPartStaticModel.eType SelectedPartType => _selectedPartType;

    public CustomizationUIAdapter? Adapter => _customizationAdapter;

    /// <summary>Hands the services to the lists and the templates their pools copy; before the first initialisation.</summary>
    [Inject]
    public void InjectCustomization(IContainer container, IMessageBus messageBus, CustomizationUIAdapter? adapter = null, ISoundService? soundService = null,
        ILocalization? localization = null, ICultureProvider? cultures = null, CameraController? cameraController = null)
    {
        _customizationAdapter = adapter;
        _messageBus = messageBus;
        _soundService = soundService;
        _localization = localization;
        _cameraController = cameraController;
        _tabController?.InjectDependencies(container, soundService);
        if (_tabTemplate is not null)
            _tabTemplate._localization = localization;
        foreach (var template in _partTemplates)
        {
            template._customizationAdapter = adapter;
            template._soundService = soundService;
            template._localization = localization;
            // Without a culture provider the buttons fall back to EnUs, so _cultures is set in
            // either case.
            template._cultures = cultures ?? CultureProvider.EnUs;
        }
        if (_colorTemplate is not null)
        {
            _colorTemplate._customizationAdapter = adapter;
            _colorTemplate._soundService = soundService;
        }
        if (_customPartsContent is not null)
        {
            _customPartsContent._customizationAdapter = adapter;
            _customPartsContent._soundService = soundService;
            _customPartsContent._container = container;
        }
        if (_customColorsContent is not null)
        {
            _customColorsContent._customizationAdapter = adapter;
            _customColorsContent._container = container;
        }
        if (_renderRotationWidget is not null)
            _renderRotationWidget._customizationAdapter = adapter;
    }

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        _customPartsContent?.Initialize(null, null);
        _customColorsContent?.Initialize(null, null);
        _renderRotationWidget?.Initialize(null, null);
        _tabController?.Initialize();
    }

    protected override void DisposeInternal()
    {
        _customPartsContent?.Dispose();
        _customColorsContent?.Dispose();
        _renderRotationWidget?.Dispose();
        base.DisposeInternal();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        // OnRefreshContent is handed over as the list's callback, which is how a derived menu
        // hears of a refresh.
        _customPartsContent?.SubscribeToEvents(OnRefreshContent);
        _customColorsContent?.SubscribeToEvents();
        _renderRotationWidget?.SubscribeToEvents();
        _messageBus?.Subscribe<CurrencyAddEvent>(OnCurrencyChanged);
        _messageBus?.Subscribe<CurrencySpendEvent>(OnCurrencyChanged);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _customPartsContent?.UnsubscribeToEvents();
        _customColorsContent?.UnsubscribeToEvents();
        _renderRotationWidget?.UnsubscribeToEvents();
        _messageBus?.UnSubscribe<CurrencyAddEvent>(OnCurrencyChanged);
        _messageBus?.UnSubscribe<CurrencySpendEvent>(OnCurrencyChanged);
        base.UnSubscribeToEventsInternal();
    }

    /// <summary>
    /// One handler serves earning and spending: it ignores the event's content and redraws the
    /// list, as what the player can afford may have changed.
    /// </summary>
    private void OnCurrencyChanged(IMessageBusEvent e) => _customPartsContent?.RefreshContent();

    protected override void PreShow()
    {
        // The adapter is required here, though other methods tolerate its absence. Entering comes
        // before the texture is read and before a derived PreShow asks for parts, so derived menus
        // must call the base first. The zoom switched off below is switched on again by ExitMenu;
        // keep the two paired.
        var adapter = Adapter ?? throw new InvalidOperationException($"{name} has no customization adapter.");
        adapter.OnEnterCustomizationMenu();
        if (_preview is not null)
            _preview.texture = adapter.Render?._texture;
        _cameraController?.DisableZoom();
    }

    protected override void PreHide() => ExitMenu(dressCharacter: true);

    /// <summary>The hide step: the running tween ends, the try-on is left (the character dressed or not), the zoom comes back.</summary>
    protected void ExitMenu(bool dressCharacter)
    {
        // Completing instead of just stopping carries the tab row to 0 and the content to full
        // opacity; a plain kill in mid-fade would leave them half hidden for the next showing.
        _sequence?.Kill(complete: true);
        Adapter?.OnExitCustomizationMenu(dressCharacter);
        _cameraController?.EnableZoom();
    }

    protected override void GainFocusInternal() => _customPartsContent?.RefreshContent();

    protected virtual void OnRefreshContent() { }

    protected virtual void AfterSetHeadCustomizationContent() { }

    protected virtual void AfterSetBodyCustomizationContent() { }

    /// <summary>The tab ids shown, in order.</summary>
    public IEnumerable<string> TabIds => _tabController?.Tabs.Keys ?? Array.Empty<string>();

    public void SetBodyCustomizationContent(bool playSound)
    {
        var tabs = RequireTabs();
        tabs.ClearAllTabs();
        foreach (var (id, type) in BodyTabs)
        {
            var partType = type;
            AddTab(tabs, id, partType, Array.FindIndex(BodyTabs, t => t.Id == id), BodyTabs.Length, () =>
            {
                // The selection changes on the tap, the list after the fade-out, so the last of
                // several quick taps decides.
                _selectedPartType = partType;
                HideAndShowContent(() => ShowCustomPartsOfType(partType));
            });
        }
        // Tab and list are set directly, without a fade of their own: a page switch already runs
        // this method inside one. _selectedPartType must be a type from BodyTabs here.
        tabs.SelectTabInstantly(_selectedPartType.ToString());
        ShowCustomPartsOfType(_selectedPartType);
        HideCustomColors();
        Adapter?.ChangeRenderToBodyView(playSound);
        AfterSetBodyCustomizationContent();
    }

    public void SetHeadCustomizationContent(bool playSound)
    {
        var tabs = RequireTabs();
        tabs.ClearAllTabs();
        foreach (var (colorPart, type) in HeadTabs)
        {
            var part = colorPart;
            var partType = type;
            AddTab(tabs, part.ToString(), partType, Array.FindIndex(HeadTabs, t => t.ColorPart == part), HeadTabs.Length, () =>
            {
                _selectedColorPart = part;
                HideAndShowContent(() =>
                {
                    ShowCustomPartsOfType(partType);
                    ShowCustomColorsOfPart(part);
                });
            });
        }
        // Selection goes by colour on this page and the part type follows from it through TypeOf,
        // so _selectedPartType keeps the body tab. With HAIR selected, the HAIR colours and the
        // HAIR parts are shown.
        tabs.SelectTabInstantly(_selectedColorPart.ToString());
        ShowCustomColorsOfPart(_selectedColorPart);
        ShowCustomPartsOfType(TypeOf(_selectedColorPart));
        Adapter?.ChangeRenderToHeadView(playSound);
        AfterSetHeadCustomizationContent();
    }

    /// <summary>
    /// SKIN gives FACE_MARK, EYES gives EYES and HAIR gives HAIR; a colour without a tab falls back
    /// to FACE_MARK.
    /// </summary>
    public static CustomPartStaticModel.eType TypeOf(CustomPartStaticModel.eCustomColorPart colorPart)
    {
        foreach (var (part, type) in HeadTabs)
        {
            if (part == colorPart)
                return type;
        }
        return CustomPartStaticModel.eType.FACE_MARK;
    }

    public const float TabGap = 14f;

    private void AddTab(TabController tabs, string id, CustomPartStaticModel.eType type, int index, int count, Action onSelected)
    {
        var tab = (CustomizationTabButton)tabs.AddTabButton(id, onSelected);
        tab.gameObject.name = UiNames.Row(name + ".Tab", id);
        tab.SetTabData(type);
        // Side by side, centred as a row; the tab's own height is its selection.
        var rect = (RectTransform)tab.transform;
        // Counts steps of width plus gap from the middle of the row. Tabs 230 wide make a step of
        // 244, so four stand at -366, -122, 122 and 366, and three at -244, 0 and 244. Dividing by
        // 2f keeps the half step an even count needs.
        rect.anchoredPosition = new Vector2((index - (count - 1) / 2f) * (rect.sizeDelta.X + TabGap), rect.anchoredPosition.Y);
    }

    public void ShowCustomPartsOfType(CustomPartStaticModel.eType type) =>
        _customPartsContent?.ShowParts(Adapter?.GetPartsToDisplay(type) ?? new List<CustomPartStaticModel>());

    public void ShowCustomColorsOfPart(CustomPartStaticModel.eCustomColorPart colorPart) =>
        _customColorsContent?.ShowColors(Adapter?.GetColorsToDisplay(colorPart) ?? new List<CustomColorStaticModel>());

    public void HideCustomColors() => _customColorsContent?.HideColors();

    public void HideAndShowTabsAndContent(Action action)
    {
        // Killing without completing drops the earlier action if it has not run yet, and the new
        // tween starts from where the old one stopped. Row and content leave together in 0.2 s,
        // the action rebuilds them while hidden, and they are back at 0.4 s.
        _sequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_tabRow is not null)
            sequence.Append(_tabRow.DOAnchorPosY(TabsHiddenY, ContentFadeTime));
        if (_tabContent is not null)
            sequence.Join(_tabContent.DOFade(0f, ContentFadeTime));
        sequence.AppendCallback(action);
        if (_tabRow is not null)
            sequence.Append(_tabRow.DOAnchorPosY(0f, ContentFadeTime));
        if (_tabContent is not null)
            sequence.Join(_tabContent.DOFade(1f, ContentFadeTime));
        _sequence = sequence;
    }

    public void HideAndShowContent(Action action)
    {
        // Tapping LEGS and then FEET within 0.2 s kills the first fade before its action, so just
        // the FEET list is built. The tab row stays in place here.
        _sequence?.Kill();
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        if (_tabContent is not null)
            sequence.Append(_tabContent.DOFade(0f, ContentFadeTime));
        sequence.AppendCallback(action);
        if (_tabContent is not null)
            sequence.Append(_tabContent.DOFade(1f, ContentFadeTime));
        _sequence = sequence;
    }

    private TabController RequireTabs() => _tabController ?? throw new InvalidOperationException($"{name} has no tab row.");
}
