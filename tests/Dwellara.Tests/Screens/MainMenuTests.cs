/*
 * Boots the kernel with the game's scenes and tests the resulting main screen through its own
 * button handlers. Build returns the host, the UI system and both menus; each test disposes the
 * host, and Settle runs frames until the UI tweens end. Objects and tweens are reached through
 * static lookups, and the shared xUnit collection keeps its classes from running in parallel. The
 * tests cover the trip to settings and back, which buttons take taps, and when a dot may show on a
 * button.
 */
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Kernel;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Root;
using Dwellara.Screens.Main;
using Dwellara.Screens.Settings;
using Dwellara.Tests.Kernel.Scenes;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Tests.Screens;

/// <summary>The main screen as the game scene's composition builds and wires it (the UI alone, without the hub).</summary>
[Collection(InjectionSystemCollection.Name)]
public sealed class MainMenuTests
{
    private static (KernelTestHost Host, DwellaraUISystem Ui, MainMenu Main, SettingsMenu Settings) Build()
    {
        var host = new KernelTestHost(localization: new DictionaryLocalization());
        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, GameScenes.CreateKernelSettings(), new GameSettings());
        // Both conditions matter: the game scene can already be current while the change to it is
        // still running. The wait is limited to 60 frames.
        host.Host.RunUntil(() => kernel.currentScene?.id == GameScenes.GameSceneId && !kernel.changingMainScene, maxFrames: 60);
        host.Host.Step();
        var ui = GameObject.Find(UiNames.UISystem)!.GetComponent<DwellaraUISystem>()!;
        var main = Assert.IsType<MainMenu>(ui.MainMenu);
        // Inactive objects are included so that the settings screen is found even while it is
        // switched off.
        var settings = EngineObject.FindObjectOfType<SettingsMenu>(includeInactive: true)!;
        main.Initialize();
        ui.ShowMainMenuInstantly();
        host.Host.Step();
        return (host, ui, main, settings);
    }

    /// <summary>
    /// Waits on the tween id shared by the UI animations, for at most 180 frames, so that
    /// assertions read the state after a screen has finished opening or closing.
    /// </summary>
    private static void Settle(KernelTestHost host) => host.Host.RunUntil(() => !Tweens.IsTweening(UIAnimations.TweenId), 180);

    [Fact]
    public void TheSettingsButton_OpensTheSettingsScreen_AndItsCloseButtonReturnsToTheMainScreen()
    {
        var (host, ui, main, settings) = Build();
        using var _ = host;
        Assert.True(ui.IsOnMainMenu);

        main._settingsButton!.onClick.Invoke();
        Settle(host);
        Assert.Same(settings, ui.TopMostMenu);
        Assert.False(ui.IsOnMainMenu);

        settings._closeButton!.onClick.Invoke();
        Settle(host);
        // The main screen does not count as a menu on the stack: when it alone shows, TopMostMenu
        // is null.
        Assert.Null(ui.TopMostMenu);
        Assert.True(ui.IsOnMainMenu);
    }

    [Fact]
    public void ButtonsOfScreensNotInThisGameYet_AreOff_AndTheOnesWithAScreenAreOn()
    {
        var (host, _, main, settings) = Build();
        using var _ = host;

        Assert.True(main._settingsButton!.interactable);
        Assert.True(main._socialButton!.interactable);
        Assert.True(main._questsButton!.interactable);
        Assert.True(main._characterSwitchButton!.interactable);
        Assert.True(main._careerButton!.interactable);
        Assert.True(main._shopButton!.interactable);
        // Without the hub (no travel) the furniture shop has nowhere to go.
        Assert.False(main._furnitureShopButton!.interactable);
        Assert.True(main._customizationButton!.interactable);
        Assert.True(main._housesButton!.interactable);
        foreach (var off in new[] { main._roomEditorButton })
            Assert.False(off!.interactable, off.name + " takes taps");
        // Without a platform sign-in the account switch is off too.
        settings.Initialize();
        Assert.False(settings._connectButton!.interactable);
    }

    [Theory]
    [InlineData("settings", true)]
    [InlineData("roomEditor", false)]
    public void ACallToTap_ShowsOnlyOnAButtonThatTakesTaps(string name, bool shown)
    {
        var (host, _, main, _) = Build();
        using var _ = host;
        var button = name == "settings" ? main._settingsButton! : main._roomEditorButton!;
        var dot = false;

        // Switch writes the result through the ref argument. A wanted dot becomes true on the
        // settings button but stays false on the room editor button, which is not interactable.
        MainMenu.Switch(button, ref dot, wanted: true);

        Assert.Equal(shown, dot);
        // The settings row arrives here with the dot on, so it is the row that proves an unwanted
        // dot is cleared.
        MainMenu.Switch(button, ref dot, wanted: false);
        Assert.False(dot);
    }
}
