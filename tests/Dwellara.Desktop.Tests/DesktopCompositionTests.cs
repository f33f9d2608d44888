using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These need that, because
/// they read process-wide state such as SceneManager's active scene.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class DesktopCompositionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets a fresh GUID and a
    /// folder of its own. Only the path is made here; the run creates the folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that stop at their arguments or only print the help may never create the folder,
        // and Directory.Delete throws on a missing one.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void HeadlessRun_Of120Frames_BootsThroughTheKernelIntoTheGameScene()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--frames", "120", "--data", _data, "--culture", "en-US" });

        // The values are copied out while the composition is alive and asserted after it is
        // disposed, so the console and log checks below also cover what the shutdown prints.
        string activeScene;
        int? currentSceneId;
        bool changing;
        using (var composition = DesktopComposition.Create(options, console))
        {
            composition.Start();
            composition.RunHeadless(options.Frames);
            activeScene = SceneManager.GetActiveScene().name;
            currentSceneId = composition.Kernel!.currentScene?.id;
            changing = composition.Kernel.changingMainScene;
            // Exactly the frames asked for: a frame counted by Start itself would make this 121.
            Assert.Equal(120, composition.Engine.Time.frameCount);
            Assert.Equal(60, composition.Application.targetFrameRate);
        }

        Assert.Equal(GameScene.SceneName, activeScene);
        Assert.Equal(GameScenes.GameSceneId, currentSceneId);
        Assert.False(changing);
        var lines = console.ToString().Split(Environment.NewLine);
        // Compared as a whole sequence, so a third kernel info line, a repeated one or a changed
        // order fails the test. Anyone adding such a log line to the kernel must extend this list.
        var start = new[]
        {
            "[Info] #Kernel# Kernel initialized. Start tasks can now be started.",
            "[Info] #Kernel# Starting kernel initial tasks.",
        };
        Assert.Equal(start, lines.Where(l => l.StartsWith("[Info] #Kernel#", StringComparison.Ordinal)));
        // The boot must be quiet: a single warning fails the test even when the game scene is
        // reached.
        Assert.DoesNotContain(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        // The task trace belongs to --dev, which this run leaves out; DevRun_WritesTheTaskTrace
        // checks the other half.
        Assert.DoesNotContain(lines, l => l.StartsWith("[Info] #Tasks#", StringComparison.Ordinal));
        var file = File.ReadAllLines(Path.Combine(_data, "logs", "dwellara.log"));
        // Matched by line ending, so the log file may put something of its own in front of the
        // console's text.
        Assert.All(start, line => Assert.Contains(file, l => l.EndsWith(line, StringComparison.Ordinal)));
    }

    [Fact]
    public async System.Threading.Tasks.Task ServerBegunWithTheComposition_IsWarmedWithoutALineOrARow_AndTheGameThenSignsInOnIt()
    {
        // The server starts inside Create through beginServer, before Start is called. That leaves
        // a moment in which the warm-up can be observed alone, without the game's own calls mixed
        // in.
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });

        using var composition = DesktopComposition.Create(options, console, beginServer: true);
        var warmUp = composition.ServerWarmUp ?? throw new Xunit.Sdk.XunitException("No warm-up was begun with the server.");
        // Two ways to fail: WaitAsync throws a TimeoutException after a minute, and a warm-up that
        // finishes with false gives the message here.
        Assert.True(await warmUp.WaitAsync(TimeSpan.FromMinutes(1)), "The server did not answer the warm-up.");

        // The server's own start lines only: the warm-up is neither a call nor a refusal, and it stores nothing.
        var server = console.ToString().Split(Environment.NewLine).Where(l => l.Contains("#GameServer#", StringComparison.Ordinal)).ToArray();
        // Every server line so far must be one of three start lines. The line itself is passed as
        // the message, so a failure shows the text that did not belong.
        Assert.All(server, l => Assert.True(
            l.StartsWith("[Info] #GameServer# Database ", StringComparison.Ordinal) || l.StartsWith("[Info] #GameServer# Bucket ", StringComparison.Ordinal)
            || l.StartsWith("[Info] #GameServer# Listening on ", StringComparison.Ordinal), l));
        // Assert.All passes on an empty array, so this makes sure that the server really wrote its
        // start lines.
        Assert.Contains(server, l => l.StartsWith("[Info] #GameServer# Listening on ", StringComparison.Ordinal));
        // Counted before Start, because the sign-in that follows is expected to register a player.
        Assert.Equal(0, StoredRows(Path.Combine(_data, "GameServer", "gameserver.db")));

        // The started server is the one the game takes, and the pooled connection carries its calls.
        composition.Start();
        // Frames enough for the boot, the server calls and the sign-in; the lines checked next are
        // read only after all of them.
        composition.RunHeadless(300);
        var lines = console.ToString().Split(Environment.NewLine);
        // This form of Assert.Single wants exactly one line equal to the text, so a second server
        // started by the game would fail here.
        Assert.Single(lines, "[Info] #Desktop# Starting the embedded game server");
        // One registration, and no second sign-in that registers again.
        Assert.Single(lines, "[Info] #Login# Registered; game data ready");
        Assert.Contains(lines, l => l == "[Info] #Desktop# Game server " + composition.Server!.BaseAddress + " (embedded)");
    }

    /// <summary>The rows of every table of a game server's database.</summary>
    private static long StoredRows(string database)
    {
        // ReadOnly makes a missing database an error instead of creating an empty one. Without
        // pooling, disposing the connection closes the file, so it does not hinder the deletion of
        // the data folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + database + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        var tables = new System.Collections.Generic.List<string>();
        using (var list = connection.CreateCommand())
        {
            // SQLite keeps its own bookkeeping in tables whose names start with sqlite_; their
            // rows are not data the server stored.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = list.ExecuteReader();
            // The names are collected first, so the reader is finished before the counting
            // commands run on the same connection.
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        // Without tables the sum would be 0 as well, and the caller's check for no rows would pass
        // without having looked at anything.
        Assert.NotEmpty(tables);
        long rows = 0;
        foreach (var table in tables)
        {
            using var count = connection.CreateCommand();
            // A table name cannot be a command parameter, so it is written as a quoted identifier
            // with inner quotes doubled: a"b becomes "a""b".
            count.CommandText = "SELECT COUNT(*) FROM \"" + table.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
            // SQLite integers arrive as boxed long values; unboxing straight to int would throw.
            rows += (long)count.ExecuteScalar()!;
        }
        return rows;
    }

    [Fact]
    public void DevRun_WritesTheTaskTrace()
    {
        // The same kind of headless run as above but with --dev, which is what brings the #Tasks#
        // lines to the console.
        var console = new StringWriter();

        var code = Program.Run(new[] { "--headless", "--frames", "20", "--dev", "--data", _data }, console, new StringWriter());

        Assert.Equal(0, code);
        // The collection form of Contains compares whole lines, so the task's name and the wording
        // must both match exactly.
        Assert.Contains("[Info] #Tasks# Task TaskEnterGameScene is now waiting for its dependencies to complete.",
            console.ToString().Split(Environment.NewLine));
    }

    /// <summary>
    /// Each row pairs arguments with the exact complaint, so the rows also fix which check wins
    /// when several could apply: --look-editor alone is told to add --dev, and only with --dev does
    /// its clash with other switches matter. The size 0x10 has the right form and is refused for
    /// its zero width.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N: the frame to write.")]
    [InlineData(new[] { "--screenshot", "shot.bmp", "--frames", "3" }, "--screenshot writes a PNG; give a path ending in .png, not \"shot.bmp\".")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png", "--frames", "3" }, "--screenshot needs the window; leave out --headless.")]
    [InlineData(new[] { "--size", "540" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960, not \"540\".")]
    [InlineData(new[] { "--size", "0x10" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960, not \"0x10\".")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs at least one frame in a window.")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "--frames needs a whole number of frames, not \"ten\".")]
    [InlineData(new[] { "--headless", "--window-size" }, "Unknown argument \"--window-size\".")]
    [InlineData(new[] { "--headless", "--data" }, "--data needs a value.")]
    [InlineData(new[] { "--headless", "--culture", "xx-nowhere" }, "Unknown culture \"xx-nowhere\".")]
    [InlineData(new[] { "--headless", "--server", "ftp://127.0.0.1/" }, "--server needs an http or https address, not \"ftp://127.0.0.1/\".")]
    [InlineData(new[] { "--headless", "--server" }, "--server needs a value.")]
    [InlineData(new[] { "--look-editor" }, "--look-editor runs in development builds only; add --dev.")]
    [InlineData(new[] { "--look-editor", "--dev", "--test-scene" }, "--look-editor shows its own scene in the window; leave out --headless, --test-scene, --stand-in-demo and --script.")]
    [InlineData(new[] { "--look-editor", "--dev", "--headless" }, "--look-editor shows its own scene in the window; leave out --headless, --test-scene, --stand-in-demo and --script.")]
    [InlineData(new[] { "--headless", "--clock-start", "2025-01-01T12:00:00Z" }, "--clock-start runs in development builds only; add --dev.")]
    [InlineData(new[] { "--headless", "--dev", "--clock-start", "noon" }, "--clock-start needs a UTC time such as 2025-01-01T12:01:00Z, not \"noon\".")]
    [InlineData(new[] { "--headless", "--sample", "city" }, "--sample runs in development builds only; add --dev.")]
    [InlineData(new[] { "--headless", "--dev", "--sample", "castle" }, "--sample takes city, inventory, level, not \"castle\".")]
    [InlineData(new[] { "--headless", "--dev", "--sample" }, "--sample needs a value.")]
    [InlineData(new[] { "--headless", "--dev", "--example-game", "--sample", "level" }, "--sample shows one sample menu; leave out --example-game.")]
    [InlineData(new[] { "--example-game", "--test-scene" }, "--example-game and --sample run the template's example; leave out --test-scene, --stand-in-demo and --look-editor.")]
    public void BadArguments_ExitWithTwoAndSayWhy(string[] args, string message)
    {
        var errors = new StringWriter();

        // Normal output goes to a writer nobody reads; the reason has to arrive on the error
        // writer.
        var code = Program.Run(args, new StringWriter(), errors);

        Assert.Equal(2, code);
        // Only the first line is compared, so more text may follow the reason.
        Assert.Equal(message, errors.ToString().Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void Help_ListsTheSwitches_TheExampleGameAndItsSamplesAmongThem()
    {
        var output = new StringWriter();

        // Asking for help is a success with code 0, and its text goes to the output writer, unlike
        // the refusals above, which return 2.
        Assert.Equal(0, Program.Run(new[] { "--help" }, output, new StringWriter()));
        foreach (var name in new[] { "--headless", "--screenshot", "--script", "--example-game", "--sample city|inventory|level" })
            Assert.Contains(name, output.ToString());
    }

    /// <summary>
    /// The params array collects a row's values: the first row gives one switch, the others give
    /// --sample and its name as two separate arguments.
    /// </summary>
    [Theory]
    [InlineData("--example-game")]
    [InlineData("--sample", "city")]
    [InlineData("--sample", "inventory")]
    [InlineData("--sample", "level")]
    public void TheExampleSwitches_RunTheExampleAgainstTheTemplateDocument_InADataFolderOfItsOwn(params string[] switches)
    {
        var console = new StringWriter();

        // The tested switches are appended to a common --dev run, since --sample is refused
        // without it.
        var code = Program.Run(new[] { "--headless", "--frames", "300", "--dev", "--data", _data }.Concat(switches).ToArray(), console, new StringWriter());

        // The whole console is the failure message, because the exit code alone would not say what
        // stopped the run.
        Assert.True(code == 0, console.ToString());
        var lines = console.ToString().Split(Environment.NewLine);
        Assert.Contains(lines, l => l.Contains("#Tasks# TaskStartExmapleGameplay completed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"bundleName\":\"template.json\"", StringComparison.Ordinal));
        // Checked from both sides: the example's server data must be under the example folder, and
        // the ordinary GameServer folder must not appear, so an example run leaves a normal game's
        // data alone.
        Assert.True(Directory.Exists(Path.Combine(_data, "example", "GameServer")));
        Assert.False(Directory.Exists(Path.Combine(_data, "GameServer")));
    }

    [Fact]
    public void ClockStart_RunsTheGameOnAManualClockFromThatMoment_OneFrameOfTheRateAFrame()
    {
        // The value is parsed here to inspect it; the run below parses the same text again through
        // Program.Run.
        var options = DesktopOptions.Parse(new[] { "--headless", "--dev", "--clock-start", "2025-03-10T23:30:00Z" });

        Assert.Equal(new DateTime(2025, 3, 10, 23, 30, 0, DateTimeKind.Utc), options.ClockStart);
        // DateTime equality compares ticks and ignores Kind, so the line above would also pass for
        // a local or unspecified time.
        Assert.Equal(DateTimeKind.Utc, options.ClockStart!.Value.Kind);
        var code = Program.Run(new[] { "--headless", "--frames", "30", "--dev", "--clock-start", "2025-03-10T23:30:00Z", "--data", _data },
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        // Without the switch the option stays null, which is distinct from any real start time.
        Assert.Null(DesktopOptions.Parse(new[] { "--headless" }).ClockStart);
    }

    /// <summary>
    /// The rows cover both spellings of the switch. The first address has no final slash and gains
    /// one; the second already ends in /dw/ and must come back unchanged, without a doubled slash.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5180", "http://127.0.0.1:5180/")]
    [InlineData("--server=https://games.example/dw/", "https://games.example/dw/")]
    public void ServerSwitch_GivesABaseAddressEndingInASlash(string value, string address)
    {
        // A row that starts with -- is already a complete --server=address argument; any other row
        // is passed as the value after a separate --server.
        var args = value.StartsWith("--", StringComparison.Ordinal) ? new[] { "--headless", value } : new[] { "--headless", "--server", value };

        Assert.Equal(address, DesktopOptions.Parse(args).Server);
        Assert.Null(DesktopOptions.Parse(new[] { "--headless" }).Server);
    }

    [Fact]
    public void HeadlessRun_BindsTheScriptedPresenter_AndARewardedAdPlaysToItsReward()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, new StringWriter());
        composition.Start();
        // A few frames let the boot get under way before the container is asked for its devices.
        composition.RunHeadless(5);
        var container = composition.Contexts.Container;

        Assert.IsType<Dwellara.Engine.Devices.ScriptedStandInPresenter>(container.Resolve<Dwellara.Engine.Devices.IStandInPresenter>());
        // A headless composition has no window, which is why the scripted presenter has to answer
        // in place of a person.
        Assert.Null(composition.Devices.Window);
        var ads = container.Resolve<Dwellara.Engine.Devices.Ads.IAdMediation>();
        var seen = new System.Collections.Generic.List<string>();
        // The game's own ad start-up drives the same stand-in meanwhile: only this unit's events count here.
        const string Unit = "unit";
        // The game's start-up initialises the same mediation too, so "initialised" and "loaded" can come more than once:
        // this unit is loaded and shown once.
        var loading = false;
        // Each flag is set before the call it guards, so an event that comes again, even from
        // within that call, cannot load or show the ad twice.
        var showing = false;
        ads.Initialized += () =>
        {
            if (loading)
                return;
            loading = true;
            ads.LoadRewardedAd(Unit);
        };
        ads.RewardedAdLoaded += (unit, _) =>
        {
            // Events of other units are dropped, and so is a repeated load of this one once its ad
            // has been shown.
            if (unit != Unit || showing)
                return;
            showing = true;
            ads.ShowRewardedAd(unit);
        };
        ads.RewardedAdReceivedReward += (unit, reward, _) =>
        {
            // The amount becomes part of the entry, so the final comparison checks the size of the
            // reward along with its order.
            if (unit == Unit)
                seen.Add("reward " + reward.Amount);
        };
        ads.RewardedAdHidden += (unit, _) =>
        {
            if (unit == Unit)
                seen.Add("hidden");
        };
        // Called only after all handlers are attached, so no event is missed whether it is raised
        // at once or in a later frame.
        ads.Initialize(new[] { Unit });
        // Bounded: the ad plays within a few frames; a run that never hides it fails below instead of waiting on.
        for (var frame = 0; frame < 600 && !seen.Contains("hidden"); frame++)
            composition.RunHeadless(1);

        // Compares count and order together: one reward of 1, then one hiding. A second reward, or
        // a reward after the ad closed, fails.
        Assert.Equal(new[] { "reward 1", "hidden" }, seen);
        Assert.True(File.Exists(Path.Combine(_data, "ads", "admediation.jsonl")), "the journal is not written to the data folder");
    }

    [Fact]
    public void HeadlessRun_BindsTheStore_TheSupportPanel_AndNotificationsShownAsToasts()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, new StringWriter());
        composition.Start();
        composition.RunHeadless(5);
        var container = composition.Contexts.Container;
        // The cast gives access to Shown, the record of modals, and IsModalOpen, which the waiting
        // loop needs together: no modal is open before the form appears either, so that alone
        // would end the wait too early.
        var presenter = (Dwellara.Engine.Devices.ScriptedStandInPresenter)container.Resolve<Dwellara.Engine.Devices.IStandInPresenter>();
        // The game's start-up asks for the ads consent on a first launch; once that form is answered the modals below are the test's own.
        for (var frame = 0; frame < 600 && !(presenter.Shown.Any(m => m.Id == Dwellara.Engine.Devices.Consent.SimulatedConsent.ModalId) && !presenter.IsModalOpen); frame++)
            composition.RunHeadless(1);
        // The loop also gives up after 600 frames, and this check turns a consent form that never
        // came into a clear failure.
        Assert.Contains(presenter.Shown, m => m.Id == Dwellara.Engine.Devices.Consent.SimulatedConsent.ModalId);

        // The store sells the settings' catalogue; its sheet answers Buy, and the game is back from the background.
        var store = container.Resolve<Dwellara.Engine.Devices.Store.IStore>();
        // The container and the composition must hand out one and the same store, or the purchase
        // below would go to a different object from the one the game uses.
        Assert.Same(composition.Devices.Store, store);
        var listener = new StoreListener();
        // The listener starts empty and fills as frames run, so every step on the store is
        // followed by RunHeadless before anything is asserted.
        store.Initialize(listener, composition.Devices.StoreCatalogue!.Definitions());
        composition.RunHeadless(3);
        Assert.Contains(listener.Products, p => p.Id == "dwellara.gems.small" && p.PriceText == "$0.99");
        store.Purchase("dwellara.gems.small");
        composition.RunHeadless(5);
        // Exactly one purchase must arrive, and its receipt must carry the transaction's id.
        var purchase = Assert.Single(listener.Purchases);
        Assert.Contains(purchase.TransactionId, purchase.Receipt);
        // The purchase sheet puts the game in the background; after five frames it must be running
        // again.
        Assert.False(composition.Engine.Application.isPaused);
        // Last is the newest modal, so this holds only if nothing else was shown after the store's
        // sheet.
        Assert.Equal(Dwellara.Engine.Devices.Store.SimulatedStore.ModalId, presenter.Shown.Last().Id);

        // The support panel shows the settings' FAQ text and contact address.
        container.Resolve<Dwellara.Engine.Devices.Support.ISupportDevice>().ShowFAQs(Array.Empty<System.Collections.Generic.KeyValuePair<string, object>>());
        composition.RunHeadless(3);
        var panel = presenter.Shown.Last();
        // The id is checked before the text, so a different modal on top fails as such and not as
        // a missing sentence.
        Assert.Equal(Dwellara.Engine.Devices.Support.DesktopSupportDevice.ModalId, panel.Id);
        Assert.Contains("Where are my gems?", panel.Text);
        Assert.Contains("Contact: support@dwellara.example", panel.Text);

        // A due local notification shows through the devices' toast presenter.
        var notifications = container.Resolve<Dwellara.Engine.Devices.Notifications.ILocalNotificationsDevice>();
        // The channel is registered first because the notification names it by the id DEFAULT when
        // it is sent.
        notifications.RegisterChannel(new Dwellara.Engine.Devices.Notifications.DeviceNotificationChannel("DEFAULT", "d", "d"));
        notifications.SendNotification(new Dwellara.Engine.Devices.Notifications.DeviceNotification
        {
            Title = "Rent",
            Text = "Collect it",
            FireTime = composition.Clock.Now,
        }, "DEFAULT");
        // The fire time is the composition clock's present moment, so the notification is due by
        // the next frames and no clock has to be moved.
        composition.RunHeadless(3);
        var toasts = (Dwellara.Engine.Devices.RecordingToastPresenter)composition.Devices.Toasts;
        // Assert.Single also fails if the notification is shown twice.
        Assert.Equal("Rent", Assert.Single(toasts.Toasts).Title);
    }

    /// <summary>
    /// Plays a quit and a restart with two compositions on one data folder; the purchase can cross
    /// from one to the other only through what the first leaves on disk.
    /// </summary>
    [Fact]
    public void APurchaseTheGameHasNotDelivered_IsStillInTheStoreAfterTheProgramQuits()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        string transaction;
        using (var first = DesktopComposition.Create(options, new StringWriter()))
        {
            first.Start();
            // No frame runs after this, so the first run ends with the purchase still undelivered.
            // Its id is kept to recognise the same purchase later.
            transaction = first.Devices.Store!.AddPendingPurchase("dwellara.gems.small").TransactionId;
        }

        using var second = DesktopComposition.Create(options, new StringWriter());
        second.Start();
        var listener = new StoreListener();
        // The pending purchase is delivered to the listener given here, during the three frames
        // that follow.
        second.Devices.Store!.Initialize(listener, second.Devices.StoreCatalogue!.Definitions());
        second.RunHeadless(3);

        // The whole list is compared: the purchase comes back once, under its old id.
        Assert.Equal(new[] { transaction }, listener.Purchases.Select(p => p.TransactionId));
        // The file itself stays after the delivery; what changes is the list of pending purchases,
        // which is empty.
        Assert.True(File.Exists(Path.Combine(_data, Dwellara.Engine.Devices.Store.StorePendingFile.FileName)));
        Assert.Empty(second.Devices.Store.PendingPurchases);
    }

    /// <summary>
    /// Records what the store reports so that a test can assert on it after stepping frames. Both
    /// failure callbacks throw, since no test here expects the store to fail.
    /// </summary>
    private sealed class StoreListener : Dwellara.Engine.Devices.Store.IStoreListener
    {
        public System.Collections.Generic.List<Dwellara.Engine.Devices.Store.StoreProduct> Products { get; } = new();
        public System.Collections.Generic.List<Dwellara.Engine.Devices.Store.StorePurchase> Purchases { get; } = new();

        public void OnInitialized(System.Collections.Generic.IReadOnlyList<Dwellara.Engine.Devices.Store.StoreProduct> products) => Products.AddRange(products);

        public void OnInitializeFailed(Dwellara.Engine.Devices.Store.StoreInitFailure reason) => throw new InvalidOperationException(reason.ToString());

        public Dwellara.Engine.Devices.Store.StorePurchaseProcessing ProcessPurchase(Dwellara.Engine.Devices.Store.StorePurchase purchase)
        {
            Purchases.Add(purchase);
            // Complete tells the store that the purchase has been delivered. The restart test
            // relies on this answer when it expects PendingPurchases to be empty.
            return Dwellara.Engine.Devices.Store.StorePurchaseProcessing.Complete;
        }

        public void OnPurchaseFailed(Dwellara.Engine.Devices.Store.StoreProduct product, Dwellara.Engine.Devices.Store.StorePurchaseFailure reason) =>
            throw new InvalidOperationException(reason.ToString());
    }
}
