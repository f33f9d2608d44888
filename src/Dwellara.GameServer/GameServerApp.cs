/*
 * Assembles the whole server in one call to Build and returns it, not yet listening, as a
 * BuiltServer; GameServerHost starts it and later disposes of the app and the database. Build
 * settles the configuration and paths first, then opens the database, prepares the bucket and
 * loads the game data on pool threads while it registers services. It takes those results before
 * it maps the endpoints, so bad content ends the build rather than a later request. A build that
 * fails after that work has begun closes its database through Close.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.GameServer.Calls;
using Dwellara.GameServer.Config;
using Dwellara.GameServer.Diagnostics;
using Dwellara.GameServer.GameData;
using Dwellara.GameServer.GeoIp;
using Dwellara.GameServer.Goals;
using Dwellara.GameServer.Purchases;
using Dwellara.GameServer.Quests;
using Dwellara.GameServer.Saves;
using Dwellara.GameServer.Storage;
using Dwellara.GameServer.Template;
using Dwellara.GameServer.Tutorials;
using Dwellara.GameServer.Users;
using Dwellara.GameServer.Video;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Dwellara.GameServer;

/// <summary>Builds the server: configuration, storage, bucket, game data and endpoints.</summary>
internal static class GameServerApp
{
    public const string EnvironmentPrefix = SettingsConfiguration.EnvironmentPrefix;
    /// <summary>
    /// Used both to open the file and to check it against the bucket folder, so the two always mean
    /// the same file.
    /// </summary>
    public const string DatabaseFileName = "gameserver.db";
    /// <summary>
    /// Lies outside the "Microsoft" categories, so the filters set in Build leave it alone.
    /// GameServerHost logs under it too.
    /// </summary>
    public const string LogCategory = "Dwellara.GameServer";

    /// <summary>The web host's category for its per-request lines.</summary>
    internal const string HostingDiagnosticsCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";

    /// <summary>Command-line switches and the settings they set.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--urls"] = "Server:Urls",
        ["--data"] = "Server:DataPath",
        ["--content"] = "Server:ContentPath",
    };

    /// <exception cref="GameServerConfigurationException">The settings or content do not let the server start.</exception>
    public static BuiltServer Build(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The settings files lie inside the content folder, so that folder must be found before
        // they can be read. This first configuration therefore holds only the variables, the
        // switches and the caller's settings; a Server:ContentPath in a settings file plays no
        // part in the search.
        var early = Overrides(new ConfigurationBuilder(), options).Build();
        var contentPath = ContentLocator.Find(options.ContentPath ?? early["Server:ContentPath"]);
        var configuration = BuildConfiguration(Path.Combine(contentPath, ContentLocator.SettingsFolder), options);

        GameServerSettings settings;
        try
        {
            // Get gives null when the section is absent, and the defaults of GameServerSettings
            // then apply. A value that cannot be converted, such as text for a number, throws the
            // InvalidOperationException caught below.
            settings = configuration.GetSection(GameServerSettings.SectionName).Get<GameServerSettings>() ?? new GameServerSettings();
        }
        catch (InvalidOperationException e)
        {
            throw new GameServerConfigurationException("A Server setting has a value of the wrong kind: " + e.Message, e);
        }
        settings.Validate();

        // GetFullPath resolves a relative data path against the current directory once, so
        // everything derived from it below is absolute.
        var dataPath = Path.GetFullPath(string.IsNullOrWhiteSpace(settings.DataPath) ? DefaultDataPath() : settings.DataPath);
        // Path.Combine drops its first part when the second is rooted: with the data path /srv/d,
        // the bucket path b gives /srv/d/b, while /x/b stays /x/b.
        var bucketPath = string.IsNullOrWhiteSpace(settings.BucketPath) ? Path.Combine(dataPath, "bucket") : Path.Combine(dataPath, settings.BucketPath);
        var urls = string.IsNullOrWhiteSpace(settings.Urls) ? options.DefaultUrls : settings.Urls;

        // The empty builder brings no configuration sources, web server or routing of its own, so
        // what the server needs of these is added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerApp).Assembly.GetName().Name,
            ContentRootPath = contentPath,
        });
        builder.Configuration.AddConfiguration(configuration);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBytes;
        });
        // Several addresses may be given, separated by semicolons; blanks around them and empty
        // entries are dropped.
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // The filter with the longest matching category prefix decides, so the two narrower rules
        // below override this one whatever their order.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // The host's per-request lines are below Warning anyway; while any level of their category is on, the host
        // makes an activity and a log scope for every request. A failed start still throws to the caller.
        builder.Logging.AddFilter(HostingDiagnosticsCategory, LogLevel.None);
        // Runs after the filters above, so a rule the caller adds for the same category wins over
        // them.
        options.ConfigureLogging?.Invoke(builder.Logging);
        if (!options.HandleConsoleSignals)
            builder.Services.Replace(ServiceDescriptor.Singleton<IHostLifetime, EmbeddedLifetime>());

        // Made before any background work starts, so a failure here leaves no database to close.
        // The same holds for the bucket check below.
        var receipts = new ReceiptVerifier(configuration[ReceiptVerifier.SettingName]);

        // The database's file is checked against the bucket before either is touched.
        var databaseFile = Path.GetFullPath(Path.Combine(dataPath, DatabaseFileName));
        // An in-memory database has no file that could lie in the bucket, so the check is skipped
        // for it.
        if (!settings.InMemoryDatabase && BucketFolder.Holds(bucketPath, databaseFile))
            throw new GameServerConfigurationException(
                $"The bucket folder '{BucketFolder.FullRoot(bucketPath)}' must not hold the database '{databaseFile}'.");

        // The database is opened, and the bucket and the game-data document (file reads and a parse) are made, on
        // other threads while the services are registered and built.
        var opening = System.Threading.Tasks.Task.Run(() => OpenDatabase(settings, dataPath));
        var seed = Path.Combine(contentPath, ContentLocator.GameDataFolder);
        // With the template the document is read from the content folder; null means that it is
        // read from the prepared bucket.
        var documentPath = settings.ServesTemplate ? Path.Combine(contentPath, ContentLocator.TemplateFolder, settings.TemplateDataName) : null;
        var preparing = System.Threading.Tasks.Task.Run(() => BucketFolder.Prepare(bucketPath, seed));
        // Chained after the preparation because without the template the document lies in the
        // bucket folder. If the preparation failed, Await rethrows its exception, so this task
        // then fails with the same one. Naming the default scheduler keeps the work on the pool
        // whatever the calling thread's scheduler is.
        var loading = preparing.ContinueWith(
            prepared => GameDataDocument.Load(documentPath ?? Path.Combine(Await(prepared).Folder.Root, settings.GameDataName)),
            System.Threading.CancellationToken.None, System.Threading.Tasks.TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);

        // Stays null until the opened database is taken over below; Close goes by this to choose
        // between disposing now and disposing when the opening ends.
        GameDatabase? database = null;
        try
        {
            var services = builder.Services;
            services.AddRoutingCore();
            services.AddSingleton(settings);
            services.AddSingleton(options.Clock);
            services.AddSingleton<SessionCache>();
            services.AddSingleton<UserStore>();
            services.AddSingleton<SaveStore>();
            services.AddSingleton<GoalStore>();
            services.AddSingleton<QuestStore>();
            services.AddSingleton<PurchaseStore>();
            services.AddSingleton<PremiumStore>();
            // Both tutorial definitions are read here, on this thread, so a fault in them throws
            // while the database may still be opening. The catch blocks below cover that case.
            services.AddSingleton(Tutorials.TutorialDefinitions.Read(contentPath));
            services.AddSingleton(Tutorials.TemplateTutorialDefinitions.Read(contentPath));
            services.AddSingleton<Tutorials.TutorialProgressStore>();
            services.AddSingleton(receipts);
            services.AddSingleton<CommandRegistry>();
            services.AddSingleton<ISecuritySigner>(new CallSecuritySigner(new FixedSigningSecret(settings.SigningSecret)));
            // Waits for the background preparation and then reports its outcome. The report is
            // left until now because no logger exists before the service provider is built; as the
            // service is a singleton, it is made once.
            services.AddSingleton(sp =>
            {
                var prepared = Await(preparing);
                prepared.Report(Log(sp));
                return prepared.Folder;
            });
            services.AddSingleton(sp =>
            {
                // Asked for first so that a failed preparation is raised before any fault of the
                // document, which with the template loads even when the bucket could not be
                // prepared.
                sp.GetRequiredService<BucketFolder>();
                return Await(loading);
            });
            // These services exist only when the template is served. The early resolving and the
            // command groups further down test the same setting and must stay in step, since
            // GetRequiredService throws for a type that is not registered.
            if (settings.ServesTemplate)
            {
                services.AddSingleton(sp => TemplateDefinitions.Read(sp.GetRequiredService<GameDataDocument>()));
                services.AddSingleton<TemplateStore>();
                services.AddSingleton(sp => TemplateObjectDefinitions.Read(sp.GetRequiredService<GameDataDocument>()));
                services.AddSingleton<TemplateObjectsStore>();
                services.AddSingleton<Dwellara.Shared.Rules.IRulesRandom, CryptoRulesRandom>();
                services.AddSingleton(sp => SocialDefinitions.Read(sp.GetRequiredService<GameDataDocument>()));
                services.AddSingleton<SalesStore>();
                services.AddSingleton<IncrementalSalesStore>();
                services.AddSingleton<FriendsStore>();
                services.AddSingleton<ClanStore>();
            }
            services.AddSingleton(sp => VideoPrizeRules.Read(sp.GetRequiredService<GameDataDocument>().Root));

            // Waits for the opening to finish. If it failed, its exception leaves here with the
            // variable still null, and Close then has nothing to dispose.
            database = Await(opening);
            // The container does not dispose an instance handed to it ready-made, so whoever holds
            // the BuiltServer must dispose the database.
            services.AddSingleton(database);

            var app = builder.Build();
            // Factories run only when their service is first asked for. Resolving the bucket and
            // the document here makes their faults surface inside this try, where the database
            // still gets closed.
            var bucket = app.Services.GetRequiredService<BucketFolder>();
            var gameData = app.Services.GetRequiredService<GameDataDocument>();
            if (settings.ServesTemplate)
            {
                // The results are dropped on purpose: asking for the definitions runs their
                // reading now, so content they refuse stops the build.
                app.Services.GetRequiredService<TemplateDefinitions>();
                app.Services.GetRequiredService<TemplateObjectDefinitions>();
                app.Services.GetRequiredService<SocialDefinitions>();
            }
            // Resolved for the same reason: a negative or non-integer video tuning value throws
            // here and not at the first claim.
            app.Services.GetRequiredService<VideoPrizeRules>();

            app.MapCallEndpoints();
            app.MapDiagnosticsEndpoints();
            app.MapUserEndpoints();
            app.MapResourceEndpoints();
            app.MapGameDataEndpoints();
            app.MapSaveEndpoints();
            app.MapGoalEndpoints();
            app.MapQuestEndpoints();
            app.MapTutorialEndpoints();
            // Mapped only along with the template's stores and definitions registered above.
            if (settings.ServesTemplate)
                app.MapTemplateCommandGroups();
            app.MapPurchaseEndpoints();
            app.MapPremiumEndpoints();
            app.MapVideoPrizeEndpoints();
            app.MapGeoIpEndpoints();
            app.MapConfigEndpoints();

            var log = Log(app.Services);
            if (settings.SigningSecret.Length == 0)
                log.LogWarning("#GameServer# Server:SigningSecret is empty: requests are checked against the MD5 of their data alone");
            log.LogInformation("#GameServer# Database {Database}; bucket {Bucket}; game data {Name} crc {Crc}",
                database.Location, bucket.Root, gameData.Name, gameData.Crc);
            return new BuiltServer(app, settings, database);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // OpenDatabase has already turned its own IO faults into configuration exceptions,
            // which this filter does not match; they go to the general catch and keep their
            // message.
            Close(database, opening);
            throw new GameServerConfigurationException($"The bucket folder '{bucketPath}' cannot be prepared: {e.Message}", e);
        }
        catch
        {
            // The bare rethrow passes the exception on unchanged, with its stack trace.
            Close(database, opening);
            throw;
        }
    }

    /// <exception cref="GameServerConfigurationException">The database cannot be opened.</exception>
    private static GameDatabase OpenDatabase(GameServerSettings settings, string dataPath)
    {
        try
        {
            // A fresh GUID in the name keeps two in-memory servers in one process from asking for
            // the same database.
            return settings.InMemoryDatabase
                ? GameDatabase.OpenInMemory("dwellara-" + Guid.NewGuid().ToString("N"))
                : GameDatabase.OpenFile(Path.Combine(dataPath, DatabaseFileName));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new GameServerConfigurationException($"The database in '{dataPath}' cannot be opened: {e.Message}", e);
        }
    }

    // A build that failed closes its database, the one taken or, still opening, the one its opening gives.
    private static void Close(GameDatabase? database, System.Threading.Tasks.Task<GameDatabase> opening)
    {
        // A database already taken is disposed at once. Otherwise a continuation disposes it when
        // the opening succeeds, without holding up the failing build; after a failed opening
        // OnlyOnRanToCompletion cancels that continuation, as there is nothing to dispose.
        if (database is not null)
            database.Dispose();
        else
            opening.ContinueWith(opened => Await(opened).Dispose(), System.Threading.CancellationToken.None,
                System.Threading.Tasks.TaskContinuationOptions.OnlyOnRanToCompletion, System.Threading.Tasks.TaskScheduler.Default);
    }

    // The bucket's and the document's own exceptions come out as they are (a configuration fault, an IO fault).
#pragma warning disable RS0030 // The server's build, before it serves: no frame waits on it.
    private static T Await<T>(System.Threading.Tasks.Task<T> task) => task.GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// Every JSON file of the settings folder in name order but the stand-ins', then DWELLARA_ variables, switches and
    /// the caller's settings.
    /// </summary>
    public static IConfigurationRoot BuildConfiguration(string settingsFolder, GameServerOptions options)
    {
        // Checked up front so that the message names the missing folder.
        if (!Directory.Exists(settingsFolder))
            throw new GameServerConfigurationException($"The settings folder '{settingsFolder}' does not exist.");
        try
        {
            return SettingsConfiguration.Build(settingsFolder, options.Settings, builder => AddSwitches(builder, options));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // The JSON configuration provider reports a file it cannot parse as an
            // InvalidDataException, so a malformed settings file ends up here.
            throw new GameServerConfigurationException("The settings cannot be read: " + e.Message, e);
        }
    }

    /// <summary>
    /// A later source wins over an earlier one: with DWELLARA_Server__ContentPath=/a and --content
    /// /b the result is /b, and a value in the caller's settings beats both. Keep this order the
    /// same as in BuildConfiguration, or the content folder could be chosen by a different source
    /// than the final settings.
    /// </summary>
    private static IConfigurationBuilder Overrides(IConfigurationBuilder builder, GameServerOptions options)
    {
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        AddSwitches(builder, options);
        builder.AddInMemoryCollection(options.Settings);
        return builder;
    }

    /// <summary>
    /// Shared by both configurations so that they understand the same switches: --data /srv/d sets
    /// Server:DataPath. The copies are there because AddCommandLine takes an array and a mutable
    /// dictionary.
    /// </summary>
    private static void AddSwitches(IConfigurationBuilder builder, GameServerOptions options) =>
        builder.AddCommandLine(options.Args.ToArray(), SwitchMappings.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>$XDG_DATA_HOME/Dwellara/GameServer, or ~/.local/share/Dwellara/GameServer.</summary>
    private static string DefaultDataPath()
    {
        // A blank variable counts as unset, so it cannot lead to a path relative to the current
        // directory.
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "Dwellara", "GameServer");
    }

    /// <summary>
    /// Needs a built service provider, so it serves the factories and the steps after Build has
    /// made the app.
    /// </summary>
    private static ILogger Log(IServiceProvider services) => services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
}

/// <summary>
/// The holder owns both the app and the database. Dispose of the app first, as GameServerHost does,
/// because its services use the database until they have ended.
/// </summary>
internal sealed record BuiltServer(WebApplication App, GameServerSettings Settings, GameDatabase Database);

/// <summary>The lifetime of a server inside another program: console signals stay with that program.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    /// <summary>
    /// Already complete, so the host goes on with its start without waiting for a signal.
    /// </summary>
    public System.Threading.Tasks.Task WaitForStartAsync(System.Threading.CancellationToken cancellationToken) => System.Threading.Tasks.Task.CompletedTask;

    /// <summary>
    /// Has nothing to undo, as no signal handler was installed; the embedding program ends the
    /// server through GameServerHost.
    /// </summary>
    public System.Threading.Tasks.Task StopAsync(System.Threading.CancellationToken cancellationToken) => System.Threading.Tasks.Task.CompletedTask;
}
