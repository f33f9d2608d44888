/*
 * Checks how CallFactory maps a call type to its creator: creating, failing for an unknown type,
 * overwriting and removing. Tests of injection and start-up bindings go through a
 * ServerLinkFixture, while the registration rules run on a bare CallFactory with a CapturingLog.
 * There, StubCreator counts the calls it makes, which shows which of two creators was in force.
 */
using Dwellara.Tests.Kernel.TestDoubles;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CallFactoryTests
{
    /// <summary>
    /// Has no creator, so the factory meets a valid call type that it can't make.
    /// </summary>
    private sealed class UnregisteredCall : CallBase
    {
    }

    /// <summary>
    /// A session already present in the parameters, before any sending, shows that the hook ran
    /// during Create; the player shows that the dependencies were injected.
    /// </summary>
    [Fact]
    public void Create_GivesANewInjectedCallEachTime_WithItsInjectionHookRun()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "S-1";

        var first = f.Calls.Create<CallChangeAvatar>();
        var second = f.Calls.Create<CallChangeAvatar>();

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal("User/ChangeAvatar", first.command);
        Assert.Equal("S-1", first.callParameters["session"]);
        Assert.Same(f.User, first.player);
    }

    /// <summary>
    /// An unknown type yields null and one error line, without an exception. The second attempt
    /// logs again, so the failure is not reported just once per type.
    /// </summary>
    [Fact]
    public void Create_ForAClassNoCreatorRegistered_GivesNothing_AndLogsOneErrorPerAttempt()
    {
        using var f = new ServerLinkFixture();
        f.Log.Lines.Clear();

        var first = f.Calls.Create<UnregisteredCall>();
        var second = f.Calls.Create<UnregisteredCall>();

        Assert.Null(first);
        Assert.Null(second);
        var expected = "CallFactory::Create doesn't contains definition for " + typeof(UnregisteredCall).FullName;
        Assert.Equal(new[] { expected, expected }, f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    /// <summary>
    /// The third argument of Add decides whether a replacement is silent. Of the four additions the
    /// first finds nothing to replace and the third is silent, so the second and fourth log: two
    /// lines. The last one added, later, makes the call.
    /// </summary>
    [Fact]
    public void SecondRegistration_LogsTheOverwrite_AndTheLaterCreatorWins()
    {
        var log = new CapturingLog();
        var factory = new CallFactory(log);
        var first = new StubCreator();
        var later = new StubCreator();

        factory.Add(typeof(ProbeCall), first, false);
        factory.Add(typeof(ProbeCall), later, false);
        factory.Add(typeof(ProbeCall), first, true);
        factory.Add(typeof(ProbeCall), later, false);
        factory.Create<ProbeCall>();

        Assert.Equal(2, log.Lines.Count(l => l.Text == "Overwriting call: CallFactory already contains " + typeof(ProbeCall).FullName +
                                              " registered call type."));
        Assert.Equal((0, 1), (first.Made, later.Made));
    }

    /// <summary>
    /// Removing old changes nothing because current has taken its place, so the first Create counts
    /// for current. Once current is removed the type is free, old registers without a log line and
    /// makes the second call, giving (1, 1).
    /// </summary>
    [Fact]
    public void Remove_DropsOnlyTheCreatorStillRegistered_SoAFreshOneRegistersWithoutTheOverwriteLine()
    {
        var log = new CapturingLog();
        var factory = new CallFactory(log);
        var old = new StubCreator();
        var current = new StubCreator();
        factory.Add(typeof(ProbeCall), old, false);
        factory.Add(typeof(ProbeCall), current, true);

        factory.Remove(typeof(ProbeCall), old);
        factory.Create<ProbeCall>();
        factory.Remove(typeof(ProbeCall), current);
        factory.Add(typeof(ProbeCall), old, false);
        factory.Create<ProbeCall>();

        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Overwriting call", System.StringComparison.Ordinal));
        Assert.Equal((1, 1), (old.Made, current.Made));
    }

    private sealed class StubCreator : ICallCreator
    {
        public int Made;

        public CallBase CreateCall()
        {
            Made++;
            return new ProbeCall();
        }
    }

    /// <summary>
    /// NonLazy builds the overwrite along with the fixture, so it is already in place when Create
    /// runs. Configure must come before sending, because a probe call gets its command only there.
    /// </summary>
    [Fact]
    public void Overwrite_TakesOverARegistrationWithoutTheErrorLine_AndMakesItsReplacement()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            SceneBindings = b =>
            {
                b.Transient<ReplacementProbeCall>();
                b.Factory<CallFactoryOverwrite<ProbeCall, ReplacementProbeCall>>().NonLazy();
            },
        });

        var made = f.Calls.Create<ProbeCall>();

        var replacement = Assert.IsType<ReplacementProbeCall>(made);
        replacement.Configure("Replaced");
        f.Send(replacement);
        f.Step(2);
        Assert.Equal(ServerLinkFixture.Url("Replaced"), Assert.Single(f.Scripted.Requests).Url);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
