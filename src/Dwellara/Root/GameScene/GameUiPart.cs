using System.Linq;
using System;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Scenes;
using Dwellara.Screens;
using Dwellara.Screens.Career;
using Dwellara.Screens.Customization;
using Dwellara.Screens.Dialog;
using Dwellara.Screens.Main;
using Dwellara.Screens.Offers;
using Dwellara.Screens.RoomEditor;
using Dwellara.Screens.Settings;
using Dwellara.Screens.WelcomeBack;
using Dwellara.UI;
using Dwellara.UI.Development;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Root.GameScene;

/// <summary>What the UI part made, for the parts after it.</summary>
/// <param name="Root">The root canvas every screen hangs under.</param>
/// <param name="UiSystem">The frame, which opens every screen.</param>
/// <param name="Initialize">The enter step that initialises the frame.</param>
public sealed record GameUiParts(Transform Root, DwellaraUISystem UiSystem, TaskInitializeUi Initialize)
{
    public FadeController? Fader => UiSystem._fadeController;
}

/// <summary>
/// The game scene's UI: the root canvas, the event system with the filtered input module, the frame (bound by
/// <see cref="DIUIInstaller"/> and <see cref="DwellaraUIInstaller"/>, initialised in the enter graph), the screens the
/// frame opens, and the development menu.
/// </summary>
public static class GameUiPart
{
    public static GameUiParts Build(SceneBuilder scene, GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enterGraph);
        var root = UiFactory.RootCanvas(UiNames.UiRoot);

        var events = scene.CreateRoot(UiNames.EventSystem);
        events.AddComponent<EventSystem>();
        var inputModule = events.AddComponent<FilteredInputModule>();

        var systemObject = scene.CreateRoot(UiNames.UISystem);
        var uiSystem = systemObject.AddComponent<DwellaraUISystem>();
        GameFrame.Build(uiSystem, root.transform);
        var mainMenu = MainMenu.Create(root.transform);
        uiSystem._mainMenu = mainMenu;
        // The main screen keeps the bottom banner's room free.
        uiSystem._bannerContentAffected.Add((RectTransform)mainMenu.transform);
        uiSystem._settingsMenu = SettingsMenu.Create(root.transform);
        var welcomeBack = WelcomeBackMenu.Create(root.transform);
        var roomEditor = RoomEditorMenu.Create(root.transform);
        roomEditor._filterPopup = RoomEditorFilterPopup.Create(root.transform);
        uiSystem._roomEditorMenu = roomEditor;
        uiSystem._roomEditorFilterPopup = roomEditor._filterPopup;
        uiSystem._videoX2Menu = VideoX2Menu.Create(root.transform);
        uiSystem._mentorMenu = MentorMenu.Create(root.transform);
        var noAds = NoAdsMenu.Create(root.transform);
        uiSystem._noAdsMenu = noAds;
        uiSystem._robotMenu = RobotMenu.Create(root.transform);
        // Shop and gifts: the shop popup (gems and offers) and the received gift popup.
        uiSystem._shopPopup = Dwellara.Screens.Shop.ShopScreens.Create(root.transform);
        scene.Install(new Dwellara.Screens.Shop.ShopScreensInstaller());
        uiSystem._receiveGiftPopup = Dwellara.Screens.Gifts.GiftScreens.Create(root.transform);
        var vipReward = VideoCurrencyRewardPopup.Create(root.transform);
        uiSystem._welcomeBackMenu = welcomeBack;
        uiSystem._vipRewardPopup = vipReward;
        var dialog = DialogController.Create(root.transform);
        dialog.gameObject.AddComponent<IntroDialog>().dialog = dialog;
        uiSystem._dialogBox = dialog;
        // The customization screens; a scene without the look services (the UI's own checks) has the menus but nothing to show in them.
        var firstLook = CustomizationScreens.CreateFirstMenu(root.transform);
        uiSystem._firstCustomizationMenu = firstLook;
        uiSystem._customizationMenu = CustomizationScreens.CreateMenu(root.transform);
        uiSystem._shoppingCartPopup = CustomizationScreens.CreateCartPopup(root.transform);
        if (scene.installers.Any(i => i is CustomizationInstaller))
            scene.Install(new CustomizationScreensInstaller(firstLook, CustomizationRenderController.Create()));
        // The career menu, the career selector and the new-job render, with the selector's port.
        CareerScreens.Build(uiSystem, root.transform);
        scene.Install(new CareerScreensInstaller());
        // The house menu and the popup of the decorations a house makes available.
        Dwellara.Screens.Houses.HouseScreens.Build(uiSystem, root.transform);
        // Quests, daily prizes and character selection, with the main screen's quest widget.
        scene.Install(GameScreensOfProgress.Build(uiSystem, mainMenu, root.transform));
        // Party screens: the stylist menu, the outfit screen, the catwalk's popup with its stage, the stylist's view of the look.
        scene.Install(Dwellara.Screens.Party.PartyScreens.Build(uiSystem, root.transform,
            scene.installers.Any(i => i is Dwellara.Game.Parties.PartyCatwalkInstaller) ? scene.CreateRoot("PartyStage") : null));
        uiSystem.InjectDependencies(inputModule);
        scene.Install(new DIUIInstaller(uiSystem, inputModule));
        scene.Install(new DwellaraUIInstaller(uiSystem));
        scene.Install(new ScreensInstaller(welcomeBack, dialog, vipReward));

        var developmentMenu = DevelopmentMenu.Create(root.transform);
        developmentMenu.Initialize();
        var launcher = systemObject.AddComponent<DevelopmentMenuLauncher>();
        launcher.uiSystem = uiSystem;
        uiSystem._developmentMenu = developmentMenu;

        var init = SceneObjects.Add<TaskInitializeUi>(enterGraph, nameof(TaskInitializeUi));
        init.uiSystem = uiSystem;
        var screens = SceneObjects.Add<TaskInitializeScreens>(enterGraph, nameof(TaskInitializeScreens));
        screens.dialog = dialog;
        screens.menus.AddRange(new Menu[] { noAds, vipReward });
        return new GameUiParts(root.transform, uiSystem, init);
    }

    /// <summary>A scene without the hub ticks its UI on its own.</summary>
    public static void TickOnItsOwn(GameUiParts ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ui.UiSystem.gameObject.AddComponent<UISystemTicker>().uiSystem = ui.UiSystem;
    }
}
