/*
 * Supplies the injection tests with a journal of text lines, probes that log their own lifecycle
 * calls, and a fixture that joins a project context to a scene factory. A probe takes the journal
 * through its constructor, and the fixture binds that journal in the project, so probes built by
 * either context write to one ordered list. Tests describe bindings with a lambda, which
 * ActionInstaller turns into an installer, and then compare the journal with the sequence they
 * expect.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Tests.Injection;

/// <summary>Records what happened, in order, so tests can check moments and sequences.</summary>
public sealed class Journal
{
    private readonly Dictionary<string, int> _counters = new();

    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Counts per kind from 1: TryGetValue leaves count at 0 for a new kind, so names run ProbeA#1,
    /// ProbeA#2, while ProbeB starts its own series.
    /// </summary>
    public string NextName(string kind)
    {
        _counters.TryGetValue(kind, out int count);
        _counters[kind] = ++count;
        return $"{kind}#{count}";
    }

    public int IndexOf(string line) => Lines.IndexOf(line);

    /// <summary>
    /// Matches by prefix, so "new Probe" also counts ProbeA lines; a trailing space, as in "tick ",
    /// ends the word.
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
}

public interface IProbe
{
    string Name { get; }
}

/// <summary>Implements every lifecycle interface and writes each call to the journal.</summary>
public class Probe : IProbe, IInitializable, ITickable, IDisposable
{
    private readonly Journal _journal;

    public Probe(Journal journal)
    {
        _journal = journal;
        // GetType gives the runtime type, so a ProbeA built through this base constructor is named
        // ProbeA#1, not Probe#1.
        Name = journal.NextName(GetType().Name);
        journal.Add($"new {Name}");
    }

    public string Name { get; }

    public void Initialize() => _journal.Add($"init {Name}");
    public void Tick() => _journal.Add($"tick {Name}");
    public void Dispose() => _journal.Add($"dispose {Name}");
}

public sealed class ProbeA : Probe
{
    public ProbeA(Journal journal) : base(journal) { }
}

public sealed class ProbeB : Probe
{
    public ProbeB(Journal journal) : base(journal) { }
}

public sealed class ProbeC : Probe
{
    public ProbeC(Journal journal) : base(journal) { }
}

public sealed class ActionInstaller : IInstaller
{
    private readonly Action<IBinder> _install;

    public ActionInstaller(Action<IBinder> install) => _install = install;

    public void InstallBindings(IBinder binder) => _install(binder);
}

/// <summary>A project context and a log capture; scene contexts come from its factory.</summary>
public sealed class ContextFixture : IDisposable
{
    public ContextFixture(Action<IBinder>? project = null)
    {
        // Capture already exists here, because property initializers run before the constructor
        // body.
        Log = new Log(CultureProvider.EnUs, Capture);
        Journal = new Journal();
        Project = new ProjectContext(new IInstaller[]
        {
            new ActionInstaller(b =>
            {
                // Probes need the journal as a constructor argument, in scenes as well as in the
                // project.
                b.Instance(Journal);
                project?.Invoke(b);
            }),
        }, Log);
        Factory = new SceneContextFactory(Project, Log);
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public Journal Journal { get; }
    public ProjectContext Project { get; }
    public SceneContextFactory Factory { get; }

    /// <summary>A built scene context; the journal gets "inject" and "awake" at those build steps.</summary>
    public ISceneContext Scene(Action<IBinder> install, string name = "Test")
    {
        ISceneContext scene = Factory.Create(name, new IInstaller[] { new ActionInstaller(install) });
        scene.Build(_ => Journal.Add("inject"), () => Journal.Add("awake"));
        return scene;
    }

    public void Dispose() => Project.Dispose();
}
