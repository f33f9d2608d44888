using System;
using System.IO;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Time;
using Dwellara.Game.Save;
using Dwellara.Screens.Customization;
using Dwellara.Screens.Main;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>
/// The real game headless from a career save, on its embedded game server: the Style button opens the customization
/// menu, parts go into the cart and are bought with money, or with money and gems that the server takes from its own
/// balance; what was bought is worn in the house and kept after a restart.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CustomizationShopEndToEndTests : IDisposable
{
    private const double SavedMoney = 5_000;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-custom-shop-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static T Find<T>(string name) where T : Behaviour =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not active in the game scene.");

    private static void Tap(string name) => Find<DwellaraButtonBase>(name).onClick.Invoke();

    private static CustomPartWidget Part(string id) => Find<CustomPartWidget>(CustomizationMenu.ObjectName + ".Part." + id);

    private DesktopComposition Boot(out RecordingAudioOutput audio)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, _console);
        audio = new RecordingAudioOutput(composition.Engine);
        AudioSystem.Of(composition.Engine).Output = audio;
        composition.Start();
        HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsCareerInitialized: true } && OnMainScreen(),
            () => "the main screen did not show:\n" + _console);
        return composition;
    }

    private static bool OnMainScreen() =>
        (Dwellara.Engine.Scenes.SceneManager.GetActiveScene().context as Dwellara.Engine.Injection.SceneContext)?.Container
            .TryResolve(typeof(DwellaraUISystem)) is DwellaraUISystem { IsOnMainMenu: true };

    private CustomizationMenu OpenStyle(DesktopComposition composition)
    {
        Tap("MainMenu.Customization");
        Settle(composition, () => GameObject.Find(CustomizationMenu.ObjectName)?.GetComponent<CustomizationMenu>() is { HasFocus: true },
            "the customization menu did not open");
        return Find<CustomizationMenu>(CustomizationMenu.ObjectName);
    }

    private void Settle(DesktopComposition composition, Func<bool> done, string what)
    {
        // The menus' tweens (tab switches, fades) end before the next tap, as a player waits for them.
        HeadlessGame.StepUntil(composition, () => done() && !Dwellara.Engine.Tweening.Tweens.IsTweening(UIAnimations.TweenId), () => what + ":\n" + _console);
    }

    private void Try(DesktopComposition composition, string tab, string part)
    {
        Tap(UiNames.Row(CustomizationMenu.ObjectName + ".Tab", tab));
        Settle(composition, () => GameObject.Find(CustomizationMenu.ObjectName + ".Part." + part) is { activeInHierarchy: true }, "no " + part + " button");
        Part(part)._button!.onClick.Invoke();
    }

    private ShoppingCartPopup OpenCart(DesktopComposition composition)
    {
        Tap(CustomizationMenu.ObjectName + ".Cart");
        Settle(composition, () => GameObject.Find(ShoppingCartPopup.ObjectName)?.GetComponent<ShoppingCartPopup>() is { HasFocus: true },
            "the cart did not open");
        return Find<ShoppingCartPopup>(ShoppingCartPopup.ObjectName);
    }

    /// <summary>Every payment of the game from now on: money spent and gems spent, in order.</summary>
    private static System.Collections.Generic.List<string> RecordPayments()
    {
        var paid = new System.Collections.Generic.List<string>();
        var bus = HeadlessGame.Resolve<Dwellara.Kernel.Messaging.IMessageBus>();
        bus.Subscribe<CurrencySpendEvent>(e => paid.Add("money " + ((CurrencySpendEvent)e).DeltaAmount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        bus.Subscribe<Dwellara.Game.Events.GemsSpentEvent>(e =>
        {
            var gems = (Dwellara.Game.Events.GemsSpentEvent)e;
            paid.Add($"gems {gems.Amount} {gems.Context} {string.Join(",", gems.ElementsBought)}");
        });
        return paid;
    }

    private static string Money(double amount) => "money " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool Confirming() => GameObject.Find(UiNames.BinaryChoicePopup)?.GetComponent<BinaryChoicePopup>() is { HasFocus: true };

    private static bool PlayedOnce(RecordingAudioOutput audio, string sound) =>
        audio.Journal.Count(e => e.Operation == "PlayOneShot" && e.Detail.StartsWith(sound + "×", StringComparison.Ordinal)) == 1;

    [Fact]
    public void FromACareer_TheStyleButtonOpensTheMenu_MoneyThenMoneyAndGemsBuyTheCart_AndTheLookIsWornAndKeptAfterARestart()
    {
        CareerSave.Make(_data, "KITCHEN", c => { c.Resolve<ICurrencyController>().SetMoney(SavedMoney); return 0; });
        using (var composition = Boot(out var audio))
        {
            var money = HeadlessGame.Resolve<ICurrencyController>();
            var shop = HeadlessGame.Resolve<CustomizationShopSystem>();
            var inventory = HeadlessGame.Resolve<CustomizationInventorySystem>();
            Assert.Equal(20, money.GetPremiumAmount());
            var paid = RecordPayments();
            var menu = OpenStyle(composition);
            Assert.Equal((CustomizationMenu.eCustomizationMenu.BODY, "UI_CUSTOMIZATION_CLOTHES_MENU"), (menu.CurrentMenu, menu.TitleKey));
            Assert.Equal("Clothes", menu._titleLabel!.text);
            Assert.True(Find<CustomizationRenderController>(CustomizationRenderController.ObjectName).IsShowing);

            // Money only: a top; the cart pays it at once, rings the till and closes.
            Try(composition, "TORSO", "TORSO_2");
            Assert.Equal("x1", menu._shoppingCartContent!.CountText);
            var price = shop.GetMoneyPriceOfPart("TORSO_2");
            var cart = OpenCart(composition);
            Assert.False(cart._gemGroup!.activeSelf);
            Assert.True(cart._moneyGroup!.activeSelf);
            Assert.True(cart._purchaseButton!.interactable);
            audio.Clear();
            Tap(ShoppingCartPopup.ObjectName + ".Purchase");
            Settle(composition, () => !cart.IsVisible && menu.HasFocus, "the cart did not close after the purchase");
            Assert.True(PlayedOnce(audio, ShoppingCartPopup.PurchaseSound), string.Join("\n", audio.Journal));
            Assert.True(inventory.IsPartInInventory("TORSO_2"));
            Assert.Equal(new[] { Money(price) }, paid);
            Assert.Equal("x0", menu._shoppingCartContent.CountText);

            // Money and gems: trousers for money, round glasses for the 20 gems the server holds.
            Try(composition, "LEGS", "LEGS_2");
            Try(composition, "PROP", "GLASSES_ROUND");
            cart = OpenCart(composition);
            Assert.True(cart._gemGroup!.activeSelf);
            Assert.Equal("20", cart._totalGemPrice!.text);
            var legs = shop.GetMoneyPriceOfPart("LEGS_2");
            paid.Clear();
            Tap(ShoppingCartPopup.ObjectName + ".Purchase");
            Settle(composition, () => !cart.IsVisible && menu.HasFocus, "the cart did not close after the gem purchase");
            Assert.Contains("User/UsePremium", _console.ToString());
            // The gems first, on the server; then the money.
            Assert.Equal(new[] { "gems 20 Customization GLASSES_ROUND", Money(legs) }, paid);
            Assert.True(inventory.IsPartInInventory("LEGS_2") && inventory.IsPartInInventory("GLASSES_ROUND"));
            Assert.Equal(0, money.GetPremiumAmount());

            // Leaving: the character in the house wears what was bought.
            Tap(CustomizationMenu.ObjectName + ".Close");
            Settle(composition, () => OnMainScreen(), "the menu did not close");
            var look = HeadlessGame.Resolve<PlayerLook>().PlayerCustomization!;
            Assert.Equal(("TORSO_2", "LEGS_2"), (look.NormalAppearance["TORSO"], look.NormalAppearance["LEGS"]));
            Assert.Contains(look.Model.EquippedParts.Values, p => p.GetId() == "GLASSES_ROUND");
            Assert.False(Find<CustomizationRenderController>(CustomizationRenderController.ObjectName).IsShowing);
        }

        using (Boot(out _))
        {
            var look = HeadlessGame.Resolve<PlayerLook>().PlayerCustomization!;
            Assert.Equal(("TORSO_2", "LEGS_2"), (look.NormalAppearance["TORSO"], look.NormalAppearance["LEGS"]));
            var inventory = HeadlessGame.Resolve<CustomizationInventorySystem>();
            Assert.True(inventory.IsPartInInventory("TORSO_2") && inventory.IsPartInInventory("GLASSES_ROUND"));
            Assert.Equal(0, HeadlessGame.Resolve<ICurrencyController>().GetPremiumAmount());
        }
    }

    [Fact]
    public void AGemCartTheServersBalanceCannotPay_IsRefused_AndTheCartIsKeptAndUnpaid()
    {
        CareerSave.Make(_data, "KITCHEN", c => { c.Resolve<ICurrencyController>().SetMoney(SavedMoney); return 0; });
        using var composition = Boot(out _);
        var money = HeadlessGame.Resolve<ICurrencyController>();
        var inventory = HeadlessGame.Resolve<CustomizationInventorySystem>();
        // The client believes in 10 gems more than the server holds (20): the hair costs 25.
        money.AddPremiumResource(10);
        var spent = RecordPayments();
        var menu = OpenStyle(composition);
        Tap(CustomizationMenu.ObjectName + ".Switch");
        Settle(composition, () => menu.CurrentMenu == CustomizationMenu.eCustomizationMenu.HEAD && menu.TabIds.Contains("HAIR"), "the head page did not show");
        Try(composition, "HAIR", "HAIR_4");
        var cart = OpenCart(composition);
        Assert.True(cart._purchaseButton!.interactable);

        Tap(ShoppingCartPopup.ObjectName + ".Purchase");
        Settle(composition, () => GameObject.Find(UiNames.WaitingPopup)?.GetComponent<WaitingServerResponsePopup>() is not { IsVisible: true } && cart.HasFocus
            && _console.ToString().Contains("User/UsePremium", StringComparison.Ordinal), "the refusal did not come back");
        Assert.True(cart.IsVisible);
        Assert.Equal(new[] { "HAIR_4" }, HeadlessGame.Resolve<CustomizationShopSystem>().Cart.PartsInCart);
        Assert.False(inventory.IsPartInInventory("HAIR_4"));
        Assert.Empty(spent);
        Assert.Contains("User/UsePremium", _console.ToString());

        Tap(ShoppingCartPopup.ObjectName + ".Close");
        Settle(composition, () => menu.HasFocus, "the cart did not close");
        Assert.Equal(1, menu.Adapter!.GetShoppingCartCount());
    }

    [Fact]
    public void LeavingWithAnUnownedPartOn_AsksFirst_CancelStays_AndOkLeavesKeepingAndPayingNothing_AndSaves()
    {
        CareerSave.Make(_data, "KITCHEN", c => { c.Resolve<ICurrencyController>().SetMoney(SavedMoney); return 0; });
        using var composition = Boot(out _);
        var inventory = HeadlessGame.Resolve<CustomizationInventorySystem>();
        var spent = RecordPayments();
        var menu = OpenStyle(composition);
        var worn = HeadlessGame.Resolve<PlayerLook>().PlayerCustomization!.NormalAppearance["TORSO"];
        Try(composition, "TORSO", "TORSO_3");
        Assert.Equal(1, menu.Adapter!.GetShoppingCartCount());
        var saved = HeadlessGame.Resolve<SlotSystem>().FilePath;
        var before = File.GetLastWriteTimeUtc(saved);
        System.Threading.Thread.Sleep(20);

        // Leaving with the top in the cart asks; cancel keeps the menu, OK leaves without it.
        Tap(CustomizationMenu.ObjectName + ".Close");
        Settle(composition, () => Confirming(), "no confirmation");
        Assert.True(menu.IsVisible);
        Tap(UiNames.BinaryChoicePopupCancel);
        Settle(composition, () => menu.HasFocus, "cancel did not return to the menu");
        Assert.Equal(1, menu.Adapter.GetShoppingCartCount());
        Tap(CustomizationMenu.ObjectName + ".Close");
        Settle(composition, () => Confirming(), "no confirmation the second time");
        Tap(UiNames.BinaryChoicePopupAccept);
        Settle(composition, () => OnMainScreen(), "accepting did not leave the menu");

        var look = HeadlessGame.Resolve<PlayerLook>().PlayerCustomization!;
        Assert.Equal(worn, look.NormalAppearance["TORSO"]);
        Assert.False(inventory.IsPartInInventory("TORSO_3"));
        Assert.Empty(spent);
        Assert.Equal(0, menu.Adapter.GetShoppingCartCount());
        Assert.True(File.GetLastWriteTimeUtc(saved) > before, "the game was not saved on leaving");
    }
}
