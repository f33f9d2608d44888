/*
 * Lets installer tests run their bindings in a real container. InstalledScene builds an empty
 * project context, then a scene context on top of it with the given installers; BindWith turns a
 * lambda into an installer, so a test can supply the dependencies another installer expects.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;

namespace Dwellara.Tests.Data.User;

internal sealed class BindWith : IInstaller
{
    private readonly Action<IBinder> _install;

    public BindWith(Action<IBinder> install) => _install = install;

    public void InstallBindings(IBinder binder) => _install(binder);
}

/// <summary>A built project context and one scene context over the given installers.</summary>
internal sealed class InstalledScene : IDisposable
{
    public InstalledScene(params IInstaller[] installers)
    {
        // Property initializers run before the constructor body, so Capture already exists here.
        var log = new Log(CultureProvider.EnUs, Capture);
        Project = new ProjectContext(Array.Empty<IInstaller>(), log);
        Project.Build();
        Scene = new SceneContext("Test", new List<IInstaller>(installers), Project, log);
        Scene.Build(_ => { }, () => { });
    }

    public CaptureLogSink Capture { get; } = new();
    public ProjectContext Project { get; }
    public SceneContext Scene { get; }
    public IContainer Container => Scene.Container;

    public void Dispose()
    {
        // The scene was built over the project, so it is released first.
        Scene.Dispose();
        Project.Dispose();
    }
}
