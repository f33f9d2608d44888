/*
 * Tests SaveRemoteServiceCore, which sends saves to the server, loads them back and reads the
 * bucket copy, against scripted web answers. Link builds a client with a session and a user id; a
 * test then scripts the answer for an address, makes the call and runs the client until it is
 * idle. The requests show what was sent, and Outcomes shows which callbacks ran, how often and in
 * what order. Save and LoadServerCall send JSON in a form field named "data", while LoadWebRequest
 * is a plain GET whose address is built from the user id.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Save;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveRemoteServiceCoreTests
{
    // 32 characters, as the game server issues them; with the entry point "index" the folders start at its 6th.
    private const string UserId = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Quotes, an accent, an emoji and a raw newline must come through unchanged, both when the
    /// text is sent inside JSON and when it is read back.
    /// </summary>
    private const string Document = "{\"slots\":{\"slot_0\":{\"name\":\"Zoë \\\"Z\\\" 😀\"}},\n\"currentSlot\":\"slot_0\"}";
    private static readonly string SaveUrl = ServerLinkFixture.Url("Save/SaveData");
    private static readonly string LoadUrl = ServerLinkFixture.Url("Save/LoadData");

    /// <summary>
    /// The scene gets the real SaveCoreInstaller, so the tests resolve the services through the
    /// same bindings the installer makes.
    /// </summary>
    private static ServerLinkFixture Link(bool developmentBuild = false)
    {
        var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            BindSaveCreators = false,
            DevelopmentBuild = developmentBuild,
            SceneBindings = b =>
            {
                b.Instance<IPreferences>(new MemoryPreferences());
                b.Install(new SaveCoreInstaller(new SaveSettings { Password = "pw", Salt = "000102030405060708" }));
            },
        });
        f.Settings.session = "S-SAVE";
        f.User.id_user = UserId;
        return f;
    }

    /// <summary>Every callback a service call made, in order.</summary>
    private sealed class Outcomes
    {
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Each read makes a new delegate, but they all write to the same Seen list, so a success
        /// and an error from one call would both show.
        /// </summary>
        public Action Ok => () => Seen.Add("ok");
        /// <summary>
        /// The kind goes in front of the text, so that two calls sharing one Outcomes can be told
        /// apart.
        /// </summary>
        public Action<string> Text(string kind) => text => Seen.Add(kind + " " + text);
    }

    [Fact]
    public void Installer_BindsEachPortOnce_AndTheAdapterBuildsControllersOverThem()
    {
        using var f = Link();

        Assert.Empty(f.Scene.FindUnresolvableBindings());
        var remote = f.Container.Resolve<ISaveRemoteService>();
        Assert.IsType<SaveRemoteServiceCore>(remote);
        // The interface and the concrete type must give one object, or LastDataName and
        // IsBucketRequestInFlight, read from the concrete type, would describe another service
        // than the one making the calls.
        Assert.Same(remote, f.Container.Resolve<SaveRemoteServiceCore>());
        Assert.IsType<GameSaveEventListenerCore>(f.Container.Resolve<IGameSaveEventListener>());
        Assert.Same(f.Container.Resolve<SaveEventListenerCore>(), f.Container.Resolve<SaveEventListenerCore>());
        var time = f.Container.Resolve<ServerTimeController>();
        // With a reference time set, equal readings show that the save time reader follows the
        // server clock and not a clock of its own.
        time.ServerReferenceTime = 1741953690;
        Assert.Equal(time.GetServerTimestamp(), f.Container.Resolve<ISaveTimeReader>().GetCurrentTimestamp());
        Assert.IsType<AESDataEncoder>(f.Container.Resolve<SaveCoreAdapter>().GetEncoder(eSaveEncodeType.AESEncryption, "pw"));
        Assert.NotNull(f.Calls.Create<Dwellara.Data.Save.CallSaveData>());
        Assert.NotNull(f.Calls.Create<Dwellara.Data.Save.CallLoadData>());
        Assert.DoesNotContain(f.Log.Lines, l => l.Level is Dwellara.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Save_SendsSessionServerTimeNameAndTheDocumentAsGiven_ThenReportsSuccessOnce()
    {
        using var f = Link();
        f.Container.Resolve<ServerTimeController>().ServerReferenceTime = 1741953690;
        f.Scripted.Answer(SaveUrl, ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99}"));
        var outcomes = new Outcomes();

        f.Container.Resolve<ISaveRemoteService>().Save("Save.bytes", Document, outcomes.Ok, outcomes.Text("error"));
        // No callback may run inside Save itself; the outcome comes only while the client is being
        // run.
        Assert.Empty(outcomes.Seen);
        f.RunUntilIdle();

        var data = JObject.Parse(Assert.Single(f.Scripted.Requests).Field("data"));
        // Both the names and their order are fixed for the first four fields; further fields may
        // follow without failing this.
        Assert.Equal(new[] { "session", "data_time", "data_name", "body" }, Names(data, 4));
        Assert.Equal("S-SAVE", (string?)data["session"]);
        var sentTime = (string?)data["data_time"];
        // The server clock runs on from its reference time, so up to five seconds of delay are
        // accepted, both ends included.
        Assert.InRange(int.Parse(sentTime!, System.Globalization.CultureInfo.InvariantCulture), 1741953690, 1741953690 + 5);
        Assert.Equal("Save.bytes", (string?)data["data_name"]);
        Assert.Equal(Document, (string?)data["body"]);
        Assert.Equal(new[] { "ok" }, outcomes.Seen);
    }

    /// <summary>
    /// A refusal passes the server's errorCode through, 11 or 100 here, while a reply that is not
    /// JSON at all is reported as code 7.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":0,\"errorCode\":11}", "#Save# SAVE CALL ERROR CODE: 11")]
    [InlineData("{\"result\":0,\"errorCode\":100}", "#Save# SAVE CALL ERROR CODE: 100")]
    [InlineData("<html>", "#Save# SAVE CALL ERROR CODE: 7")]
    public void RefusedSave_ReportsItsCodeOnce(string reply, string expected)
    {
        using var f = Link();
        f.Scripted.Answer(SaveUrl, ScriptedAnswer.Reply(reply));
        var outcomes = new Outcomes();

        f.Container.Resolve<ISaveRemoteService>().Save("Save.bytes", Document, outcomes.Ok, outcomes.Text("error"));
        f.RunUntilIdle();

        Assert.Equal(new[] { "error " + expected }, outcomes.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SessionHeldByAnotherDevice_StillReportsExactlyOnce_ForSavesAndLoads(bool block)
    {
        using var f = Link();
        // Both values of the setting must give the same outcome: a call that ended without a
        // callback would leave its caller waiting for good.
        f.KernelSettings._blockCallOnInvalidSession = block;
        f.Scripted.Answer(SaveUrl, ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":101}"));
        f.Scripted.Answer(LoadUrl, ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":101}"));
        var outcomes = new Outcomes();
        var remote = f.Container.Resolve<ISaveRemoteService>();

        // Both calls are made before the client runs, so the load is already waiting when the
        // answer to the save arrives. Each must still end in one error of its own, in the order of
        // the calls.
        remote.Save("Save.bytes", Document, outcomes.Ok, outcomes.Text("save error"));
        remote.LoadServerCall("Save.bytes", outcomes.Text("loaded"), outcomes.Text("load error"));
        f.RunUntilIdle();

        Assert.Equal(
            new[] { "save error #Save# SAVE CALL ERROR CODE: 101", "load error #Save# LOAD CALL ERROR CODE: 101" },
            outcomes.Seen);
    }

    [Fact]
    public void Load_SendsTheName_AndGivesTheStoredBody()
    {
        using var f = Link();
        // JValue turns the document into a quoted and escaped JSON string, so the body travels as
        // text inside the reply and not as a nested object.
        f.Scripted.Answer(LoadUrl, ScriptedAnswer.Reply(
            "{\"result\":1,\"errorCode\":99,\"body\":" + new JValue(Document).ToString(Newtonsoft.Json.Formatting.None) + "}"));
        var outcomes = new Outcomes();
        var remote = f.Container.Resolve<SaveRemoteServiceCore>();

        remote.LoadServerCall("Save.bytes", outcomes.Text("loaded"), outcomes.Text("error"));
        f.RunUntilIdle();

        var data = JObject.Parse(Assert.Single(f.Scripted.Requests).Field("data"));
        Assert.Equal(new[] { "session", "data_name" }, Names(data, 2));
        Assert.Equal("Save.bytes", (string?)data["data_name"]);
        Assert.Equal(new[] { "loaded " + Document }, outcomes.Seen);
        Assert.Equal("Save.bytes", remote.LastDataName);
    }

    [Fact]
    public void RefusedLoad_ReportsTheCode_AndNeverTheSuccess()
    {
        using var f = Link();
        // The refusal carries a body on purpose: result 0 must win, and "stale" must not reach the
        // load callback.
        f.Scripted.Answer(LoadUrl, ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":11,\"body\":\"stale\"}"));
        var outcomes = new Outcomes();

        f.Container.Resolve<ISaveRemoteService>().LoadServerCall("Save.bytes", outcomes.Text("loaded"), outcomes.Text("error"));
        f.RunUntilIdle();

        Assert.Equal(new[] { "error #Save# LOAD CALL ERROR CODE: 11" }, outcomes.Seen);
    }

    [Theory]
    [InlineData(false, "user_data")]
    [InlineData(true, "test_user_data")]
    public void BucketCopy_IsReadUnderTheFoldersOfTheIdAfterTheEntryPointsLength(bool developmentBuild, string folder)
    {
        using var f = Link(developmentBuild);
        // With the entry point "index", five characters long, the id is read from offset 5, where
        // "5678" begins. The folders are its first one, two, three and four characters,
        // 5/56/567/5678, followed by the whole id.
        var url = ServerLinkFixture.BaseUrl + $"bucket/index/{folder}/5/56/567/5678/{UserId}/Save.bytes";
        f.Scripted.Answer(url, ScriptedAnswer.Reply(Document));
        var outcomes = new Outcomes();
        var remote = f.Container.Resolve<SaveRemoteServiceCore>();

        remote.LoadWebRequest("Save.bytes", outcomes.Text("copy"), outcomes.Text("error"));
        // The flag is up as soon as the call returns and must be down again once the callback has
        // run.
        Assert.True(remote.IsBucketRequestInFlight);
        f.RunUntilIdle();

        var request = Assert.Single(f.Scripted.Requests);
        Assert.Equal(("GET", url), (request.Method, request.Url));
        Assert.Equal(new[] { "copy " + Document }, outcomes.Seen);
        Assert.False(remote.IsBucketRequestInFlight);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(0)]
    public void BucketCopyNotServed_ReportsTheRequestsError(int status)
    {
        using var f = Link();
        // No address is scripted, so the request meets the Unrouted answer. Status 0 in the test
        // data means a request that failed without any HTTP reply.
        f.Scripted.Unrouted = status == 0 ? ScriptedAnswer.Failure("Cannot resolve host") : ScriptedAnswer.Reply("missing", status);
        var outcomes = new Outcomes();

        f.Container.Resolve<ISaveRemoteService>().LoadWebRequest("Save.bytes", outcomes.Text("copy"), outcomes.Text("error"));
        f.RunUntilIdle();

        // A failed connection reports its own message; a 404 reports the status line and not the
        // reply's body "missing".
        Assert.Equal(new[] { status == 0 ? "error Cannot resolve host" : "error HTTP/1.1 404" }, outcomes.Seen);
    }

    /// <summary>
    /// The folders need four characters after the entry point's five, so nine is the least that
    /// works: "index123" has eight and leaves only "123".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("index123")]
    public void UserIdTooShortForTheFolders_ReportsAnErrorWithoutARequest(string userId)
    {
        using var f = Link();
        f.User.id_user = userId;
        var outcomes = new Outcomes();

        f.Container.Resolve<ISaveRemoteService>().LoadWebRequest("Save.bytes", outcomes.Text("copy"), outcomes.Text("error"));
        f.RunUntilIdle();

        // The length is checked before anything is sent, and the caller still hears of it through
        // the error callback.
        Assert.Empty(f.Scripted.Requests);
        var report = Assert.Single(outcomes.Seen);
        Assert.StartsWith("error The user id has " + userId.Length + " characters", report);
    }

    [Fact]
    public void BucketAddress_KeepsEachPartOneSegment()
    {
        using var f = Link();
        // After the five letters of "index" come "/../", so the folders would be "/", "/.", "/.."
        // and "/../". Each slash has to be escaped as %2F, or it would open a new path segment and
        // the dots could climb out of the user's folder; a bare ? or # would cut the path short.
        // The data name is escaped in the same way.
        f.User.id_user = "index/../x?y#z";

        var address = f.Container.Resolve<SaveRemoteServiceCore>().BucketAddress("../Save.bytes");

        Assert.Equal(ServerLinkFixture.BaseUrl + "bucket/index/user_data/%2F/%2F./%2F../%2F..%2F/index%2F..%2Fx%3Fy%23z/..%2FSave.bytes", address);
    }

    /// <summary>
    /// Gives the first count property names in the order they stand in the JSON. GetRange throws
    /// when there are fewer, so a missing field fails the test too.
    /// </summary>
    private static string[] Names(JObject data, int count)
    {
        var names = new List<string>();
        foreach (var property in data.Properties())
            names.Add(property.Name);
        return names.GetRange(0, count).ToArray();
    }
}
