/*
 * Runs the boot login against scripted web answers and checks the requests, stored preferences,
 * events and log lines it leaves. Tests script the answers and seed the preferences first and then
 * call Boot, so that the exchange finds them in place. A stored "lpid" sends the boot to
 * User/Login, an empty one to User/Register. A good reply must still yield game data, from the
 * device cache, the built-in copy, the bucket or the refresh call, before LoginOk and UserLoaded
 * are posted. On failure a LoginErrorEvent is posted and the boot task stays incomplete.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class LoginOrRegisterTests
{
    /// <summary>
    /// Computed from the text itself, so the built-in file name and the cached checksum follow
    /// along when GameDataText changes.
    /// </summary>
    private static readonly string Crc = LoginFixture.Md5(LoginFixture.GameDataText);

    /// <summary>
    /// Gives a fixture whose game data is available locally, so a test about login need not script
    /// a bucket answer. Tests of the cache, the download or the refresh build LoginFixture directly
    /// instead. The caller owns the fixture and disposes it.
    /// </summary>
    private static LoginFixture WithBuiltInCopy(ServerLinkFixture.Options? options = null)
    {
        var f = new LoginFixture(options);
        // The path joins bundle name and checksum, so a copy stored under another checksum would
        // not be found by this key.
        f.BuiltIn.Texts["data_bundles/" + LoginFixture.BundleName + "-" + Crc] = LoginFixture.GameDataText;
        return f;
    }

    /// <summary>
    /// Pins the language code a test wants to see sent. Texts come back empty and SetLanguage
    /// refuses, so the code cannot change during a boot.
    /// </summary>
    private sealed class FixedLanguage : ILocalization
    {
        public FixedLanguage(string code) => CurrentLanguage = code;

        public string CurrentLanguage { get; }
        public IReadOnlyList<string> Languages => new[] { CurrentLanguage };
        /// <summary>
        /// Empty accessors drop subscribers, which loses nothing here because CurrentLanguage has
        /// no setter.
        /// </summary>
        public event Action? LanguageChanged { add { } remove { } }
        public string Get(string key, string sheet = "") => "";
        public bool SetLanguage(string code) => false;
    }

    /// <summary>
    /// Both boots share one fixture and therefore its preferences: the id stored by the first is
    /// what turns the second into a login.
    /// </summary>
    [Fact]
    public void FirstBoot_Registers_StoresTheReplysId_AndTheNextBootLogsInWithIt()
    {
        using var f = WithBuiltInCopy();
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply(idUser: "u-42")));
        // The session differs from the first reply's "S-1", so finding "S-2" later proves that the
        // login reply replaced it.
        f.Scripted.Answer(LoginFixture.LoginUrl, ScriptedAnswer.Reply(LoginFixture.Reply(idUser: "u-42", session: "S-2",
            extra: "{\"first_session_of_day\":true}")));

        var first = f.Boot();

        Assert.True(first.IsCompleted);
        Assert.Equal("u-42", f.Server.Preferences.GetString("lpid"));
        Assert.Equal("S-1", f.Server.Settings.session);
        Assert.True(f.Server.User.isfirstSessionOfDay);
        Assert.Same(f.Server.User, f.Server.UserController.View!.Model);
        // Comparing the whole string pins member order as well as values. The country is "ND"
        // because no geo lookup answer is scripted.
        Assert.Equal("{\"device\":\"Test Test\",\"lang\":\"EN\",\"country\":\"ND\",\"IDFA\":\"idfa-1\",\"version\":0.1,\"protocol_version\":2," +
                     "\"os\":\"ANDROID\",\"time_zone_diff\":0}", Assert.Single(f.RequestsTo(LoginFixture.RegisterUrl)).Field("data"));
        Assert.Empty(f.RequestsTo(LoginFixture.LoginUrl));

        // Cleared by hand so that a true value after the second boot must come from that boot and
        // not be left over from the first.
        f.Server.User.isfirstSessionOfDay = false;
        var second = f.Boot();

        Assert.True(second.IsCompleted);
        Assert.Single(f.RequestsTo(LoginFixture.RegisterUrl));
        // Same common members as the registration, but "id_user" takes the place of "device".
        Assert.Equal("{\"id_user\":\"u-42\",\"lang\":\"EN\",\"country\":\"ND\",\"IDFA\":\"idfa-1\",\"version\":0.1,\"protocol_version\":2," +
                     "\"os\":\"ANDROID\",\"time_zone_diff\":0}", Assert.Single(f.RequestsTo(LoginFixture.LoginUrl)).Field("data"));
        Assert.Equal("S-2", f.Server.Settings.session);
        Assert.True(f.Server.User.isfirstSessionOfDay);
        Assert.Equal(new[] { "#Login# Registering a new account", "#Login# Registered; game data ready", "#Login# Logging in",
            "#Login# Logged in; game data ready" }, f.Server.Log.Lines.Where(l => l.Text.StartsWith("#Login#")).Select(l => l.Text));
    }

    [Fact]
    public void Reply_SetsTheSessionTheServerClockAndTheGameData_AndAnnouncesOkThenUserLoaded()
    {
        using var f = WithBuiltInCopy();
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply(session: "S-9", time: 1_750_000_000)));

        f.Boot();

        Assert.Equal("S-9", f.Server.Settings.session);
        // The reply's time becomes the reference of the server clock unchanged.
        Assert.Equal(1_750_000_000, f.Server.Container.Resolve<ServerTimeController>().ServerReferenceTime);
        Assert.Equal(new[] { "gold", "gems" }, f.Resources);
        Assert.Contains("Using GameData from file cache! gamedata.json", f.Server.Log.Lines.Select(l => l.Text));
        // The built-in copy is read at once, so the whole ok path runs before the request engine's success event.
        Assert.Equal(new[] { "started User/Register", "call ok User/Register", "LoginOk", "UserLoaded", "success User/Register" },
            f.Trace.Where(t => !t.Contains("GameData")));
    }

    /// <summary>
    /// A failed login must not fall back to registering, since a new account would overwrite the
    /// stored id and cut the player off from the old one. The id is still "u-7" afterwards, so a
    /// later boot can log in with it.
    /// </summary>
    [Theory]
    [InlineData(ErrorCodes.UnableToLoadUser)]
    [InlineData(ErrorCodes.ClientVersionRequireUpdate)]
    public void StoredIdWhoseLoginFails_PostsTheCallsResultAndCode_RegistersNothing_AndStaysIncomplete(int code)
    {
        using var f = WithBuiltInCopy();
        f.Server.Preferences.SetString("lpid", "u-7");
        f.Scripted.Answer(LoginFixture.LoginUrl, ScriptedAnswer.Reply(LoginFixture.Failure(code)));

        var task = f.Boot();

        // The event carries the call's result first and its error code second; a failure reply
        // gives result 0.
        Assert.Equal(new[] { new LoginErrorEvent(0, code) }, f.LoginErrors);
        Assert.False(task.IsCompleted);
        Assert.Empty(f.RequestsTo(LoginFixture.RegisterUrl));
        Assert.DoesNotContain("LoginOk", f.Trace);
        Assert.Equal("u-7", f.Server.Preferences.GetString("lpid"));
    }

    [Fact]
    public void ServerThatNeverAnswers_AfterTheEnginesTries_PostsAConnectionError()
    {
        using var f = WithBuiltInCopy();
        // One scripted failure serves all the tries: three requests go out, yet a single error
        // event is posted at the end.
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Failure());

        var task = f.Boot();

        Assert.Equal(new[] { new LoginErrorEvent(0, ErrorCodes.ConnectionError) }, f.LoginErrors);
        Assert.Equal(3, f.RequestsTo(LoginFixture.RegisterUrl).Count());
        Assert.False(task.IsCompleted);
        // Nothing was stored, so the next boot would register again rather than log in.
        Assert.Equal("", f.Server.Preferences.GetString("lpid"));
    }

    [Fact]
    public void FailedRegistration_KeepsNoId()
    {
        using var f = WithBuiltInCopy();
        // Unlike a network failure this is a real reply, and its own code reaches the login error
        // in place of ConnectionError.
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Failure(ErrorCodes.BadParameters)));

        f.Boot();

        Assert.Equal(new[] { new LoginErrorEvent(0, ErrorCodes.BadParameters) }, f.LoginErrors);
        Assert.Equal("", f.Server.Preferences.GetString("lpid"));
        Assert.Equal("", f.Server.Settings.session);
    }

    /// <summary>
    /// With null the lookup URL gets no scripted answer, and the boot must go on with "ND" instead
    /// of stopping. Otherwise the two-letter code is taken from the answer and its other members
    /// are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, "ND")]
    [InlineData("{\"geoplugin_countryCode\":\"PT\",\"geoplugin_latitude\":38.72}", "PT")]
    public void Country_IsTheGeoIpAnswers_OrNDWhenTheLookupFailed(string? geoAnswer, string country)
    {
        using var f = WithBuiltInCopy();
        if (geoAnswer is not null)
            f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(geoAnswer));
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));

        f.Boot();

        Assert.Equal(country, (string?)LoginFixture.Data(f.RequestsTo(LoginFixture.RegisterUrl).Single())["country"]);
    }

    /// <summary>
    /// The part before the first underscore is sent in upper case: "PT_BR" gives "PT", "zh_tw"
    /// gives "ZH", and "EN", having no underscore, is sent whole.
    /// </summary>
    [Theory]
    [InlineData("PT_BR", "PT")]
    [InlineData("EN", "EN")]
    [InlineData("zh_tw", "ZH")]
    public void Language_IsSentUpToItsFirstUnderscore(string language, string sent)
    {
        using var f = WithBuiltInCopy(new ServerLinkFixture.Options { Localization = new FixedLanguage(language) });
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));

        f.Boot();

        Assert.Equal(sent, (string?)LoginFixture.Data(f.RequestsTo(LoginFixture.RegisterUrl).Single())["lang"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Registration_CarriesThePlatformAccount_OnlyWhenSignedIn(bool signedIn)
    {
        using var f = WithBuiltInCopy();
        // The user id is set in both rows, so the signed-out row proves that the sign-in state
        // decides, not the presence of an id.
        f.Server.Authentication.SignedIn = signedIn;
        f.Server.Authentication.UserId = "g-1";
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));

        f.Boot();

        var data = LoginFixture.Data(f.RequestsTo(LoginFixture.RegisterUrl).Single());
        // Casting an absent JSON member to string gives null, so the signed-out row expects
        // neither member to carry a value.
        Assert.Equal(signedIn ? "g-1" : null, (string?)data["socialNetworkId"]);
        Assert.Equal(signedIn ? "GooglePlay" : null, (string?)data["socialNetwork"]);
    }

    [Fact]
    public void Registration_SendsOneStartEventPerResourceAboveZero_ThenTheCompleteRegistration()
    {
        using var f = WithBuiltInCopy();
        // One amount above zero and one at zero: gold gives a START event of 100, gems give none.
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply(resources: "{\"gold\":100,\"gems\":0}")));

        f.Boot();

        // The exact sequence matters, with the resource event ahead of the registration event.
        Assert.Equal(new[] { "Addition START START 100 gold", "registration" }, f.Server.Analytics.Flows);
    }

    [Fact]
    public void Login_SendsNoRegistrationAnalytics()
    {
        using var f = WithBuiltInCopy();
        // Seeding the id makes this boot a login. UserLoaded is checked below so that the empty
        // analytics list cannot simply come from a boot that got nowhere.
        f.Server.Preferences.SetString("lpid", "u-1");
        f.Scripted.Answer(LoginFixture.LoginUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));

        f.Boot();

        Assert.Empty(f.Server.Analytics.Flows);
        Assert.Contains("UserLoaded", f.Trace);
    }

    [Fact]
    public void BundleMatchingTheDeviceCache_CompletesWithoutAnyDownload()
    {
        using var f = new LoginFixture();
        // The device cache is three preferences: bundle name, checksum and text. Name and checksum
        // both match here, so the stored text is used and the bucket is not asked.
        f.Server.Preferences.SetString("gdbn", LoginFixture.BundleName);
        f.Server.Preferences.SetString("gdc", Crc);
        f.Server.Preferences.SetString("gdf", LoginFixture.GameDataText);
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));

        var task = f.Boot();

        Assert.True(task.IsCompleted);
        Assert.Empty(f.RequestsTo(LoginFixture.BucketUrl));
        Assert.Contains("Using GameData from cache! gamedata.json", f.Server.Log.Lines.Select(l => l.Text));
        Assert.Equal(new[] { "gold", "gems" }, f.Resources);
    }

    [Fact]
    public void BundleNotStored_IsDownloadedFromTheBucket_Cached_AndTheOkPathRunsAfterTheDownload()
    {
        using var f = new LoginFixture();
        f.Server.Preferences.SetString("gdbn", LoginFixture.BundleName);
        // The name matches but the checksum is stale, which must be enough to force a download.
        f.Server.Preferences.SetString("gdc", "an older crc");
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));
        // The three-frame delay keeps the download running after the registration call has ended,
        // which the event order below depends on.
        f.Scripted.Answer(LoginFixture.BucketUrl, ScriptedAnswer.Reply(LoginFixture.GameDataText, frames: 3));

        var task = f.Boot();

        Assert.True(task.IsCompleted);
        Assert.Single(f.RequestsTo(LoginFixture.BucketUrl));
        // The new checksum and text replace the stale entry, so a later boot can be served from
        // the device.
        Assert.Equal(Crc, f.Server.Preferences.GetString("gdc"));
        Assert.Equal(LoginFixture.GameDataText, f.Server.Preferences.GetString("gdf"));
        Assert.Equal(new[] { "gold", "gems" }, f.Resources);
        // Here "success" comes before "call ok", the reverse of the built-in case, because the ok
        // path waits for the download.
        Assert.Equal(new[] { "started User/Register", "success User/Register", "call ok User/Register", "LoginOk", "UserLoaded" }, f.Trace);
    }

    [Fact]
    public void BucketAnswering404_TakesTheRefreshRoad_AndCachesNothing()
    {
        using var f = new LoginFixture();
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));
        // A 404 page is an answer, not a network failure, so the bucket is asked once and the boot
        // moves straight on to the refresh call.
        f.Scripted.Answer(LoginFixture.BucketUrl, ScriptedAnswer.Reply("<html><body>404 Not Found</body></html>", 404));
        // The slice drops the opening brace of the game data text, so its members continue the
        // object begun here. Result 1 lets the boot complete although an error code stands beside
        // it.
        f.Scripted.Answer(LoginFixture.RefreshUrl, ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99," + LoginFixture.OtherGameDataText[1..]));

        var task = f.Boot();

        Assert.True(task.IsCompleted);
        Assert.Single(f.RequestsTo(LoginFixture.BucketUrl));
        var refresh = Assert.Single(f.RequestsTo(LoginFixture.RefreshUrl));
        // The refresh identifies the player by the session from the registration reply and sends
        // no id, so that session must be set before the call.
        Assert.Equal("S-1", (string?)LoginFixture.Data(refresh)["session"]);
        Assert.Null(LoginFixture.Data(refresh)["id_user"]);
        // "wood" appears only in the refresh data here; the usual bundle would give gold and gems.
        Assert.Equal(new[] { "wood" }, f.Resources);
        Assert.Equal("", f.Server.Preferences.GetString("gdbn"));
        Assert.Equal("", f.Server.Preferences.GetString("gdf"));
        Assert.Equal("u-1", f.Server.Preferences.GetString("lpid"));
    }

    /// <summary>
    /// In the first row the refresh gets no reply and ends in ConnectionError; in the second it
    /// replies with code 13, which is passed on. Neither row may report the download failure as a
    /// second login error.
    /// </summary>
    [Theory]
    [InlineData(null, 0, ErrorCodes.ConnectionError)]
    [InlineData("{\"result\":0,\"errorCode\":13}", 0, ErrorCodes.ServerUnderMaintenance)]
    public void DownloadAndRefreshBothFailing_PostExactlyOneLoginErrorWithTheRefreshCallsCode(string? refreshReply, int result, int code)
    {
        using var f = new LoginFixture();
        f.Scripted.Answer(LoginFixture.RegisterUrl, ScriptedAnswer.Reply(LoginFixture.Reply()));
        f.Scripted.Answer(LoginFixture.BucketUrl, ScriptedAnswer.Failure());
        f.Scripted.Answer(LoginFixture.RefreshUrl, refreshReply is null ? ScriptedAnswer.Failure() : ScriptedAnswer.Reply(refreshReply));

        var task = f.Boot();
        // Extra steps give a late second error event time to show up before the events are
        // compared.
        f.Server.Step(60);

        Assert.Equal(new[] { new LoginErrorEvent(result, code) }, f.LoginErrors);
        Assert.False(task.IsCompleted);
        Assert.Equal(3, f.RequestsTo(LoginFixture.BucketUrl).Count());
        // The pending count is logged before it drops, so three tries read 3, 2, 1. The fatal line
        // follows once the refresh has failed too, and the login line comes last.
        Assert.Equal(new[]
        {
            "ERROR DOWNLOADING http://server.test/bucket/gamedata.json Pending retries: 3",
            "ERROR DOWNLOADING http://server.test/bucket/gamedata.json Pending retries: 2",
            "ERROR DOWNLOADING http://server.test/bucket/gamedata.json Pending retries: 1",
            "FATAL ERROR: Unable to download gameData bundle http://server.test/bucket/gamedata.json error code 0 and unable to get from server",
            "#Login# Registration failed: result " + result + ", error code " + code,
        }, f.Server.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        // The registration itself was answered well, but the id is not stored unless game data was
        // obtained as well.
        Assert.Equal("", f.Server.Preferences.GetString("lpid"));
    }
}
