/*
 * Covers a group of tab buttons of which one is selected, and a price button that enables itself
 * according to the player's balance. Tabs and Price build the widgets by hand and hand them over
 * with their fields set. The tab tests then call Initialize and advance the clock by 0.3 s,
 * because a tab in transition ignores taps. The price tests read their balance from WalletStub,
 * which also notes the gem amount it was asked about.
 */
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

/// <summary>
/// A wallet whose balances a test sets directly. Adding and setting change them, but both spend
/// methods refuse and take nothing, and loading and saving do nothing.
/// </summary>
internal sealed class WalletStub : ICurrencyController
{
    public double Money { get; set; }
    public int Gems { get; set; }
    /// <summary>
    /// Starts at -1 so that "never asked" can be told apart from a question about 0 gems.
    /// </summary>
    public int LastGemTest { get; private set; } = -1;

    public void AddMoney(double amount) => Money += amount;
    public void AddPremiumResource(int amount) => Gems += amount;
    public bool CanAffordMoneyPrice(double amount) => Money >= amount;
    /// <summary>
    /// Notes the amount before comparing, so a test can see what was asked whatever the answer.
    /// </summary>
    public bool CanAffordPremiumPrice(int amount)
    {
        LastGemTest = amount;
        return Gems >= amount;
    }
    public double GetAccumulatedMoney() => 0;
    public double GetLifeTimeMoney() => 0;
    public double GetMoney() => Money;
    public double GetMoneyPending() => 0;
    public int GetPremiumAmount() => Gems;
    public void Load() { }
    public void ResetCurrency() => Money = 0;
    public void Save() { }
    public void SetMoney(double amount) => Money = amount;
    public void SetMoneyPending(double amount) { }
    public bool SpendMoney(double amount) => false;
    public bool SpendPremiumResource(int amount) => false;
}

public class TabAndPriceTests
{
    /// <summary>
    /// Builds the group without initialising it, so a test can still attach listeners or sounds to
    /// the tabs first. Nothing is selected until group.Initialize runs.
    /// </summary>
    private static TabButtonsGroup Tabs(UiFixture ui, int count, out TabButton[] tabs)
    {
        var row = UiFactory.Stretch(ui.Root.transform, "Tabs");
        var group = row.gameObject.AddComponent<TabButtonsGroup>();
        tabs = new TabButton[count];
        for (var i = 0; i < count; i++)
        {
            // For three tabs the offsets are -400, 0 and 400. At a width of 300 that leaves gaps
            // of 100, so a tap hits one tab only.
            var rect = UiFactory.Anchored(row, "Tabs.Tab" + i, new Vector2(0.5f, 0.5f), new Vector2(-400f + 400f * i, 0f), new Vector2(300f, 120f));
            var image = UiFactory.Panel(rect, UiTheme.Secondary);
            tabs[i] = rect.gameObject.AddComponent<TabButton>();
            tabs[i]._background = image;
            tabs[i]._selectedArea = UiFactory.Stretch(rect, "Tabs.Tab" + i + "On").gameObject.AddComponent<CanvasGroup>();
            tabs[i]._nonSelectedArea = UiFactory.Stretch(rect, "Tabs.Tab" + i + "Off").gameObject.AddComponent<CanvasGroup>();
        }
        ui.Step();
        return group;
    }

    [Fact]
    public void TabGroup_SelectsTheFirstTab_AndATapMovesTheSelection()
    {
        using var ui = new UiFixture();
        var group = Tabs(ui, 3, out var tabs);
        // Initialize must remove this listener. If it survived, the selection of tab 0 would call
        // it and fail the test.
        tabs[0].onSelected.AddListener(_ => Assert.Fail("listeners wired before Initialize are dropped"));
        var raised = new System.Collections.Generic.List<int>();
        group.Initialize();
        // Attached after Initialize, and the expected list holds only 2, so the initial selection
        // must not be reported here.
        group.onTabSelected.AddListener(raised.Add);
        // Gives the first transition time to end, as the tap below would otherwise be ignored.
        ui.Host.Advance(0.3f);
        Assert.True(tabs[0].IsSelected);
        Assert.Equal(0, group.SelectedTabButtonIndex);

        ui.Tap((RectTransform)tabs[2].transform);
        ui.Host.Advance(0.3f);

        Assert.Equal(new[] { 2 }, raised);
        Assert.True(tabs[2].IsSelected);
        Assert.False(tabs[0].IsSelected);
        // The areas are switched off and on as objects, beyond any fading of their canvas groups.
        Assert.False(tabs[0]._selectedArea!.gameObject.activeSelf);
        Assert.True(tabs[0]._nonSelectedArea!.gameObject.activeSelf);
        // The tab that lost the selection must accept taps again, or the user could not return to
        // it.
        Assert.True(tabs[0].interactable);
    }

    [Fact]
    public void TabGroup_TappingTheSelectedTabOrOneOutOfRange_DoesNothing()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var group = Tabs(ui, 3, out var tabs);
        foreach (var tab in tabs)
            tab.soundService = sound;
        group.Initialize();
        ui.Host.Advance(0.3f);
        var raised = 0;
        group.onTabSelected.AddListener(_ => raised++);

        ui.Tap((RectTransform)tabs[0].transform);
        // Valid indexes for three tabs are 0 to 2. Index 5 is ignored without an exception and the
        // selection stays put.
        group.Select(5);
        ui.Host.Advance(0.3f);

        Assert.Equal(0, raised);
        Assert.Empty(sound.Played);
        Assert.Equal(0, group.SelectedTabButtonIndex);
    }

    [Fact]
    public void Tab_WhileTransitioning_IgnoresATap()
    {
        using var ui = new UiFixture();
        var group = Tabs(ui, 2, out var tabs);
        group.Initialize();
        ui.Host.Advance(0.3f);

        ui.Tap((RectTransform)tabs[1].transform);
        // Either sign is enough to show that the change is still under way: the new tab is in
        // transition or the old one can't be used yet.
        Assert.True(tabs[1].IsTransitioning || !tabs[0].interactable);
        // No time is advanced between the two taps, so this one arrives mid-transition and must
        // not move the selection back.
        ui.Tap((RectTransform)tabs[0].transform);
        ui.Host.Advance(0.3f);

        Assert.Equal(1, group.SelectedTabButtonIndex);
    }

    /// <summary>
    /// Puts a ButtonPriceReactive on the same object as the button it controls. The dependencies go
    /// in last, when the label and both areas are already set.
    /// </summary>
    private static ButtonPriceReactive Price(UiFixture ui, WalletStub wallet, out DwellaraButtonBase button)
    {
        var rect = UiFactory.Anchored(ui.Root.transform, "Shop.Buy", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));
        button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Accent, UiTheme.OnAccent);
        var price = rect.gameObject.AddComponent<ButtonPriceReactive>();
        price.button = button;
        price._textPrice = UiFactory.Label(UiFactory.Stretch(rect, "Shop.BuyPrice"), "", UiTheme.BodySize, UiTheme.OnAccent);
        price._normalArea = UiFactory.Stretch(rect, "Shop.BuyNormal").gameObject;
        price._maxArea = UiFactory.Stretch(rect, "Shop.BuyMax").gameObject;
        price.InjectDependencies(wallet, FixedCultureProvider.EnUs, new DictionaryLocalization());
        return price;
    }

    [Fact]
    public void PriceButton_TestsAGemPriceWithoutItsFraction()
    {
        using var ui = new UiFixture();
        var wallet = new WalletStub { Gems = 9 };
        var price = Price(ui, wallet, out var button);

        price.SetCurrency(ButtonPriceReactive.Currency.Premium);
        // The price 9.7 is cut to 9 for the balance check, so 9 gems are enough, while the label
        // rounds it and shows 10. The two numbers can therefore differ for a fractional gem price.
        price.SetRequiredPrice(9.7);

        Assert.Equal(9, wallet.LastGemTest);
        Assert.True(price.interactable);
        Assert.True(button.interactable);
        Assert.Equal("10", price._textPrice!.text);
    }

    /// <summary>
    /// Tests both sides of the limit: one short of the price disables the button, an equal balance
    /// enables it. No currency is set, so this also relies on money being the default.
    /// </summary>
    [Theory]
    [InlineData(100.0, 99.0, false)]
    [InlineData(100.0, 100.0, true)]
    public void PriceButton_ForMoney_IsEnabledOnlyWhenAffordable(double cost, double balance, bool enabled)
    {
        using var ui = new UiFixture();
        var price = Price(ui, new WalletStub { Money = balance }, out var button);

        price.SetRequiredPrice(cost);

        Assert.Equal(enabled, price.interactable);
        Assert.Equal(enabled, button.interactable);
    }

    [Fact]
    public void PriceButton_InMaxMode_StaysDisabled_UntilShownAsNormal()
    {
        using var ui = new UiFixture();
        var wallet = new WalletStub { Money = 1000 };
        var price = Price(ui, wallet, out var button);
        price.SetRequiredPrice(10);

        price.ShowAsMaxReached();
        // With 1000 against a price of 10, a plain refresh would enable the button. Maximum mode
        // has to win over the balance.
        price.Refresh();
        Assert.False(button.interactable);
        Assert.True(price._maxArea!.activeSelf);
        Assert.False(price._normalArea!.activeSelf);

        // The price isn't set again, so the button must have kept it through maximum mode to
        // become enabled here.
        price.ShowAsNormal();
        Assert.True(button.interactable);
        Assert.False(price._maxArea.activeSelf);
    }
}
