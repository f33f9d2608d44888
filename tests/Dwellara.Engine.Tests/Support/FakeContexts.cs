/*
 * Stands in for dependency-injection contexts, so tests can check from the log when the engine
 * builds, injects, ticks and disposes them. The factory makes a context for a scene name and
 * remembers it; the context hands its own fake container to the engine during Build. Contexts,
 * containers and factory write to the log they are given, so sharing one log puts their lines in a
 * single order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tests.Support;

/// <summary>An installer that only has a name, so the fake context can say which ones it got.</summary>
public sealed class NamedInstaller : IInstaller
{
    public NamedInstaller(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Binds nothing; the fakes only read the installer's name.
    /// </summary>
    public void InstallBindings(IBinder binder) { }
}

/// <summary>A context that writes what the engine asks of it to the log: build, inject, awake, tick, dispose.</summary>
public sealed class FakeContext : ISceneContext
{
    private readonly ILog _log;
    private readonly string _name;
    private readonly IReadOnlyList<IInstaller> _installers;

    public FakeContext(ILog log, string name, IReadOnlyList<IInstaller>? installers = null)
    {
        _log = log;
        _name = name;
        // A context made without installers logs an empty list, as in "Project.Build()".
        _installers = installers ?? Array.Empty<IInstaller>();
        Container = new FakeContainer(log, name);
    }

    public IContainer Container { get; }

    public int Ticks { get; private set; }

    public void Build(Action<IContainer> injectObjects, Action awakeObjects)
    {
        // The cast means that an installer of another type makes Build throw before anything is
        // injected.
        _log.Info($"{_name}.Build({string.Join(",", _installers.Select(i => ((NamedInstaller)i).Name))})");
        // Objects are injected before they awake, so Awake can rely on its dependencies; the
        // Initialize line comes after both.
        injectObjects(Container);
        awakeObjects();
        _log.Info($"{_name}.Initialize");
    }

    public void Tick()
    {
        Ticks++;
        _log.Info($"{_name}.Tick");
    }

    public void Dispose() => _log.Info($"{_name}.Dispose");

    private sealed class FakeContainer : IContainer
    {
        private readonly ILog _log;
        private readonly string _name;

        public FakeContainer(ILog log, string name)
        {
            _log = log;
            _name = name;
        }

        /// <summary>
        /// The container holds no bindings: required lookups and Instantiate throw, while the Try
        /// forms return null and ResolveAll returns an empty list.
        /// </summary>
        public T Resolve<T>() where T : notnull => throw new NotSupportedException();
        public object Resolve(Type type) => throw new NotSupportedException();
        public object? TryResolve(Type type) => null;
        public T? TryResolve<T>() where T : class => null;
        public T ResolveId<T>(object id) where T : notnull => throw new NotSupportedException();
        public object ResolveId(Type type, object id) => throw new NotSupportedException();
        public object? TryResolveId(Type type, object id) => null;
        public IReadOnlyList<T> ResolveAll<T>() where T : notnull => Array.Empty<T>();
        public T Instantiate<T>(params object?[] args) where T : class => throw new NotSupportedException();
        public object Instantiate(Type type, params object?[] args) => throw new NotSupportedException();

        /// <summary>
        /// Logs the call and leaves the target unchanged. The target must be a Component, since its
        /// name is part of the line, as in "Menu.Inject(door:Traced)".
        /// </summary>
        public void Inject(object target) =>
            _log.Info($"{_name}.Inject({((Component)target).name}:{target.GetType().Name})");
    }
}

/// <summary>Makes a <see cref="FakeContext"/> per scene.</summary>
public sealed class FakeContextFactory : ISceneContextFactory
{
    private readonly ILog _log;

    public FakeContextFactory(ILog log) => _log = log;

    /// <summary>
    /// Keyed by scene name; creating a context for the same name again replaces the earlier entry.
    /// </summary>
    public readonly Dictionary<string, FakeContext> Made = new();

    public ISceneContext Create(string sceneName, IReadOnlyList<IInstaller> installers)
    {
        var context = new FakeContext(_log, sceneName, installers);
        Made[sceneName] = context;
        return context;
    }
}
