/*
 * Checks the text downloader's retry rule: a reply from the host ends the download whatever its
 * status, and only a failure to get one uses up a try. Each test scripts the replies for one
 * address, starts a download and steps frames until the callbacks have had time to run. Successes
 * and failures go into the same list, so an extra or missing callback shows up.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Web;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class GenericDownloaderTests
{
    private const string Url = "http://files.test/data.json";

    [Fact]
    public void AddressAnswering404_HandsThePageToOk_OnTheFirstTry()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(Url, ScriptedAnswer.Reply("<html>missing</html>", 404));
        var got = new List<string>();

        // Three tries are allowed, but the 404 page counts as an answer, so it goes to the success
        // callback and one request is sent.
        f.Downloader.DownloadText(Url, 3, 0.5f, got.Add, code => got.Add("fail " + code));
        f.Step(5);

        Assert.Equal(new[] { "<html>missing</html>" }, got);
        Assert.Single(f.Scripted.Requests);
    }

    [Fact]
    public void UnreachableHost_IsTriedThreeTimes_LogsTheTriesLeft_ThenFailsOnceWithZero()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(Url, ScriptedAnswer.Failure());
        var got = new List<string>();

        f.Downloader.DownloadText(Url, 3, 0f, got.Add, code => got.Add("fail " + code));
        f.Step(20);

        // The failure callback runs once, after the last try, not once per try. Its code is 0
        // because no HTTP status was ever received.
        Assert.Equal(new[] { "fail 0" }, got);
        Assert.Equal(3, f.Scripted.Requests.Count);
        // The logged number includes the try that just failed, so three tries log 3, 2, 1 and
        // never 0.
        Assert.Equal(new[] { 3, 2, 1 }.Select(n => "ERROR DOWNLOADING " + Url + " Pending retries: " + n),
            f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void FailureThenAnswer_GivesTheAnswer()
    {
        using var f = new ServerLinkFixture();
        // The replies are used in order: the first try fails and the second gets the text, which
        // leaves the third try unused.
        f.Scripted.Answer(Url, ScriptedAnswer.Failure(), ScriptedAnswer.Reply("{}"));
        var got = new List<string>();

        f.Downloader.DownloadText(Url, 3, 0f, got.Add, code => got.Add("fail " + code));
        f.Step(10);

        Assert.Equal(new[] { "{}" }, got);
        Assert.Equal(2, f.Scripted.Requests.Count);
    }

    /// <summary>
    /// With zero or fewer tries neither callback runs, so a caller waiting for one of them would
    /// wait forever.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NoTries_RequestNothing_AndCallNothingBack(int retries)
    {
        using var f = new ServerLinkFixture();
        var called = false;

        f.Downloader.DownloadText(Url, retries, 0f, _ => called = true, _ => called = true);
        f.Step(5);

        Assert.False(called);
        Assert.Empty(f.Scripted.Requests);
    }

    [Fact]
    public void StopEngine_DropsTheDownloads_WithoutCallbacks()
    {
        using var f = new ServerLinkFixture();
        // The reply needs three frames and the engine is stopped after one, so the download is
        // still under way when it is dropped.
        f.Scripted.Answer(Url, ScriptedAnswer.Reply("late", frames: 3));
        var called = false;

        f.Downloader.DownloadText(Url, 3, 0f, _ => called = true, _ => called = true);
        f.Step();
        f.Downloader.StopEngine();
        f.Step(10);

        Assert.False(called);
    }
}
