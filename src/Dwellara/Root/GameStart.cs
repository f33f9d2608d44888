using System;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Kernel;
using Dwellara.UI;

namespace Dwellara.Root;

/// <summary>How a run of the game starts: the foundation's project installers, the kernel, the scenes and their parts, the first load.</summary>
public static class GameStart
{
    /// <summary>
    /// The project installers every run has: the engine ports, the message bus, the task settings and the debugging
    /// settings (which connect the <see cref="Utils.Debug"/> facade to the engine log).
    /// </summary>
    public static IInstaller[] FoundationInstallers(EnginePorts ports, TaskManagerSettings taskSettings, DebugSettings? debugSettings = null) => new IInstaller[]
    {
        new EnginePortsInstaller(ports),
        new DIMessageBusInstaller(),
        new DITaskManagerInstaller(taskSettings),
        debugSettings ?? new DebugSettings(),
    };

    /// <summary>
    /// Makes the kernel's objects, registers the game's scenes and loads the boot scene; the kernel is initialised
    /// while that scene loads and starts its boot graph. <paramref name="addBootTasks"/> gets the boot graph's object
    /// first, to add the boot tasks of other subsystems under it.
    /// </summary>
    public static Kernel.Tasks.Kernel Boot(
        EngineLoop engine, GameContexts contexts, KernelSettings kernelSettings, GameSettings gameSettings,
        Action<GameObject>? addBootTasks = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        var kernel = KernelObjects.Create(contexts, kernelSettings, gameSettings);
        addBootTasks?.Invoke(KernelObjects.BootGraph(kernel));
        GameScenes.Register(engine.Scenes, (scene, enterGraph) => GameUi.Build(scene, enterGraph));
        engine.Scenes.LoadScene(BootScene.SceneName);
        return kernel;
    }
}
