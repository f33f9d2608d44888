using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Scenes;

/// <summary>A scene the kernel enters: its installers, then a scene controller whose enter graph the scene fills.</summary>
public abstract class ControlledScene : ISceneDefinition
{
    private readonly Func<IEnumerable<IInstaller>>? _installers;
    private readonly string _controllerName;

    /// <param name="installers">The scene's installers, asked for each time it loads; none when null.</param>
    protected ControlledScene(string controllerName, Func<IEnumerable<IInstaller>>? installers)
    {
        _controllerName = controllerName;
        _installers = installers;
    }

    public abstract string Name { get; }

    public void Build(SceneBuilder scene)
    {
        foreach (var installer in _installers?.Invoke() ?? Array.Empty<IInstaller>())
            scene.Install(installer);
        var controller = scene.CreateRoot(_controllerName).AddComponent<SceneController>();
        var enter = SceneObjects.Add<TaskManager>(controller.gameObject, "EnterTasks");
        enter.taskContainer = enter.gameObject;
        controller.enterTasks = enter;
        AddEnterTasks(scene, enter.gameObject);
    }

    /// <summary>Adds the tasks of the scene's enter graph under its object, and any other objects of the scene.</summary>
    protected abstract void AddEnterTasks(SceneBuilder scene, GameObject enterGraph);
}
