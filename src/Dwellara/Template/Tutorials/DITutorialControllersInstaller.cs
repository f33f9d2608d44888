using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Shared.Tutorials;

namespace Dwellara.Template.Tutorials;

/// <summary>Binds each of the scene's tutorial controllers under "tutorial_" + its id.</summary>
public sealed class DITutorialControllersInstaller : IInstaller
{
    public List<TutorialController> tutorials = new();

    /// <summary>The actions a template tutorial graph may name.</summary>
    public static FsmActionRegistry Actions() => new FsmActionRegistry()
        .Register<FilterInput>()
        .Register<UnfilterInput>()
        .Register<PlaySound>()
        .Register<SetTutorialProgress>()
        .Register<TrackTutorialStep>()
        .Register<FinishTutorial>()
        .Register<ResumableTutorialStep>()
        .Register<ProgressResumableStep>();

    /// <summary>One controller per tutorial file, under <paramref name="parent"/>; each graph loaded with the template's actions.</summary>
    /// <exception cref="FsmGraphException">A file is not a graph of known actions.</exception>
    public static DITutorialControllersInstaller FromFiles(IEnumerable<TemplateTutorialFile> files, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        var loader = new FsmGraphLoader(Actions());
        var installer = new DITutorialControllersInstaller();
        foreach (var file in files)
            installer.tutorials.Add(TutorialController.Create(file.Id, loader.Load(file.GraphJson, file.Id), parent));
        return installer;
    }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        foreach (var tutorial in tutorials)
            binder.Instance(tutorial).WithId(TutorialController.ProgressPrefix + tutorial.tutorialId);
    }
}
