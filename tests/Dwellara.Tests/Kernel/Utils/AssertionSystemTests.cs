/*
 * Checks that assertion calls return their condition, and that a failure goes to analytics as an
 * error event without a log line. Fixture wires an AssertionSystem to a recording analytics front,
 * through the error reporter, and to a captured log. The Checks table runs one theory over the
 * overloads and both error modes. Other tests cover the switches that stop sending, the path
 * through the analytics services, the listener for logged exceptions, and the container bindings.
 */
using System;
using System.Linq;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class AssertionSystemTests
{
    private sealed class Fixture
    {
        /// <summary>
        /// Capture and Analytics come from property initialisers, which run before this body, so
        /// the log and the reporter can be built on them here.
        /// </summary>
        public Fixture(bool sendAnalytics = true, bool developmentBuild = true)
        {
            Log = new Log(FixedCultureProvider.EnUs, Capture);
            Settings = new AssertionSystemSettings { SendAnalyticOnError = sendAnalytics };
            Assertions = new AssertionSystem(Settings, AnalyticsErrorReporter.Over(Analytics), Log, new StubApplication { isDebugBuild = developmentBuild });
        }

        public CaptureLogSink Capture { get; } = new();
        public Log Log { get; }
        public RecordingAnalytics Analytics { get; } = new();
        public AssertionSystemSettings Settings { get; }
        public AssertionSystem Assertions { get; }

        /// <summary>
        /// Fails unless exactly one event was sent and its type is ErrorEvent itself, not a
        /// subclass.
        /// </summary>
        public ErrorEvent Single() => Assert.IsType<ErrorEvent>(Assert.Single(Analytics.Events));
    }

    /// <summary>
    /// One shared instance, so a row can pass the same reference twice and get a known text, "box",
    /// in the message.
    /// </summary>
    private static readonly object Box = new StringBuilderLike("box");

    /// <summary>
    /// As a record, two instances with the same text are equal by value. The "equal copies" row
    /// still expects false, which pins the object overload to comparing references.
    /// </summary>
    private sealed record StringBuilderLike(string Text)
    {
        /// <summary>
        /// Replaces the text a record would generate, so messages hold just "box" or "x".
        /// </summary>
        public override string ToString() => Text;
    }

    /// <summary>
    /// The result is the condition itself in both modes; the mode only decides when an event is
    /// sent. By default that is when the condition is false, with OnTrue when it is true:
    /// IsEqual(5, 5) with OnTrue returns true and sends "Not 5", while IsEqual(-7, 8) with OnTrue
    /// returns false and sends nothing. Floats compare with a tolerance: 1 equals 1.0000005 but not
    /// 1.00001. The wording of the expected text differs between overloads ("Not null", "4", "NOT
    /// 1") and is compared literally, so a change of wording must be made here too.
    /// </summary>
    public static TheoryData<string, Func<IAssertionSystem, bool>, bool, string?, string?, string> Checks => new()
    {
        // name, check, result, expected text, received text (null texts: nothing is sent), error message
        { "IsEqual(0, 3)", a => a.IsEqual(0, 3), false, "0", "3", "Failed Assertion" },
        { "IsEqual(0, 0)", a => a.IsEqual(0, 0), true, null, null, "Failed Assertion" },
        { "IsEqual(5, 5, OnTrue)", a => a.IsEqual(5, 5, "m", EErrorMode.OnTrue), true, "Not 5", "5", "m" },
        { "IsEqual(-7, 8, OnTrue)", a => a.IsEqual(-7, 8, "m", EErrorMode.OnTrue), false, null, null, "m" },
        { "IsEqual(obj, null)", a => a.IsEqual(Box, (object?)null), false, "box", "null", "Failed Assertion" },
        { "IsEqual(null, obj)", a => a.IsEqual((object?)null, Box), false, "null", "box", "Failed Assertion" },
        { "IsEqual(null, null)", a => a.IsEqual((object?)null, (object?)null), true, null, null, "Failed Assertion" },
        { "IsEqual(obj, obj, OnTrue)", a => a.IsEqual(Box, Box, "m", EErrorMode.OnTrue), true, "Not box", "box", "m" },
        { "IsEqual(equal copies)", a => a.IsEqual((object)new StringBuilderLike("x"), new StringBuilderLike("x")), false, "x", "x", "Failed Assertion" },
        { "IsEqual(1f, 2.5f)", a => a.IsEqual(1f, 2.5f), false, "1", "2.5", "Failed Assertion" },
        { "IsEqual(1f, 1.0000005f)", a => a.IsEqual(1f, 1.0000005f), true, null, null, "Failed Assertion" },
        { "IsEqual(1f, 1.00001f)", a => a.IsEqual(1f, 1.00001f), false, "1", "1.00001", "Failed Assertion" },
        { "IsEqual(0.5f, 0.5f, OnTrue)", a => a.IsEqual(0.5f, 0.5f, "m", EErrorMode.OnTrue), true, "Not 0.5", "0.5", "m" },
        { "IsEqual(\"a\", \"A\")", a => a.IsEqual("a", "A"), false, "a", "A", "Failed Assertion" },
        { "IsEqual(\"a\", \"a\", OnTrue)", a => a.IsEqual("a", "a", "m", EErrorMode.OnTrue), true, "Not a", "a", "m" },
        { "IsEqual(texts null, null)", a => a.IsEqual((string?)null, (string?)null), true, null, null, "Failed Assertion" },
        { "IsNotEqual(null, null)", a => a.IsNotEqual((object?)null, (object?)null), false, "Not null", "null", "Failed Assertion" },
        { "IsNotEqual(null, obj, OnTrue)", a => a.IsNotEqual((object?)null, Box, "m", EErrorMode.OnTrue), true, "null", "box", "m" },
        { "IsNotEqual(obj, obj)", a => a.IsNotEqual(Box, Box), false, "Not box", "box", "Failed Assertion" },
        { "IsNotEqual(obj, null, OnTrue)", a => a.IsNotEqual(Box, (object?)null, "m", EErrorMode.OnTrue), true, "Not Not box", "null", "m" },
        { "IsNotEqual(4, 4)", a => a.IsNotEqual(4, 4), false, "4", "4", "Failed Assertion" },
        { "IsNotEqual(4, 2, OnTrue)", a => a.IsNotEqual(4, 2, "m", EErrorMode.OnTrue), true, "Not 4", "2", "m" },
        { "IsNotEqual(1f, 1.0000005f)", a => a.IsNotEqual(1f, 1.0000005f), false, "NOT 1", "1.0000005", "Failed Assertion" },
        { "IsNotEqual(1f, 1.00001f, OnTrue)", a => a.IsNotEqual(1f, 1.00001f, "m", EErrorMode.OnTrue), true, "NOT Not 1", "1.00001", "m" },
        { "IsNotEqual(\"x\", \"x\")", a => a.IsNotEqual("x", "x"), false, "x", "x", "Failed Assertion" },
        { "IsNotEqual(\"x\", \"y\", OnTrue)", a => a.IsNotEqual("x", "y", "m", EErrorMode.OnTrue), true, "Not x", "y", "m" },
        { "IsTrue(false)", a => a.IsTrue(false), false, "true", "False", "Failed Assertion" },
        { "IsTrue(true, OnTrue)", a => a.IsTrue(true, "m", EErrorMode.OnTrue), true, "false", "True", "m" },
        { "IsFalse(true)", a => a.IsFalse(true), false, "false", "True", "Failed Assertion" },
        { "IsFalse(true, OnTrue)", a => a.IsFalse(true, "m", EErrorMode.OnTrue), false, null, null, "m" },
        { "IsFalse(false, OnTrue)", a => a.IsFalse(false, "m", EErrorMode.OnTrue), true, "true", "False", "m" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_ReturnsItsCondition_AndSendsExactlyTheFailure(
        string name, Func<IAssertionSystem, bool> check, bool result, string? expected, string? received, string message)
    {
        var f = new Fixture();

        // The row's name is the failure message, because a delegate in the test data does not tell
        // which check it holds.
        Assert.True(result == check(f.Assertions), name);

        // Null marks a row that must send nothing, so there is no event to inspect further.
        if (expected is null)
        {
            Assert.Empty(f.Analytics.Events);
            return;
        }
        var sent = f.Single();
        Assert.Equal("ASSERTION_FAILED", sent.Name);
        Assert.Equal(ErrorEvent.ESeverity.Debug, sent.Severity);
        // Only the start is compared, because the stack after it varies. For IsTrue(false) it is
        // "Failed Assertion", then "Expected: true Received: False", then "Stack: ", each on its
        // own line.
        Assert.StartsWith($"{message}\nExpected: {expected} Received: {received}\nStack: ", sent.Message);
    }

    /// <summary>
    /// Without NoInlining the JIT could merge this method into its caller, and its name could then
    /// be absent from the stack that the test searches.
    /// </summary>
    [Fact]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void FailedCheck_CarriesTheCallersStack()
    {
        var f = new Fixture();

        f.Assertions.IsEqual(0, 3, "No camera reference was set for select system.");

        var message = f.Single().Message;
        const string head = "No camera reference was set for select system.\nExpected: 0 Received: 3\nStack: ";
        Assert.StartsWith(head, message);
        // The search begins after the head, so the name has to come from the stack part.
        Assert.Contains(nameof(FailedCheck_CarriesTheCallersStack), message[head.Length..]);
    }

    [Fact]
    public void WithSendAnalyticOnErrorOff_NothingIsSent_AndEachCheckStillReturnsItsCondition()
    {
        var f = new Fixture(sendAnalytics: false);

        // The calls cover the int, object, bool and float overloads, and the second one would
        // report through OnTrue, so the switch is tested on more than one path.
        Assert.False(f.Assertions.IsEqual(0, 3));
        Assert.True(f.Assertions.IsEqual(5, 5, "m", EErrorMode.OnTrue));
        Assert.False(f.Assertions.IsNotEqual((object?)null, (object?)null));
        Assert.False(f.Assertions.IsTrue(false));
        Assert.False(f.Assertions.IsEqual(1f, 2f));

        Assert.Empty(f.Analytics.Events);
        // The failures are not written to the log in place of the event.
        Assert.Empty(f.Capture.Entries);
    }

    [Fact]
    public void WithAnalyticsSwitchedOff_AFailedCheckReachesNoAnalyticsService()
    {
        var analytics = new AnalyticsFixture(analyticsOn: false);
        // The assertion settings keep their defaults, which do send, as the next test shows. Here
        // only the analytics switch can hold the event back.
        var assertions = new AssertionSystem(new AssertionSystemSettings(), AnalyticsErrorReporter.Over(analytics.Front), analytics.Log, analytics.Application);

        Assert.False(assertions.IsTrue(false));

        Assert.Empty(analytics.Journal.Entries);
    }

    [Fact]
    public void WithAnalyticsOn_AFailedCheckReachesTheAnalyticsServices()
    {
        var analytics = new AnalyticsFixture(analyticsOn: true);
        var assertions = new AssertionSystem(new AssertionSystemSettings(), AnalyticsErrorReporter.Over(analytics.Front), analytics.Log, analytics.Application);

        assertions.IsTrue(false);

        // Looks for the message inside the entry's text, so whatever a service writes around it
        // does not matter.
        Assert.Contains(analytics.Journal.Entries, e => e.Text.Contains("Failed Assertion\nExpected: true Received: False\nStack: "));
    }

    [Fact]
    public void AFailedCheck_WritesNoLogLine()
    {
        // Sending is on by default in Fixture, so this failure is reported and the empty log is
        // not the result of a disabled report.
        var f = new Fixture();

        f.Assertions.IsEqual("a", "b");

        Assert.Empty(f.Capture.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Initialize_ListensToExceptionLines_InDevelopmentBuildsOnly(bool developmentBuild)
    {
        var f = new Fixture(developmentBuild: developmentBuild);
        f.Assertions.Initialize();

        f.Log.Info("not an exception");
        f.Log.Exception(new InvalidOperationException("broken"));

        // Outside development builds nothing is recorded, so the null-conditional call gives null
        // and ?? turns it into false, which equals developmentBuild. In a development build the
        // text must start with the exception's type and message.
        Assert.Equal(developmentBuild, f.Assertions.LastLoggedException?.StartsWith("InvalidOperationException: broken\nStack: ", StringComparison.Ordinal) ?? false);

        // Dispose must end the listening: an exception logged afterwards may not show up. The
        // fallback to an empty text covers the run in which nothing was ever recorded.
        f.Assertions.Dispose();
        f.Log.Exception(new ArgumentException("later"));
        Assert.DoesNotContain("later", f.Assertions.LastLoggedException ?? "");
    }

    [Fact]
    public void TheInstaller_BindsOneServiceUnderItsInterfaces()
    {
        var analytics = new RecordingAnalytics();
        // The first installer binds what the assertion system is built from: the analytics front,
        // the error reporter over it and the application. The two installers after it are the ones
        // under test.
        using var engine = new EngineFixture(
            new BindingInstaller(b =>
            {
                b.Instance<IAnalyticsProvider>(analytics);
                b.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
                b.Instance<Dwellara.Engine.Application.IApplication>(new StubApplication());
            }),
            new DebugSettings(),
            new DiAssertionSystemInstaller());

        var service = engine.Container.Resolve<AssertionSystem>();
        // Both lookups must give one instance; two would mean that the class and its interface
        // were bound separately.
        Assert.Same(service, engine.Container.Resolve<IAssertionSystem>());
        Assert.True(engine.Container.Resolve<AssertionSystemSettings>().SendAnalyticOnError);
        Assert.Equal("NO_CONTENT", engine.Container.Resolve<WebCallJsonEngineSettings>().ForcedCallReplyContent);
        // A failing check through the resolved service shows that it is connected to the recording
        // front, not merely constructed.
        Assert.False(service.IsEqual(1, 2));
        Assert.Single(analytics.Events.OfType<ErrorEvent>());
    }
}
