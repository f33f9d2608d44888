/*
 * Supplies the doubles and helpers shared by tests of the data models. ModelServices is the
 * centre: it owns one instance of each service and hands those same instances to the models it
 * constructs and, through its installer, to a container. A test can thus prepare inputs and read
 * recorded effects on one object, whichever way the model was made. DataFixtures reads JSON files
 * from the source tree, and LoginCallTarget is an object for a login reply to be read into.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Clans;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Data;

/// <summary>Built-in text resources from a table; every path asked for is recorded.</summary>
internal sealed class TableBuiltInResources : IBuiltInTextResources
{
    public Dictionary<string, string> Texts { get; } = new();

    public List<string> Requested { get; } = new();

    public string? LoadText(string path)
    {
        // Recorded before the lookup, so a path missing from Texts appears here too, even though
        // the caller gets null.
        Requested.Add(path);
        return Texts.TryGetValue(path, out var text) ? text : null;
    }
}

/// <summary>Keeps every analytics error sent.</summary>
internal sealed class RecordingErrorReporter : IErrorReporter
{
    public List<(string Name, int Severity, string Message)> Sent { get; } = new();

    /// <summary>
    /// Severity is stored as its number, so expected tuples must use the int value.
    /// </summary>
    public void SendError(string name, ErrorSeverity severity, string message) => Sent.Add((name, (int)severity, message));
}

internal sealed class EmptyClanMember : IClanMember
{
    public string? Id => null;
    public string? nick => null;
    public int elo => 0;
    public int level => 0;
}

internal sealed class EmptyClanMemberFactory : IClanMemberFactory
{
    public IClanMember Create() => new EmptyClanMember();
}

/// <summary>The real services of the two models, with a capturing log and a dictionary preference store.</summary>
internal sealed class ModelServices
{
    /// <summary>
    /// IClanMember is an interface, which a JSON serializer cannot create by itself, so the
    /// converter is given a factory for a concrete member.
    /// </summary>
    public JsonSystem Json { get; } = new(new ClanMemberJsonCreationConverter(new EmptyClanMemberFactory()));
    public CallSecuritySigner Signer { get; } = new(new FixedSigningSecret(""));
    public RecordingErrorReporter Analytics { get; } = new();
    public InMemoryPreferences Preferences { get; } = new();
    public TableBuiltInResources BuiltIn { get; } = new();
    public CapturingLog Log { get; } = new();

    /// <summary>
    /// Each call makes a new model over the shared services, so two models made here use the same
    /// preferences and log.
    /// </summary>
    public GameStaticModel Static()
    {
        var model = new GameStaticModel();
        model.Construct(Json, Signer, Analytics, Preferences, BuiltIn, Log);
        return model;
    }

    /// <summary>Binds these services, as the project context of the game does.</summary>
    public IInstaller Installer() => new ServicesInstaller(this);

    private sealed class ServicesInstaller : IInstaller
    {
        private readonly ModelServices _s;

        public ServicesInstaller(ModelServices s) => _s = s;

        public void InstallBindings(IBinder binder)
        {
            binder.Instance<ILog>(_s.Log);
            binder.Instance<IJsonSystem>(_s.Json);
            binder.Instance<ISecuritySigner>(_s.Signer);
            binder.Instance<IErrorReporter>(_s.Analytics);
            binder.Instance<IPreferences>(_s.Preferences);
            binder.Instance<IBuiltInTextResources>(_s.BuiltIn);
        }
    }

    public GameDynamicModel Dynamic()
    {
        var model = new GameDynamicModel();
        model.Construct(Json, Log);
        return model;
    }
}

/// <summary>JSON fixtures of the data tests.</summary>
internal static class DataFixtures
{
    public static string Read(string name) => File.ReadAllText(Path.Combine(Folder, name));

    /// <summary>
    /// Searched once, when the class is initialized. If the search fails, callers see a
    /// TypeInitializationException that wraps the error thrown below.
    /// </summary>
    private static string Folder { get; } = FindFolder();

    /// <summary>
    /// Climbs from the directory of the running test binaries until a folder contains
    /// Dwellara.slnx, so fixtures need not be copied to the output. Started in
    /// repo/tests/Dwellara.Tests/bin, for instance, it stops at repo.
    /// </summary>
    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dwellara.slnx")))
                return Path.Combine(dir.FullName, "tests", "Dwellara.Tests", "Data", "Fixtures");
        }

        throw new InvalidOperationException("Dwellara.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A call object shaped like the login exchange: the reply's members land in its own.</summary>
internal sealed class LoginCallTarget
{
    public LoginCallTarget(IGameStaticModel gameData, IGameDynamicModel dynamicData)
    {
        this.gameData = gameData;
        this.dynamicData = dynamicData;
    }

    /// <summary>
    /// Starts at -1, so a reply that sets 0 can be told from one that sets nothing.
    /// </summary>
    public int result = -1;
    public string? session = "";
    public IGameStaticModel gameData;
    public IGameDynamicModel dynamicData;
}
