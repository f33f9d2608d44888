/*
 * Wires analytics through the dependency container with the real installers, then sends events and
 * reads back the JSON lines written to disk. Test doubles supply the surrounding engine services,
 * and a DeviceJournal with a file sink carries each service call to a file of its own under a
 * temporary directory. The other tests load the repository's settings, with and without overriding
 * values, and check the analytics section. The class belongs to a collection that doesn't run in
 * parallel with others, and it deletes its directory after each test.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Data;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

/// <summary>
/// Tests in this collection run one at a time and not alongside other collections. A class that
/// builds a ProjectContext can join by naming the collection in its Collection attribute.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProjectContextCollection
{
    /// <summary>
    /// Shared by the definition and the classes that join it; a mistyped literal would silently
    /// create a separate collection without the parallelisation setting.
    /// </summary>
    public const string Name = "ProjectContext";
}

[Collection(ProjectContextCollection.Name)]
public sealed class AnalyticsInstallerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the fresh GUID gives each test a directory of its
    /// own and leftovers from an aborted run can't change the line counts.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Adapts a lambda to IInstaller so that the test's bindings can sit in the same list as the
    /// real installers.
    /// </summary>
    private sealed class ActionInstaller : IInstaller
    {
        private readonly Action<IBinder> _install;

        public ActionInstaller(Action<IBinder> install) => _install = install;

        public void InstallBindings(IBinder binder) => _install(binder);
    }

    /// <summary>
    /// The settings tests never create the directory, and Directory.Delete throws when the path is
    /// missing, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void DesktopWiring_FrontResolvesAsTheController_AndWritesOneRedactedJsonLinePerEvent()
    {
        var capture = new CaptureLogSink();
        var log = new Log(FixedCultureProvider.EnUs, capture);
        var journal = new DeviceJournal(log);
        // Attached before the container is built, so calls made during startup reach the files
        // too.
        journal.AddSink(new JsonlJournalSink(_data));
        var configuration = AnalyticsSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory()));
        var models = new ModelServices();
        // Simulates a development build with analytics switched on; with isReleaseBuild false, the
        // first flag alone decides whether events are sent.
        var settings = new AnalyticsSwitches(analyticsInDevelopmentEnabled: true, testPurchaseAnalyticsEnabled: false, isReleaseBuild: false);
        var project = new ProjectContext(new IInstaller[]
        {
            new ActionInstaller(b =>
            {
                b.Instance<ILog>(log);
                b.Instance<ICultureProvider>(FixedCultureProvider.EnUs);
                b.Instance<IApplication>(new StubApplication());
                b.Instance<IPreferences>(new InMemoryPreferences());
                b.Instance<IWallClock>(new FixedWallClock(new DateTime(2025, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
                b.Instance(journal);
                b.Instance<IDeviceCallbackQueue>(new ManualDeviceCallbackQueue());
                b.Instance<IJsonSystem>(models.Json);
                b.Instance<ISecuritySigner>(models.Signer);
                b.Instance<IBuiltInTextResources>(models.BuiltIn);
                b.Instance(new UserFixture().Controller);
            }),
            new DIGameDataInstaller(),
            new AnalyticsClientsInstaller(configuration.ResourceCurrencies, new AttributionScript()),
            new DIAnalyticsControllerInstaller(settings, configuration.AppsFlyer),
        }, log);
        project.Build();
        try
        {
            IContainer container = ((ISceneContext)project).Container;
            // Checks the whole graph before anything is resolved, so a forgotten binding is
            // reported here even if this test never asks for that type.
            Assert.Empty(project.FindUnresolvableBindings());
            var front = container.Resolve<IAnalyticsProvider>();
            // The interface and the concrete controller must lead to one instance; two would each
            // keep their own state.
            Assert.Same(container.Resolve<AnalyticsController>(), front);
            // Resolved only to prove that its dependencies are bound. Its Run isn't called, so it
            // adds no launch events to the counted lines.
            container.Resolve<AppLaunchTracker>();
            container.Resolve<AnalyticsStartup>().Run();

            front.SendEvent(new BusinessEvent("GEMS", "GEMS_PACK_100", 4.99f, "$4.99", "USD", "SHOP", "RAW-RECEIPT", "RAW-SIGNATURE"));
            // The static model's missing-definition report comes back through the front as an error event.
            container.Resolve<IGameStaticModel>().GetResource("wood");

            // Of the three lines, the second is the purchase and the third the error, in sending
            // order; the first was written before SendEvent was called.
            string[] lines = File.ReadAllLines(Path.Combine(_data, "analytics", "gameanalytics.jsonl"));
            Assert.Equal(3, lines.Length);
            Assert.Contains("\"operation\":\"error\"", lines[2]);
            Assert.Contains("\"severity\":\"critical\"", lines[2]);
            using JsonDocument business = JsonDocument.Parse(lines[1]);
            JsonElement args = business.RootElement.GetProperty("args");
            Assert.Equal("business", business.RootElement.GetProperty("operation").GetString());
            Assert.Equal(499, args.GetProperty("amount").GetInt32());
            Assert.Equal("***", args.GetProperty("receipt").GetString());
            Assert.True(File.Exists(Path.Combine(_data, "analytics", "appevents.jsonl")));
            Assert.True(File.Exists(Path.Combine(_data, "analytics", "attribution.jsonl")));
            // Both raw texts start with "RAW-", so one search over every JSON lines file covers
            // receipt and signature for all services.
            Assert.DoesNotContain("RAW-", string.Concat(Directory.GetFiles(_data, "*.jsonl", SearchOption.AllDirectories)
                .SelectMany(File.ReadAllLines)));
        }
        finally
        {
            // Runs even when an assertion fails, and before the test class deletes the directory
            // the journal writes to.
            project.Dispose();
        }
    }

    [Fact]
    public void RepositorySettings_ShipNoAttributionKey_AndListValidCurrencies()
    {
        var configuration = AnalyticsSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory()));

        Assert.Equal("", configuration.AppsFlyer.AppKey);
        Assert.False(configuration.AnalyticsInDevelopmentEnabled);
        Assert.NotEmpty(configuration.ResourceCurrencies);
        // Each configured currency must be an identifier the game analytics provider accepts. The
        // NotEmpty check comes first because Assert.All passes on an empty list.
        Assert.All(configuration.ResourceCurrencies, c => Assert.True(GameAnalyticsProvider.IsValidResourceId(c)));
    }

    [Fact]
    public void EnvironmentOverride_ReachesTheAnalyticsSection()
    {
        // The pairs are passed in directly, so the process environment stays untouched. Colons
        // walk down the sections, and the text "true" is converted to a bool.
        var configuration = AnalyticsSettings.From(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory(), new[]
        {
            new System.Collections.Generic.KeyValuePair<string, string?>("Analytics:AppsFlyer:AppKey", "from-env"),
            new System.Collections.Generic.KeyValuePair<string, string?>("Analytics:AnalyticsInDevelopmentEnabled", "true"),
        }));

        Assert.Equal("from-env", configuration.AppsFlyer.AppKey);
        Assert.True(configuration.AnalyticsInDevelopmentEnabled);
        // The settings object may end up in a log or an assertion message, so its text form must
        // leave the key out.
        Assert.DoesNotContain("from-env", configuration.AppsFlyer.ToString());
    }
}
