using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Application;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// The game's own logging facade. It writes through the engine log of the current engine only when that engine has
/// been connected (<see cref="Connect"/>) and the application is a development build; otherwise every call is silent.
/// </summary>
public static class Debug
{
    private static readonly ConditionalWeakTable<EngineLoop, Output> Outputs = new();

    /// <summary>
    /// Lets the facade write to <paramref name="log"/> while <paramref name="engine"/> is current and
    /// <paramref name="application"/> is a development build. Disposing the result undoes it.
    /// </summary>
    public static IDisposable Connect(EngineLoop engine, ILog log, IApplication application)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var output = new Output(log ?? throw new ArgumentNullException(nameof(log)),
            application ?? throw new ArgumentNullException(nameof(application)));
        Outputs.AddOrUpdate(engine, output);
        return new Connection(engine, output);
    }

    /// <summary>The application of the current engine is a development build (false when not connected).</summary>
    public static bool isDebugBuild => Connected() is { } output && output.Application.isDebugBuild;

    /// <summary>Lets the facade write again after <see cref="DisableLogs"/>.</summary>
    /// <remarks>The engine log itself has no master switch: this switches only what the facade writes.</remarks>
    public static void EnableLogs()
    {
        if (Connected() is { } output)
            output.Enabled = true;
    }

    /// <summary>Silences the facade for the current engine until <see cref="EnableLogs"/>.</summary>
    public static void DisableLogs()
    {
        if (Connected() is { } output)
            output.Enabled = false;
    }

    public static void Log(object? message) => InternalLog(message, null);

    public static void Log(object? message, EngineObject? context) => InternalLog(message, context);

    public static void LogFormat(string format, params object?[] args) => InternalLogFormat(LogLevel.Info, format, args);

    public static void LogFormat(EngineObject? context, string format, params object?[] args) =>
        InternalLogFormat(LogLevel.Info, format, args);

    public static void LogWarning(object? message) => InternalLogWarning(message, null);

    public static void LogWarning(object? message, EngineObject? context) => InternalLogWarning(message, context);

    public static void LogWarningFormat(string format, params object?[] args) => InternalLogFormat(LogLevel.Warning, format, args);

    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args) =>
        InternalLogFormat(LogLevel.Warning, format, args);

    public static void LogError(object? message) => InternalLogError(message, null);

    public static void LogError(object? message, EngineObject? context) => InternalLogError(message, context);

    public static void LogErrorFormat(string format, params object?[] args) => InternalLogFormat(LogLevel.Error, format, args);

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args) =>
        InternalLogFormat(LogLevel.Error, format, args);

    public static void LogException(Exception exception) => InternalLogException(exception, null);

    public static void LogException(Exception exception, EngineObject? context) => InternalLogException(exception, context);

    /// <summary>A failed condition is an error line "Assertion failed" in development builds.</summary>
    public static void Assert(bool condition) => InternalLogAssert(condition, null, null);

    public static void Assert(bool condition, EngineObject? context) => InternalLogAssert(condition, null, context);

    public static void Assert(bool condition, object? message) => InternalLogAssert(condition, message, null);

    public static void Assert(bool condition, object? message, EngineObject? context) => InternalLogAssert(condition, message, context);

    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
        if (!condition && Writable() is { } output)
            output.Log.Error("Assertion failed: " + (format ?? ""), args ?? Array.Empty<object?>());
    }

    public static void AssertFormat(bool condition, EngineObject? context, string format, params object?[] args) =>
        AssertFormat(condition, format, args);

    /// <summary>There is no editor to pause: does nothing.</summary>
    public static void Break()
    {
    }

    /// <summary>Does nothing, in every build.</summary>
    public static void DrawRay(Vector3 start, Vector3 dir)
    {
    }

    /// <inheritdoc cref="DrawRay(Vector3, Vector3)"/>
    public static void DrawRay(Vector3 start, Vector3 dir, Color color)
    {
    }

    /// <inheritdoc cref="DrawRay(Vector3, Vector3)"/>
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration)
    {
    }

    /// <summary>Draws a white line in the engine's debug view for one frame, in every build.</summary>
    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white);

    /// <summary>Draws a line in the colour in the engine's debug view for one frame, in every build.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color)
    {
        if (EngineLoop.CurrentOrNull is null)
            return;
        DebugDraw.Line(start, end, new Dwellara.Engine.Mathematics.Color(color.r, color.g, color.b, color.a));
    }

    /// <summary>As <see cref="DrawLine(Vector3, Vector3, Color)"/>; the duration is ignored.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration) => DrawLine(start, end, color);

    /// <summary>Cuts a text into pieces of <paramref name="length"/> characters; the last one may be shorter.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The length is not positive.</exception>
    public static IEnumerable<string> Chop(string value, int length)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return ChopPieces(value, length);
    }

    private static IEnumerable<string> ChopPieces(string value, int length)
    {
        for (int start = 0; start < value.Length; start += length)
            yield return value.Substring(start, Math.Min(length, value.Length - start));
    }

    private static void InternalLog(object? message, EngineObject? context) => Writable()?.Log.Info(Text(message), new LogContext(context));

    private static void InternalLogWarning(object? message, EngineObject? context) =>
        Writable()?.Log.Warning(Text(message), new LogContext(context));

    private static void InternalLogError(object? message, EngineObject? context) =>
        Writable()?.Log.Error(Text(message), new LogContext(context));

    private static void InternalLogException(Exception exception, EngineObject? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Writable()?.Log.Exception(exception, context);
    }

    private static void InternalLogFormat(LogLevel level, string format, object?[] args)
    {
        if (Writable() is not { } output)
            return;
        // The engine log formats in the game's culture and writes a broken format as given.
        format ??= "";
        args ??= Array.Empty<object?>();
        switch (level)
        {
            case LogLevel.Warning:
                output.Log.Warning(format, args);
                break;
            case LogLevel.Error:
                output.Log.Error(format, args);
                break;
            default:
                output.Log.Info(format, args);
                break;
        }
    }

    private static void InternalLogAssert(bool condition, object? message, EngineObject? context)
    {
        if (condition || Writable() is not { } output)
            return;
        output.Log.Error(message is null ? "Assertion failed" : "Assertion failed: " + Text(message), new LogContext(context));
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static Output? Connected()
    {
        var engine = EngineLoop.CurrentOrNull;
        return engine is not null && Outputs.TryGetValue(engine, out var output) ? output : null;
    }

    private static Output? Writable() => Connected() is { Enabled: true } output && output.Application.isDebugBuild ? output : null;

    private sealed class Output
    {
        public Output(ILog log, IApplication application)
        {
            Log = log;
            Application = application;
        }

        public ILog Log { get; }
        public IApplication Application { get; }
        public bool Enabled { get; set; } = true;
    }

    private sealed class Connection : IDisposable
    {
        private readonly EngineLoop _engine;
        private readonly Output _output;

        public Connection(EngineLoop engine, Output output)
        {
            _engine = engine;
            _output = output;
        }

        public void Dispose()
        {
            if (Outputs.TryGetValue(_engine, out var current) && ReferenceEquals(current, _output))
                Outputs.Remove(_engine);
        }
    }
}
