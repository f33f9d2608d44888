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
/// A development run of the real game against its embedded server: no log, journal or analytics file it leaves in the
/// data folder holds the session, the signing secret or the save password.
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
    public void DevelopmentRun_LeavesNoSecretInAnyLogJournalOrAnalyticsFile()
    {
        string session;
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
        };
        Assert.All(secrets.Values, v => Assert.True(v.Length >= 8, "a secret to look for is missing"));

        // Everything the run wrote except the server's own store (the database with its write-ahead log and shared
        // memory files) and the encrypted save itself.
        var files = Directory.GetFiles(_data, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".db", StringComparison.Ordinal) && !f.EndsWith(".db-wal", StringComparison.Ordinal)
                        && !f.EndsWith(".db-shm", StringComparison.Ordinal) && !f.Contains(Path.DirectorySeparatorChar + "Save" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToArray();
        var found = new List<string>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(file, Encoding.UTF8);
            foreach (var (name, value) in secrets)
            {
                if (text.Contains(value, StringComparison.Ordinal))
                    found.Add($"{name} in {Path.GetRelativePath(_data, file)}");
            }
        }
        _output.WriteLine($"files swept {files.Length}: {string.Join(", ", files.Select(f => Path.GetRelativePath(_data, f)))}");
        _output.WriteLine($"secrets found {found.Count}");
        Assert.Contains(files, f => f.EndsWith("dwellara.log", StringComparison.Ordinal));
        Assert.Empty(found);
    }
}
