/*
 * Tests how the container fills constructors and inject methods: by type, by id, from runtime
 * arguments and from parameter defaults. Small private classes are the injected targets and record
 * what reached them, in a call list or in properties. Tests usually get a container from Build,
 * often with the bindings of BindServers, and keep its fixture in a using block until the
 * assertions are done. Failures are covered too: missing ids, surplus arguments, cycles and
 * refused bindings must throw, some with an exact message.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Dwellara.Engine.Tests.Injection;

public sealed class ContainerTests
{
    public interface IServer
    {
        string Name { get; }
    }

    private sealed class Server : IServer
    {
        public Server(string name) => Name = name;

        public string Name { get; }
    }

    private sealed class LocalServer : IServer
    {
        public string Name => "LOCAL";
    }

    private sealed class RemoteServer : IServer
    {
        public string Name => "SERVER";
    }

    private sealed class Settings
    {
        /// <summary>
        /// Differs from the 5 and 9 that tests bind, so seeing either of those shows that the bound
        /// instance was used.
        /// </summary>
        public int Retries { get; init; } = 3;
    }

    private class BaseComponent
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Private and declared on the base class, yet it must be found on a derived object and run
        /// before that class's own inject method.
        /// </summary>
        [Inject]
        private void InjectBase(Settings settings) => Calls.Add($"base {settings.Retries}");

        [Inject]
        public virtual void Overridden() => Calls.Add("base overridden");
    }

    private sealed class DerivedComponent : BaseComponent
    {
        /// <summary>
        /// Mixes three kinds of parameter: a service required by id, an optional service and a
        /// plain value with a default.
        /// </summary>
        [Inject]
        public void InjectDerived([InjectId("SERVER")] IServer server, IProbe? optional = null, int count = 7)
            => Calls.Add($"derived {server.Name} {(optional is null ? "none" : optional.Name)} {count}");

        /// <summary>
        /// Carries no attribute itself; the mark on the base method is enough, and the method must
        /// run once, not once per class.
        /// </summary>
        public override void Overridden() => Calls.Add("derived overridden");
    }

    private sealed class Call
    {
        /// <summary>
        /// Asks for IServer without an id, so unless the server is passed as an argument, a binding
        /// without an id is needed. `attempt` falls back to 1.
        /// </summary>
        public Call(string command, IServer server, int attempt = 1)
        {
            Command = command;
            Server = server;
            Attempt = attempt;
        }

        public string Command { get; }
        public IServer Server { get; }
        public int Attempt { get; }
        public Settings? Settings { get; private set; }
        public string? Tag { get; private set; }

        /// <summary>
        /// Runs after the constructor and can take runtime arguments that the constructor left
        /// over, which is how `tag` gets a value.
        /// </summary>
        [Inject]
        private void Construct(Settings settings, string? tag = null)
        {
            Settings = settings;
            Tag = tag;
        }
    }

    private sealed class CallFactory : Factory<string, Call>
    {
    }

    private sealed class BothServers
    {
        /// <summary>
        /// The two parameters select their ids through different attributes, and the container must
        /// honour both in one constructor.
        /// </summary>
        public BothServers([InjectId("SERVER")] IServer remote, [FromKeyedServices("LOCAL")] IServer local)
        {
            Remote = remote;
            Local = local;
        }

        public IServer Remote { get; }
        public IServer Local { get; }
    }

    private sealed class Cycle1
    {
        public Cycle1(Cycle2 other) { }
    }

    private sealed class Cycle2
    {
        public Cycle2(Cycle1 other) { }
    }

    private sealed class TwoConstructors
    {
        /// <summary>
        /// `Used` records which constructor ran, so a test can read the container's choice from the
        /// object.
        /// </summary>
        public TwoConstructors(Settings settings) => Used = "settings";

        public TwoConstructors(Settings settings, IProbe probe) => Used = "settings+probe";

        public string Used { get; }
    }

    /// <summary>
    /// The fixture is handed out along with the container because the caller has to dispose it, and
    /// only after it has finished with the container.
    /// </summary>
    private static IContainer Build(Action<IBinder> install, out ContextFixture fixture)
    {
        fixture = new ContextFixture();
        return fixture.Scene(install).Container;
    }

    /// <summary>
    /// Both servers are bound under ids only, so a plain IServer lookup finds nothing unless a test
    /// adds a binding without an id.
    /// </summary>
    private static void BindServers(IBinder b)
    {
        b.Instance(new Settings { Retries = 5 });
        b.Single<LocalServer>().As<IServer>().WithId("LOCAL");
        b.Single<RemoteServer>().As<IServer>().WithId("SERVER");
    }

    [Fact]
    public void Inject_CallsBaseMethodsFirst_OverridesOnce_WithIdsAndOptionalDefaults()
    {
        IContainer container = Build(BindServers, out ContextFixture fixture);
        using (fixture)
        {
            var component = new DerivedComponent();
            container.Inject(component);

            // "base 5" comes from the bound settings. The overridden method keeps its place among
            // the base methods but runs the derived body. In the last entry the unbound probe
            // falls back to null ("none") and the unbound int to 7.
            Assert.Equal(new[] { "base 5", "derived overridden", "derived SERVER none 7" }, component.Calls);
        }
    }

    [Fact]
    public void ConstructorParameters_SelectIdsWithEitherAttribute()
    {
        IContainer container = Build(BindServers, out ContextFixture fixture);
        using (fixture)
        {
            var both = container.Instantiate<BothServers>();

            Assert.Equal(("SERVER", "LOCAL"), (both.Remote.Name, both.Local.Name));
            // The parameter must receive the same single that a direct lookup by that id returns,
            // not a second object.
            Assert.Same(container.ResolveId<IServer>("LOCAL"), both.Local);
        }
    }

    [Fact]
    public void Instance_GivenAsObject_IsBoundUnderItsRuntimeType()
    {
        // The variable is typed as object, so the static type at the binding call says nothing
        // useful; the contract must come from the instance, and object itself stays unbound.
        object settings = new Settings { Retries = 9 };
        IContainer container = Build(b => b.Instance(settings), out ContextFixture fixture);
        using (fixture)
        {
            Assert.Same(settings, container.Resolve<Settings>());
            Assert.Null(container.TryResolve<object>());
        }
    }

    [Fact]
    public void ResolveId_OfAnUnboundId_ThrowsInvalidOperation()
    {
        IContainer container = Build(BindServers, out ContextFixture fixture);
        using (fixture)
        {
            Assert.Equal("LOCAL", container.ResolveId<IServer>("LOCAL").Name);
            // The Resolve forms throw and name the contract and id, while the Try forms return
            // null for the same lookup. Bindings under an id do not answer a request without one
            // either.
            var error = Assert.Throws<InvalidOperationException>(() => container.ResolveId<IServer>("Global"));
            Assert.Contains("IServer with id \"Global\"", error.Message);
            Assert.Null(container.TryResolveId(typeof(IServer), "Global"));
            Assert.Null(container.TryResolve<IServer>());
            Assert.Throws<InvalidOperationException>(() => container.Resolve<IServer>());
        }
    }

    [Fact]
    public void Inject_WithAnUnboundId_ThrowsNamingTheParameter()
    {
        // Settings are bound so that the base class's inject method succeeds and the failure falls
        // on the `server` parameter.
        IContainer container = Build(b => b.Instance(new Settings()), out ContextFixture fixture);
        using (fixture)
        {
            var error = Assert.Throws<InvalidOperationException>(() => container.Inject(new DerivedComponent()));
            Assert.Equal(
                "Cannot inject DerivedComponent.InjectDerived: parameter 'server' needs IServer with id \"SERVER\", and nothing is bound under it.",
                error.Message);
        }
    }

    [Fact]
    public void Instantiate_GivesRuntimeArgumentsToTheConstructorThenRunsInjectMethods()
    {
        IContainer container = Build(b =>
        {
            BindServers(b);
            // An IServer without an id is bound as well, so receiving `explicitServer` shows that
            // a runtime argument wins over a binding.
            b.Single<Server>().As<IServer>();
        }, out ContextFixture fixture);
        using (fixture)
        {
            var explicitServer = new Server("explicit");
            // Arguments are matched to parameters by type: the string goes to `command`, the
            // Server to the IServer parameter and 2 to `attempt`.
            Call call = container.Instantiate<Call>("Buy/InApp", explicitServer, 2);

            Assert.Equal("Buy/InApp", call.Command);
            Assert.Same(explicitServer, call.Server);
            Assert.Equal(2, call.Attempt);
            Assert.Equal(5, call.Settings!.Retries);
            // The only string was used up by the constructor, so the inject method's optional
            // `tag` keeps its default.
            Assert.Null(call.Tag);
        }
    }

    [Fact]
    public void Instantiate_ArgumentsLeftOverGoToInjectMethods_AndOneNobodyTakesIsAnError()
    {
        IContainer container = Build(BindServers, out ContextFixture fixture);
        using (fixture)
        {
            // Of the two strings, the first fills `command`; the second is left over and goes to
            // the inject method's `tag`.
            Call tagged = container.Instantiate<Call>("User/Login", new Server("s"), "tag");
            Assert.Equal("tag", tagged.Tag);

            // 1.5 is a double and no parameter of the constructor or the inject method has that
            // type, so the call fails instead of dropping it.
            var error = Assert.Throws<InvalidOperationException>(
                () => container.Instantiate<Call>("User/Login", new Server("s"), "tag", 1.5));
            Assert.Equal("Cannot create Call: no parameter takes the argument(s) Double.", error.Message);
        }
    }

    [Fact]
    public void Factory_MakesNewObjectsThroughTheContainerWithItsArguments()
    {
        IContainer container = Build(b =>
        {
            BindServers(b);
            // The factory passes only the command, so the constructor's IServer must come from
            // this binding without an id.
            b.Single<LocalServer>().As<IServer>();
            b.Factory<CallFactory>();
        }, out ContextFixture fixture);
        using (fixture)
        {
            var factory = container.Resolve<CallFactory>();
            Call first = factory.Create("Quests/Claim");
            Call second = factory.Create("Quests/Claim");

            // The factory itself is shared between resolves, while each Create call returns a new
            // object.
            Assert.Same(factory, container.Resolve<CallFactory>());
            Assert.NotSame(first, second);
            Assert.Equal("Quests/Claim", first.Command);
            Assert.Equal("LOCAL", first.Server.Name);
            Assert.Equal(5, first.Settings!.Retries);
        }
    }

    [Fact]
    public void Constructor_LongestOneThatCanBeFilledIsUsed()
    {
        // The containers differ only in the IProbe binding. With it the two-parameter constructor
        // can be filled and is chosen; without it the container falls back to the shorter one
        // instead of throwing.
        IContainer withProbe = Build(b =>
        {
            b.Instance(new Settings());
            b.Single<Probe>().As<IProbe>();
            b.Transient<TwoConstructors>();
        }, out ContextFixture first);
        IContainer withoutProbe = Build(b =>
        {
            b.Instance(new Settings());
            b.Transient<TwoConstructors>();
        }, out ContextFixture second);
        using (first)
        using (second)
        {
            Assert.Equal("settings+probe", withProbe.Resolve<TwoConstructors>().Used);
            Assert.Equal("settings", withoutProbe.Resolve<TwoConstructors>().Used);
            Assert.Equal(0, second.Journal.Count("new "));
        }
    }

    [Fact]
    public void CircularDependency_ThrowsWithThePath()
    {
        IContainer container = Build(b =>
        {
            // Neither binding is made at build, so the scene builds normally and the cycle only
            // shows when Cycle1 is resolved.
            b.Single<Cycle1>();
            b.Transient<Cycle2>();
        }, out ContextFixture fixture);
        using (fixture)
        {
            var error = Assert.Throws<InvalidOperationException>(() => container.Resolve<Cycle1>());
            // The path starts at the requested type and ends where that type is needed again.
            Assert.Equal("Circular dependency: Cycle1 -> Cycle2 -> Cycle1.", error.Message);
        }
    }

    [Fact]
    public void Binder_RefusesContractsTheTypeDoesNotImplement_AndAbstractTypes()
    {
        using var fixture = new ContextFixture();
        // Both refusals surface while the scene is being made, before anything is resolved.
        // Assert.Throws wants the exact exception type, so the two cases must stay distinct:
        // InvalidOperationException for a contract that Probe lacks, ArgumentException for a type
        // that cannot be constructed.
        Assert.Throws<InvalidOperationException>(() => fixture.Scene(b => b.Single<Probe>().As<IServer>()));
        Assert.Throws<ArgumentException>(() => fixture.Scene(b => b.Single<IProbe>()));
    }
}
