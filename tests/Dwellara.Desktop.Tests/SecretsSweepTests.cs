using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Dwellara.Data.Save;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Settings;
using Xunit;
using Xunit.Abstractions;

namespace Dwellara.Desktop.Tests;

/// <summary>
/// A development run of the real game against its embedded server, with a purchase through the store and the push
/// token sent: no log, journal, analytics or preferences file it leaves in the data folder holds the session, the
/// signing secret, the save password, the purchase's receipt or signature, or the push token.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class SecretsSweepTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-secrets-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public SecretsSweepTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void DevelopmentRun_WithAPurchaseAndThePushToken_LeavesNoSecretInAnyLogJournalOrAnalyticsFile()
    {
        string session;
        string receipt;
        string signature;
        string token;
        using (var game = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--dev", "--data", _data, "--culture", "en-US" })))
        {
            game.Start();
            var container = game.Contexts.Container;
            var logins = 0;
            container.Resolve<IMessageBusGlobalSubscriber>().SubscribeToGlobalBus<LoginOkEvent>(_ => logins++);
            RealTime.StepUntil("the login", () => logins == 1, () => game.Step(), TimeSpan.FromSeconds(30));
            session = container.Resolve<CoreServerSettings>().session;
            // A few calls more, so the development log writes their data and replies.
            var calls = container.Resolve<CallFactory>();
            var answered = 0;
            for (var i = 0; i < 3; i++)
            {
                var echo = calls.Create<CallEcho>()!;
                echo.voice = "sweep " + i;
                echo.Call(_ => answered++, _ => answered++);
            }
            RealTime.StepUntil("the echoes", () => answered == 3, () => game.Step(), TimeSpan.FromSeconds(30));

            // A purchase of gems through the store's stand-in (its sheet answers Buy), delivered by the server.
            RealTime.StepUntil("the game scene", () => CareerSave.Hub() is { IsInitialized: true }, () => game.Step(), TimeSpan.FromSeconds(40));
            var scene = GameContainer();
            RealTime.StepUntil("the store", () => scene.Resolve<Dwellara.Services.InApp.INativeInAppSystem>().areNativeInAppsLoaded, () => game.Step(), TimeSpan.FromSeconds(30));
            var outcome = "";
            scene.Resolve<Dwellara.Game.Purchases.PurchasesController>().PurchaseInApp(new Dwellara.Game.Purchases.InAppData { id = "gems_small", context = "SHOP" },
                new Dwellara.Game.Purchases.PurchaseResponse(() => outcome = "bought"), new Dwellara.Game.Purchases.PurchaseResponse(() => outcome = "failed"),
                new Dwellara.Game.Purchases.PurchaseResponse(() => outcome = "cancelled"));
            RealTime.StepUntil("the purchase", () => outcome.Length > 0, () => game.Step(), TimeSpan.FromSeconds(30));
            Assert.Equal("bought", outcome);
            var store = scene.Resolve<Dwellara.Services.InApp.INativeInAppSystem>();
            receipt = store.receipt;
            signature = store.signature;

            // The push token: the game's push side asks the device for it at the login and sends it to the server; it is
            // kept once the server took it. A token request later asks again.
            token = container.Resolve<Dwellara.Engine.Devices.Push.ScriptedPushMessaging>().Script.Token!;
            container.Resolve<IMessageBus>().Notify(new Dwellara.Kernel.Tasks.EventRequestToken());
            RealTime.StepUntil("the push token", () => game.Preferences.HasKey(Dwellara.Services.Notifications.PushTokenReporter.LAST_TOKEN_VERSION),
                () => game.Step(), TimeSpan.FromSeconds(30));
            RealTime.Frames(120, () => game.Step());
        }

        var settings = SettingsConfiguration.Build(Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, "settings"));
        var link = ServerLinkSettings.Read(settings);
        Assert.True(StringCipher.TryDecrypt(link.SigningHash, link.SigningKey, out var signingSecret));
        var secrets = new Dictionary<string, string>
        {
            ["session"] = session,
            ["signing secret"] = signingSecret,
            ["save password"] = SaveSettings.From(settings).Password,
            ["receipt"] = receipt,
            ["receipt signature"] = signature,
            ["push token"] = token,
        };
        Assert.All(secrets.Values, v => Assert.True(v.Length >= 8, "a secret to look for is missing"));

        // Everything the run wrote except the server's own store (its database and the database's journal files) and
        // the encrypted save itself.
        var files = Directory.GetFiles(_data, "*", SearchOption.AllDirectories)
            .Where(f => !ServerStore.Any(suffix => f.EndsWith(suffix, StringComparison.Ordinal))
                && !f.Contains(Path.DirectorySeparatorChar + "Save" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToArray();
        var found = new List<string>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(file, Encoding.UTF8);
            if (Path.GetFileName(file) == Dwellara.Engine.Preferences.FilePreferences.DefaultFileName)
                text = WithoutTheKeptPushToken(text, token);
            foreach (var (name, value) in secrets)
            {
                if (text.Contains(value, StringComparison.Ordinal))
                    found.Add($"{name} in {Path.GetRelativePath(_data, file)}");
            }
        }
        _output.WriteLine($"files swept {files.Length}: {string.Join(", ", files.Select(f => Path.GetRelativePath(_data, f)))}");
        _output.WriteLine($"secrets found {found.Count}");
        Assert.Contains(files, f => f.EndsWith("dwellara.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(Dwellara.Engine.Preferences.FilePreferences.DefaultFileName, StringComparison.Ordinal));
        Assert.Empty(found);
    }

    private static readonly string[] ServerStore = { ".db", ".db-wal", ".db-shm", ".db-journal" };

    /// <summary>
    /// The preferences without the one entry that keeps the accepted push token (the support panel registers it from
    /// there); the entry must hold exactly that token. Every other entry is swept like any file.
    /// </summary>
    private static string WithoutTheKeptPushToken(string preferences, string token)
    {
        var table = System.Text.Json.Nodes.JsonNode.Parse(preferences)!.AsObject();
        Assert.Equal(token, (string?)table[Dwellara.Services.Notifications.PushTokenReporter.LAST_TOKEN_KEY]?["string"]);
        table.Remove(Dwellara.Services.Notifications.PushTokenReporter.LAST_TOKEN_KEY);
        return table.ToJsonString();
    }

    private static Dwellara.Engine.Injection.IContainer GameContainer() =>
        Dwellara.Engine.Scenes.SceneManager.GetActiveScene().context is Dwellara.Engine.Injection.SceneContext context
            ? context.Container
            : throw new InvalidOperationException("The game scene has no context.");
}
