/*
 * Checks the debug record kept for a server call: assigning the reply text makes the entry read
 * its two numeric codes, and log a warning when a code has the wrong form. A second test covers
 * the shared model that collects such entries; as it is one instance for the whole process, the
 * test empties it before and after use.
 */
using Dwellara.Tests.Kernel.TestDoubles;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class ServerCallDebugEntryTests
{
    /// <summary>
    /// -99 is what a code reads when the reply gave none. The last two rows show the reading order:
    /// a bad result leaves errorCode 5 unread, while a bad errorCode keeps the result 1 already
    /// read.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"errorCode\":\"200\"}", 1, 200, false)]
    [InlineData("{\"errorCode\":6}", -99, 6, false)]
    [InlineData("not json", -99, -99, false)]
    [InlineData("[1,2]", -99, -99, false)]
    [InlineData("{\"result\":\"yes\",\"errorCode\":5}", -99, -99, true)]
    [InlineData("{\"result\":1,\"errorCode\":1.5}", 1, -99, true)]
    public void SettingTheResponse_ReadsTheCodesItSpells_AndWarnsForOnesThatAreNotIntegers(string reply, int result, int code, bool warns)
    {
        var log = new CapturingLog();
        var entry = new ServerCallDebugEntry(log);

        entry.response = reply;

        Assert.Equal(reply, entry.response);
        Assert.Equal((result, code), (entry.resultCode, entry.errorCode));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(warns ? 1 : 0, warnings.Length);
        if (warns)
            Assert.StartsWith("Unable to deserialize server reply:\n" + reply + "\nException: ", warnings[0]);
    }

    [Fact]
    public void DebugModel_IsOneInstance_KeepingEntriesInOrderUntilCleared()
    {
        var model = ServerCallDebugModel.instance;
        model.Clear();
        var first = new ServerCallDebugEntry { url = "a" };
        var second = new ServerCallDebugEntry { url = "b" };

        ServerCallDebugModel.instance.calls.Add(first);
        ServerCallDebugModel.instance.calls.Add(second);

        Assert.Same(model, ServerCallDebugModel.instance);
        Assert.Equal(new[] { first, second }, model.calls);
        model.Clear();
        Assert.Empty(model.calls);
    }
}
