/*
 * Exercises the file-backed preference store against a real temporary folder, checking what lands
 * on disk as well as what the getters return. Most tests write through one store, then open a
 * second one on the same folder, which stands for the next run of the program. The rest plant
 * broken, partial or misplaced files before opening, to pin how loading falls back and what it
 * logs. Stores opened within a test share one log capture, so its entries add up across openings.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsFile => _folder.File(FilePreferences.DefaultFileName);

    /// <summary>
    /// Builds a fresh store on each call, so a value read from the result has come through the disk
    /// and not from an earlier instance's memory.
    /// </summary>
    private FilePreferences Open() => new(_folder.Path, new Log(CultureProvider.EnUs, _capture));

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(-0f)]
    [InlineData(16777216f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Float_RoundTripsExactlyThroughTheFile(float value)
    {
        FilePreferences store = Open();
        store.SetFloat("f", value);
        store.Save();

        // The default 42 is not among the inputs, so a lost key fails the comparison instead of
        // passing by chance.
        float read = Open().GetFloat("f", 42f);

        // Comparing bits tells -0 from 0, which ordinary float equality treats as equal, and gives
        // NaN a definite pattern to match.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Values_SurviveARestart_AndNothingIsWrittenUntilAFlush()
    {
        FilePreferences store = Open();
        store.SetInt(int.MinValue.ToString(), int.MinValue);
        store.SetString("quote", "a \"b\"\n\\ c");
        // Setters change memory only. The file must not exist until the first flush, while IsDirty
        // reports that there is something to write.
        Assert.False(File.Exists(PrefsFile));
        Assert.True(store.IsDirty);

        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        DateTime written = File.GetLastWriteTimeUtc(PrefsFile);
        // Backdating the file by a day makes a later rewrite visible even on a file system with
        // coarse timestamps. The flushes below must leave this date alone.
        File.SetLastWriteTimeUtc(PrefsFile, written.AddDays(-1));
        store.FlushIfDirty();
        // Storing the value a key already holds must not make the store dirty, so the flush after
        // it has nothing to write.
        store.SetInt("-2147483648", int.MinValue);
        store.FlushIfDirty();
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(PrefsFile));

        FilePreferences next = Open();
        Assert.Equal(int.MinValue, next.GetInt("-2147483648"));
        Assert.Equal("a \"b\"\n\\ c", next.GetString("quote"));
        Assert.False(next.IsDirty);
        // The temporary file used for writing must be gone once the write has completed.
        Assert.False(File.Exists(store.TempPath));
        _capture.ExpectNoLine("");
    }

    [Fact]
    public void FailedWrite_ThrowsKeepsTheValuesAndLeavesThePreviousFileIntact()
    {
        FilePreferences store = Open();
        store.SetInt("level", 1);
        store.Save();
        // Bytes are captured rather than text, so the later comparison proves the previous file
        // was not touched at all.
        byte[] before = File.ReadAllBytes(PrefsFile);

        store.SetInt("level", 2);
        Directory.CreateDirectory(store.TempPath); // a folder where the temporary file must go
        var error = Assert.Throws<PreferenceWriteException>(store.FlushIfDirty);
        // A failed flush must not clear the dirty state: the explicit save tries again and fails
        // in the same way, and IsDirty is still true afterwards.
        Assert.Throws<PreferenceWriteException>(store.Save);

        Assert.Contains(PrefsFile, error.Message);
        Assert.Equal(2, store.GetInt("level"));
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));

        // With the obstacle gone, the same store can write the value 2 it kept in memory, without
        // the caller setting it again.
        Directory.Delete(store.TempPath);
        store.FlushIfDirty();
        Assert.Equal(2, Open().GetInt("level"));
    }

    /// <summary>
    /// The cases break the format at different depths: no content, a missing closing brace, an
    /// array as root, a bare number as entry, a fractional int, two types in one entry, an unknown
    /// type name, and text where a float belongs. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"level\": {\"int\": 3}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": 3}")]
    [InlineData("{\"level\": {\"int\": 1.5}}")]
    [InlineData("{\"level\": {\"int\": 1, \"float\": 2}}")]
    [InlineData("{\"level\": {\"bool\": true}}")]
    [InlineData("{\"level\": {\"float\": \"loud\"}}")]
    public void UnreadableFile_IsLoggedKeptAsideAndReplacedByAnEmptyStore(string content)
    {
        File.WriteAllText(PrefsFile, content);

        FilePreferences store = Open();

        Assert.False(store.HasKey("level"));
        LogEntry line = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("#Prefs# The preference file preferences.json is unreadable (", line.Text);
        Assert.EndsWith("); it was kept as preferences.json.corrupt-1 and the preferences start empty.", line.Text);
        // The bad content is moved, not copied: it is found whole under the new name and the
        // normal name is free, which is what lets the save below succeed.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt-1"));
        Assert.False(File.Exists(PrefsFile));

        store.SetInt("level", 4);
        store.Save();
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Fact]
    public void UnreadableFile_ThatCannotBeMovedAside_IsNeverOverwritten()
    {
        File.WriteAllText(PrefsFile, "{broken");
        // A folder occupying the first set-aside name makes the move fail. The store is then
        // expected to refuse saving, because writing would destroy the only copy of the unreadable
        // content.
        Directory.CreateDirectory(PrefsFile + ".corrupt-1");

        FilePreferences store = Open();
        store.SetInt("level", 1);

        Assert.Throws<PreferenceWriteException>(store.Save);
        // Only saving is blocked; values set in this run can still be read from memory.
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal("{broken", File.ReadAllText(PrefsFile));
        Assert.StartsWith("#Prefs# The preference file preferences.json is unreadable (",
            Assert.Single(_capture.Lines(LogLevel.Error)));
        Assert.EndsWith("; the preferences start empty and are not saved this run.", _capture.Lines(LogLevel.Error)[0]);
    }

    [Fact]
    public void SecondUnreadableFile_IsKeptBesideTheFirst()
    {
        File.WriteAllText(PrefsFile, "first");
        Open();
        File.WriteAllText(PrefsFile, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt-1"));
        // The number in the suffix goes up when an earlier kept file exists, so a second failure
        // does not overwrite the evidence of the first.
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt-2"));
        Assert.Equal(2, _capture.Lines(LogLevel.Error).Count);
    }

    [Fact]
    public void Reload_AfterAnInterruptedRename_LoadsTheValidFile()
    {
        FilePreferences store = Open();
        store.SetInt("level", 7);
        store.Save();
        // Leaves a half-written temporary file beside a valid one. The valid file must win, giving
        // 7 and not the 8 visible in the fragment.
        File.WriteAllText(store.TempPath, "{\"level\": {\"int\": 8}, \"half");

        FilePreferences reloaded = Open();

        Assert.Equal(7, reloaded.GetInt("level"));
        _capture.ExpectNoLine("");
        reloaded.SetInt("level", 9);
        reloaded.Save();
        Assert.Equal(9, Open().GetInt("level"));
        // The next save reuses the temporary path, so the stale fragment disappears without
        // separate cleanup.
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void FirstWriteCutBeforeItsRename_IsRecoveredFromTheTemporaryFile()
    {
        FilePreferences first = Open();
        first.SetInt("level", 5);
        first.Save();
        // Imitates a stop after the temporary file was completed but before it was renamed:
        // complete content exists, but only under the temporary name.
        File.Move(PrefsFile, first.TempPath);

        FilePreferences recovered = Open();

        Assert.Equal(5, recovered.GetInt("level"));
        _capture.ExpectLines(LogLevel.Warning, "#Prefs# Recovered the preferences from an unfinished write of preferences.json.");
        // After this flush the real file must exist again, so recovered values do not stay in the
        // temporary file alone.
        recovered.FlushIfDirty();
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void PartialTemporaryFileAlone_GivesAnEmptyStoreWithoutComplaint()
    {
        File.WriteAllText(PrefsFile + ".tmp", "{\"lev");

        FilePreferences store = Open();

        Assert.False(store.HasKey("lev"));
        // A fragment with no real file counts as a first run: nothing is recovered, and the store
        // is clean, so no write is pending.
        Assert.False(store.IsDirty);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void File_IsOneJsonObjectOfTypedEntries()
    {
        FilePreferences store = Open();
        // Keys are set in the order b, a, c but expected as a, b, c, so the file's order does not
        // depend on the order of calls.
        store.SetString("b", "text");
        store.SetInt("a", 3);
        store.SetFloat("c", 0.5f);
        store.Save();

        string json = File.ReadAllText(PrefsFile);
        // Dropping whitespace keeps the check independent of indentation. It works here because no
        // key or value contains any.
        string compact = string.Concat(json.Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal("{\"a\":{\"int\":3},\"b\":{\"string\":\"text\"},\"c\":{\"float\":0.5}}", compact);
    }
}
