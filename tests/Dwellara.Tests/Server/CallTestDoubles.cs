using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Data.Models;
using Dwellara.Server.Seams;
using Dwellara.Server.User;
using Dwellara.Services.Analytics;
using Dwellara.Services.Store;
using Dwellara.Template.Clans;

namespace Dwellara.Tests.Server;

/// <summary>
/// Turns a lambda into an installer, so a test can state its bindings inline.
/// </summary>
internal sealed class DelegateInstaller : IInstaller
{
    private readonly Action<IBinder> _install;

    public DelegateInstaller(Action<IBinder> install) => _install = install;

    public void InstallBindings(IBinder binder) => _install(binder);
}

/// <summary>Every analytics record in order, flattened to one shape.</summary>
internal sealed class RecordingAnalytics : IAnalyticsProvider
{
    /// <summary>
    /// Fields that an event kind lacks are filled with empty values and Info severity. Records
    /// compare their collections by reference, so assert on single fields rather than on two whole
    /// records.
    /// </summary>
    public sealed record Record(string Kind, string Name, IReadOnlyDictionary<string, string> Parameters,
        IReadOnlyList<string> Categories, ErrorEvent.ESeverity Severity, string Message);

    public List<Record> Records { get; } = new();

    /// <summary>
    /// Filters anew on each read and returns a separate list, so a result fetched earlier doesn't
    /// show later events.
    /// </summary>
    public List<Record> Designs => Records.FindAll(r => r.Kind == "design");

    public List<Record> Errors => Records.FindAll(r => r.Kind == "error");

    /// <summary>Resource events as "kind itemType itemId amount resource", and registrations as "registration", in order.</summary>
    public List<string> Flows { get; } = new();

    public void Initialize()
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetCurrencyCode(string currencyCode)
    {
    }

    public void Resume()
    {
    }

    /// <summary>
    /// Sorts events into two lists: design, error and business events go to Records, resource and
    /// registration events to Flows. The order between the two lists is therefore not kept. Each
    /// known kind answers true.
    /// </summary>
    public bool SendEvent(IEvent? analyticsEvent)
    {
        switch (analyticsEvent)
        {
            case DesignEvent design:
                // Parameters and categories are copied, so the record keeps its contents if the
                // sender reuses or clears its collections afterwards. Null ones become empty.
                Records.Add(new Record("design", design.Name, new Dictionary<string, string>(design.Parameters ?? new Dictionary<string, string>()),
                    new List<string>(design.Categories ?? new List<string>()), ErrorEvent.ESeverity.Info, ""));
                return true;
            case ErrorEvent error:
                Records.Add(new Record("error", error.Name, new Dictionary<string, string>(), Array.Empty<string>(), error.Severity, error.Message));
                return true;
            case ResourceEvent resource:
                Flows.Add($"{resource.OperationType} {resource.ItemType} {resource.ItemId} {resource.ResourceAmount} {resource.ResourceType}");
                return true;
            case BusinessEvent business:
                // Item type and screen are stored as the two categories, in that order, since the
                // record has no fields for them.
                Records.Add(new Record("business", business.ItemId, new Dictionary<string, string>(), new List<string> { business.ItemType, business.Screen },
                    ErrorEvent.ESeverity.Info, ""));
                return true;
            case CompleteRegistrationEvent:
                Flows.Add("registration");
                return true;
            default:
                // A null event ends up here too, because no type pattern matches null; the message
                // then has no type name.
                throw new InvalidOperationException($"Unexpected analytics record {analyticsEvent?.GetType().Name}.");
        }
    }
}

/// <summary>Keeps the integer equality checks; the server link asks for no other kind.</summary>
internal sealed class RecordingAssertions : IAssertionSystem
{
    public List<(int Expected, int Received, string Message)> Checks { get; } = new();

    /// <summary>
    /// Stores the check whether or not it holds and returns the plain comparison. The mode has no
    /// effect, so a failed check never throws or logs here; the test reads Checks instead.
    /// </summary>
    public bool IsEqual(int expected, int received, string errorMessage = AssertionSystem.DefaultMessage, EErrorMode mode = EErrorMode.OnFalse)
    {
        Checks.Add((expected, received, errorMessage));
        return expected == received;
    }

    public bool IsEqual(object? expected, object? received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsEqual(float expected, float received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsEqual(string? expected, string? received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsNotEqual(object? expected, object? received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsNotEqual(int expected, int received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsNotEqual(float expected, float received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsNotEqual(string? expected, string? received, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsTrue(bool value, string errorMessage, EErrorMode mode) => throw Unexpected();

    public bool IsFalse(bool value, string errorMessage, EErrorMode mode) => throw Unexpected();

    private static InvalidOperationException Unexpected() => new("The server link asked for a check other than an integer equality.");
}

public sealed class FakeRankingData : ICallRankingData
{
    public int rank;
}

/// <summary>A platform sign-in whose state the test sets; each sign-in answers as scripted, at once.</summary>
public sealed class FakeAuthentication : IAuthenticationSystem
{
    public string SocialNetworkName { get; set; } = "GooglePlay";

    public bool SignedIn { get; set; }

    public string? UserId { get; set; }

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Calls back before returning, so the outcome is known as soon as the method ends. A signed-in
    /// state without a user id still succeeds and passes an empty string.
    /// </summary>
    public void Authenticate(Action<string> onSucceed, Action<string> onError)
    {
        Calls.Add("Authenticate");
        if (SignedIn)
            onSucceed(UserId ?? "");
        else
            onError("Failed");
    }

    public bool IsAuthenticated() => SignedIn;

    /// <summary>
    /// Gives null while signed out even if UserId is set, and the id shows again once SignedIn is
    /// true, since SignOff leaves it in place.
    /// </summary>
    public string? GetUserId() => SignedIn ? UserId : null;

    public void SignOff() => SignedIn = false;
}

public sealed class FixedAdvertisingIdentifier : IAdvertisingIdentifier
{
    public string Id { get; set; } = "idfa-1";

    public string GetIDFA() => Id;
}

/// <summary>
/// Answers null for each path, so code under test sees no built-in text at all.
/// </summary>
internal sealed class NoBuiltInTexts : IBuiltInTextResources
{
    public string? LoadText(string path) => null;
}

internal sealed class IgnoringErrorReporter : IErrorReporter
{
    public void SendError(string name, ErrorSeverity severity, string message)
    {
    }
}


/// <summary>A call whose command and priority a test chooses.</summary>
public class ProbeCall : CallBase
{
    /// <summary>Reply member.</summary>
    public string message = "";

    /// <summary>
    /// Has to run before sending, because the class sets no command itself. Returning the call lets
    /// a test configure and send it in one expression.
    /// </summary>
    public ProbeCall Configure(string command, ePriority priority = ePriority.PRIORITY_NORMAL)
    {
        this.command = command;
        this.priority = priority;
        return this;
    }

    public sealed class Factory : CallCreator<ProbeCall>
    {
    }
}

/// <summary>Replaces <see cref="ProbeCall"/> in the factory.</summary>
public sealed class ReplacementProbeCall : ProbeCall
{
    /// <summary>
    /// Declared with new because ProbeCall already has a nested Factory; without its own, the
    /// inherited name would lead to the creator of ProbeCall.
    /// </summary>
    public new sealed class Factory : CallCreator<ReplacementProbeCall>
    {
    }
}
