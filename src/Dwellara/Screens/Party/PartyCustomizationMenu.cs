using System;
using System.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Screens.Customization;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Party;

/// <summary>A part button of the party's outfit screen: its points in the party's style, glowing when it has any.</summary>
public sealed class PartyCustomPartWidget : CustomPartWidget
{
    public PartyUIAdapter? _partyAdapter;
    public GameObject? _stylePointsTab;
    public Text? _stylePointsLabel;
    public GameObject? _glow;

    [Inject]
    public void InjectParty(PartyUIAdapter? partyAdapter = null) => _partyAdapter ??= partyAdapter;

    public override void SetPartData()
    {
        base.SetPartData();
        var points = Part?.id is { } id ? _partyAdapter?.GetCustomPartStyleForCurrentParty(id) ?? 0f : 0f;
        var any = points > 0f;
        if (any && _stylePointsLabel is not null)
            _stylePointsLabel.text = "+" + Math.Floor(points).ToString("N0", CultureInfo.InvariantCulture);
        _stylePointsTab?.SetActive(any);
        _glow?.SetActive(any);
    }
}

/// <summary>
/// The outfit screen for a party: the customization menu with the party's dress code and the outfit's style points;
/// continue attends (or opens the cart while it holds parts), close leaves the party running and earns nothing.
/// </summary>
public sealed class PartyCustomizationMenu : CustomizationMenu
{
    public new const string ObjectName = UiNames.PartyCustomizationMenu;
    public const string RequiredStyleKey = "UI_PARTY_REQUIRED_STYLE_FORMAT";
    public const string CurrentPointsKey = "UI_PARTY_CURRENT_POINTS_FORMAT";

    public PartyUIAdapter? _partyAdapter;
    public Text? _requiredStyleLabel;
    public Image? _requiredStyleIcon;
    public Text? _currentPointsLabel;
    public DwellaraButtonBase? _continueButton;
    public string _requiredStyleFormat = "{0}";
    public string _currentPointsFormat = "{0}";

    [Inject]
    public void InjectParty(PartyUIAdapter? partyAdapter = null) => _partyAdapter = partyAdapter;

    protected override void InitializeInternal()
    {
        base.InitializeInternal();
        _requiredStyleFormat = FramePopups.Localize(_localization, RequiredStyleKey);
        _currentPointsFormat = FramePopups.Localize(_localization, CurrentPointsKey);
    }

    protected override void SubscribeToEventsInternal()
    {
        base.SubscribeToEventsInternal();
        _continueButton?.onClick.AddListener(OnContinueClicked);
    }

    protected override void UnSubscribeToEventsInternal()
    {
        _continueButton?.onClick.RemoveListener(OnContinueClicked);
        base.UnSubscribeToEventsInternal();
    }

    protected override void PreShow()
    {
        base.PreShow();
        RefreshStyleTab();
    }

    // Leaving drops the cart and leaves the character as it was: the outfit is only for the party.
    protected override void PreHide() => ExitMenu(dressCharacter: false);

    protected override void OnCloseButtonClickedInternal()
    {
        base.OnCloseButtonClickedInternal();
        _partyAdapter?.ExitPartyPreparation();
    }

    protected override void OnRefreshContent()
    {
        base.OnRefreshContent();
        RefreshStyleTab();
    }

    /// <summary>Closes at once, whatever the cart holds.</summary>
    public override void HandleCustomClose() => OnCloseButtonClicked();

    /// <summary>An empty cart attends the party; otherwise the cart opens to buy first.</summary>
    public void OnContinueClicked()
    {
        if ((Adapter?.GetShoppingCartCount() ?? 0) == 0)
            _partyAdapter?.AttendParty();
        else
            _uiSystem?.ShowShoppingCartPopup();
    }

    public void RefreshStyleTab()
    {
        if (_partyAdapter is not { } adapter)
            return;
        var style = adapter.GetCurrentParty()?.styleAttribute;
        if (_requiredStyleLabel is not null)
            _requiredStyleLabel.text = Format(_requiredStyleFormat, adapter.GetStyleName(style));
        if (_requiredStyleIcon is not null)
            _requiredStyleIcon.sprite = adapter.GetStyleIcon(style);
        if (_currentPointsLabel is not null)
            _currentPointsLabel.text = Format(_currentPointsFormat, Math.Floor(adapter.GetTotalStylePointsForCurrentParty()).ToString("N0", CultureInfo.InvariantCulture));
    }

    private static string Format(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format + " " + value;
        }
    }
}
