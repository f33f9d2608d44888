using Dwellara.Screens.Main;
using Dwellara.Screens.Settings;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class MainMenuTests
{
    private static (FrameFixture Ui, MainMenu Main, SettingsMenu Settings) Build()
    {
        var ui = new FrameFixture();
        var main = MainMenu.Create(ui.Root.transform);
        var settings = SettingsMenu.Create(ui.Root.transform);
        settings._uiSystem = ui.Ui;
        main.OpenSettings = () =>
        {
            settings.Initialize();
            ui.Ui.ShowMenu(settings, hidePrevious: false);
        };
        ui.Ui._mainMenu = main;
        main.Initialize();
        ui.Ui.ShowMainMenuInstantly();
        ui.Step();
        return (ui, main, settings);
    }

    [Fact]
    public void TheSettingsButton_OpensTheSettingsScreen_AndItsCloseButtonReturnsToTheMainScreen()
    {
        var (ui, main, settings) = Build();
        using var _ = ui;
        Assert.True(ui.Ui.IsOnMainMenu);

        main._settingsButton!.onClick.Invoke();
        ui.Settle();
        Assert.Same(settings, ui.Ui.TopMostMenu);
        Assert.False(ui.Ui.IsOnMainMenu);

        settings._closeButton!.onClick.Invoke();
        ui.Settle();
        Assert.Null(ui.Ui.TopMostMenu);
        Assert.True(ui.Ui.IsOnMainMenu);
    }

    [Fact]
    public void ButtonsOfScreensNotInThisGameYet_AreOff_AndTheOnesWithAScreenAreOn()
    {
        var (ui, main, settings) = Build();
        using var _ = ui;

        Assert.True(main._settingsButton!.interactable);
        Assert.True(main._socialButton!.interactable);
        // Without the hub (no travel) the furniture shop has nowhere to go.
        Assert.False(main._furnitureShopButton!.interactable);
        foreach (var off in new[] { main._careerButton, main._housesButton, main._customizationButton, main._characterSwitchButton,
                     main._roomEditorButton, main._questsButton, main._shopButton })
            Assert.False(off!.interactable);
        // Without a platform sign-in the account switch is off too.
        settings.Initialize();
        Assert.False(settings._connectButton!.interactable);
    }

    [Theory]
    [InlineData("settings", true)]
    [InlineData("career", false)]
    public void ACallToTap_ShowsOnlyOnAButtonThatTakesTaps(string name, bool shown)
    {
        var (ui, main, _) = Build();
        using var _ = ui;
        var button = name == "settings" ? main._settingsButton! : main._careerButton!;
        var dot = false;

        MainMenu.Switch(button, ref dot, wanted: true);

        Assert.Equal(shown, dot);
        MainMenu.Switch(button, ref dot, wanted: false);
        Assert.False(dot);
    }
}
