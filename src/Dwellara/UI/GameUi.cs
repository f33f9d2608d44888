/*
 * Composes the game scene's UI in one pass and wires it by hand through fields and callbacks.
 * Build creates the canvas, the event system and the UI system first, because the menus are
 * parented to the canvas and stored on the UI system. It then injects the input module, registers
 * the installers and hangs two initialising tasks under the enter graph. BuildOfferScreens creates
 * the offer screens and hands back those that Build still has to pass on to an installer or a
 * task.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Tasks;
using Dwellara.UI.Development;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.UI;

/// <summary>
/// The game scene's UI: the root canvas, the event system with the filtered input module, the UI system (bound by
/// <see cref="DIUIInstaller"/>, initialised by <see cref="TaskInitializeUi"/> in the enter graph) and its menus.
/// </summary>
public static class GameUi
{
    /// <summary>
    /// Returns the UI system once all wiring is done. Both arguments are checked before anything is
    /// created, so a null leaves no half-built UI behind.
    /// </summary>
    public static UISystem Build(SceneBuilder scene, GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(enterGraph);
        var root = UiFactory.RootCanvas(UiNames.UiRoot);

        var events = scene.CreateRoot(UiNames.EventSystem);
        events.AddComponent<EventSystem>();
        // This one instance goes both to InjectDependencies and to DIUIInstaller below, so the UI
        // system and the installer share the same module.
        var inputModule = events.AddComponent<FilteredInputModule>();

        var systemObject = scene.CreateRoot(UiNames.UISystem);
        var uiSystem = systemObject.AddComponent<DwellaraUISystem>();
        GameFrame.Build(uiSystem, root.transform);
        var mainMenu = Dwellara.Screens.Main.MainMenu.Create(root.transform);
        uiSystem._mainMenu = mainMenu;
        var settings = Dwellara.Screens.Settings.SettingsMenu.Create(root.transform);
        // Runs at each opening, not during Build: the menu is initialised first and then shown,
        // with the menu beneath it left visible.
        mainMenu.OpenSettings = () =>
        {
            settings.Initialize();
            uiSystem.ShowMenu(settings, hidePrevious: false);
        };
        var welcomeBack = Dwellara.Screens.WelcomeBack.WelcomeBackMenu.Create(root.transform);
        var roomEditor = Dwellara.Screens.RoomEditor.RoomEditorMenu.Create(root.transform);
        // The popup is kept on the editor as well as on the UI system, and both fields must point
        // to the same instance.
        roomEditor._filterPopup = Dwellara.Screens.RoomEditor.RoomEditorFilterPopup.Create(root.transform);
        // --- Room editor screens (to move into the root's composition) ---
        uiSystem._roomEditorMenu = roomEditor;
        uiSystem._roomEditorFilterPopup = roomEditor._filterPopup;
        // --- end of room editor screens ---
        var (dialog, vipReward, direct) = BuildOfferScreens(uiSystem, mainMenu, root.transform);
        // --- Customization screens (to move into the root's composition) ---
        uiSystem._firstCustomizationMenu = Dwellara.Screens.Customization.CustomizationScreens.CreateFirstMenu(root.transform);
        uiSystem._customizationMenu = Dwellara.Screens.Customization.CustomizationScreens.CreateMenu(root.transform);
        uiSystem._shoppingCartPopup = Dwellara.Screens.Customization.CustomizationScreens.CreateCartPopup(root.transform);
        // Takes the first customization menu from the UI system's field, so that field has to be
        // filled before this line.
        scene.Install(new Dwellara.Screens.Customization.CustomizationScreensInstaller(uiSystem._firstCustomizationMenu,
            Dwellara.Screens.Customization.CustomizationRenderController.Create()));
        // --- end of customization screens ---
        uiSystem.InjectDependencies(inputModule);
        systemObject.AddComponent<UISystemTicker>().uiSystem = uiSystem;
        scene.Install(new DIUIInstaller(uiSystem, inputModule));
        scene.Install(new DwellaraUIInstaller(uiSystem));
        scene.Install(new Dwellara.Screens.ScreensInstaller(welcomeBack, dialog, vipReward));

        var developmentMenu = DevelopmentMenu.Create(root.transform);
        developmentMenu.Initialize();
        var launcher = systemObject.AddComponent<DevelopmentMenuLauncher>();
        launcher.uiSystem = uiSystem;
        launcher.menu = developmentMenu;

        // Both tasks become children of the enter graph, the UI system's before the screens'; keep
        // that order when adding more. Passing false for worldPositionStays keeps their local
        // transforms as they are.
        var init = new GameObject(nameof(TaskInitializeUi));
        init.transform.SetParent(enterGraph.transform, worldPositionStays: false);
        init.AddComponent<TaskInitializeUi>().uiSystem = uiSystem;
        var screens = new GameObject(nameof(Dwellara.Screens.TaskInitializeScreens));
        screens.transform.SetParent(enterGraph.transform, worldPositionStays: false);
        var initScreens = screens.AddComponent<Dwellara.Screens.TaskInitializeScreens>();
        initScreens.dialog = dialog;
        // Only the no-ads menu and the VIP reward popup are handed over here. The video, mentor
        // and robot menus are initialised by Open when the player opens them.
        initScreens.menus.AddRange(direct);
        return uiSystem;
    }

    // The offer and video screens the main screen opens, the VIP visitor's popup and the dialog box.
    private static (Dwellara.Screens.Dialog.DialogController, Dwellara.Screens.Offers.VideoCurrencyRewardPopup, Menu[]) BuildOfferScreens(
        DwellaraUISystem uiSystem, Dwellara.Screens.Main.MainMenu mainMenu, Transform root)
    {
        // Shared by the four main menu callbacks below. Initialize comes before ShowMenu, and it
        // runs again at every opening.
        void Open(Menu menu)
        {
            menu.Initialize();
            uiSystem.ShowMenu(menu, hidePrevious: false);
        }

        var videoX2 = Dwellara.Screens.Offers.VideoX2Menu.Create(root);
        var mentor = Dwellara.Screens.Offers.MentorMenu.Create(root);
        var noAds = Dwellara.Screens.Offers.NoAdsMenu.Create(root);
        var robot = Dwellara.Screens.Offers.RobotMenu.Create(root);
        uiSystem._noAdsMenu = noAds;
        mainMenu.OpenVideoPowerUp = () => Open(videoX2);
        mainMenu.OpenMentor = () => Open(mentor);
        mainMenu.OpenNoAds = () => Open(noAds);
        mainMenu.OpenRobot = () => Open(robot);
        var vipReward = Dwellara.Screens.Offers.VideoCurrencyRewardPopup.Create(root);
        var dialog = Dwellara.Screens.Dialog.DialogController.Create(root);
        // The intro lives on the dialog's own game object and drives that same controller.
        dialog.gameObject.AddComponent<Dwellara.Screens.Dialog.IntroDialog>().dialog = dialog;
        return (dialog, vipReward, new Menu[] { noAds, vipReward });
    }
}
