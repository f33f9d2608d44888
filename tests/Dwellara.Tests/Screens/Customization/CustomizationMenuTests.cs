/*
 * Drives the two customization menus, the full one and the first-look one, through their real
 * buttons and checks what the player sees and what the look services hold. CustomizationScreen
 * wires game data, inventory, player look, shop and adapter together, then builds both menus over
 * that one adapter. A test opens a menu, clicks widgets, lets the tweens run by advancing the
 * host's time, and then reads the widgets, the shop's tried look and cart, the inventory and the
 * money. Videos and random picks are replaced by recorders, so a test decides when a video ends
 * and can see how long a list was drawn from.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.Kernel.Messaging;
using Dwellara.Screens.Customization;
using Dwellara.Screens.Offers;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.Screens.Customization;

/// <summary>
/// The customization menus over the real look services (shop, inventory, bonus prices, purchases on a scripted server),
/// built by their layouts with four part buttons a page; videos, sounds and the random source are recorded.
/// </summary>
internal sealed class CustomizationScreen : IDisposable
{
    /// <summary>
    /// Buttons on a page, passed to both layouts. It is not CustomizationScreens.PageSize, which is
    /// the page's size on screen.
    /// </summary>
    public const int PageSize = 4;

    public readonly PaymentsFixture F = new();
    public readonly MessageBus Bus = new();
    public readonly RecordingMoney Money;
    public readonly CustomizationInventorySystem Inventory;
    public readonly DwellaraCustomizationController Player;
    public readonly CustomizationShopSystem Shop;
    public readonly RecordingSounds Sounds = new();
    public readonly Videos Video = new();
    public readonly LastRandom Random = new();
    public readonly CustomizationUIAdapter Adapter;
    public readonly CustomizationMenu Menu;
    public readonly FirstCustomizationMenu First;

    /// <summary>
    /// The order matters: the data must hold the look rows before the inventory, colours and player
    /// are built on it, and the player must exist before the shop, whose source keeps a reference
    /// to it. The default money of 10,000 is enough for the coat, and tests that need it out of
    /// reach pass 100.
    /// </summary>
    public CustomizationScreen(double money = 10_000)
    {
        var data = F.Slots.GameData;
        var looks = LookData.Build();
        foreach (var (id, row) in looks.customParts)
            data.customParts[id] = row;
        foreach (var (id, row) in looks.customColors)
            data.customColors[id] = row;
        // An unparsable swatch colour, which the button must leave as drawn.
        data.customColors["EYES_1"].uiColor = "not-a-colour";
        Money = new RecordingMoney(new List<string>()) { Money = money };
        Inventory = new CustomizationInventorySystem(F.Slots.Slots, Money, data);
        Inventory.Initialize();
        // These default parts and HAIR_HIDDEN are the parts the fixture grants, so tests can count
        // on TORSO_DEFAULT being owned and TORSO_COAT not.
        foreach (var (_, part) in CustomizationPersistentDataProvider.DefaultLook)
            Inventory.TryAddPartToInventory(part);
        Inventory.TryAddPartToInventory("HAIR_HIDDEN");
        var colors = new CustomColorProvider(data);
        colors.Initialize();
        Player = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel("local"), new MemoryLooks(),
            new RecordingParts(data, new List<string>()), colors);
        Player.Load();
        Player.Initialize(new RecordingView(new List<string>()));
        var purchases = new PurchasesController(Bus, F.Frame, F.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(F), new PurchasesControllerTests.ScriptedInGames(F), F.Link.Static, F.Frame);
        var bonus = new BonusSystem(new BonusRepository(new NoStats(), new NoStats(), new TargetRepositorySelector()), F.Slots.Slots);
        Shop = new CustomizationShopSystem(new Source(Player), Inventory, data, bonus, purchases, Money, Bus);
        Shop.Initialize();
        Adapter = new CustomizationUIAdapter(Shop, Inventory, Money, data, Video, F.Slots.Slots, Sounds, Random);

        var root = UiFactory.RootCanvas(UiNames.UiRoot);
        Menu = CustomizationScreens.CreateMenu(root.transform, PageSize);
        First = CustomizationScreens.CreateFirstMenu(root.transform, PageSize);
        var container = F.Link.Container;
        // Both menus get the same adapter, so they share one cart and one tried look; a test that
        // opened both would see the changes of one in the other.
        foreach (var menu in new CustomizationMenuBase[] { Menu, First })
            menu.InjectCustomization(container, Bus, Adapter, Sounds);
        Menu._shoppingCartContent!.InjectCart(Adapter);
    }

    public CustomPartsContent Parts(CustomizationMenuBase menu) => menu._customPartsContent!;

    /// <summary>
    /// Takes the first ActiveCount widgets of each page, because a page that is not full keeps its
    /// spare buttons inactive. With five parts the second page yields one button.
    /// </summary>
    public IEnumerable<CustomPartWidget> Buttons(CustomizationMenuBase menu) =>
        Parts(menu).Pages.SelectMany(p => p.Widgets.Take(p.ActiveCount));

    /// <summary>
    /// Single throws when the part has no button or has two, so a lookup is also a check. It reads
    /// the current pages at every call, which is why tests look a button up again after the list
    /// may have changed.
    /// </summary>
    public CustomPartWidget Button(CustomizationMenuBase menu, string partId) =>
        Buttons(menu).Single(w => w.Part!.id == partId);

    public IEnumerable<string> ShownParts(CustomizationMenuBase menu) => Buttons(menu).Select(w => w.Part!.id!);

    public IReadOnlyList<CustomColorWidget> Colors(CustomizationMenuBase menu) => menu._customColorsContent!.Widgets;

    /// <summary>Shows the menu at once, as the menu stack does at the end of its transition, and gives it focus.</summary>
    public T Open<T>(T menu) where T : CustomizationMenuBase
    {
        // The object is made active before the menu is initialized and shown, and focus comes
        // last, as a menu normally receives it once visible.
        menu.gameObject.SetActive(true);
        menu.Initialize();
        menu.ShowInstantly();
        menu.GainFocus();
        return menu;
    }

    /// <summary>
    /// Advances the host's time by a fixed span, for tests that check a state partway or wait for
    /// one known animation; Settle waits for the tweens instead.
    /// </summary>
    public void Step(float seconds) => F.Link.Host.Advance(seconds);

    /// <summary>Lets every UI tween end.</summary>
    public void Settle() => F.Link.Host.RunUntil(() => !Tweens.IsTweening(UIAnimations.TweenId), 240);

    public void Dispose() => F.Dispose();

    internal sealed class Videos : IOfferVideos
    {
        public bool AdsDisabled { get; set; }
        public List<string> Asked { get; } = new();
        public Action<bool>? Pending { get; private set; }

        public bool IsVideoAvailable() => true;

        /// <summary>
        /// Keeps the callback instead of calling it, so a test can check that nothing is unlocked
        /// while the video is still running. The test ends the video itself through Answer.
        /// </summary>
        public void ShowVideo(string placement, Action<bool> onShown)
        {
            Asked.Add(placement);
            Pending = onShown;
        }

        public void Answer(bool success)
        {
            // Pending is cleared before the callback runs, so a new video asked for inside the
            // callback stays stored. Answer needs a video asked for earlier and fails on null
            // without one.
            var pending = Pending!;
            Pending = null;
            pending(success);
        }
    }

    /// <summary>Always the last of the range, so a pick from a list that holds more than the owned items would show.</summary>
    internal sealed class LastRandom : IRandom
    {
        /// <summary>
        /// The upper bound of each integer draw, in order. For a draw from a whole list this is the
        /// list's length, which shows what the menu picked from.
        /// </summary>
        public List<int> Ranges { get; } = new();
        public float Value => 0.999f;
        /// <summary>
        /// The upper bound is exclusive: Range(0, 3) records 3 and returns 2. An empty range
        /// returns min, but it is recorded all the same.
        /// </summary>
        public int Range(int min, int max)
        {
            Ranges.Add(max);
            return max <= min ? min : max - 1;
        }
        public float Range(float min, float max) => max;
        public IRandom Create(int seed) => this;
    }

    private sealed class Source : IPlayerCustomizationSource
    {
        public Source(DwellaraCustomizationController controller) => PlayerCustomization = controller;
        public DwellaraCustomizationController? PlayerCustomization { get; }
    }

    /// <summary>
    /// Reads zero for any stat and drops writes, so nothing done during a test can alter what the
    /// bonus system reads later.
    /// </summary>
    private sealed class NoStats : IStatRepositoryService
    {
        public float Get(string stat) => 0f;
        public void Set(string stat, float value) { }
        public void Add(string stat, float value) { }
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// classes that name the same collection.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CustomizationMenuTests
{
    private const CustomPartStaticModel.eType Torso = CustomPartStaticModel.eType.TORSO;

    [Fact]
    public void Opening_ShowsTheClothesPageOnTops_TitledClothes_WithTheHeadSwitch_AndNoZoomSound()
    {
        using var s = new CustomizationScreen();
        // The hair colour is changed before opening, so the check for index 2 below proves that
        // the tried look is copied from the character. The slot's flag is set for the same reason:
        // opening must be what clears it.
        s.Player.ChangeColor(CustomPartStaticModel.eCustomColorPart.HAIR, 2);
        s.F.Slots.Slots.SlotPersistentModel!.customizationCTA = true;
        var menu = s.Open(s.Menu);

        Assert.Equal(CustomizationMenu.eCustomizationMenu.BODY, menu.CurrentMenu);
        Assert.Equal(Torso, menu.SelectedPartType);
        Assert.Equal(new[] { "TORSO", "LEGS", "FEET", "PROP" }, menu.TabIds);
        Assert.True(((CustomizationTabButton)menu._tabController!.Tabs["TORSO"]).IsSelected);
        Assert.Equal("UI_CUSTOMIZATION_CLOTHES_MENU", menu.TitleKey);
        Assert.Equal(CustomizationMenu.HeadIcon, menu.SwitchIconName);
        Assert.Empty(s.Colors(menu));
        Assert.DoesNotContain(s.Sounds.Played, p => p.StartsWith("ui_zoom", StringComparison.Ordinal));
        // Owned tops first, then the shop's; the look tried on starts as the character's.
        Assert.Equal(new[] { "TORSO_DEFAULT", "TORSO_COAT", "TORSO_GOLD" }, s.ShownParts(menu));
        // Comparing lists also compares the order of the placements, not just their contents.
        Assert.Equal(s.Player.NormalAppearance.ToList(), s.Shop.TempParts.ToList());
        Assert.Equal(2, s.Shop.TempColors[CustomPartStaticModel.eCustomColorPart.HAIR]);
        Assert.False(s.F.Slots.Slots.SlotPersistentModel!.customizationCTA);
        Assert.False(menu._customizationStyleContent!.IsShown);
    }

    [Fact]
    public void TheSwitch_GoesToTheHeadWithColours_AndBack_ZoomingOnlyOnASwitch()
    {
        using var s = new CustomizationScreen();
        var menu = s.Open(s.Menu);

        // The title and icon are checked before the tweens end, so they must change with the click
        // itself, while the tabs and colours are read after Settle. The icon names the page the
        // button leads to, not the one shown.
        menu._switchContentButton!.onClick.Invoke();
        Assert.Equal("UI_CUSTOMIZATION_HEAD_MENU", menu.TitleKey);
        Assert.Equal(CustomizationMenu.ClothesIcon, menu.SwitchIconName);
        s.Settle();
        Assert.Equal(new[] { "SKIN", "EYES", "HAIR" }, menu.TabIds);
        Assert.Equal(s.Shop.GetColorsToDisplay(CustomPartStaticModel.eCustomColorPart.SKIN).Select(c => c.id), s.Colors(menu).Select(c => c.Color!.id));
        Assert.All(s.Colors(menu), c => Assert.Equal(CustomPartStaticModel.eCustomColorPart.SKIN, c.Color!.colorPart));
        Assert.All(s.Buttons(menu), b => Assert.Equal(CustomPartStaticModel.eType.FACE_MARK, b.Part!.type));
        // Exactly one zoom sound after one switch. Opening the menu must not add one, or the list
        // would hold more than this entry.
        Assert.Equal(new[] { CustomizationUIAdapter.ZoomInSound }, s.Sounds.Played.Where(p => p.StartsWith("ui_zoom", StringComparison.Ordinal)));
        // Once settled, the tab row must be back at its resting place and the content fully
        // opaque, or the animation would leave the new tabs displaced or faded.
        Assert.Equal(0f, menu._tabRow!.anchoredPosition.Y, 3);
        Assert.Equal(1f, menu._tabContent!.alpha, 3);

        // The hair tab: hair parts and the four hair colours.
        menu._tabController!.Tabs["HAIR"]._button!.onClick.Invoke();
        s.Settle();
        Assert.Equal(CustomPartStaticModel.eCustomColorPart.HAIR, menu.SelectedColorPart);
        Assert.Equal(s.Shop.GetColorsToDisplay(CustomPartStaticModel.eCustomColorPart.HAIR).Select(c => c.id), s.Colors(menu).Select(c => c.Color!.id));
        Assert.Contains(s.Colors(menu), c => c.Color!.id == "HAIR_3");
        Assert.All(s.Buttons(menu), b => Assert.Equal(CustomPartStaticModel.eType.HAIR, b.Part!.type));

        menu._switchContentButton.onClick.Invoke();
        s.Settle();
        // Going back must rebuild the clothes tabs and empty the colour list, since clothes have
        // no colours here.
        Assert.Equal(new[] { "TORSO", "LEGS", "FEET", "PROP" }, menu.TabIds);
        Assert.Empty(s.Colors(menu));
        Assert.Equal("UI_CUSTOMIZATION_CLOTHES_MENU", menu.TitleKey);
        Assert.Equal(CustomizationMenu.HeadIcon, menu.SwitchIconName);
        Assert.Equal(new[] { CustomizationUIAdapter.ZoomInSound, CustomizationUIAdapter.ZoomOutSound },
            s.Sounds.Played.Where(p => p.StartsWith("ui_zoom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Makes parts P0, P1 and so on, and adds them to the game data as well, so that services
    /// looking a part up by its id can find it. They are not added to the inventory, so they are
    /// not owned.
    /// </summary>
    private static List<CustomPartStaticModel> Parts(CustomizationScreen s, int count)
    {
        var parts = Enumerable.Range(0, count).Select(i => new CustomPartStaticModel { id = "P" + i, placementId = "TORSO", type = Torso, price = 1 }).ToList();
        foreach (var part in parts)
            s.F.Slots.GameData.customParts[part.id!] = part;
        return parts;
    }

    /// <summary>
    /// The page count is the part count divided by four, rounded up, but at least one: nine parts
    /// give 4, 4 and 1, and no parts still give one empty page, so there is a page 0 to stand on.
    /// </summary>
    [Theory]
    [InlineData(9, new[] { 4, 4, 1 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(5, new[] { 4, 1 })]
    [InlineData(0, new[] { 0 })]
    public void Parts_FillPagesOfTheTemplatesButtonCount_InOrder(int count, int[] pages)
    {
        using var s = new CustomizationScreen();
        var content = s.Parts(s.Open(s.Menu));

        // Hands the list straight to the content, replacing the parts the menu showed on opening,
        // so the counts do not depend on the shop's data.
        content.ShowParts(Parts(s, count));

        Assert.Equal(CustomizationScreen.PageSize, content.PageSize);
        Assert.Equal(pages, content.Pages.Select(p => p.ActiveCount));
        Assert.All(content.Pages, p => Assert.Equal(p.ActiveCount, p.Widgets.Count(w => w.gameObject.activeSelf)));
        Assert.Equal(Enumerable.Range(0, count).Select(i => "P" + i), s.ShownParts(s.Menu));
        // The pagination has one mark for each page, including the empty one.
        Assert.Equal(pages.Length, s.Menu._customPartsContent!._pagination!.Length);
        Assert.Equal(0, content.ActiveIndex);
        Assert.False(content.IsMoveLocked);
    }

    [Fact]
    public void Moves_SnapOnePageAtATime_IgnoreAMoveDuringASnap_AndStopSilentlyAtTheEnds()
    {
        using var s = new CustomizationScreen();
        var content = s.Parts(s.Open(s.Menu));
        // Nine parts make pages 0, 1 and 2, so there is a middle page with a neighbour on both
        // sides.
        content.ShowParts(Parts(s, 9));
        // Drops the sounds made by opening, because the last check compares the whole list.
        s.Sounds.Played.Clear();

        // A refused move must not take the lock, or the valid move after it would be ignored.
        Assert.False(content.MoveLeft());
        Assert.False(content.IsMoveLocked);
        Assert.True(content.MoveRight());
        Assert.True(content.IsMoveLocked);
        Assert.False(content.MoveRight()); // during the snap
        // 0.35 seconds is enough for a snap to end and release the lock.
        s.Step(0.35f);
        Assert.False(content.IsMoveLocked);
        Assert.Equal(1, content.ActiveIndex);
        // The strip of pages moves left by one page width for each page, so page 1 rests at minus
        // the width.
        Assert.Equal(-CustomizationScreens.PageSize.X, content._partBlockContent!.anchoredPosition.X, 1);

        // A swipe to the left drags the strip left, so it shows the next page, as MoveRight does.
        content.OnSwipeLeftEnd();
        s.Step(0.35f);
        Assert.Equal(2, content.ActiveIndex);
        Assert.False(content.MoveRight()); // past the last page
        Assert.False(content.IsMoveLocked);
        Assert.Equal(2, content.ActiveIndex);
        content.OnSwipeRightEnd();
        s.Step(0.35f);
        Assert.Equal(1, content.ActiveIndex);
        // Three moves succeeded, two to the right and one to the left. The move during the snap
        // and those past the ends add no sound.
        Assert.Equal(new[] { "pagination_right", "pagination_right", "pagination_left" }, s.Sounds.Played);
    }

    /// <summary>
    /// The coat costs more than 100, so 100 makes it unaffordable; the last two rows differ only in
    /// ads being off, which removes the video tab but not the video colour. TORSO_DEFAULT shows its
    /// tick even with no money, because it is owned.
    /// </summary>
    public static IEnumerable<object[]> ButtonStates() => new[]
    {
        // part, money, ads off: tick, price tab, price colour is money (else video), video tab
        new object[] { "TORSO_DEFAULT", 0d, false, true, false, false, false },
        new object[] { "TORSO_COAT", 10_000d, false, false, true, true, false },
        new object[] { "TORSO_COAT", 100d, false, false, true, false, true },
        new object[] { "TORSO_COAT", 100d, true, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void APartButton_ShowsTickOrPrice_ColouredByAffordability_AndAVideoTagOnlyWhenAVideoUnlocksIt(
        string part, double money, bool adsOff, bool tick, bool price, bool affordable, bool video)
    {
        using var s = new CustomizationScreen(money);
        s.Video.AdsDisabled = adsOff;
        var button = s.Button(s.Open(s.Menu), part);

        Assert.Equal(tick, button._tickObject!.activeSelf);
        Assert.Equal(price, button._priceTabObject!.activeSelf);
        // An owned part has no price tab, so its price colour has no meaning and is not checked.
        if (price)
            Assert.Equal(affordable ? button._availableSoftCurrencyColor : button._availableVideoColor, button._backgroundPrice!.color);
        Assert.Equal(video, button._videoTabObject!.activeSelf);
    }

    [Fact]
    public void PartButtons_FollowTheBalance_OnMoneyEvents_AndShowPricesInMoneyOrGems()
    {
        // Starts with too little money for the coat, so its video tab is visible before the first
        // event.
        using var s = new CustomizationScreen(100);
        var menu = s.Open(s.Menu);
        var coat = s.Button(menu, "TORSO_COAT");
        var gold = s.Button(menu, "TORSO_GOLD");
        Assert.True(coat._videoTabObject!.activeSelf);
        Assert.Equal(CustomizationIcons.MoneyIcon, coat._priceIcon!.sprite!.name);
        Assert.Equal(CustomizationIcons.GemIcon, gold._priceIcon!.sprite!.name);
        Assert.Equal("5", gold._priceLabel!.text);

        // The balance is set first and the event sent after it, so a button that reads the balance
        // while handling the event sees the new value. No time is advanced before the checks, so
        // the refresh must happen within Notify.
        s.Money.Money = 600;
        s.Bus.Notify(new Dwellara.Data.Currency.CurrencyAddEvent(500, 600));
        Assert.False(coat._videoTabObject.activeSelf);
        Assert.Equal(coat._availableSoftCurrencyColor, coat._backgroundPrice!.color);

        s.Money.Money = 100;
        s.Bus.Notify(new Dwellara.Data.Currency.CurrencySpendEvent(500, 100));
        Assert.True(coat._videoTabObject.activeSelf);
        Assert.Equal(coat._availableVideoColor, coat._backgroundPrice.color);
    }

    [Fact]
    public void TryingAPart_HighlightsIt_PutsTheUnownedOneInTheCart_AndTheCartButtonCountsItInItsColours()
    {
        using var s = new CustomizationScreen();
        var menu = s.Open(s.Menu);
        var cart = menu._shoppingCartContent!;
        // An empty cart still shows its count, but in the disabled colour and not clickable.
        Assert.False(cart.Interactable);
        Assert.Equal("x0", cart.CountText);
        Assert.Equal(cart._disabledColor, cart._shoppingCartCountLabel!.color);

        s.Button(menu, "TORSO_COAT")._button!.onClick.Invoke();
        // The highlight fades in, so time must pass before its alpha reaches 1.
        s.Step(0.3f);
        Assert.Equal(new[] { "TORSO_COAT" }, s.Shop.Cart.PartsInCart);
        Assert.Equal(1f, s.Button(menu, "TORSO_COAT").HighlightAlpha, 2);
        Assert.Equal(0f, s.Button(menu, "TORSO_DEFAULT").HighlightAlpha, 2);
        Assert.Contains(CustomPartWidget.TapSound, s.Sounds.Played);
        Assert.True(cart.Interactable);
        Assert.Equal("x1", cart.CountText);
        Assert.Equal(cart._enabledColor, cart._shoppingCartCountLabel.color);
        Assert.Equal(cart._enabledColor, cart._shoppingCartIcon!.color);

        // An owned part on the same placement takes the coat out of the cart again.
        s.Button(menu, "TORSO_DEFAULT")._button!.onClick.Invoke();
        // No step is needed here: the cart and its button must follow the click at once.
        Assert.Empty(s.Shop.Cart.PartsInCart);
        Assert.False(cart.Interactable);
        Assert.Equal("x0", cart.CountText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideo_UnlocksThePartOnSuccessOnly_AndAnOwnedPartIsNeverOfferedOne(bool success)
    {
        // 100 does not cover the coat, so a tap offers a video instead of trying the part on.
        using var s = new CustomizationScreen(100);
        var menu = s.Open(s.Menu);

        s.Button(menu, "TORSO_COAT")._button!.onClick.Invoke();
        Assert.Equal(new[] { CustomizationUIAdapter.VideoPlacement }, s.Video.Asked);
        Assert.Equal("PARTS", s.Video.Asked[0]);
        // Until the video is answered, the part must not be worn.
        Assert.False(s.Shop.IsPartEquipped("TORSO_COAT"));
        s.Video.Answer(success);

        Assert.Equal(success, s.Inventory.IsPartInInventory("TORSO_COAT"));
        Assert.Equal(success, s.Shop.IsPartEquipped("TORSO_COAT"));
        // Empty in both cases: after a success the coat is owned and needs no buying, and after a
        // failure it was never tried on.
        Assert.Empty(s.Shop.Cart.PartsInCart);
        if (success)
            Assert.Null(s.Parts(menu).VideoPartSelected);
        var coat = s.Button(menu, "TORSO_COAT");
        Assert.Equal(success, coat._tickObject!.activeSelf);
        Assert.Equal(!success, coat._videoTabObject!.activeSelf);
        // The video is the whole payment, so the balance must not move.
        Assert.Equal(100d, s.Money.Money);

        // Owned (or still priced for a video): a second tap asks again only when not owned.
        coat._button!.onClick.Invoke();
        // After a success the second tap just wears an owned part, leaving one request. After a
        // failure the part still needs a video, making two.
        Assert.Equal(success ? 1 : 2, s.Video.Asked.Count);
    }

    [Fact]
    public void ANoAdsPlayer_TriesTheUnaffordablePartOn_WithoutAVideo()
    {
        using var s = new CustomizationScreen(100);
        // With ads off no video can pay for the part, so the tap puts it in the cart although the
        // money is short.
        s.Video.AdsDisabled = true;
        var menu = s.Open(s.Menu);

        s.Button(menu, "TORSO_COAT")._button!.onClick.Invoke();

        Assert.Empty(s.Video.Asked);
        Assert.Equal(new[] { "TORSO_COAT" }, s.Shop.Cart.PartsInCart);
        Assert.False(s.Adapter.IsPartAvailableByVideoAd("TORSO_COAT"));
        Assert.False(s.Adapter.IsPartAvailableByVideoAd("TORSO_DEFAULT"));
    }

    [Fact]
    public void AColourSwatch_TakesItsHtmlColour_KeepsItsOwnWhenTheTextDoesNotParse_AndATapWearsIt()
    {
        using var s = new CustomizationScreen();
        var menu = s.Open(s.Menu);
        menu._switchContentButton!.onClick.Invoke();
        s.Settle();
        menu._tabController!.Tabs["EYES"]._button!.onClick.Invoke();
        s.Settle();
        var swatches = s.Colors(menu);
        var blue = swatches.Single(w => w.Color!.id == "EYES_0");
        var unparsable = swatches.Single(w => w.Color!.id == "EYES_1");
        Assert.Equal(new Color(0f, 0f, 1f, 1f), blue._colorImage!.color);
        var drawn = new Color(0.2f, 0.4f, 0.6f, 1f);
        // A colour set by hand and a second SetPartData show that unreadable text leaves the image
        // as it was; a fallback colour would overwrite this one.
        unparsable._colorImage!.color = drawn;
        unparsable.SetPartData();
        Assert.Equal(drawn, unparsable._colorImage.color);
        Assert.True(blue._selectedMark!.activeSelf);
        Assert.False(unparsable._selectedMark!.activeSelf);

        unparsable._button!.onClick.Invoke();
        Assert.Equal(1, s.Shop.TempColors[CustomPartStaticModel.eCustomColorPart.EYES]);
        // A tap must move the mark: the old swatch loses it as the new one gains it, so one eye
        // colour is marked at a time.
        Assert.Equal((false, true), (blue._selectedMark.activeSelf, unparsable._selectedMark.activeSelf));
    }

    [Fact]
    public void LeavingTheMenu_DropsTheCart_AndPutsTheOwnedChoiceOnTheCharacter()
    {
        using var s = new CustomizationScreen();
        var menu = s.Open(s.Menu);
        // Puts an unowned top in the cart first, then an owned hair part and a hair colour, so
        // leaving has something to drop and something to keep.
        s.Button(menu, "TORSO_COAT")._button!.onClick.Invoke();
        menu._switchContentButton!.onClick.Invoke();
        s.Settle();
        menu._tabController!.Tabs["HAIR"]._button!.onClick.Invoke();
        s.Settle();
        s.Button(menu, "HAIR_HIDDEN")._button!.onClick.Invoke();
        s.Colors(menu).Single(c => c.Color!.id == "HAIR_3")._button!.onClick.Invoke();

        // Hiding is what settles the look. The unowned coat gives way to the owned default top,
        // while the owned hair and colour 3 go onto the character, and nothing is bought.
        menu.HideInstantly();

        Assert.Empty(s.Shop.Cart.PartsInCart);
        Assert.Equal("TORSO_DEFAULT", s.Player.NormalAppearance["TORSO"]);
        Assert.Equal("HAIR_HIDDEN", s.Player.NormalAppearance["HAIR"]);
        Assert.Equal(3, s.Player.Model.HairColor!.TextureIndex);
        Assert.False(s.Inventory.IsPartInInventory("TORSO_COAT"));
        Assert.Equal(10_000d, s.Money.Money);
    }

    [Fact]
    public void TheFirstMenu_OpensOnTheHead_OffersOwnedPartsOnly_AndItsRandomLookPicksOnlyOwnedPartsAndColours()
    {
        using var s = new CustomizationScreen();
        // Granted before opening, so the menu builds its buttons with these items already owned.
        // HAIR_1 and SKIN_2 are the last owned colours of their kinds, which gives the pair (1, 2)
        // expected below.
        s.Inventory.TryAddPartToInventory("HAIR_RED");
        foreach (var color in new[] { "HAIR_0", "HAIR_1", "EYES_0", "SKIN_0", "SKIN_2" })
            s.Inventory.TryAddColorToInventory(color);
        var menu = s.Open(s.First);

        Assert.Equal(new[] { "SKIN", "EYES", "HAIR" }, menu.TabIds);
        Assert.Equal(CustomPartStaticModel.eType.FACE_MARK, menu.SelectedPartType);
        Assert.NotEmpty(s.Colors(menu));
        Assert.DoesNotContain(s.Sounds.Played, p => p.StartsWith("ui_zoom", StringComparison.Ordinal));
        menu._tabController!.Tabs["HAIR"]._button!.onClick.Invoke();
        s.Settle();
        var red = s.Button(menu, "HAIR_RED");
        var locked = s.Button(menu, "HAIR_LONG");
        Assert.True(red._button!.interactable);
        // An unowned part is still listed here, but it cannot be tapped and shows neither a price
        // nor a video tab.
        Assert.False(locked._button!.interactable);
        Assert.Equal(((FirstCustomPartWidget)locked)._disabledColor, locked._partIcon!.color);
        Assert.False(locked._priceTabObject!.activeSelf);
        Assert.False(locked._videoTabObject!.activeSelf);

        // The last of each list: owned items only, so never the shop's long hair nor an unowned colour.
        s.Random.Ranges.Clear();
        menu._randomButton!.onClick.Invoke();
        // Parts of the eyes, the marks and the hair, then colours of the hair, the eyes and the skin; a kind with none owned draws nothing.
        var owned = new[] { CustomPartStaticModel.eType.EYES, CustomPartStaticModel.eType.FACE_MARK, CustomPartStaticModel.eType.HAIR }
            .Select(t => s.Shop.GetPartsInInventory(t).Count)
            .Concat(new[] { CustomPartStaticModel.eCustomColorPart.HAIR, CustomPartStaticModel.eCustomColorPart.EYES, CustomPartStaticModel.eCustomColorPart.SKIN }
                .Select(c => s.Shop.GetColorsInInventory(c).Count))
            .Where(n => n > 0);
        // Compares the draws in order, so this also fixes the sequence of the kinds. A change in
        // that sequence fails here even if the final look is valid.
        Assert.Equal(owned, s.Random.Ranges);
        Assert.Contains(3, s.Random.Ranges); // the three owned hairs: a pick among owned ones, not among the four shown
        Assert.Equal(s.Shop.GetPartsInInventory(CustomPartStaticModel.eType.HAIR).Last().id, s.Shop.TempParts["HAIR"]);
        Assert.All(s.Shop.TempParts.Values, p => Assert.True(s.Inventory.IsPartInInventory(p), p));
        Assert.All(s.Shop.TempColors, c => Assert.Contains(s.Shop.GetColorsInInventory(c.Key), o => o.textureIndex == c.Value));
        Assert.Equal((1, 2), (s.Shop.TempColors[CustomPartStaticModel.eCustomColorPart.HAIR], s.Shop.TempColors[CustomPartStaticModel.eCustomColorPart.SKIN]));
        // A random look is made of owned items, so it must leave nothing to buy.
        Assert.Equal(0, s.Shop.GetShoppingCartCount());
        s.Step(0.3f);
        Assert.Equal(1f, s.Button(menu, s.Shop.TempParts["HAIR"]).HighlightAlpha, 2);
    }
}
