using System;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;

namespace Dwellara.Kernel.Scenes;

/// <summary>
/// The kernel's own objects, which outlive every scene: the kernel with its boot graph. They are project objects,
/// bound by <see cref="DIKernelInstaller"/> in the project context, so every scene can reach the kernel.
/// </summary>
public static class KernelObjects
{
    public const string RootName = "Kernel";
    public const string BootGraphName = "BootTasks";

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

        contexts.AddInstaller(new DIKernelInstaller(kernelSettings, kernel, gameSettings));
        return kernel;
    }

    /// <summary>The boot graph's object, where other subsystems add their boot tasks.</summary>
    public static GameObject BootGraph(Kernel.Tasks.Kernel kernel)
    {
        ArgumentNullException.ThrowIfNull(kernel);
        return (kernel.tasks ?? throw new InvalidOperationException("The kernel has no boot graph.")).gameObject;
    }
}
