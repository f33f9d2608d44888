using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The kernel's own objects, which outlive every scene: the kernel with its boot graph, and the restart manager with its
/// restart graph (keep the player's progress, stop the kernel, enter the initial scene, start the kernel) and its
/// inactivity graph (keep the progress: an idle game plays on as it is).
/// They are project objects, bound by <see cref="DIKernelInstaller"/> in the project context, so every scene can reach them.
/// </summary>
public static class KernelObjects
{
    public const string RootName = "Kernel";
    public const string BootGraphName = "BootTasks";
    public const string RestartManagerName = "RestartManager";
    public const string RestartGraphName = "RestartTasks";
    public const string InactivityGraphName = "InactivityTasks";

    /// <summary>Makes the kernel under the contexts' project root and adds the kernel installer to the project.</summary>
    public static Kernel.Tasks.Kernel Create(GameContexts contexts, KernelSettings kernelSettings, GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(contexts);
        var root = contexts.CreateProjectRoot(RootName);
        var kernel = root.AddComponent<Kernel.Tasks.Kernel>();
        root.AddComponent<SetupTargetFrameRate>();

        var bootGraph = SceneObjects.Add<TaskManager>(root, BootGraphName);
        bootGraph.taskContainer = bootGraph.gameObject;
        SceneObjects.Add<TaskInitLocale>(bootGraph.gameObject, nameof(TaskInitLocale)).isBoot = true;
        kernel.tasks = bootGraph;

        var restartManager = CreateRestartManager(root);
        contexts.AddInstaller(new DIKernelInstaller(kernelSettings, kernel, gameSettings, restartManager));
        return kernel;
    }

    /// <summary>The restart manager under the kernel's root, with its two graphs.</summary>
    public static RestartManager CreateRestartManager(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var manager = SceneObjects.Add<RestartManager>(root, RestartManagerName);

        var restart = SceneObjects.Add<TaskManager>(manager.gameObject, RestartGraphName);
        restart.taskContainer = restart.gameObject;
        var keep = SceneObjects.Add<TaskKeepProgress>(restart.gameObject, nameof(TaskKeepProgress));
        var stop = SceneObjects.Add<TaskStopKernel>(restart.gameObject, nameof(TaskStopKernel));
        stop.dependencies!.Add(keep);
        var home = SceneObjects.Add<TaskEnterInitialScene>(restart.gameObject, nameof(TaskEnterInitialScene));
        home.dependencies!.Add(stop);
        var start = SceneObjects.Add<TaskStartKernel>(restart.gameObject, nameof(TaskStartKernel));
        start.dependencies!.Add(home);
        start.isBoot = true;
        manager.restartTasks = restart;

        var inactivity = SceneObjects.Add<TaskManager>(manager.gameObject, InactivityGraphName);
        inactivity.taskContainer = inactivity.gameObject;
        SceneObjects.Add<TaskKeepProgress>(inactivity.gameObject, nameof(TaskKeepProgress)).isBoot = true;
        manager.inactivityTasks = inactivity;
        return manager;
    }

    /// <summary>The restart manager made with the kernel.</summary>
    public static RestartManager? FindRestartManager(Kernel.Tasks.Kernel kernel)
    {
        ArgumentNullException.ThrowIfNull(kernel);
        return kernel.transform.root.GetComponentInChildren<RestartManager>(includeInactive: true);
    }

    /// <summary>The boot graph's object, where other subsystems add their boot tasks.</summary>
    public static GameObject BootGraph(Kernel.Tasks.Kernel kernel)
    {
        ArgumentNullException.ThrowIfNull(kernel);
        return (kernel.tasks ?? throw new InvalidOperationException("The kernel has no boot graph.")).gameObject;
    }
}
