/*
 * Covers when SaveController sends a save to the server and what it does with the reply.
 * HeldRemoteService holds each request until the test calls Succeed or Fail, so a test can act
 * while a save is still in flight. The time of the last successful server save lives in the
 * preferences and, with the delay and the clock, decides whether the next save is sent. Requests
 * made during a flight wait, with the newest content kept for each data name.
 */
using Dwellara.Engine.Preferences;
using Dwellara.Tests.Kernel.TestDoubles;
using System.IO;
using System.Linq;
using Dwellara.Data.Save;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveControllerServerTests : System.IDisposable
{
    private const int Delay = 180;
    private const string Document = "{\"money\":250,\"nick\":\"Zoë\"}";

    private readonly TempFolder _folder = new();
    private readonly RecordingListener _listener = new();
    private readonly ManualSaveTimeReader _clock = new() { Now = 10_000 };
    private readonly MemoryPreferences _preferences = new();
    private readonly HeldRemoteService _server = new();
    private readonly CapturingLog _log = new();
    private readonly FaultyFileSystem _fileSystem = new();
    private readonly SaveController _controller;
    private readonly string _path;

    public SaveControllerServerTests()
    {
        _path = new SaveFileLocation(_folder.Path).FilePath;
        _controller = new SaveController(AESDataEncoderTests.Golden(), _listener, _server, _clock, Delay, _preferences,
            _log, _fileSystem);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// An unforced save goes to the server when now minus the stored time is greater than the
    /// delay: 10,000 - 9,820 = 180 is not enough, 181 is. A clock behind the stored time gives a
    /// negative difference and sends nothing. In the last row the subtraction wraps around to 201,
    /// which counts as past the delay.
    /// </summary>
    [Theory]
    [InlineData("first save on the device", null, 10_000, false, true)]
    [InlineData("exactly the delay after", 9_820, 10_000, false, false)]
    [InlineData("one second past the delay", 9_819, 10_000, false, true)]
    [InlineData("just saved", 10_000, 10_000, false, false)]
    [InlineData("server clock behind the stored time", 10_500, 10_000, false, false)]
    [InlineData("forced just after a server save", 10_000, 10_000, true, true)]
    [InlineData("forced with the clock behind", 10_500, 10_000, true, true)]
    [InlineData("difference wraps in 32 bits", int.MaxValue - 100, int.MinValue + 100, false, true)]
    public void Save_DelayTable_DecidesTheServerSave(string situation, int? lastServerSave, int now, bool forced, bool toServer)
    {
        // A null leaves the preference unset, as on a device that has never saved to the server.
        if (lastServerSave is int last)
            _preferences.SetInt(SaveController.PLAYER_PREF_SAVE_KEY, last);
        _clock.Now = now;

        _controller.Save(Document, _path, "Save.bytes", forced);

        Assert.True(toServer == (_server.Sent.Count == 1), situation);
        // The local save succeeds in every row, whatever is decided about the server.
        Assert.Equal(new[] { "OnLocalSaveSuccess" }, _listener.Events);
    }

    [Fact]
    public void ServerSave_SendsThePlainDocument_AndStoresTheTimeOfTheReply()
    {
        _controller.Save(Document, _path, "Save.bytes", false);
        var sent = Assert.Single(_server.Sent);
        // The clock moves between request and reply, so the test can tell that the stored time is
        // that of the reply, not the 10,000 at sending.
        _clock.Now = 10_007;

        _server.Succeed();

        Assert.Equal("Save.bytes", sent.DataName);
        // The server receives the JSON text itself, while the local file holds the encrypted form.
        Assert.Equal(Document, sent.Content);
        Assert.Equal(10_007, _preferences.GetInt(SaveController.PLAYER_PREF_SAVE_KEY));
        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnRemoteSaveSuccess" }, _listener.Events);
    }

    [Fact]
    public void ServerSave_Fails_ReportsTheMessageAndLeavesTheStoredTime_SoTheNextSaveTriesAgain()
    {
        _preferences.SetInt(SaveController.PLAYER_PREF_SAVE_KEY, 9_000);
        _controller.Save(Document, _path, "Save.bytes", false);

        _server.Fail("#Save# SAVE CALL ERROR CODE: 5");
        // The stored time is still 9,000, so the difference is 1,030 and the retry needs no force.
        // Had the failure stored 10,000, the difference of 30 would have held it back.
        _clock.Now = 10_030;
        _controller.Save(Document, _path, "Save.bytes", false);

        Assert.Equal(9_000, _preferences.GetInt(SaveController.PLAYER_PREF_SAVE_KEY));
        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnRemoteSaveError:#Save# SAVE CALL ERROR CODE: 5", "OnLocalSaveSuccess" },
            _listener.Events);
        Assert.Equal(2, _server.Sent.Count);
    }

    [Fact]
    public void ServerSave_RunsEvenWhenTheLocalSaveFailed()
    {
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.WriteAllBytesDurably))
                throw new IOException("disk full");
        };

        // The two saves are independent: a full disk must not keep the document from reaching the
        // server.
        _controller.Save(Document, _path, "Save.bytes", false);
        _server.Succeed();

        Assert.Equal(new[] { "OnLocalSaveError:" + SaveController.SaveErrorPrefix + "disk full", "OnRemoteSaveSuccess" },
            _listener.Events);
        Assert.Equal(Document, _server.Stored);
    }

    [Fact]
    public void ServerSaves_WhileOneIsInFlight_AtMostOneOutstanding_AndTheServerEndsWithTheNewest()
    {
        _controller.Save("{\"v\":1}", _path, "Save.bytes", true);
        _controller.Save("{\"v\":2}", _path, "Save.bytes", true);
        // The first save is in flight, so the second waits and the third replaces it. Version 2 is
        // therefore never sent.
        _controller.Save("{\"v\":3}", _path, "Save.bytes", true);

        Assert.Single(_server.Outstanding);
        Assert.True(_controller.IsRemoteSaveInFlight);
        // The reply to version 1 releases the waiting version 3, so one request is outstanding
        // again.
        _server.Succeed();
        Assert.Single(_server.Outstanding);
        _server.Succeed();

        Assert.Equal(1, _server.MostOutstanding);
        Assert.Equal(new[] { "{\"v\":1}", "{\"v\":3}" }, _server.Sent.Select(s => s.Content));
        Assert.Equal("{\"v\":3}", _server.Stored);
        Assert.False(_controller.IsRemoteSaveInFlight);
        Assert.Contains((LogLevel.Info, "#Save# Server save in flight; the newest content waits for it"), _log.Lines);
    }

    [Fact]
    public void ServerSave_FailsWhileANewerOneWaits_SendsTheNewerOne()
    {
        _controller.Save("{\"v\":1}", _path, "Save.bytes", true);
        _controller.Save("{\"v\":2}", _path, "Save.bytes", true);

        // A failed reply must also release the waiting save, or version 2 would stay unsent until
        // another save came along.
        _server.Fail("#Save# SAVE CALL ERROR CODE: 2");
        _server.Succeed();

        Assert.Equal("{\"v\":2}", _server.Stored);
        Assert.Equal(1, _server.MostOutstanding);
        Assert.Empty(_server.Outstanding);
        Assert.Equal(new[]
        {
            "OnLocalSaveSuccess", "OnLocalSaveSuccess", "OnRemoteSaveError:#Save# SAVE CALL ERROR CODE: 2", "OnRemoteSaveSuccess",
        }, _listener.Events);
    }

    [Fact]
    public void ServerSave_WaitingSavesOfTwoDocuments_AreBothSent()
    {
        _controller.Save("{\"a\":1}", _path, "A.bytes", true);
        _controller.Save("{\"b\":1}", _path, "B.bytes", true);
        // This replaces nothing: the first A is already in flight, and the waiting B has another
        // data name. Newest-wins applies within one name, so three requests go out.
        _controller.Save("{\"a\":2}", _path, "A.bytes", true);

        _server.Succeed();
        _server.Succeed();
        _server.Succeed();

        // Sorting keeps the test from fixing the order in which the two waiting documents are
        // sent.
        Assert.Equal(new[] { "A.bytes:{\"a\":1}", "A.bytes:{\"a\":2}", "B.bytes:{\"b\":1}" },
            _server.Sent.Select(s => s.DataName + ":" + s.Content).OrderBy(s => s, System.StringComparer.Ordinal));
        Assert.Equal(3, _server.Sent.Count);
    }

    [Fact]
    public void ServerSave_ReplyCalledTwice_CountsOnce()
    {
        _controller.Save("{\"v\":1}", _path, "Save.bytes", true);
        var first = _server.Sent[0];
        _server.Succeed();

        // The request has been answered, so a second success or a late failure must raise no
        // event.
        first.Ok();
        first.Fail("late");

        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnRemoteSaveSuccess" }, _listener.Events);
    }

    [Fact]
    public void ServerSave_StoredTimeCannotBeWritten_StillReportsSuccessAndLogs()
    {
        _controller.Save(Document, _path, "Save.bytes", false);
        // Writes start to fail only now, so the failure hits the storing of the time after the
        // reply. The document did reach the server, hence success is reported and the problem is
        // just logged.
        _preferences.FailWrites = true;

        _server.Succeed();

        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnRemoteSaveSuccess" }, _listener.Events);
        Assert.Single(_log.Lines, l => l.Item1 == LogLevel.Error
            && l.Item2.StartsWith("#Save# Could not store the server save time: ", System.StringComparison.Ordinal));
    }

    [Fact]
    public void LoadRemoteAndLoadS3_HandTheTextOnUndecoded()
    {
        _controller.LoadRemote("Save.bytes");
        // The controller has an AES encoder, but this text is plain, so passing it on unchanged
        // shows that remote loads skip decoding. Each load answers both ways to cover its two
        // callbacks.
        _server.LastLoad!.Value.Ok(Document);
        _server.LastLoad!.Value.Fail("#Save# LOAD CALL ERROR CODE: 3");
        _controller.LoadS3("Save.bytes");
        _server.LastLoad!.Value.Ok(Document);
        _server.LastLoad!.Value.Fail("404 Not Found");

        Assert.Equal(new[] { "server:Save.bytes", "bucket:Save.bytes" }, _server.Loads);
        Assert.Equal(new[]
        {
            "OnRemoteLoadSuccess:" + Document, "OnRemoteLoadError:#Save# LOAD CALL ERROR CODE: 3",
            "OnS3LoadSuccess:" + Document, "OnS3LoadError:404 Not Found",
        }, _listener.Events);
    }
}
