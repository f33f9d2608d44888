/*
 * Drives two look menus built on CustomizationMenuBase: the full one switches between a clothes
 * page and a head page, the first-look one stays on the head page. On showing, the base enters the
 * adapter first, then the selected-tab fields are set, and the page is built from them. In the
 * full menu a page switch goes through the base's hide-and-show tween, while the close button and
 * the back key both pass the cart check in HandleCustomClose.
 */
using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>
/// The customization menu of the main screen: clothes and head, with a cart for the parts not owned yet. Leaving with
/// parts in the cart asks first; leaving saves the game.
/// </summary>
public class CustomizationMenu : CustomizationMenuBase
{
    public const string ObjectName = "CustomizationMenu";
    public const string HeadIcon = CustomizationIcons.HeadIcon;
    public const string ClothesIcon = CustomizationIcons.ClothesIcon;
    /// <summary>
    /// The page word fills the gap: BODY gives UI_CUSTOMIZATION_CLOTHES_MENU, HEAD gives
    /// UI_CUSTOMIZATION_HEAD_MENU.
    /// </summary>
    public const string TitleFormat = "UI_CUSTOMIZATION_{0}_MENU";
    public const string ConfirmTitleKey = "UI_LABEL_POPUP_TITLE";
    public const string ConfirmDescriptionKey = "UI_CUSTOMIZATION_CONFIRM_EXIT_DESC";

    public enum eCustomizationMenu
    {
        HEAD = 0,
        BODY = 1,
    }

    public ShoppingCartContent? _shoppingCartContent;
    public DwellaraButtonBase? _switchContentButton;
    public Image? _switchContentIcon;
    public Text? _titleLabel;
    public DwellaraButtonBase? _closeButton;
    /// <summary>The style panel: shown with the clothes, hidden with the head, and only while the stylist works for the player.</summary>
    public Dwellara.Screens.Party.CustomizationStyleContent? _customizationStyleContent;

    private GameplaySystem? _gameplaySystem;
    private eCustomizationMenu _currentMenu = eCustomizationMenu.BODY;

    [Inject]
    public void InjectMenu(GameplaySystem? gameplaySystem = null) => _gameplaySystem = gameplaySystem;

    public eCustomizationMenu CurrentMenu => _currentMenu;

    /// <summary>
    /// Names the page the button leads to, not the one on show, so it starts on the head icon while
    /// the current menu starts on BODY.
    /// </summary>
    public string SwitchIconName { get; private set; } = HeadIcon;

    public string TitleKey { get; private set; } = "";

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        _customizationStyleContent?.Initialize();
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _customizationStyleContent?.SubscribeToEvents();
        _shoppingCartContent?.SubscribeToEvents();
        _switchContentButton?.onClick.AddListener(OnSwitchButtonClick);
        if (_closeButton is not null)
        {
            // The base has subscribed by now, so clearing here leaves HandleCustomClose as the
            // single listener. A listener that closed directly would skip the question about the
            // cart.
            _closeButton.onClick.RemoveAllListeners();
            _closeButton.onClick.AddListener(HandleCustomClose);
        }
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _customizationStyleContent?.UnsubscribeToEvents();
        _shoppingCartContent?.UnsubscribeToEvents();
        _switchContentButton?.onClick.RemoveListener(OnSwitchButtonClick);
        _closeButton?.onClick.RemoveListener(HandleCustomClose);
        base.UnSubscribeToEventsInternal();
    }

    protected override void PreShow()
    {
        // The base comes first because it starts the try-on the page is filled from. Both selected
        // fields must be set before SetBodyCustomizationContent, which picks its tab by
        // _selectedPartType; without the reset a reopened menu would come back on the last tab
        // used.
        base.PreShow();
        ChangeCurrentMenu(eCustomizationMenu.BODY);
        _selectedColorPart = CustomPartStaticModel.eCustomColorPart.SKIN;
        _selectedPartType = CustomPartStaticModel.eType.TORSO;
        _shoppingCartContent?.PreShow();
        SetBodyCustomizationContent(false);
        ChangeSwitchButtonIcon(eCustomizationMenu.HEAD);
        Adapter?.DisableCTA();
    }

    protected override void GainFocusInternal()
    {
        base.GainFocusInternal();
        _shoppingCartContent?.RefreshButton();
    }

    /// <summary>
    /// Runs as the callback the base hands to the parts list, so the cart button and the style
    /// amounts follow changes made there.
    /// </summary>
    protected override void OnRefreshContent()
    {
        _shoppingCartContent?.RefreshButton();
        _customizationStyleContent?.RefreshStyleAmounts();
    }

    protected override void AfterSetBodyCustomizationContent() => _customizationStyleContent?.Show();

    protected override void AfterSetHeadCustomizationContent() => _customizationStyleContent?.Hide();

    public void OnSwitchButtonClick()
    {
        // Needs _currentMenu to hold the old page still, because after the switch the button leads
        // back there: going from BODY to HEAD sets the clothes icon. Title and CurrentMenu then
        // change at once, while followUp rebuilds the tabs and parts after the fade-out.
        ChangeSwitchButtonIcon(_currentMenu);
        var next = _currentMenu == eCustomizationMenu.BODY ? eCustomizationMenu.HEAD : eCustomizationMenu.BODY;
        Action followUp = next == eCustomizationMenu.HEAD ? () => SetHeadCustomizationContent(true) : () => SetBodyCustomizationContent(true);
        ChangeCurrentMenu(next);
        HideAndShowTabsAndContent(followUp);
    }

    /// <summary>An empty cart closes at once; otherwise the player confirms leaving the cart behind.</summary>
    public virtual void HandleCustomClose()
    {
        // A missing adapter counts as an empty cart, so the menu can still be closed.
        if ((Adapter?.GetShoppingCartCount() ?? 0) == 0)
            OnCloseButtonClicked();
        else
            ShowConfirmExitPopup();
    }

    /// <summary>
    /// Confirming runs ConfirmExit; declining runs an empty action, so menu and cart stay as they
    /// are.
    /// </summary>
    public void ShowConfirmExitPopup() =>
        (_uiSystem ?? throw new InvalidOperationException("The customization menu needs the game's UI system."))
            .ShowBinaryChoicePopup(ConfirmTitleKey, ConfirmDescriptionKey, ConfirmExit, () => { });

    /// <summary>
    /// The close is handed over as the callback of hiding the popup, not called beside it; without
    /// a UI system nothing happens.
    /// </summary>
    public void ConfirmExit() => _uiSystem?.HideBinaryChoicePopup(OnCloseButtonClicked);

    protected override void OnCloseButtonClickedInternal() => _gameplaySystem?.SaveGameData();

    protected override void OnAndroidBackButtonClickedInternal() => HandleCustomClose();

    public void ChangeTitle(eCustomizationMenu menu)
    {
        TitleKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, TitleFormat, menu == eCustomizationMenu.BODY ? "CLOTHES" : "HEAD");
        if (_titleLabel is not null)
            _titleLabel.text = FramePopups.Localize(_localization, TitleKey);
    }

    public void ChangeSwitchButtonIcon(eCustomizationMenu menu)
    {
        SwitchIconName = menu == eCustomizationMenu.BODY ? ClothesIcon : HeadIcon;
        if (_switchContentIcon is not null)
            _switchContentIcon.sprite = CustomizationIcons.SwitchIcon(SwitchIconName);
    }

    public void ChangeCurrentMenu(eCustomizationMenu menu)
    {
        _currentMenu = menu;
        ChangeTitle(menu);
    }
}

/// <summary>
/// The new character's first look: the head only, owned parts only, with a random look and a way on. It answers the
/// start-up's wait for the first customization.
/// </summary>
public sealed class FirstCustomizationMenu : CustomizationMenuBase, Dwellara.Game.Ports.IFirstCustomizationScreen
{
    public const string ObjectName = "FirstCustomizationMenu";

    public DwellaraButtonBase? _continueButton;
    public DwellaraButtonBase? _randomButton;

    public void ShowFirstCustomization(Action onClosed) =>
        (_uiSystem ?? throw new InvalidOperationException("The first customization menu needs the game's UI system.")).ShowFirstCustomizationMenu(onClosed);

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _continueButton?.onClick.AddListener(OnContinueButtonClick);
        _randomButton?.onClick.AddListener(OnRandomButtonClick);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _continueButton?.onClick.RemoveListener(OnContinueButtonClick);
        _randomButton?.onClick.RemoveListener(OnRandomButtonClick);
        base.UnSubscribeToEventsInternal();
    }

    protected override void PreShow()
    {
        // SKIN and FACE_MARK belong together as one entry of HeadTabs. The random look is put on
        // after the page is built, so Refresh has to follow to bring the lists in line with it.
        base.PreShow();
        _selectedColorPart = CustomPartStaticModel.eCustomColorPart.SKIN;
        _selectedPartType = CustomPartStaticModel.eType.FACE_MARK;
        SetHeadCustomizationContent(false);
        Adapter?.DressUpRandom();
        Refresh();
    }

    /// <summary>
    /// Replaces the base's version without calling it, since Refresh redraws the same parts list
    /// and adds the colours.
    /// </summary>
    protected override void GainFocusInternal() => Refresh();

    public void OnContinueButtonClick() => OnCloseButtonClicked();

    public void OnRandomButtonClick()
    {
        Adapter?.DressUpRandom();
        Refresh();
    }

    // The way on is the continue button: the back key does the same.
    protected override void OnAndroidBackButtonClickedInternal() => OnContinueButtonClick();

    private void Refresh()
    {
        _customPartsContent?.RefreshContent();
        _customColorsContent?.RefreshContent();
    }
}
