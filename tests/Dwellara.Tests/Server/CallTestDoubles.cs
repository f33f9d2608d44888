using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Server;
using Dwellara.Server.Seams;
using Dwellara.Template.Clans;

namespace Dwellara.Tests.Server;

internal sealed class DelegateInstaller : IInstaller
{
    private readonly Action<IBinder> _install;

    public DelegateInstaller(Action<IBinder> install) => _install = install;

    public void InstallBindings(IBinder binder) => _install(binder);
}

/// <summary>Every analytics record in order, as "design NAME" or "error NAME" lines plus the record itself.</summary>
internal sealed class RecordingAnalytics : IServerAnalytics
{
    public sealed record Record(string Kind, string Name, IReadOnlyDictionary<string, string> Parameters,
        IReadOnlyList<string> Categories, ServerAnalyticsSeverity Severity, string Message);

    public List<Record> Records { get; } = new();

    public List<Record> Designs => Records.FindAll(r => r.Kind == "design");

    public List<Record> Errors => Records.FindAll(r => r.Kind == "error");

    public void SendDesignEvent(string name, IReadOnlyDictionary<string, string> parameters, IReadOnlyList<string> categories) =>
        Records.Add(new Record("design", name, new Dictionary<string, string>(parameters), new List<string>(categories),
            ServerAnalyticsSeverity.Info, ""));

    public void SendErrorEvent(string name, ServerAnalyticsSeverity severity, string message) =>
        Records.Add(new Record("error", name, new Dictionary<string, string>(), Array.Empty<string>(), severity, message));
}

internal sealed class RecordingAssertions : IServerAssertions
{
    public List<(int Expected, int Received, string Message)> Checks { get; } = new();

    public void CheckEqual(int expected, int received, string message) => Checks.Add((expected, received, message));
}

internal sealed class FixedGameSettings : ICallGameSettings
{
    public float APP_VERSION { get; set; } = 0.1f;
}

internal sealed class SwitchableKernelSettings : ICallKernelSettings
{
    public bool BlockCallOnInvalidSession { get; set; } = true;
}

/// <summary>A user record with a few members a reply can fill.</summary>
public sealed class FakeUserModel : ICallUserModel
{
    public string id_user = "";
    public Dictionary<string, int> resources = new();
}

public sealed class FakeDynamicModel : ICallDynamicModel
{
    public int level;
    public List<string> incrementalSales = new();
    public readonly List<string> Removed = new();

    IReadOnlyList<string> ICallDynamicModel.IncrementalSales => incrementalSales;

    public void RemoveIncrementalSale(string id)
    {
        incrementalSales.Remove(id);
        Removed.Add(id);
    }
}

public sealed class FakeStaticModel : ICallStaticModel
{
    public string version = "";
}

public sealed class FakeRankingData : ICallRankingData
{
    public int rank;
}

public sealed class FakeIncrementalSales : ICallIncrementalSales
{
    public int Clears;

    public void Clear() => Clears++;
}

internal sealed class NoFrameTime : IFrameDeltaTime
{
    public float DeltaTime => 0f;
}

internal sealed class IgnoringSecondPublisher : ISecondElapsedPublisher
{
    public void Publish(ServerTimeController.SecondElapsedEvent secondElapsed)
    {
    }
}

internal sealed class EmptyClanMemberFactory : IClanMemberFactory
{
    public IClanMember Create() => new Member();

    private sealed class Member : IClanMember
    {
    }
}

/// <summary>A call whose command and priority a test chooses.</summary>
public class ProbeCall : CallBase
{
    /// <summary>Reply member.</summary>
    public string message = "";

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
    public new sealed class Factory : CallCreator<ReplacementProbeCall>
    {
    }
}
