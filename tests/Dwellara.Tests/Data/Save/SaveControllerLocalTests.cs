/*
 * Exercises how SaveController writes, loads and sets aside the local save file. The tests call
 * Save and LoadLocal on a path in a temporary folder, then compare the listener's events, the
 * files on disk and the log. FaultyFileSystem makes a chosen operation throw through its Before
 * hook, and a fixed clock makes the names of kept files predictable. xUnit builds a new instance
 * for each test, so folder, events and controller state are not shared between tests.
 */
using Dwellara.Engine.Preferences;
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Save;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveControllerLocalTests : IDisposable
{
    private const string OldDocument = "{\"money\":100,\"nick\":\"Zoë\",\"currentSlot\":\"slot_0\"}";
    private const string NewDocument = "{\"money\":250}";

    private readonly TempFolder _folder = new();
    private readonly RecordingListener _listener = new();
    /// <summary>
    /// This time becomes the number at the end of the kept file's name, ".unreadable-1700000000".
    /// </summary>
    private readonly ManualSaveTimeReader _clock = new() { Now = 1_700_000_000 };
    private readonly CapturingLog _log = new();
    private readonly FaultyFileSystem _fileSystem = new();
    /// <summary>
    /// Encoding is repeatable for the same password and salt, so tests can work out the expected
    /// file content by encoding the document again.
    /// </summary>
    private readonly AESDataEncoder _encoder = AESDataEncoderTests.Golden();
    private readonly SaveController _controller;
    private readonly string _path;

    public SaveControllerLocalTests()
    {
        // The folder of this path does not exist at first. Tests that write the file themselves
        // must create it, while Save does so on its own.
        _path = new SaveFileLocation(_folder.Path).FilePath;
        // A delay no save passes, so these tests see the local file only.
        _controller = new SaveController(_encoder, _listener, new HeldRemoteService(), _clock, int.MaxValue,
            new MemoryPreferences(), _log, _fileSystem);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Save_NoFolderYet_CreatesItAndWritesTheEncodedDocument()
    {
        _controller.Save(NewDocument, _path, "Save.bytes", forceRemoteSave: false);

        Assert.Equal(new[] { "OnLocalSaveSuccess" }, _listener.Events);
        Assert.Equal(_encoder.EncodeData(NewDocument), File.ReadAllBytes(_path));
        // The save path being the sole file also shows that the temporary file is gone after a
        // successful save.
        Assert.Equal(new[] { _path }, _folder.Files());
    }

    [Fact]
    public void Save_OverAnEarlierFile_ReplacesItWhole()
    {
        // The earlier file is 5,008 bytes and the new one 16, so any tail left from the old
        // content would break the comparison.
        _controller.Save(new string('x', 5000), _path, "Save.bytes", false);

        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(_encoder.EncodeData(NewDocument), File.ReadAllBytes(_path));
        Assert.Equal(new[] { _path }, _folder.Files());
    }

    [Fact]
    public void Save_KilledBetweenTemporaryWriteAndMove_LeavesTheOldSaveReadable()
    {
        _controller.Save(OldDocument, _path, "Save.bytes", false);
        _listener.Events.Clear();
        // Throwing at Move stops the save after the temporary file is written but before it
        // replaces the real one, so the old document has to survive.
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.Move))
                throw new IOException("process killed");
        };

        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(new[] { "OnLocalSaveError:" + SaveController.SaveErrorPrefix + "process killed" }, _listener.Events);
        // The controller goes on running after the exception, so it is expected to delete its
        // temporary file.
        Assert.False(File.Exists(_path + SaveController.TemporarySuffix));
        _fileSystem.Before = null;
        _listener.Events.Clear();
        _controller.LoadLocal(_path);
        Assert.Equal(new[] { "OnLocalLoadSuccess:" + OldDocument }, _listener.Events);
    }

    [Fact]
    public void Save_AfterAKilledWriteLeftItsTemporaryFile_WritesAndLoads()
    {
        _controller.Save(OldDocument, _path, "Save.bytes", false);
        // The leftover is not a valid save. Save must write over it rather than trip on it or move
        // it into place.
        File.WriteAllBytes(_path + SaveController.TemporarySuffix, new byte[] { 1, 2, 3 });

        _controller.Save(NewDocument, _path, "Save.bytes", false);
        _controller.LoadLocal(_path);

        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnLocalSaveSuccess", "OnLocalLoadSuccess:" + NewDocument }, _listener.Events);
        Assert.Equal(new[] { _path }, _folder.Files());
    }

    /// <summary>
    /// Both operations come before the move, so a refusal must leave no save file.
    /// UnauthorizedAccessException is not an IOException, so handling only the latter would not be
    /// enough here.
    /// </summary>
    [Theory]
    [InlineData(nameof(ISaveFileSystem.CreateDirectory))]
    [InlineData(nameof(ISaveFileSystem.WriteAllBytesDurably))]
    public void Save_FileSystemRefuses_ReportsTheSaveErrorWithTheMessage(string failingOperation)
    {
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == failingOperation)
                throw new UnauthorizedAccessException("Access denied");
        };

        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(new[] { "OnLocalSaveError:#Save# Exception thrown while trying to save. Exception Message: Access denied" },
            _listener.Events);
        Assert.False(File.Exists(_path));
    }

    [Fact]
    public void Save_EncoderFails_ReachesTheCallerAndWritesNothing()
    {
        // Delay 0 and a forced save would let the document go to the server, yet the encoder's
        // exception ends Save before any event or file. Unlike file errors, it is not turned into
        // OnLocalSaveError.
        var controller = new SaveController(new ThrowingEncoder(), _listener, new HeldRemoteService(), _clock, 0,
            new MemoryPreferences(), _log, _fileSystem);

        Assert.Throws<InvalidOperationException>(() => controller.Save(NewDocument, _path, "Save.bytes", true));
        Assert.Empty(_listener.Events);
        Assert.Empty(_folder.Files());
    }

    [Fact]
    public void LoadLocal_NoFile_ReportsTheLoadErrorAndKeepsNothingAside()
    {
        _controller.LoadLocal(_path);

        var only = Assert.Single(_listener.Events);
        // Only the prefix is compared, because the rest is the file system's own message. With no
        // file there is nothing to keep aside, so the folder stays empty.
        Assert.StartsWith("OnLocalLoadError:#Save# Exception thrown while trying to load. Exception Message: ", only);
        Assert.Empty(_folder.Files());
    }

    /// <summary>
    /// The encoded OldDocument has 64 bytes. Cutting 7 leaves 57, which is not whole blocks.
    /// Keeping 16 leaves one block whose plain text ends in "i", 0x69, which is no valid padding.
    /// Tampering with the last byte garbles the last block.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated mid-block", b => b[..^7] },
        { "truncated to whole blocks", b => b[..16] },
        { "tampered", b => { var c = b.ToArray(); c[^1] ^= 0x5A; return c; } },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void LoadLocal_DamagedFile_ReportsTheErrorAndKeepsTheFileAside(string damage, Func<byte[], byte[]> damageFile)
    {
        var damaged = damageFile(_encoder.EncodeData(OldDocument));
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, damaged);

        _controller.LoadLocal(_path);

        var only = Assert.Single(_listener.Events);
        Assert.StartsWith("OnLocalLoadError:" + SaveController.LoadErrorPrefix, only);
        var kept = _path + ".unreadable-1700000000";
        Assert.False(File.Exists(_path), damage);
        // The kept file must hold the damaged bytes unchanged, since it is the one remaining copy
        // of the player's data.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains((LogLevel.Warning, "#Save# Unreadable save file kept aside as Save.bytes.unreadable-1700000000"), _log.Lines);
    }

    [Fact]
    public void Save_AfterADamagedLoad_WritesANewFileAndNeverTouchesTheKeptOne()
    {
        var damaged = _encoder.EncodeData(OldDocument)[..^3];
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, damaged);
        _controller.LoadLocal(_path);

        // Even an empty document is encoded and written as a normal file. The save path is free by
        // then, because the failed load renamed the damaged file.
        _controller.Save("", _path, "Save.bytes", false);

        Assert.Equal(_encoder.EncodeData(""), File.ReadAllBytes(_path));
        Assert.Equal(damaged, File.ReadAllBytes(_path + ".unreadable-1700000000"));
    }

    [Fact]
    public void LoadLocal_TwoDamagedFilesInOneSecond_KeepsBothUnderDistinctNames()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // A single byte is not a whole AES block, so decoding fails; the differing values tell the
        // two kept files apart.
        File.WriteAllBytes(_path, new byte[] { 1 });
        _controller.LoadLocal(_path);
        File.WriteAllBytes(_path, new byte[] { 2 });

        _controller.LoadLocal(_path);

        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(_path + ".unreadable-1700000000"));
        // The clock has not moved, so the plain name is taken and the second file gets "-1"
        // instead of replacing the first.
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(_path + ".unreadable-1700000000-1"));
    }

    [Fact]
    public void LoadLocal_ListenerSuccessHandlerThrows_ReportsTheLoadErrorAndKeepsTheFileAside()
    {
        _controller.Save(OldDocument, _path, "Save.bytes", false);
        _listener.Events.Clear();
        // The listener records the event and then throws, so both a success and an error are
        // expected for one load.
        _listener.ThrowOnLocalLoadSuccess = true;

        _controller.LoadLocal(_path);

        Assert.Equal(new[]
        {
            "OnLocalLoadSuccess:" + OldDocument,
            "OnLocalLoadError:" + SaveController.LoadErrorPrefix + "listener failed",
        }, _listener.Events);
        // The file decodes well, yet it is kept aside: a document the game failed to accept counts
        // as unreadable, so that a later save cannot overwrite it.
        Assert.Equal(OldDocument, _encoder.DecodeData(File.ReadAllBytes(_path + ".unreadable-1700000000")));
    }

    [Fact]
    public void Save_OverADamagedFileThatCouldNotBeKeptAside_RefusesToWriteUntilItCan()
    {
        var damaged = new byte[] { 9, 9, 9 };
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, damaged);
        // Move serves both for keeping a file aside and for putting a new save in place, so this
        // hook blocks the two alike.
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.Move))
                throw new IOException("rename refused");
        };
        _controller.LoadLocal(_path);
        _listener.Events.Clear();

        // The controller remembers that the damaged file is still in place. Save tries the rename
        // again first, and when that fails it reports a save error rather than overwrite the file.
        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(new[] { "OnLocalSaveError:" + SaveController.SaveErrorPrefix + "rename refused" }, _listener.Events);
        Assert.Equal(damaged, File.ReadAllBytes(_path));
        Assert.Contains((LogLevel.Error, "#Save# Could not keep the unreadable save file aside: rename refused"), _log.Lines);

        _fileSystem.Before = null;
        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(_encoder.EncodeData(NewDocument), File.ReadAllBytes(_path));
        // This copy proves that the second Save moved the damaged file aside before writing; the
        // new content alone would not show it.
        Assert.Equal(damaged, File.ReadAllBytes(_path + ".unreadable-1700000000"));
    }

    [Fact]
    public void KeepUnreadableFileAside_OfAFileThatReadWell_RenamesIt_OrWhenRefusedNeverWritesOverIt()
    {
        _controller.Save(OldDocument, _path, "Save.bytes", false);
        var readable = File.ReadAllBytes(_path);
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.Move))
                throw new IOException("rename refused");
        };

        // The caller decides that the file is unreadable, and the controller does not test its
        // content. A refused rename is logged rather than thrown, and the path stays protected
        // from the next Save.
        _controller.KeepUnreadableFileAside(_path);
        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(readable, File.ReadAllBytes(_path));
        Assert.Contains((LogLevel.Error, "#Save# Could not keep the unreadable save file aside: rename refused"), _log.Lines);

        _fileSystem.Before = null;
        // A direct call can also complete the rename once it is allowed, leaving the save path
        // empty.
        _controller.KeepUnreadableFileAside(_path);

        Assert.False(File.Exists(_path));
        Assert.Equal(readable, File.ReadAllBytes(_path + ".unreadable-1700000000"));
    }

    [Fact]
    public void Save_UnreadableFileRemovedMeanwhile_WritesTheNewSave()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, new byte[] { 9 });
        _fileSystem.Before = (operation, _) =>
        {
            if (operation == nameof(ISaveFileSystem.Move))
                throw new IOException("rename refused");
        };
        _controller.LoadLocal(_path);
        _fileSystem.Before = null;
        // The controller still remembers a file to protect, but with that file gone nothing can be
        // lost, so the save must not be held up by the earlier refusal.
        File.Delete(_path);
        _listener.Events.Clear();

        _controller.Save(NewDocument, _path, "Save.bytes", false);

        Assert.Equal(new[] { "OnLocalSaveSuccess" }, _listener.Events);
        Assert.Equal(_encoder.EncodeData(NewDocument), File.ReadAllBytes(_path));
    }

    [Fact]
    public void Save_PathWithoutFolder_WritesBesideTheWorkingFolder()
    {
        // RootedFileSystem throws if asked for a folder, so the success event shows that Save
        // skips that step for a bare file name. The plain encoder lets the file be compared as
        // text.
        var controller = new SaveController(new PlainDataEncoder(), _listener, new HeldRemoteService(), _clock,
            int.MaxValue, new MemoryPreferences(), _log, new RootedFileSystem(_folder.Path));

        controller.Save(NewDocument, "Save.bytes", "Save.bytes", false);

        Assert.Equal(new[] { "OnLocalSaveSuccess" }, _listener.Events);
        Assert.Equal(NewDocument, File.ReadAllText(Path.Combine(_folder.Path, "Save.bytes")));
    }

    /// <summary>
    /// Stands for a failure before the file system is reached, which no Before hook can produce.
    /// </summary>
    private sealed class ThrowingEncoder : ISaveDataEncoder
    {
        public byte[] EncodeData(string text) => throw new InvalidOperationException("encoder broken");
        public string DecodeData(byte[] bytes) => throw new InvalidOperationException("encoder broken");
    }

    /// <summary>Resolves relative paths under a root, and refuses to create a folder for them.</summary>
    private sealed class RootedFileSystem : ISaveFileSystem
    {
        private readonly SaveFileSystem _real = new();
        private readonly string _root;

        public RootedFileSystem(string root) => _root = root;

        public bool FileExists(string path) => _real.FileExists(Rooted(path));
        public void CreateDirectory(string path) => throw new InvalidOperationException("no folder expected: " + path);
        public byte[] ReadAllBytes(string path) => _real.ReadAllBytes(Rooted(path));
        public void WriteAllBytesDurably(string path, byte[] bytes) => _real.WriteAllBytesDurably(Rooted(path), bytes);
        /// <summary>
        /// Both ends are put under the root; otherwise the temporary file, written there, would not
        /// be found by the rename.
        /// </summary>
        public void Move(string sourcePath, string destinationPath, bool overwrite) =>
            _real.Move(Rooted(sourcePath), Rooted(destinationPath), overwrite);
        public void Delete(string path) => _real.Delete(Rooted(path));

        /// <summary>
        /// Path.Combine returns a rooted second path unchanged, so just relative paths end up under
        /// the root.
        /// </summary>
        private string Rooted(string path) => Path.Combine(_root, path);
    }
}
