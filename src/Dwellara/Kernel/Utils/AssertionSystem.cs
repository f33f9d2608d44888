/*
 * Compares values for callers, hands the plain result back and sends an error event when that
 * result is the one the caller's mode counts as a failure. The public checks work out the
 * condition and texts for both values, then pass them to Check, which alone judges, formats and
 * sends. Separately, between Initialize and Dispose, a development build listens to the engine log
 * and keeps the latest exception text; the checks neither need nor use that listener.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Checks values at run time and reports each failed check as an "ASSERTION_FAILED" error (to analytics); it
/// never logs, throws or stops the game.
/// </summary>
public sealed class AssertionSystem : IAssertionSystem, IInitializable, IDisposable
{
    public const string DefaultMessage = "Failed Assertion";
    public const string EventName = "ASSERTION_FAILED";

    private const string Not = "Not ";

    private readonly AssertionSystemSettings _settings;
    private readonly IErrorReporter _errors;
    private readonly ILog _log;
    private readonly IApplication _application;
    /// <summary>
    /// True only while OnLogMessage is subscribed, which keeps subscribing and unsubscribing paired
    /// when Initialize or Dispose is called twice.
    /// </summary>
    private bool _listening;

    public AssertionSystem(AssertionSystemSettings settings, IErrorReporter errors, ILog log, IApplication application)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _errors = errors ?? throw new ArgumentNullException(nameof(errors));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _application = application ?? throw new ArgumentNullException(nameof(application));
    }

    /// <summary>
    /// In development builds, the last exception line of the engine log with its stack ("text\nStack: stack");
    /// null until one is logged. Nothing reports it further.
    /// </summary>
    public string? LastLoggedException { get; private set; }

    /// <summary>Starts listening to the engine log, in development builds only.</summary>
    public void Initialize()
    {
        if (_listening || !_application.isDebugBuild)
            return;
        _log.MessageReceived += OnLogMessage;
        _listening = true;
    }

    public void Dispose()
    {
        if (!_listening)
            return;
        _log.MessageReceived -= OnLogMessage;
        _listening = false;
    }

    /// <summary>
    /// Compares by reference, not by Equals: two separately boxed 5s count as different, two nulls
    /// as equal. Both texts are built before the check is judged, so ToString runs on passing
    /// checks too.
    /// </summary>
    public bool IsEqual(object? expected, object? received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        bool condition = ReferenceEquals(expected, received);
        return Check(condition, errorMessage, mode, Prefixed(mode, ObjectText(expected)), ObjectText(received));
    }

    public bool IsEqual(int expected, int received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        return Check(expected == received, errorMessage, mode, Prefixed(mode, Decimal(expected)), Decimal(received));
    }

    /// <summary>
    /// The tolerance grows with the values: 1000000 and 1000000.5 differ by 0.5, under a limit of
    /// about 1, and are equal; 0 and 0.000001 are not, as the limit there is about 1e-12.
    /// </summary>
    public bool IsEqual(float expected, float received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        return Check(Approximately(expected, received), errorMessage, mode, Prefixed(mode, Number(expected)), Number(received));
    }

    /// <summary>
    /// Ordinal, so case counts; null equals null but not an empty string.
    /// </summary>
    public bool IsEqual(string? expected, string? received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        bool condition = string.Equals(expected, received, StringComparison.Ordinal);
        return Check(condition, errorMessage, mode, Prefixed(mode, expected), received);
    }

    public bool IsNotEqual(object? expected, object? received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        bool condition = !ReferenceEquals(expected, received);
        // The wording depends on both null and mode: for an expected X, OnFalse gives "Not X" and
        // OnTrue "Not Not X"; for null they give "Not null" and "null".
        string expectedText = expected is null
            ? (mode == EErrorMode.OnFalse ? "Not null" : "null")
            : (mode == EErrorMode.OnFalse ? Not : Not + Not) + ObjectText(expected);
        return Check(condition, errorMessage, mode, expectedText, ObjectText(received));
    }

    public bool IsNotEqual(int expected, int received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        return Check(expected != received, errorMessage, mode, Prefixed(mode, Decimal(expected)), Decimal(received));
    }

    public bool IsNotEqual(float expected, float received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        // The upper-case NOT belongs to the check and the inner "Not " to the mode, so 2 under
        // OnTrue reads "NOT Not 2".
        string expectedText = "NOT " + Prefixed(mode, Number(expected));
        return Check(!Approximately(expected, received), errorMessage, mode, expectedText, Number(received));
    }

    public bool IsNotEqual(string? expected, string? received, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        bool condition = !string.Equals(expected, received, StringComparison.Ordinal);
        return Check(condition, errorMessage, mode, Prefixed(mode, expected), received);
    }

    public bool IsTrue(bool value, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        // The expected text is the value that would not have been reported, so it flips with the
        // mode.
        return Check(value, errorMessage, mode, mode == EErrorMode.OnFalse ? "true" : "false", BoolText(value));
    }

    public bool IsFalse(bool value, string errorMessage = DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        return Check(!value, errorMessage, mode, mode == EErrorMode.OnFalse ? "false" : "true", BoolText(value));
    }

    /// <summary>The difference is below max(1e-6 × the larger magnitude, 8 × the smallest positive float).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Returns the condition itself, not whether the check failed: IsEqual(3, 3) under OnTrue sends
    /// "Expected: Not 3 Received: 3" and still returns true.
    /// </summary>
    private bool Check(bool condition, string? errorMessage, EErrorMode mode, string? expectedText, string? receivedText)
    {
        bool failed = mode == EErrorMode.OnFalse ? !condition : condition;
        // The setting is read on each check, and the stack trace is taken only when an event will
        // be sent.
        if (failed && _settings.SendAnalyticOnError)
        {
            // The caller's message goes in as an argument, not as the format, so braces in it are
            // harmless; null texts come out empty.
            string message = string.Format(CultureInfo.InvariantCulture, "{0}\nExpected: {1} Received: {2}\nStack: {3}",
                errorMessage, expectedText, receivedText, _log.CurrentStackTrace());
            _errors.SendError(EventName, ErrorSeverity.Debug, message);
        }
        return condition;
    }

    private void OnLogMessage(string text, string stackTrace, LogLevel level)
    {
        // Other levels are ignored, and each new exception replaces the one before.
        if (level == LogLevel.Exception)
            LastLoggedException = text + "\nStack: " + stackTrace;
    }

    private static string? Prefixed(EErrorMode mode, string? text) => mode == EErrorMode.OnTrue ? Not + text : text;

    private static string ObjectText(object? value) => value?.ToString() ?? "null";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string BoolText(bool value) => value ? "True" : "False";
}
