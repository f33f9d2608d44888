/*
 * Tests the shop popup against an in-memory store: price text, pairing packs with widgets,
 * featured tags, the tab fade and the gem trail after a purchase. The price test calls a static
 * method; the others fill the store's rows first and then call Open, which builds the popup,
 * injects the doubles, shows it and settles the frames. Clicking a buy button leads back into the
 * fake store, which logs the purchase and may run the callback. xUnit makes a new instance for
 * each test case, so the fixture and store start fresh.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Screens.Shop;
using Dwellara.Services.InApp;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.ShopPopupTests;

/// <summary>A store in memory: the in-apps in order, the products the store lists, and the purchases asked for.</summary>
internal sealed class FakeShopStore : IShopStore
{
    public List<InAppStaticModel> Rows { get; } = new();
    public Dictionary<string, NativeInApp> Listed { get; } = new();
    public List<string> Bought { get; } = new();
    /// <summary>
    /// When false, a purchase is still logged in Bought but its callback never runs, which is how a
    /// failed purchase looks to the popup.
    /// </summary>
    public bool Delivers { get; set; } = true;

    public IReadOnlyList<InAppStaticModel> InApps => Rows;
    public IReadOnlyDictionary<string, NativeInApp> Products => Listed;

    /// <summary>
    /// Runs the callback before returning, so whatever a purchase sets off has begun by the time a
    /// button's Invoke returns. The log entry joins id and context, as in "gems_0 SHOP".
    /// </summary>
    public void PurchaseInApp(string inAppId, string context, Action onBought)
    {
        Bought.Add(inAppId + " " + context);
        if (Delivers)
            onBought();
    }

    /// <summary>
    /// The sku is made from the id but differs from it ("gems_a" gives "store.gems_a"), so looking
    /// a product up by the id finds nothing.
    /// </summary>
    public static InAppStaticModel Row(string id, int category = 0, int pseudo = 1, int gems = 100, string featured = "") =>
        new() { id = id, sku = "store." + id, category_id = category, pseudoprice = pseudo, resource1 = "gems", amount1 = gems, featured = featured };
}

internal sealed class FixedGems : ICurrencyPremiumResourceProvider
{
    public int Amount { get; set; }
    public int GetActualAmount() => Amount;
    public void Add(int amount) => Amount += amount;
    public void Spend(int amount) => Amount -= amount;
}

public sealed class ShopPopupTests : IDisposable
{
    private readonly FrameFixture _ui = new();
    private readonly FakeShopStore _store = new();
    private readonly DictionaryLocalization _texts = new DictionaryLocalization()
        .Add("UI", "UI_SHOP_GEMS_AMOUNT", "{0} gems")
        .Add("UI", "UI_BEST_OFFER", "Best offer")
        .Add("UI", "UI_MOST_POPULAR", "Most popular")
        .Add("UI", "UI_SPRING", "Spring");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The popup is given to the UI system before ShowShopPopup, so that this instance is the one
    /// shown. Settle then lets the opening finish before a test reads any widget.
    /// </summary>
    private ShopPopup Open(eShopType type)
    {
        var popup = ShopScreens.Create(_ui.Root.transform);
        popup.InjectShop(((ISceneContext)_ui.Project).Container, null, _texts, FixedCultureProvider.EnUs, _store, new FixedGems { Amount = 1234 }, null, _ui.Ui);
        _ui.Ui._shopPopup = popup;
        _ui.Ui.ShowShopPopup(type);
        _ui.Settle();
        return popup;
    }

    /// <summary>
    /// The store's text counts only when its numeric value is above zero: "$0.00" with value 0
    /// falls back to the pseudo price, 5 giving "5$". The dash needs both no listing and a pseudo
    /// price of 0; a listed product with 0 still gives "0$".
    /// </summary>
    [Theory]
    [InlineData(true, 0f, "$0.00", 5, "5$")]
    [InlineData(true, 4.99f, "$4.99", 5, "$4.99")]
    [InlineData(true, 0f, "", 0, "0$")]
    [InlineData(false, 0f, "", 0, "-")]
    [InlineData(false, 0f, "", 3, "3$")]
    public void APacksPrice_IsTheStoresWhileItHasOne_ElseThePseudoPrice_ElseADash(bool listed, float value, string price, int pseudo, string expected)
    {
        var row = FakeShopStore.Row("gems_a", pseudo: pseudo);
        var products = new Dictionary<string, NativeInApp>();
        if (listed)
            products[row.sku!] = new NativeInApp(row.sku!, "", "", price, "$", "USD", value);

        Assert.Equal(expected, ShopGemsContent.GetPriceText(row, products));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void ThePacks_AreTheGemCategoryInOrder_AsManyAsThereAreWidgets_AndSpareWidgetsBuyNothing(int gemPacks)
    {
        // Rows of other categories stand before and after the gem packs, so taking rows by
        // position instead of by category would fail.
        _store.Rows.Add(FakeShopStore.Row("robot", category: 2));
        for (var i = 0; i < gemPacks; i++)
            _store.Rows.Add(FakeShopStore.Row("gems_" + i, gems: 100 * (i + 1)));
        _store.Rows.Add(FakeShopStore.Row("other", category: 1));

        var popup = Open(eShopType.GEMS);
        var content = popup._gemsContent!;
        var paired = Math.Min(gemPacks, ShopScreens.PackCount);

        // The content keeps the whole gem category, even packs that have no widget to show them.
        Assert.Equal(Enumerable.Range(0, gemPacks).Select(i => "gems_" + i), content.InApps.Select(r => r.id));
        for (var i = 0; i < ShopScreens.PackCount; i++)
        {
            var pack = content._gemPacks[i];
            // Spare widgets are clicked too; the comparison with Bought below then proves that
            // those clicks bought nothing.
            pack._buyButton!.onClick.Invoke();
            if (i < paired)
            {
                Assert.Equal(ShopGemsContent.PackName("gems_" + i), pack.name);
                Assert.Equal((100 * (i + 1)).ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")) + " gems", pack._quantityLabel!.text);
            }
        }
        Assert.Equal(Enumerable.Range(0, paired).Select(i => "gems_" + i + " SHOP"), _store.Bought);
        Assert.DoesNotContain(_store.Bought, b => b.StartsWith("robot", StringComparison.Ordinal) || b.StartsWith("other", StringComparison.Ordinal));
    }

    /// <summary>
    /// "SPRING" has a text of its own but no colour of its own, so it shows its label in the
    /// theme's accent colour. An empty value hides the tab, and the test stops there.
    /// </summary>
    [Theory]
    [InlineData("", false, "")]
    [InlineData("BEST_OFFER", true, "Best offer")]
    [InlineData("MOST_POPULAR", true, "Most popular")]
    [InlineData("SPRING", true, "Spring")]
    public void TheFeaturedTag_ShowsItsLabel_InItsKindsColour_OrTheScenesForAnotherKind(string featured, bool shown, string label)
    {
        _store.Rows.Add(FakeShopStore.Row("gems_a", featured: featured));
        var pack = Open(eShopType.GEMS)._gemsContent!._gemPacks[0];

        Assert.Equal(shown, pack._featuredTab!.gameObject.activeSelf);
        if (!shown)
            return;
        Assert.Equal(label, pack._featuredLabel!.text);
        var expected = featured switch
        {
            "BEST_OFFER" => ShopScreens.BestOfferColor,
            "MOST_POPULAR" => ShopScreens.MostPopularColor,
            _ => Dwellara.UI.Look.UiTheme.Accent,
        };
        Assert.Equal(expected, pack._featuredTab.color);
    }

    [Fact]
    public void OpenedOnTheOffers_ThePageShowsAtOnce_ThenTheGemsTabFadesOutAndIn()
    {
        _store.Rows.Add(FakeShopStore.Row("gems_a"));
        var popup = Open(eShopType.OFFERS);

        Assert.Equal(eShopType.OFFERS, popup.SelectedShop);
        Assert.True(popup._offersContent!.gameObject.activeSelf);
        Assert.False(popup._gemsContent!.gameObject.activeSelf);
        Assert.Equal(1f, popup._tabContent!.alpha);
        Assert.Equal("1,234", popup._gemsLabel!.text);

        // The times add up over three checks: at 0.1 s the old page is partly faded, at 0.25 s the
        // pages have been swapped but alpha is still below 1, and at 0.45 s the fade is complete.
        popup._tabController!.OnTabSelected(eShopType.GEMS.ToString());
        _ui.Advance(0.1f);
        Assert.InRange(popup._tabContent.alpha, 0.01f, 0.99f);
        Assert.True(popup._offersContent.gameObject.activeSelf);
        _ui.Advance(0.15f);
        Assert.True(popup._gemsContent.gameObject.activeSelf);
        Assert.False(popup._offersContent.gameObject.activeSelf);
        Assert.InRange(popup._tabContent.alpha, 0f, 0.99f);
        _ui.Advance(0.2f);
        Assert.Equal(1f, popup._tabContent.alpha);
        Assert.Equal(eShopType.GEMS, popup.SelectedShop);

        // Opened again on the offers: at once, without a fade.
        _ui.Ui.HideTopMostMenu();
        _ui.Settle();
        _ui.Ui.ShowShopPopup(eShopType.OFFERS);
        // No Settle or Advance comes between the show call and these checks, so a fade that had
        // only just started would be caught.
        Assert.True(popup._offersContent.gameObject.activeSelf);
        Assert.Equal(1f, popup._tabContent.alpha);
    }

    [Fact]
    public void ABoughtPack_FliesItsGemsIn_AndAFailedOneDoesNothing()
    {
        _store.Rows.Add(FakeShopStore.Row("gems_a", gems: 50));
        _store.Delivers = false;
        var popup = Open(eShopType.GEMS);
        _ui.Wallet.Gems = 80;

        popup._gemsContent!._gemPacks[0]._buyButton!.onClick.Invoke();
        // The same short advance as in the delivered case below, so a trail started by mistake
        // would already have changed the counter.
        _ui.Advance(0.1f);
        Assert.Equal(80, _ui.Wallet.Gems);

        // Delivered: the server has credited the gems; they leave the counter and land again with the trail.
        _store.Delivers = true;
        // Set before the click because the store runs the callback inside it. The trail then takes
        // the pack's 50 gems off the counter, 130 - 50 = 80, and gives them back on landing.
        _ui.Wallet.Gems = 130;
        popup._gemsContent._gemPacks[0]._buyButton!.onClick.Invoke();
        _ui.Advance(0.1f);
        Assert.Equal(80, _ui.Wallet.Gems);
        _ui.Advance(2f);
        Assert.Equal(130, _ui.Wallet.Gems);
    }
}
