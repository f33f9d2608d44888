/*
 * Checks the log sink that other tests use for their own assertions, including the exact wording
 * of its failure messages. The constructor writes four lines through a real Log, and each test
 * then queries or clears that capture. Expected entry numbers are zero-based positions in that
 * sequence, so adding or reordering a line there changes the messages below.
 */
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Logging;

public sealed class CaptureLogSinkTests
{
    private readonly CaptureLogSink _capture = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with entries 0 to 3 and
    /// Clear cannot affect another test.
    /// </summary>
    public CaptureLogSinkTests()
    {
        var log = new Log(CultureProvider.EnUs, _capture);
        log.Info("#Kernel# A");
        log.Warning("#Kernel# W");
        log.Info("#Kernel# B");
        log.Info("#Tasks# C");
    }

    /// <summary>
    /// The texts must appear in the given order, but other lines may stand between them. The empty
    /// row splits into no texts at all, and expecting nothing passes.
    /// </summary>
    [Theory]
    [InlineData("#Kernel# A|#Kernel# B|#Tasks# C")]
    [InlineData("#Kernel# A|#Tasks# C")]
    [InlineData("#Kernel# B")]
    [InlineData("")]
    public void ExpectLines_InOrderWithOthersBetween_Passes(string texts)
    {
        _capture.ExpectLines(LogLevel.Info, texts.Split('|', System.StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each search starts after the previous match: B is found at entry 2, so A at entry 0 counts
    /// as out of order. One entry cannot satisfy two expectations, and texts must match in full and
    /// in case.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "#Kernel# B|#Kernel# A", "Expected Info line 2 of 2 \"#Kernel# A\" after entry 2, but it was not found (it is at entry 0, out of order).")]
    [InlineData(LogLevel.Info, "#Kernel# W", "Expected Info line 1 of 1 \"#Kernel# W\", but it was not found (entry 1 has that text at Warning level).")]
    [InlineData(LogLevel.Info, "#Kernel# a", "Expected Info line 1 of 1 \"#Kernel# a\", but it was not found.")]
    [InlineData(LogLevel.Info, "#Kernel# A|#Kernel# A", "Expected Info line 2 of 2 \"#Kernel# A\" after entry 0, but it was not found (it is at entry 0, out of order).")]
    [InlineData(LogLevel.Info, "#Kernel#", "Expected Info line 1 of 1 \"#Kernel#\", but it was not found.")]
    public void ExpectLines_Mismatch_ThrowsWithWhatWasMissingAndTheCapture(LogLevel level, string texts, string headline)
    {
        var error = Assert.Throws<LogExpectationException>(() => _capture.ExpectLines(level, texts.Split('|')));

        Assert.StartsWith(headline + "\nCaptured:\n  0 [Info] #Kernel# A\n  1 [Warning] #Kernel# W", error.Message);
    }

    /// <summary>
    /// Here a text is compared as a prefix, unlike in ExpectLines, and a Warning is found without
    /// naming a level.
    /// </summary>
    [Fact]
    public void ExpectNoLine_ChecksThePrefixAtAnyLevel()
    {
        _capture.ExpectNoLine("#Save#");
        _capture.ExpectNoLine("#Kernel# X");

        var error = Assert.Throws<LogExpectationException>(() => _capture.ExpectNoLine("#Kernel# W"));
        Assert.StartsWith("Expected no line starting with \"#Kernel# W\", but entry 1 is [Warning] #Kernel# W.", error.Message);
    }

    [Fact]
    public void Clear_EmptiesTheCapture()
    {
        _capture.Clear();

        Assert.Empty(_capture.Entries);
        var error = Assert.Throws<LogExpectationException>(() => _capture.ExpectLines(LogLevel.Info, "#Kernel# A"));
        Assert.EndsWith("The capture is empty.", error.Message);
    }
}
