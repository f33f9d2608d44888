/*
 * Wires the tutorial feature into a dependency injection container. InstallBindings settles which
 * settings to use, builds the controller from them with a graph loader that knows the action types
 * registered in Actions, then binds everything. Settings, run settings and controller go in as
 * ready instances, while the world, UI, cast, system and event classes are bound by type and left
 * to the container to construct.
 */
using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.StateMachines;
using Dwellara.Game.Tutorials.Actions;
using Dwellara.Kernel.Tasks;
using Dwellara.Shared.Tutorials;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// The tutorials of the game scene: their settings (from the tutorial files of the content folder unless given), the
/// controller with one machine per tutorial, the tutorial system (also the scene's tutorial state) and the event relay,
/// made with the scene so that it listens from the start.
/// </summary>
public sealed class TutorialInstaller : IInstaller
{
    /// <summary>
    /// Null means no settings were given; the content folder is then read when the bindings are
    /// installed, not when the installer is constructed.
    /// </summary>
    private readonly TutorialSettings? _settings;
    private readonly TutorialRunSettings _run;

    /// <summary>
    /// Both arguments are optional, but their defaults are filled in at different times: the run
    /// settings here, the tutorial settings in InstallBindings.
    /// </summary>
    public TutorialInstaller(TutorialSettings? settings = null, TutorialRunSettings? run = null)
    {
        _settings = settings;
        _run = run ?? new TutorialRunSettings();
    }

    /// <summary>The actions a tutorial file may name.</summary>
    public static FsmActionRegistry Actions() => new FsmActionRegistry()
        // Game and world
        .Register<EnsureMinimumMoney>()
        .Register<EnsureMinimumMoneyToBuyDecoration>()
        .Register<RefreshVariables>()
        .Register<StartGrandmaMeeting>()
        .Register<EndGrandmaMeeting>()
        .Register<StartHousePresentation>()
        .Register<EndHousePresentation>()
        .Register<DisableRenderController>()
        .Register<DisableCharacter>()
        .Register<EnableCharacter>()
        .Register<DisableVehicle>()
        .Register<EnableVehicle>()
        .Register<FakeDayLight>()
        .Register<LockDayProgress>()
        .Register<UnlockDayProgress>()
        .Register<RenameObject>()
        .Register<MakeSurePlayerHasDecoration>()
        .Register<AskForReview>()
        // Tutorial
        .Register<CompleteTutorialStep>()
        .Register<StartTutorial>()
        .Register<FinishTutorial>()
        .Register<SaveGame>()
        .Register<ShowDialog>()
        .Register<HideDialog>()
        .Register<ShowUiPointerOverElement>()
        .Register<ShowUiArrowOverElement>()
        .Register<HideUiPointer>()
        .Register<HideUiArrow>()
        .Register<ShowWorldPointerOverElement>()
        .Register<HideWorldPointer>()
        .Register<ShowBlackCover>()
        .Register<HideBlackCover>()
        .Register<PauseSystems>()
        .Register<ResumeSystems>()
        .Register<LockCamera>()
        .Register<UnlockCamera>()
        .Register<UnlockCameraFromSceneElement>()
        .Register<LockCameraOnElement>()
        .Register<LockInput>()
        .Register<LockInputToElement>()
        .Register<UnlockInput>()
        .Register<UnlockUiInput>()
        .Register<LockSelectSystem>()
        .Register<UnlockSelectSystem>()
        // UI
        .Register<ShowMainMenu>()
        .Register<HideMainMenu>()
        .Register<ShowHeaderMenu>()
        .Register<ShowHeaderInstantly>()
        .Register<HideHeaderMenu>()
        .Register<HideHeaderInstantly>()
        .Register<HideCurrentMenu>()
        .Register<ShowLabelPopup>()
        .Register<ShowBackground>()
        .Register<HideBackground>()
        .Register<OpenFirstCustomizationMenu>()
        .Register<OpenCareerSelectorMenu>()
        .Register<HideAllMainMenuContent>()
        .Register<ShowMainMenuTopBackground>()
        .Register<ShowMainMenuCareerButton>()
        .Register<ShowMainMenuShopButton>()
        .Register<ShowMainMenuTopLeftElements>()
        .Register<ShowRemainingMainMenuElements>()
        .Register<IsOnMainMenu>();

    /// <summary>The tutorial files of the engine's content folder; none without one.</summary>
    public static TutorialSettings FromContent(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Content may be null, in which case the conditional call skips Resolve and folder stays
        // null, so a missing content folder ends in the empty settings and not in an exception.
        var folder = AssetLibrary.For(engine).Content?.Resolve(TutorialFiles.FolderName);
        return folder is null ? TutorialSettings.Empty : TutorialSettings.FromFolder(folder);
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // EngineLoop.Current is read only when no settings were given, so an installer with
        // explicit settings doesn't need a current engine at this point. Without them, a null
        // engine makes FromContent throw.
        var settings = _settings ?? FromContent(EngineLoop.Current);
        // Built before the first binding, so a failure here leaves the binder untouched. It takes
        // the same settings object that is bound below, which keeps the controller and whoever
        // injects the settings in agreement.
        var controller = TutorialsController.Create(settings, new FsmGraphLoader(Actions()));
        binder.Instance(settings);
        binder.Instance(_run);
        binder.Instance(controller);
        binder.Single<TutorialWorld>().As<ITutorialWorld>();
        binder.Single<TutorialUi>().As<ITutorialUi>();
        // One binding under three types, so the walking characters and the game camera are served
        // by the same class.
        binder.Single<TutorialCast>().AsSelf().As<ITutorialCast>().As<ITutorialCamera>();
        binder.Single<TutorialSystem>().AsSelf().As<ITutorialState>();
        // NonLazy because the relay has to exist without anyone asking for it; made on demand, it
        // would miss events raised before the first request.
        binder.Single<TutorialEvents>().AsSelfAndInterfaces().NonLazy();
    }
}
