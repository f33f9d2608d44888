using System;
using Dwellara.Engine.Objects;
using Dwellara.UI.Framework;
using Task = Dwellara.Kernel.Tasks.Task;
using Time = Dwellara.Engine.Time.Time;

namespace Dwellara.Template.Examples;

/// <summary>The example game's gameplay: it owns the UI system and ticks it every frame while playing.</summary>
public sealed class ExampleGameplaySystem : Behaviour
{
    public UISystem? _uiSystem;

    public bool IsInitialized { get; private set; }

    public bool IsPlaying { get; private set; }

    public void Initialize()
    {
        (_uiSystem ?? throw new InvalidOperationException("The example gameplay has no UI system.")).Initialize();
        IsInitialized = true;
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Tick(float deltaTime)
    {
        if (IsPlaying)
            _uiSystem?.Tick(deltaTime);
    }

    protected override void Update() => Tick(Time.deltaTime);
}

/// <summary>Starts the example gameplay when the scene is entered.</summary>
public sealed class TaskStartExmapleGameplay : Task
{
    public ExampleGameplaySystem? _gameplaySystem;

    public override void DoStart()
    {
        var gameplay = _gameplaySystem ?? throw new InvalidOperationException($"{name} has no gameplay system.");
        gameplay.Initialize();
        gameplay.Resume();
        Complete();
    }
}
