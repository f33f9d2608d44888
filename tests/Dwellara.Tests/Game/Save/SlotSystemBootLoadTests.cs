/*
 * Checks how the slot system chooses between the local file, the bucket copy and the server copy
 * at boot. Each BootCase describes the three sources, and the theory prepares them, calls Load,
 * feeds in the answers and compares the requests made and the copy that won. It then makes the
 * first save and checks that unreadable local bytes are still kept aside. Two further tests cover
 * a second Load after an error and an answer that arrives too late. Copies are told apart by the
 * marker that the fixture's Document puts into test_1_1_offers.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Game.Save;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>Which copy of the save wins at boot, and that no save is lost on the way or by the first save after it.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class SlotSystemBootLoadTests : IDisposable
{
    private readonly SlotSystemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Undecodable bytes already fail in the encoder, while NotJson decodes well and fails in the
    /// parser, so both stages of reading are covered.
    /// </summary>
    public enum Local { None, Saved, Undecodable, NotJson }

    public enum Answer { NotAsked, Copy, Error, NotJson }

    /// <summary>
    /// Asked lists the expected requests in order, and leaving it out means that none may be made.
    /// A BucketTime of -1 stands for a successful answer with an empty body.
    /// </summary>
    public sealed record BootCase(string Name, Local Local, bool ServerHoldsSave, Answer Bucket, int BucketTime, Answer Server,
        int ServerTime, string Winner, params string[] Asked)
    {
        /// <summary>
        /// Gives the test runner the case name to show instead of the full list of record values.
        /// </summary>
        public override string ToString() => Name;
    }

    private const int LocalTime = 500;
    private const string Bucket = "bucket:Save.bytes";
    private const string Server = "server:Save.bytes";
    private static readonly byte[] Undecodable = { 1, 2, 3, 4, 5 };

    /// <summary>
    /// The bucket is asked when the user data records a server save, and the server when the bucket
    /// gives nothing usable and no local file can be read. A bucket copy must be strictly newer
    /// than a readable local one: against 500, a time of 600 wins, while 400 and 500 lose. An
    /// unreadable local file has no time to compare, so a bucket copy of 100 wins there.
    /// </summary>
    public static TheoryData<BootCase> Cases => new()
    {
        new("no file, no server save", Local.None, false, Answer.NotAsked, 0, Answer.NotAsked, 0, "NEW"),
        new("local file only", Local.Saved, false, Answer.NotAsked, 0, Answer.NotAsked, 0, "LOCAL"),
        new("bucket newer", Local.Saved, true, Answer.Copy, 600, Answer.NotAsked, 0, "BUCKET", Bucket),
        new("bucket older", Local.Saved, true, Answer.Copy, 400, Answer.NotAsked, 0, "LOCAL", Bucket),
        new("bucket equal", Local.Saved, true, Answer.Copy, LocalTime, Answer.NotAsked, 0, "LOCAL", Bucket),
        new("bucket error with a local file", Local.Saved, true, Answer.Error, 0, Answer.NotAsked, 0, "LOCAL", Bucket),
        new("bucket error without a local file", Local.None, true, Answer.Error, 0, Answer.Copy, 300, "SERVER", Bucket, Server),
        new("bucket error without a local file, server fails", Local.None, true, Answer.Error, 0, Answer.Error, 0, "ERROR", Bucket, Server),
        new("undecodable local file, bucket copy", Local.Undecodable, true, Answer.Copy, 100, Answer.NotAsked, 0, "BUCKET", Bucket),
        new("undecodable local file, bucket error, server copy", Local.Undecodable, true, Answer.Error, 0, Answer.Copy, 100, "SERVER", Bucket, Server),
        new("undecodable local file, no server save", Local.Undecodable, false, Answer.NotAsked, 0, Answer.NotAsked, 0, "NEW"),
        new("local file not JSON, bucket error, server copy", Local.NotJson, true, Answer.Error, 0, Answer.Copy, 100, "SERVER", Bucket, Server),
        new("bucket copy not JSON with a local file", Local.Saved, true, Answer.NotJson, 0, Answer.NotAsked, 0, "LOCAL", Bucket),
        new("bucket copy not JSON without a local file", Local.None, true, Answer.NotJson, 0, Answer.Copy, 300, "SERVER", Bucket, Server),
        new("empty bucket copy without a local file", Local.None, true, Answer.Copy, -1, Answer.Copy, 300, "SERVER", Bucket, Server),
        new("server copy not JSON", Local.None, true, Answer.Error, 0, Answer.NotJson, 0, "ERROR", Bucket, Server),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BootLoad_TakesTheNewestReadableCopy_AndLosesNoSave(BootCase c)
    {
        var localBytes = c.Local switch
        {
            Local.Saved => _f.Encoder.EncodeData(_f.Document("LOCAL", LocalTime)),
            Local.Undecodable => Undecodable,
            Local.NotJson => _f.Encoder.EncodeData("{ this is no save"),
            _ => null,
        };
        if (localBytes is not null)
            _f.WriteLocalFile(localBytes);
        // Zero tells the slot system that the server holds no save, so Load finishes without a
        // request.
        _f.User.data_save_time = c.ServerHoldsSave ? 1_700_000_000 : 0;

        _f.Slots.Load();
        // Must come before the server's reply, because AnswerLoad answers the latest request and
        // the server is asked after the bucket has failed.
        Reply(c.Bucket, c.BucketTime == -1 ? "" : _f.Document("BUCKET", c.BucketTime));
        Reply(c.Server, _f.Document("SERVER", c.ServerTime));

        Assert.Equal(c.Asked, _f.Remote.Loads);
        var document = _f.Slots.GeneralPersistentModel;
        if (c.Winner == "ERROR")
        {
            Assert.Single(_f.Outcomes.Events, e => e.StartsWith("load error: ", StringComparison.Ordinal));
            Assert.Null(document);
        }
        else
        {
            Assert.Equal(new[] { "load ok" }, _f.Outcomes.Events);
            // A new document has no marker but has gameTimeAnalyticsValid set. The fixture's
            // documents are the reverse, which separates NEW from every loaded copy.
            Assert.Equal(c.Winner == "NEW" ? "" : c.Winner, document!.test_1_1_offers);
            Assert.Equal(c.Winner == "NEW", document.gameTimeAnalyticsValid);
        }

        // The load itself writes nothing anywhere.
        Assert.Empty(_f.Remote.Sent);
        AssertLocalBytesKept(c.Local, localBytes);

        // Nor does the first save after it overwrite an unreadable file or, after an error, anything at all.
        if (document is not null)
        {
            _f.Slots.LoadCurrentSlot();
            // A new document has no career yet, whereas the fixture's documents already carry
            // OFFICE.
            if (!_f.Slots.SlotPersistentModel!.HasCareer)
                _f.Slots.SelectCareer("ART");
            // Moves the clock so that the timestamp read back proves the file was written by this
            // save.
            _f.Clock.Now += 10;
            _f.Slots.Save(false);
            Assert.Equal(c.Winner == "NEW" ? "" : c.Winner, _f.ReadLocalFile().test_1_1_offers);
            Assert.Equal(_f.Clock.Now, _f.ReadLocalFile().timestamp);
        }
        else
        {
            _f.Slots.Save(false);
            Assert.False(File.Exists(_f.SavePath));
        }
        // A readable local file has rightly been overwritten by now, so this looks at the
        // unreadable ones alone.
        AssertUnreadableBytesKept(c.Local, localBytes);
    }

    [Fact]
    public void BootLoad_AfterALoadError_LoadsAgain_AndTakesTheServerCopyOnceItAnswers()
    {
        _f.User.data_save_time = 1_700_000_000;
        _f.Slots.Load();
        _f.AnswerLoad(null, "bucket down");
        _f.AnswerLoad(null, "#Save# LOAD CALL ERROR CODE: 3");
        // The error passed on is the server's, the last source tried, and not the bucket's.
        Assert.Equal(new[] { "load error: #Save# LOAD CALL ERROR CODE: 3" }, _f.Outcomes.Events);

        _f.Slots.Load();
        _f.AnswerLoad(null, "bucket down");
        _f.AnswerLoad(_f.Document("SERVER", 900));

        Assert.Equal(new[] { Bucket, Server, Bucket, Server }, _f.Remote.Loads);
        Assert.Equal("load ok", _f.Outcomes.Events.Last());
        Assert.Equal("SERVER", _f.Slots.GeneralPersistentModel!.test_1_1_offers);
    }

    [Fact]
    public void BootLoad_AnswerThatComesAfterTheLoadEnded_ChangesNothing()
    {
        _f.WriteLocalDocument(_f.Document("LOCAL", LocalTime));
        _f.User.data_save_time = 1_700_000_000;
        _f.Slots.Load();
        var (bucketOk, _) = _f.Remote.LastLoad!.Value;
        // A copy of time 100 is older than the local 500, so the load ends here with the local
        // file.
        bucketOk(_f.Document("BUCKET", 100));

        // Calls the finished request's callback again. The time 9,999 would beat the local copy if
        // the answer were still taken.
        bucketOk(_f.Document("LATE", 9_999));

        Assert.Equal(new[] { "load ok" }, _f.Outcomes.Events);
        Assert.Equal("LOCAL", _f.Slots.GeneralPersistentModel!.test_1_1_offers);
    }

    /// <summary>
    /// NotAsked matches no case and does nothing. Any other answer needs a pending request, or
    /// AnswerLoad throws.
    /// </summary>
    private void Reply(Answer answer, string copy)
    {
        switch (answer)
        {
            case Answer.Copy:
                _f.AnswerLoad(copy);
                break;
            case Answer.Error:
                _f.AnswerLoad(null, "failed");
                break;
            case Answer.NotJson:
                _f.AnswerLoad("<html>404</html>");
                break;
        }
    }

    private void AssertLocalBytesKept(Local local, byte[]? bytes)
    {
        if (local == Local.Saved)
            Assert.Equal(bytes, File.ReadAllBytes(_f.SavePath));
        else
            AssertUnreadableBytesKept(local, bytes);
    }

    private void AssertUnreadableBytesKept(Local local, byte[]? bytes)
    {
        // Assert.Single returns the one file it found, so this checks both that exactly one was
        // kept and that its bytes are unchanged.
        if (local is Local.Undecodable or Local.NotJson)
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(_f.KeptAside)));
        else
            Assert.Empty(_f.KeptAside);
    }
}
