/*
 * Runs the whole desktop game headless against its embedded server and checks the boot, the
 * restart, pay, saving, ads, push reminders and the look of the character. Start brings a
 * composition up to an initialised hub, and Hub, GameContext and Task then look things up in
 * whatever game scene is active at that moment. Frames advance only when a test steps the
 * composition, so each wait is a loop of steps with a real-time deadline or a frame budget. Tests
 * about a second launch dispose the first composition and start another on the same data folder.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading;
using Dwellara.Data.Currency;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Tasks;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The desktop run against the embedded game server: the boot graph to the game scene, the hub, pay, the saves.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class GameHubEndToEndTests : IDisposable
{
    /// <summary>
    /// The limit for one wait, not for a whole test: a test with two waits may take up to twice as
    /// long before it fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts on a folder of
    /// its own and sees no earlier save.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-hub-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Returns a running composition that the caller must dispose. The tests that need another
    /// clock of events, such as a failing step or a held form, build theirs directly, because this
    /// method insists on an initialised hub.
    /// </summary>
    private DesktopComposition Start(StringWriter console, bool tutorials = false)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var composition = DesktopComposition.Create(options, console, tutorials ? TutorialsSkipped.Played : null);
        composition.Start();
        var deadline = DateTime.UtcNow + Patience;
        // The pattern is also true for a null hub, so the loop covers the time before the game
        // scene is built. The short sleep leaves time for work outside the frame, such as the
        // server's replies.
        while (DateTime.UtcNow < deadline && Hub() is not { IsInitialized: true })
        {
            composition.Step();
            Thread.Sleep(1);
        }
        Assert.True(Hub() is { IsInitialized: true }, "The hub did not start:" + Environment.NewLine + console);
        for (var i = 0; i < 5; i++)
            composition.Step();
        return composition;
    }

    [Fact]
    public void ARestart_LeavesTheGameSceneThroughItsExitGraph_AndTheNewSceneLoadsTheSavedCareerAgain()
    {
        using var composition = Start(new StringWriter());
        var first = Hub()!;
        // Choosing a career writes the save, which gives the second scene something to load.
        first.SelectCareer("OFFICE");
        // Taken from the project's container, not the scene's, because the subscription has to
        // outlive the scene that is about to go.
        var bus = composition.Contexts.Container.Resolve<Dwellara.Kernel.Messaging.IMessageBusGlobalSubscriber>();
        var exits = 0;
        bus.SubscribeToGlobalBus<Dwellara.Server.Assets.ExitSceneEvent>(_ => exits++);

        // The sync error is what sets off the restart.
        bus.Notify(new Dwellara.Kernel.Tasks.SyncErrorEvent(1));
        var deadline = DateTime.UtcNow + Patience;
        // The old hub may still be active and initialised for some frames after the event. Waiting
        // for an initialised hub alone could end at once with the old one, so the loop also
        // demands a different instance.
        while (DateTime.UtcNow < deadline && (Hub() is not { IsInitialized: true } hub || ReferenceEquals(hub, first)))
        {
            composition.Step();
            Thread.Sleep(1);
        }

        // The first hub must have been shut down, and through exactly one exit event, not merely
        // replaced.
        Assert.False(first.IsInitialized);
        Assert.Equal(1, exits);
        var second = Hub()!;
        Assert.NotSame(first, second);
        Assert.True(second.IsCareerInitialized);
        // The old scene's reminders left with it: only the new scene's are offered.
        var generator = Assert.Single(composition.Contexts.Container.Resolve<Dwellara.Services.Notifications.LocalPushNotificationApi>().Generators);
        Assert.Same(GameContext().Container.Resolve<GameplaySystem>(), second);
        Assert.Same(Dwellara.Engine.Scenes.SceneManager.GetActiveScene(), generator.gameObject.scene);
    }

    [Fact]
    public void ABootStepThatFails_SaysWhichAndWhy_InTheLogAndOnScreen_AndTheRunStillClosesCleanly()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        string? shown = null;
        // With this setting the save step is expected to fail, and the hub is not waited for; the
        // loop looks for the failure screen instead.
        using (var composition = DesktopComposition.Create(options, console, new System.Collections.Generic.Dictionary<string, string?> { ["Save:Password"] = "" }))
        {
            composition.Start();
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline && shown is null)
            {
                composition.Step();
                // Any missing link, be it the object, its component or the text, gives null, and
                // the loop tries again on the next frame.
                shown = Dwellara.Engine.Objects.GameObject.Find(Dwellara.UI.Frame.BootFailureScreen.ReasonName)?.GetComponent<Dwellara.Engine.UI.Text>()?.text;
                Thread.Sleep(1);
            }
        }

        // These checks stand behind the using block, so an exception while closing the failed run
        // would fail the test as well.
        Assert.NotNull(shown);
        Assert.StartsWith("Step " + nameof(TaskLoadSave) + ": ", shown);
        // The line is matched by its beginning only, since the reason follows the colon.
        Assert.Contains(console.ToString().Split(Environment.NewLine), l => l.StartsWith("[Error] #Tasks# " + nameof(TaskLoadSave) + " failed: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws where Hub returns null, so it is meant for use after Start. It does not look at
    /// IsBuilt; that has been settled by then.
    /// </summary>
    private static SceneContext GameContext() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext context }
            ? context
            : throw new InvalidOperationException("The game scene is not the active scene.");

    /// <summary>
    /// Null until the game scene is active and its context built. The hub is resolved anew on each
    /// call, so after a restart the result is the new scene's hub; keep a reference to compare with
    /// the old one.
    /// </summary>
    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;

    /// <summary>
    /// Measures real time rather than frames, because the pay checked with it depends on how much
    /// time has gone by.
    /// </summary>
    private static void RunFor(DesktopComposition composition, TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            composition.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void AFreshBoot_ReachesTheGameScene_EveryBindingResolves_AndTheNewCharacterWaitsForItsLookAndCareer()
    {
        var console = new StringWriter();
        using var composition = Start(console, tutorials: true);

        // An empty list means that all bindings can be resolved; otherwise the message lists those
        // that cannot, one to a line.
        var unresolved = GameContext().FindUnresolvableBindings();
        Assert.True(unresolved.Count == 0, string.Join(Environment.NewLine, unresolved));
        var hub = Hub()!;
        Assert.True(hub.IsCharacterInitialized);
        Assert.False(hub.IsCareerInitialized);
        Assert.Equal(eGameMode.HOUSE, hub.CurrentMode);
        var tasks = GameContext().Container;
        // The first tutorial leads the new character: the start-up tasks leave the look and the career to it.
        Assert.True(Dwellara.Engine.Objects.GameObject.Find(nameof(TaskChooseCareer))!.GetComponent<TaskChooseCareer>()!.IsCompleted);
        // Completed means that the start-up step is over, not that a look or career was chosen:
        // IsCareerInitialized is still false above.
        Assert.True(Dwellara.Engine.Objects.GameObject.Find(nameof(TaskCustomCharacter))!.GetComponent<TaskCustomCharacter>()!.IsCompleted);
        Assert.True(Dwellara.Engine.Objects.GameObject.Find(nameof(TaskShowWelcomeMenu))!.GetComponent<TaskShowWelcomeMenu>()!.IsCompleted);
        var tutorials = tasks.Resolve<Dwellara.Game.Tutorials.TutorialSystem>();
        Assert.Equal(Dwellara.Game.Tutorials.ETutorial.CreateCharacter, tutorials.Controller.CurrentTutorial);
        Assert.True(tutorials.IsAnyTutorialRunning);
        // The log is copied here, so the checks on these lines speak of the boot up to this point
        // and not of the frames stepped below.
        var lines = console.ToString().Split(Environment.NewLine);
        // The grandma's welcome comes first; the look's menu after it.
        var dialog = tasks.Resolve<Dwellara.Screens.Dialog.DialogController>();
        // A budget of frames, a few milliseconds apart for the server's replies.
        for (var frame = 0; frame < 4000 && !dialog.IsVisible; frame++)
        {
            // At most 4000 frames with a pause of 5 ms are tried, which makes at least 20 seconds
            // before the dialog counts as missing.
            composition.Step();
            Thread.Sleep(5);
        }
        Assert.True(dialog.IsVisible);
        Assert.Equal(Dwellara.Screens.Dialog.DialogSpeakers.Grandma, dialog.CurrentCharacter);
        Assert.DoesNotContain("[Info] " + TaskCustomCharacter.WaitingLine, lines);
        // The career waits for the look.
        Assert.DoesNotContain("[Info] " + TaskChooseCareer.WaitingLine, lines);
        Assert.False(tutorials.IsCompleted(Dwellara.Game.Tutorials.ETutorial.SelectCareer));
        // The boot fills the registries from the login's state, its last step saying once that the sales step is skipped.
        Assert.Single(lines, l => l == "[Info] " + Dwellara.Data.Registries.WarehouseInitializer.NoSalesLine);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        // Nothing is written before the career choice.
        Assert.False(File.Exists(tasks.Resolve<SlotSystem>().FilePath));
    }

    [Fact]
    public void ACharacterWithACareer_EarnsPay_TheQuitSavesIt_AndTheNextBootPlaysOnWithTheMoney()
    {
        // Declared outside the blocks, since the sum has to be compared after the first
        // composition and its container are gone.
        double moneyAtQuit;
        string file;
        using (var composition = Start(new StringWriter()))
        {
            var hub = Hub()!;
            hub.SelectCareer("OFFICE");
            var container = GameContext().Container;
            var money = container.Resolve<ICurrencyController>();
            var slots = container.Resolve<SlotSystem>();
            file = slots.FilePath;
            Assert.True(hub.IsCareerInitialized);
            // No frame is stepped between the choice and this check, so SelectCareer itself must
            // have written the file.
            Assert.True(File.Exists(file));
            // Read after the career choice, so that anything the choice brings is not taken for
            // pay. The 6 seconds that follow are longer than one pay interval of 5, so at least
            // one payment falls into them wherever the hour stood.
            var before = money.GetMoney();

            // The shipped days last 120 s: an in-game hour pays every 5 s.
            RunFor(composition, TimeSpan.FromSeconds(6));

            // The last reading before the block ends. Disposing the composition is the quit, and
            // it must save this sum.
            moneyAtQuit = money.GetMoney();
            Assert.True(moneyAtQuit > before, $"No pay: {before} then {moneyAtQuit}");
        }

        using (var second = Start(new StringWriter()))
        {
            var hub = Hub()!;
            Assert.True(hub.IsCareerInitialized);
            Assert.True(Dwellara.Engine.Objects.GameObject.Find(nameof(TaskChooseCareer))!.GetComponent<TaskChooseCareer>()!.IsCompleted);
            var money = GameContext().Container.Resolve<ICurrencyController>();
            // More money than at the quit is accepted, less is not, as the new run may already
            // have paid something.
            Assert.True(money.GetMoney() >= moneyAtQuit, $"Money lost at quit: {moneyAtQuit} then {money.GetMoney()}");
            Assert.Equal(0, money.GetMoneyPending());
        }
    }
    [Fact]
    public void AFreshBoot_StartsTheAnalytics_ReadiesTheStoreAndTheAds_AndPaymentsAndAdsRunOverTheGameFrame()
    {
        var console = new StringWriter();
        using var composition = Start(console);
        var deadline = DateTime.UtcNow + Patience;
        // Start returns as soon as the hub is ready, which may be before the store and the ads
        // are, so both get a wait of their own.
        while (DateTime.UtcNow < deadline && !(Task<Dwellara.Services.InApp.TaskInitNativeInApps>().IsCompleted && Task<Dwellara.Services.Ads.TaskInitVideoAds>().IsCompleted))
        {
            composition.Step();
            Thread.Sleep(1);
        }

        // The loop also ends when its time is up, so the tasks are asked again here, with the log
        // as the message.
        Assert.True(Task<Dwellara.Services.Ads.TaskInitVideoAds>().IsCompleted, console.ToString());
        Assert.True(Task<Dwellara.Services.InApp.TaskInitNativeInApps>().IsCompleted, console.ToString());
        Assert.True(Task<Dwellara.Services.Analytics.Tasks.TaskInitAnalytics>().IsCompleted, console.ToString());
        Assert.True(Task<Dwellara.Services.Analytics.Tasks.TaskTrackAppLaunch>().IsCompleted, console.ToString());
        var container = GameContext().Container;
        var ui = container.Resolve<Dwellara.UI.Frame.DwellaraUISystem>();
        // The interfaces must lead to the very same object as the class. A second instance would
        // keep its own state, and callers through the interface would miss what the screens do.
        Assert.Same(ui, container.Resolve<Dwellara.Game.Ports.IServerResponsePopups>());
        Assert.Same(ui, container.Resolve<Dwellara.Game.Ports.IAdScreens>());
        Assert.Same(ui.Effects, container.Resolve<Dwellara.Game.Ports.IGemEffects>());
        Assert.Same(Hub(), container.Resolve<Dwellara.Game.Ports.IGameSaver>());
        var boost = container.Resolve<Dwellara.Game.Video.VideoX2System>();
        Assert.Same(boost, container.Resolve<Dwellara.Game.Economy.IVideoBoostState>());
        Assert.Same(boost, Hub()!.VideoX2System);
        Assert.IsType<Dwellara.Services.InApp.NativeInAppSystemStore>(container.Resolve<Dwellara.Services.InApp.INativeInAppSystem>());
        Assert.NotNull(container.Resolve<Dwellara.Game.Purchases.PurchasesController>());
        Assert.Same(container.Resolve<Dwellara.Services.Ads.VideoAdSystem>(), container.Resolve<Dwellara.Services.Ads.IVideoAdSystem>());
        var lines = console.ToString().Split(Environment.NewLine);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));

        // The hub saves the ad rules and the boost into the document with the rest.
        Hub()!.SelectCareer("OFFICE");
        // The document is read after the career choice, because that save is what puts the ad and
        // boost models into it.
        var document = container.Resolve<SlotSystem>().GeneralPersistentModel!;
        Assert.NotNull(document.videoAdPersistentModel);
        Assert.NotNull(document.videoX2PersistentModel);
        Assert.False(Hub()!.IsNoAdsAvailable);
    }

    [Fact]
    public void AFreshBoot_AttachesThePushSideAtTheLogin_TheServerKeepsTheToken_AndLeavingTheGameSchedulesItsReminders()
    {
        var console = new StringWriter();
        using var composition = Start(console);
        // The push objects live in the project's container and not in the scene's, so they can be
        // resolved whichever scene is active.
        var project = composition.Contexts.Container;
        var front = project.Resolve<Dwellara.Services.Notifications.LocalPushNotificationApi>();
        var messaging = project.Resolve<Dwellara.Services.Notifications.FirebaseMessagingController>();
        var deadline = DateTime.UtcNow + Patience;
        // The stored token marks the end of the chain from messaging to the server report, so
        // waiting for it covers the steps before. The empty default keeps Length usable while the
        // key is missing.
        while (DateTime.UtcNow < deadline && composition.Preferences.GetString(Dwellara.Services.Notifications.PushTokenReporter.LAST_TOKEN_KEY, "").Length == 0)
        {
            composition.Step();
            Thread.Sleep(1);
        }

        Assert.True(messaging.IsInitialized, console.ToString());
        Assert.True(front.FirebaseInitialized, console.ToString());
        Assert.NotEmpty(composition.Preferences.GetString(Dwellara.Services.Notifications.PushTokenReporter.LAST_TOKEN_KEY, ""));
        Assert.True(Task<Dwellara.Services.Notifications.TaskDemandToken>().IsCompleted);
        // The game scene's reminders are registered once, however often the game scene was entered.
        var generator = Assert.Single(front.Generators);
        Assert.IsType<Dwellara.Game.Notifications.DwellaraLocalNotificationGenerator>(generator);

        var notifications = (Dwellara.Engine.Devices.Notifications.ScriptedLocalNotifications)project.Resolve<Dwellara.Engine.Devices.Notifications.ILocalNotificationsDevice>();
        // Raises the event of leaving the game by hand, as a headless run has no window to lose.
        // The frames after it give the front time to react.
        composition.Engine.Application.NotifyEnterBackground();
        for (var i = 0; i < 5; i++)
            composition.Step();

        Assert.True(front.NotificationsSent);
        // One registered generator, one reminder: a second would mean that the scene's reminders
        // were scheduled twice.
        var reminder = Assert.Single(notifications.Scheduled);
        Assert.Contains(Dwellara.Game.Notifications.DwellaraLocalNotificationGenerator.Robot, reminder.Notification.IntentData ?? "");

        // Back in the game, the reminders are withdrawn.
        composition.Engine.Application.NotifyReturnFromBackground();
        for (var i = 0; i < 5; i++)
            composition.Step();
        Assert.False(front.NotificationsSent);
        Assert.Empty(notifications.Scheduled);
    }

    [Fact]
    public void AFirstLaunch_HoldsTheAdFrontUntilTheConsentFormIsAnswered_AndTheAnswerIsKeptForTheNextLaunch()
    {
        // Both launches share these options and with them the data folder, which is how the second
        // one can know the answer.
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using (var composition = DesktopComposition.Create(options, new StringWriter()))
        {
            var presenter = (Dwellara.Engine.Devices.ScriptedStandInPresenter)composition.Devices.Presenter;
            // Set before the start, so that the form stays open until the test answers it.
            presenter.HoldModals = true;
            composition.Start();
            Support.RealTime.StepUntil("the consent form", () => presenter.IsModalOpen, () => composition.Step(), Patience);
            Assert.Equal(Dwellara.Engine.Devices.Consent.SimulatedConsent.ModalId, presenter.Shown.Last().Id);
            // The game must get this far while the form is still unanswered.
            Support.RealTime.StepUntil("the game", () => Hub() is { IsInitialized: true }, () => composition.Step(), Patience);
            // Thirty more frames give the ad start a chance to slip past the form, so the false
            // results below carry some weight.
            Support.RealTime.Frames(30, () => composition.Step());

            // The game plays behind the form; the ads wait for its answer.
            Assert.False(Task<Dwellara.Services.Ads.TaskConsentForm>().IsCompleted);
            Assert.False(Task<Dwellara.Services.Ads.TaskInitVideoAds>().IsCompleted);
            // The refusal is used on purpose here: it too must complete the consent step and let
            // the ads start.
            presenter.Answer(Dwellara.Engine.Devices.Consent.SimulatedConsent.DeclineButton, 2f);
            Support.RealTime.StepUntil("the ad front", () => Task<Dwellara.Services.Ads.TaskInitVideoAds>().IsCompleted, () => composition.Step(), Patience);
            Assert.True(Task<Dwellara.Services.Ads.TaskConsentForm>().IsCompleted);
        }

        using (var next = DesktopComposition.Create(options, new StringWriter()))
        {
            var presenter = (Dwellara.Engine.Devices.ScriptedStandInPresenter)next.Devices.Presenter;
            // Held again, so that a form shown by mistake would stay open and keep the ads from
            // starting until the wait runs out.
            presenter.HoldModals = true;
            next.Start();
            Support.RealTime.StepUntil("the ad front", () => Hub() is { IsInitialized: true } && Task<Dwellara.Services.Ads.TaskInitVideoAds>().IsCompleted,
                () => next.Step(), Patience);
            // Looks through what was shown during the whole launch, so even a form that closed
            // again would be found.
            Assert.DoesNotContain(presenter.Shown, m => m.Id == Dwellara.Engine.Devices.Consent.SimulatedConsent.ModalId);
        }
    }

    [Fact]
    public void TheCharacterWearsItsSavedLook_TheBoxGachaFollowsTheCareer_AndPrizesSeeThePartsOwnedNow()
    {
        using var composition = Start(new StringWriter());
        var container = GameContext().Container;
        var look = container.Resolve<Dwellara.Characters.Customization.PlayerLook>();
        var gacha = container.Resolve<Dwellara.Game.Gacha.DwellaraBoxGachaSystem>();
        Assert.Same(look, container.Resolve<Dwellara.Characters.Customization.IPlayerCustomizationSource>());
        Assert.Equal("TORSO_1", look.PlayerCustomization!.NormalAppearance["TORSO"]);
        // The gacha depends on a career: it is not initialised now and must be right after the
        // choice, with no frame between.
        Assert.False(gacha.IsInitialized);

        Hub()!.SelectCareer("OFFICE");
        Assert.True(gacha.IsInitialized);
        // A part gained a moment ago counts as owned before any save.
        var inventory = container.Resolve<Dwellara.Characters.Customization.CustomizationInventorySystem>();
        // Asked before and after the gift, so the change of answer can come only from the gift.
        var ownership = container.Resolve<Dwellara.Game.Ports.ICustomPartOwnership>();
        Assert.False(ownership.IsPartInInventory("TORSO_5"));
        Assert.True(inventory.GiftCustomPart("TORSO_5"));
        Assert.True(ownership.IsPartInInventory("TORSO_5"));
        // The saved slot does not list the part yet, which proves that ownership is answered from
        // the live inventory and not from the document.
        Assert.DoesNotContain("TORSO_5", container.Resolve<SlotSystem>().SlotPersistentModel!.customizationInventory!.customParts);
    }

    /// <summary>
    /// Finds a start-up step by its type name, so the object in the scene must carry exactly that
    /// name. A missing object or component throws, which keeps a wrong name from looking like a
    /// step that is not completed yet.
    /// </summary>
    private static T Task<T>() where T : Dwellara.Engine.Objects.Behaviour =>
        Dwellara.Engine.Objects.GameObject.Find(typeof(T).Name)?.GetComponent<T>()
        ?? throw new InvalidOperationException(typeof(T).Name + " is not in the game scene.");
}
