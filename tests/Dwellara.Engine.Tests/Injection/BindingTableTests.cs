/*
 * Tests the ways of binding a class against one table: which contracts resolve, whether they share
 * an object, when the first object is made and which lifecycle calls it gets. The theory takes a
 * row's name, marks the journal before and after building a scene with that row's binding, then
 * resolves, ticks twice and disposes. Probes write to the same journal, so the position of their
 * lines relative to the marks tells when they were made, and the line counts tell what was called
 * on them.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Injection;
using Xunit;

namespace Dwellara.Engine.Tests.Injection;

public sealed class BindingTableTests
{
    /// <summary>
    /// Moments are measured against the journal's "build" and "built" marks. Never means that no
    /// probe was constructed, even after the row's resolves.
    /// </summary>
    public enum Made
    {
        BeforeBuild,
        AtBuild,
        OnResolve,
        Never,
    }

    public enum Identity
    {
        Same,
        Distinct,
    }

    /// <param name="Resolve">Contracts resolved after the build, in order (with <paramref name="Id"/> if any).</param>
    /// <param name="Unbound">Contracts that must not resolve (without an id).</param>
    public sealed record Row(
        bool Premade,
        Action<IBinder, Probe?> Bind,
        Type[] Resolve,
        Type[] Unbound,
        Identity Identity,
        Made Made,
        bool Initialize,
        bool Tick,
        bool Dispose,
        string? Id = null);

    /// <summary>
    /// Must stay above `Rows`: static fields are initialised in textual order, so rows that use
    /// this array would otherwise hold null.
    /// </summary>
    private static readonly Type[] All =
        { typeof(Probe), typeof(IProbe), typeof(IInitializable), typeof(ITickable), typeof(IDisposable) };

    /// <summary>
    /// A single is made at build when it is NonLazy or has IInitializable or ITickable among its
    /// contracts; IDisposable alone leaves it lazy. Lifecycle calls follow the declared contracts,
    /// not what Probe implements, so `Single.As&lt;ITickable&gt;` ticks but is not disposed.
    /// Transients get no lifecycle calls, even under all their interfaces. Rows with an Id list the
    /// same contracts as unbound, because a lookup without the id must not find them.
    /// </summary>
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["Instance"] = new(true, (b, p) => b.Instance(p!), new[] { typeof(Probe), typeof(Probe) },
            new[] { typeof(IProbe), typeof(ITickable), typeof(IDisposable) }, Identity.Same, Made.BeforeBuild,
            Initialize: false, Tick: false, Dispose: false),
        ["Instance.AsSelfAndInterfaces"] = new(true, (b, p) => b.Instance(p!).AsSelfAndInterfaces(), All,
            Type.EmptyTypes, Identity.Same, Made.BeforeBuild, Initialize: true, Tick: true, Dispose: true),
        ["Instance.As<IProbe>"] = new(true, (b, p) => b.Instance(p!).As<IProbe>(), new[] { typeof(IProbe) },
            new[] { typeof(Probe), typeof(IDisposable) }, Identity.Same, Made.BeforeBuild,
            Initialize: false, Tick: false, Dispose: false),
        ["Single"] = new(false, (b, _) => b.Single<Probe>(), new[] { typeof(Probe), typeof(Probe) },
            new[] { typeof(IProbe), typeof(IInitializable) }, Identity.Same, Made.OnResolve,
            Initialize: false, Tick: false, Dispose: false),
        ["Single.NonLazy"] = new(false, (b, _) => b.Single<Probe>().NonLazy(), new[] { typeof(Probe) },
            new[] { typeof(IProbe) }, Identity.Same, Made.AtBuild, Initialize: false, Tick: false, Dispose: false),
        ["Single.AsSelfAndInterfaces"] = new(false, (b, _) => b.Single<Probe>().AsSelfAndInterfaces(), All,
            Type.EmptyTypes, Identity.Same, Made.AtBuild, Initialize: true, Tick: true, Dispose: true),
        ["Single.As<ITickable>"] = new(false, (b, _) => b.Single<Probe>().As<ITickable>(),
            new[] { typeof(ITickable), typeof(ITickable) },
            new[] { typeof(Probe), typeof(IProbe), typeof(IInitializable), typeof(IDisposable) },
            Identity.Same, Made.AtBuild, Initialize: false, Tick: true, Dispose: false),
        ["Single.As<IInitializable>.As<IDisposable>"] = new(false,
            (b, _) => b.Single<Probe>().As<IInitializable>().As<IDisposable>(),
            new[] { typeof(IInitializable), typeof(IDisposable) }, new[] { typeof(Probe), typeof(ITickable) },
            Identity.Same, Made.AtBuild, Initialize: true, Tick: false, Dispose: true),
        ["Single.As<IProbe>.As<IDisposable>, resolved"] = new(false,
            (b, _) => b.Single<Probe>().As<IProbe>().As<IDisposable>(),
            new[] { typeof(IProbe), typeof(IDisposable) }, new[] { typeof(Probe) },
            Identity.Same, Made.OnResolve, Initialize: false, Tick: false, Dispose: true),
        ["Single.As<IDisposable>, never resolved"] = new(false, (b, _) => b.Single<Probe>().As<IDisposable>(),
            Type.EmptyTypes, new[] { typeof(Probe) }, Identity.Same, Made.Never,
            Initialize: false, Tick: false, Dispose: false),
        ["Single.AsSelf.As<IProbe>.WithId"] = new(false, (b, _) => b.Single<Probe>().AsSelf().As<IProbe>().WithId("LOCAL"),
            new[] { typeof(Probe), typeof(IProbe) }, new[] { typeof(Probe), typeof(IProbe) },
            Identity.Same, Made.OnResolve, Initialize: false, Tick: false, Dispose: false, Id: "LOCAL"),
        ["Transient"] = new(false, (b, _) => b.Transient<Probe>(), new[] { typeof(Probe), typeof(Probe) },
            new[] { typeof(IProbe) }, Identity.Distinct, Made.OnResolve, Initialize: false, Tick: false, Dispose: false),
        ["Transient.AsSelfAndInterfaces"] = new(false, (b, _) => b.Transient<Probe>().AsSelfAndInterfaces(), All,
            Type.EmptyTypes, Identity.Distinct, Made.OnResolve, Initialize: false, Tick: false, Dispose: false),
        ["Transient.WithId"] = new(false, (b, _) => b.Transient<Probe>().As<IProbe>().WithId("CHECK_STATISTIC"),
            new[] { typeof(IProbe), typeof(IProbe) }, new[] { typeof(IProbe) }, Identity.Distinct, Made.OnResolve,
            Initialize: false, Tick: false, Dispose: false, Id: "CHECK_STATISTIC"),
    };

    /// <summary>
    /// Only the key is handed to the theory, which looks the row up itself, so a failing case is
    /// reported by its readable name.
    /// </summary>
    public static IEnumerable<object[]> RowNames => Rows.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(RowNames))]
    public void Binding_Form_HasItsIdentityMomentAndLifecycle(string name)
    {
        Row row = Rows[name];
        using var fixture = new ContextFixture();
        Journal journal = fixture.Journal;
        // Has to be made before the "build" mark, or instance rows would not read as BeforeBuild.
        // In the other rows the container does the making.
        Probe? premade = row.Premade ? new Probe(journal) : null;

        journal.Add("build");
        ISceneContext scene = fixture.Scene(b => row.Bind(b, premade));
        journal.Add("built");

        // For lazy rows this is what creates the probe, so it must come before the moment and
        // lifecycle checks. The never-resolved row leaves the list empty.
        var resolved = row.Resolve
            .Select(t => row.Id is null ? scene.Container.Resolve(t) : scene.Container.ResolveId(t, row.Id))
            .ToList();
        foreach (Type unbound in row.Unbound)
        {
            Assert.Null(scene.Container.TryResolve(unbound));
        }
        // One object cannot show sharing. With the five contracts of `All`, Same expects 1
        // distinct reference and Distinct expects 5.
        if (resolved.Count > 1)
        {
            int distinct = resolved.Distinct(ReferenceEqualityComparer.Instance).Count();
            Assert.Equal(row.Identity == Identity.Same ? 1 : resolved.Count, distinct);
        }
        Assert.All(resolved, r => Assert.IsType<Probe>(r));

        Assert.Equal(row.Made, MomentOfFirstProbe(journal));
        Assert.Equal(row.Initialize, journal.Count("init ") == 1);

        // Two ticks tell a call per tick from a single call: a ticking row logs 2 lines, while a
        // transient resolved five times still logs 0.
        scene.Tick();
        scene.Tick();
        Assert.Equal(row.Tick ? 2 : 0, journal.Count("tick "));

        scene.Dispose();
        Assert.Equal(row.Dispose ? 1 : 0, journal.Count("dispose "));
        fixture.Capture.ExpectNoLine("");
    }

    private static Made MomentOfFirstProbe(Journal journal)
    {
        int made = journal.Lines.FindIndex(l => l.StartsWith("new Probe", StringComparison.Ordinal));
        // The -1 for "not found" has to be handled first, as it would otherwise compare as earlier
        // than "build".
        if (made < 0)
        {
            return Made.Never;
        }
        if (made < journal.IndexOf("build"))
        {
            return Made.BeforeBuild;
        }
        Assert.True(made > journal.IndexOf("awake"), "bindings are made only after the objects woke");
        // The order build, awake, new Probe, built gives AtBuild; with new Probe after built the
        // answer is OnResolve.
        return made < journal.IndexOf("built") ? Made.AtBuild : Made.OnResolve;
    }
}
