using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Scenes;

/// <summary>
/// Handed to a scene's build code. Objects made here (by <see cref="CreateRoot"/>, new GameObject, AddComponent or
/// Instantiate) get no callbacks until the scene has been injected; then active ones get Awake and OnEnable.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<IInstaller> _installers = new();

    internal SceneBuilder(Scene scene) => this.scene = scene;

    public Scene scene { get; }

    public string sceneName => scene.name;

    /// <summary>The installers listed so far, in order.</summary>
    public IReadOnlyList<IInstaller> installers => _installers;

    /// <summary>A new root object of the scene.</summary>
    public GameObject CreateRoot(string name) => new(name);

    /// <summary>Lists an installer for the scene's context.</summary>
    public SceneBuilder Install(IInstaller installer)
    {
        _installers.Add(installer ?? throw new ArgumentNullException(nameof(installer)));
        return this;
    }
}

/// <summary>A scene declared as a class: its name and build code.</summary>
public interface ISceneDefinition
{
    string Name { get; }

    void Build(SceneBuilder scene);
}
