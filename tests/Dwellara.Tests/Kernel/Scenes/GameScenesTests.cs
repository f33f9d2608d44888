/*
 * Boots the real game scene set on a headless host and checks what the boot leaves behind. Each
 * test builds a KernelTestHost, calls DwellaraRoot.Boot with the settings from GameScenes, then
 * runs frames by hand until the game scene is in or a frame limit is reached. Booting publishes a
 * container in the static InjectionSystem, so the class belongs to the collection whose tests run
 * one at a time.
 */
using System.Linq;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Root;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Scenes;

[Collection(InjectionSystemCollection.Name)]
public sealed class GameScenesTests
{
    [Fact]
    public void Boot_RunsTheBootGraph_AndEntersTheGameScene()
    {
        var localization = new DictionaryLocalization();
        using var host = new KernelTestHost(localization: localization, cultures: new FixedCultureProvider(systemLanguage: "Spanish"));
        var settings = GameScenes.CreateKernelSettings();

        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, settings, new GameSettings());
        // Both conditions are needed: the kernel names the new current scene as soon as a change
        // begins, so the id alone could match while the boot scene is still loaded.
        host.Host.RunUntil(() => kernel.currentScene?.id == GameScenes.GameSceneId && !kernel.changingMainScene, maxFrames: 30);

        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.IsLoaded(BootScene.SceneName));
        Assert.Same(settings.GetSceneById(GameScenes.BootSceneId), kernel.previousScene);
        Assert.Equal(Dwellara.Kernel.Tasks.Kernel.TargetFrameRate, host.Application.targetFrameRate);
        Assert.Equal("ES", localization.CurrentLanguage);
        // The published container must be the active scene's own, which shows that it was replaced
        // after the boot scene.
        Assert.Same(SceneManager.GetActiveScene().context!.Container, InjectionSystem.Container);
        host.Capture.ExpectLines(LogLevel.Info,
            "#Kernel# Kernel initialized. Start tasks can now be started.",
            "#Kernel# Starting kernel initial tasks.");
        // Warnings fail this as well as errors, so a new log line above or below Info during boot
        // breaks the test.
        Assert.DoesNotContain(host.Capture.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void WithoutALocalisation_TheBootLogsItAndGoesOn()
    {
        using var host = new KernelTestHost();

        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, GameScenes.CreateKernelSettings(), new GameSettings());
        host.Host.RunUntil(() => kernel.currentScene?.id == GameScenes.GameSceneId && !kernel.changingMainScene, maxFrames: 30);

        // The whole error list is compared, so this is the only error allowed, and reaching this
        // line shows that the game scene was still entered.
        Assert.Equal(new[] { "Local localization loading exception: No localisation is bound." }, host.Lines(LogLevel.Error));
    }

    [Fact]
    public void BootTasksOfOtherSubsystems_HoldTheGameSceneBackUntilTheyComplete()
    {
        using var host = new KernelTestHost(localization: new DictionaryLocalization());
        RecordingTask login = null!;

        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, GameScenes.CreateKernelSettings(), new GameSettings(),
            bootGraph =>
            {
                // The callback runs inside Boot, so login is assigned before the frames below. As
                // a boot task that doesn't complete by itself, it keeps the boot graph open.
                login = SceneObjects.Add<RecordingTask>(bootGraph, "Login");
                login.isBoot = true;
                login.completeAtOnce = false;
            });
        host.Steps(20);

        Assert.Equal(1, login.Starts);
        Assert.False(SceneManager.IsLoaded(GameScene.SceneName));

        login.Complete();
        host.Host.RunUntil(() => SceneManager.IsLoaded(GameScene.SceneName), maxFrames: 10);
        Assert.Same(kernel.settings.GetSceneById(GameScenes.GameSceneId), kernel.currentScene);
    }

    [Fact]
    public void EveryListedScene_IsBuilt_AndEveryBindingResolves()
    {
        using var host = new KernelTestHost(localization: new DictionaryLocalization());
        var settings = GameScenes.CreateKernelSettings();
        var kernel = DwellaraRoot.Boot(host.Engine, host.Contexts, settings, new GameSettings());

        // The scene name is passed as the failure message, so a scene listed in the settings
        // without build code is named in the test output.
        Assert.All(settings.scenes, s => Assert.True(host.Engine.Scenes.IsRegistered(s.sceneName), s.sceneName));
        Assert.Empty(host.Contexts.Project.FindUnresolvableBindings());
        // Checked before any frame runs, because entering the game scene unloads the boot scene
        // and its context.
        Assert.Empty(((SceneContext)SceneManager.GetActiveScene().context!).FindUnresolvableBindings());
        host.Host.RunUntil(() => SceneManager.IsLoaded(GameScene.SceneName), maxFrames: 30);
        Assert.Empty(((SceneContext)SceneManager.GetSceneByName(GameScene.SceneName)!.context!).FindUnresolvableBindings());
        Assert.Same(kernel, host.Contexts.Container.Resolve<Dwellara.Kernel.Tasks.Kernel>());
    }
}
