/*
 * Pins down how the client's server settings are read, checked and used. CoreServerSettingsTests
 * builds ServerLinkSettings in memory through the Settings helper, hands them to
 * CoreServerSettings with a CapturingLog, and checks the address, the session, the signing secret
 * and the refusal of bad values. SettingsConfigurationTests starts one step earlier:
 * SettingsConfiguration.Build merges the repository's settings files, environment variables and
 * overrides, ServerLinkSettings.Read turns the result into typed values, and CoreServerSettings
 * takes those.
 */
using Dwellara.Kernel.Json;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Clans;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CoreServerSettingsTests
{
    // Enciphered by an independent Rijndael implementation; deciphers to PlainVectorText with VectorKey.
    private const string VectorHash =
        "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9kZWZnaGlqa2xtbm9wcXJzdHV2d3h5ent8fX5/gIGCg76IFFdtB5vl8BzE/VLm9w7s" +
        "RyV4AwXQv2Er/OE7uiH3qLOd/lNIUjeR2wwZ7JGu6JufGEHYmszC0NIvlTLa5eE=";
    private const string VectorKey = "K3yPhrase20Letters0x";
    private const string PlainVectorText = "wire-secret: Zoë 😀 0123456789 abcdefghijklmnop";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log starts empty and the
    /// exact line counts below hold.
    /// </summary>
    private readonly CapturingLog _log = new();

    /// <summary>
    /// Valid as it stands, so a test passes just the argument it wants to vary. DevelopmentBuild
    /// decides between SelectedServer and ProductionServer, and the two name different hosts here
    /// so that a mix-up shows in the URL.
    /// </summary>
    private static ServerLinkSettings Settings(
        string hash = "", string key = "", bool development = true, bool avoidSocialLinking = false,
        Dictionary<string, string>? servers = null, string bucket = "http://127.0.0.1:5180/bucket/", string entryPoint = "index") => new()
    {
        Servers = servers ?? new()
        {
            ["local"] = "http://127.0.0.1:5180/",
            ["development"] = "https://dev.example.test/",
            ["production"] = "https://live.example.test/",
        },
        SelectedServer = eSelectedServer.development,
        ProductionServer = eSelectedServer.production,
        BucketUrl = bucket,
        EntryPoint = entryPoint,
        SigningHash = hash,
        SigningKey = key,
        DevelopmentBuild = development,
        AvoidSocialLinking = avoidSocialLinking,
    };

    [Theory]
    [InlineData(true, "https://dev.example.test/index.php/")]
    [InlineData(false, "https://live.example.test/index.php/")]
    public void ServerUrl_IsTheBuildsServerPlusEntryPoint(bool development, string expected)
    {
        var settings = new CoreServerSettings(Settings(development: development), _log);

        // The server address already ends in a slash, so the URL is that address, the entry point
        // and then ".php/"; with "index" the tail is "index.php/".
        Assert.Equal(expected, settings.serverURL);
        Assert.Equal("index", settings.EntryPoint);
        Assert.Equal("http://127.0.0.1:5180/bucket/", settings.S3URL);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void AvoidSocialLinking_IsHonouredOnlyInADevelopmentBuild(bool development, bool asked, bool expected)
    {
        var settings = new CoreServerSettings(Settings(development: development, avoidSocialLinking: asked), _log);

        Assert.Equal(expected, settings.AvoidSocialLinking);
    }

    [Fact]
    public void NewSettings_HaveAnEmptySession_AndForceNothing()
    {
        var settings = new CoreServerSettings(Settings(), _log);

        Assert.Equal("", settings.session);
        Assert.False(settings.ForceUserId);
        Assert.False(settings.ForceRegister);

        settings.session = "s-123";
        Assert.Equal("s-123", settings.session);
    }

    [Fact]
    public void EmptyHash_SignsWithTheMd5OfDataAlone()
    {
        var settings = new CoreServerSettings(Settings(), _log);
        var signer = new CallSecuritySigner(settings);

        Assert.Equal("", settings.serverHash);
        Assert.Equal(signer.Md5("{\"a\":1}"), signer.Sign("{\"a\":1}"));
        // No log line may appear: an unset hash is a permitted setting, not a failure to decipher.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Hash_IsDecipheredWithTheKey_AndSignsRequests()
    {
        var settings = new CoreServerSettings(Settings(VectorHash, VectorKey), _log);
        var signer = new CallSecuritySigner(settings);

        Assert.Equal(PlainVectorText, settings.serverHash);
        // The secret goes after the data, not before it. The vector text holds an accented letter
        // and an emoji, so a wrong text encoding would show up as well.
        Assert.Equal(signer.Md5("data" + PlainVectorText), signer.Sign("data"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Four ways to fail: text that is not Base64, valid Base64 whose 40 bytes do not decipher, a
    /// good hash with the wrong key, and a good hash with no key.
    /// </summary>
    public static TheoryData<string, string> UndecipherableHashes => new()
    {
        { "this is not base64!", VectorKey },
        { Convert.ToBase64String(new byte[40]), VectorKey },
        { VectorHash, "wrong pass phrase" },
        { VectorHash, "" },
    };

    [Theory]
    [MemberData(nameof(UndecipherableHashes))]
    public void UndecipherableHash_FailsEveryUse_WithOneErrorLineAndNoKeyMaterial(string hash, string key)
    {
        var settings = new CoreServerSettings(Settings(hash, key), _log);
        var signer = new CallSecuritySigner(settings);

        // Four uses follow and the log must still hold one line, so the failed attempt is
        // remembered and not reported again. The Try methods answer false, while serverHash and
        // Sign throw.
        Assert.False(settings.TryGetSecret(out var secret));
        Assert.Equal("", secret);
        Assert.Throws<SigningSecretUnavailableException>(() => settings.serverHash);
        Assert.False(signer.TrySign("data", out _));
        Assert.Throws<SigningSecretUnavailableException>(() => signer.Sign("data"));

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("#Server# The signing secret (Client:SigningHash) cannot be deciphered; requests cannot be signed.", line.Text);
        Assert.DoesNotContain(hash, line.Text);
        // Every string contains the empty string, so without this condition the check would fail
        // for the row that has no key.
        if (key.Length > 0)
            Assert.DoesNotContain(key, line.Text);
    }

    [Fact]
    public void ClearDecryptedData_DeciphersAgainAtTheNextUse()
    {
        var settings = new CoreServerSettings(Settings("not base64!", VectorKey), _log);
        Assert.False(settings.TryGetSecret(out _));
        Assert.False(settings.TryGetSecret(out _));
        Assert.Single(_log.Lines);

        // Dropping the remembered result makes the next use decipher, fail and log afresh, which
        // takes the count from one to two.
        settings.ClearDecryptedData();
        Assert.False(settings.TryGetSecret(out _));

        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// Each row gives the text that the message must hold. The Settings helper selects development,
    /// so a list with only "local" misses the needed entry, and an entry named "staging" is refused
    /// even though the development entry beside it is good.
    /// </summary>
    public static TheoryData<ServerLinkSettings, string> BadSettings => new()
    {
        { Settings(servers: new() { ["local"] = "http://127.0.0.1:5180/" }), "Client:Servers:development" },
        { Settings(servers: new() { ["development"] = "http://127.0.0.1:5180" }), "must end in '/'" },
        { Settings(servers: new() { ["development"] = "ftp://host/" }), "not an http or https address" },
        { Settings(servers: new() { ["development"] = "http://h/", ["staging"] = "http://h/" }), "Client:Servers:staging" },
        { Settings(bucket: ""), "Client:BucketUrl" },
        { Settings(entryPoint: " "), "Client:EntryPoint" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettings_AreRefusedWithTheKeyNamed(ServerLinkSettings bad, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => new CoreServerSettings(bad, _log));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Settings_AreNeitherWrittenToNorFilledFromJson()
    {
        var settings = new CoreServerSettings(Settings(VectorHash, VectorKey), _log);
        settings.session = "s-1";
        var json = new JsonSystem(new ClanMemberJsonCreationConverter(new NoClanMembers()));

        var text = json.SerializeObject(settings);
        // Tries the public names and the underscored _serverHash, so neither a property nor a
        // field may be filled from JSON. The session and secret read back below are the ones set
        // before the call.
        json.PopulateObject("{\"session\":\"forged\",\"serverHash\":\"x\",\"_serverHash\":\"y\",\"serverList\":{}}", settings);

        Assert.Equal("{}", text);
        Assert.Equal("s-1", settings.session);
        Assert.Equal(PlainVectorText, settings.serverHash);
        Assert.DoesNotContain(VectorKey, settings.ToString());
        // The raw settings carry the key too, so their ToString is held to the same rule.
        Assert.DoesNotContain(VectorKey, Settings(VectorHash, VectorKey).ToString());
    }

    /// <summary>
    /// The JSON converter needs a factory. This one throws, so the test would fail if handling the
    /// settings ever built a clan member.
    /// </summary>
    private sealed class NoClanMembers : IClanMemberFactory
    {
        public IClanMember Create() => throw new InvalidOperationException("no clan members here");
    }
}

/// <summary>
/// Environment variables belong to the whole process. With DisableParallelization this collection
/// does not run alongside the others, so a variable set by a test in it does not change the
/// settings another test is reading at that moment.
/// </summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection
{
}

[Collection(nameof(EnvironmentCollection))]
public sealed class SettingsConfigurationTests
{
    private readonly CapturingLog _log = new();

    [Fact]
    public void ShippedSettings_NameTheLoopbackServer_AndTheirHashDeciphers()
    {
        var settings = new CoreServerSettings(ServerLinkSettings.Read(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory())), _log);

        Assert.Equal("http://127.0.0.1:5180/index.php/", settings.serverURL);
        Assert.True(settings.TryGetSecret(out var secret));
        // Deciphering alone is not enough: the shipped secret must also be 32 lowercase
        // hexadecimal digits, so a new hash and key have to keep that form.
        Assert.Matches("^[0-9a-f]{32}$", secret);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void EnvironmentVariables_OverrideTheFiles_AndOverridesBeatBoth()
    {
        // After the DWELLARA_ prefix the double underscore stands for the colon, so this sets the
        // key Client:EntryPoint.
        const string variable = "DWELLARA_Client__EntryPoint";
        Environment.SetEnvironmentVariable(variable, "gate");
        try
        {
            var fromEnvironment = ServerLinkSettings.Read(SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory()));
            // Built while the variable is still set, so "door" has to win over "gate". The local
            // server moves to another port as well, and the final URL shows both overrides.
            var overridden = ServerLinkSettings.Read(SettingsConfiguration.Build(
                RepositoryFiles.SettingsDirectory(),
                new Dictionary<string, string?>
                {
                    ["Client:EntryPoint"] = "door",
                    ["Client:Servers:local"] = "http://127.0.0.1:40123/",
                }));

            Assert.Equal("gate", fromEnvironment.EntryPoint);
            Assert.Equal("http://127.0.0.1:40123/door.php/", new CoreServerSettings(overridden, _log).serverURL);
        }
        finally
        {
            // A null value removes the variable. The finally block keeps a failed assertion from
            // leaving "gate" behind for later tests in the process.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void Read_BindsEveryKey_FromText()
    {
        // Overrides are text, and Read has to turn them into enum and bool values. The two server
        // choices differ so that reading one in place of the other fails.
        var configuration = SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory(), new Dictionary<string, string?>
        {
            ["Client:SelectedServer"] = "production",
            ["Client:ProductionServer"] = "development",
            ["Client:AvoidSocialLinking"] = "true",
            ["Client:DevelopmentBuild"] = "false",
        });

        var read = ServerLinkSettings.Read(configuration);

        Assert.Equal(eSelectedServer.production, read.SelectedServer);
        Assert.Equal(eSelectedServer.development, read.ProductionServer);
        Assert.True(read.AvoidSocialLinking);
        Assert.False(read.DevelopmentBuild);
        // Sorted first, because a dictionary does not promise the order of its keys. The names
        // themselves come from the settings files, since the overrides add no server.
        Assert.Equal(new[] { "development", "local", "production" }, read.Servers.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void Build_MissingFolder_IsAClearError()
    {
        var error = Assert.Throws<System.IO.DirectoryNotFoundException>(
            () => SettingsConfiguration.Build("/nonexistent/dwellara/settings"));

        Assert.Contains("/nonexistent/dwellara/settings", error.Message);
    }

    /// <summary>
    /// Leaves SelectedServer unset with "local" as the sole entry, so these tests rely on an unset
    /// choice leading to that server.
    /// </summary>
    private static ServerLinkSettings TimedSettings(double seconds) => new()
    {
        Servers = new() { ["local"] = "http://127.0.0.1:5180/" },
        BucketUrl = "http://127.0.0.1:5180/bucket/",
        RequestTimeoutSeconds = seconds,
    };

    /// <summary>
    /// Zero is a valid setting with a meaning of its own: RequestTimeout becomes null, not a
    /// TimeSpan of zero, which would be no time at all.
    /// </summary>
    [Theory]
    [InlineData(30.0, 30.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, null)]
    public void RequestTimeout_IsTheSettingInSeconds_AndZeroLeavesItToTheHttpClient(double seconds, double? expected)
    {
        var settings = new CoreServerSettings(TimedSettings(seconds), new CapturingLog());

        Assert.Equal(expected, settings.RequestTimeout?.TotalSeconds);
    }

    /// <summary>
    /// NaN needs a row of its own because a comparison such as seconds &lt; 0 is false for it.
    /// Positive infinity passes that comparison as well, yet no TimeSpan can hold it.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void RequestTimeout_ThatIsNotATime_IsAClearError(double seconds)
    {
        var error = Assert.Throws<ArgumentException>(() => new CoreServerSettings(TimedSettings(seconds), new CapturingLog()));

        Assert.Contains("Client:RequestTimeoutSeconds", error.Message);
    }
}
