/*
 * Checks the country lookup, which answers through one of two callbacks and keeps the last good
 * reply as text in the preferences. A readable stored reply answers at once, and the live reply
 * then only renews the stored text for the next boot. Without one, the callback waits for the live
 * reply, so tests step frames before they check. A failed lookup stores nothing, whether the cause
 * is the network, the status or the content.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Web;
using Dwellara.Server.User;
using Dwellara.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Server.User;

public sealed class CallGeoIpTests
{
    /// <summary>
    /// The status and the latitude are unquoted numbers on purpose, so the tests can check that
    /// they are read as text.
    /// </summary>
    private const string Answer = "{\"geoplugin_status\":200,\"geoplugin_countryCode\":\"PT\",\"geoplugin_countryName\":\"Portugal\"," +
                                  "\"geoplugin_continentCode\":\"EU\",\"geoplugin_latitude\":38.7250}";

    /// <summary>
    /// Both callbacks write to one list, so a single comparison shows which one ran, how often and
    /// in what order.
    /// </summary>
    private static (List<string> Calls, System.Action<GeoIpResult> Ok, System.Action Fail) Recorder()
    {
        var calls = new List<string>();
        return (calls, r => calls.Add("ok " + r.geoplugin_countryCode), () => calls.Add("fail"));
    }

    [Fact]
    public void FirstBootOffline_FailsAndLeavesTheNoAnswerValues()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Failure());
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        f.Step(3);

        Assert.Equal(new[] { "fail" }, calls);
        // After a failure geoData still holds readable placeholder values rather than null, so
        // code that reads it needs no null check.
        Assert.Equal(("ND", "No disp", "ND"),
            (f.GeoIp.geoData.geoplugin_countryCode, f.GeoIp.geoData.geoplugin_countryName, f.GeoIp.geoData.geoplugin_continentCode));
        Assert.False(f.Preferences.HasKey(CallGeoIp.StoredAnswerKey));
        Assert.Equal(new[] { "#networking# Calling geo ip...", "#networking# Geo ip result: " },
            f.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("#networking#")));
    }

    [Fact]
    public void GoodAnswer_IsStoredAsReceived_AndNumbersAreReadAsTheirText()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(Answer));
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        f.Step(3);

        Assert.Equal(new[] { "ok PT" }, calls);
        // The reply is stored exactly as received, not written out again from the parsed record.
        Assert.Equal(Answer, f.Preferences.GetString(CallGeoIp.StoredAnswerKey));
        Assert.Equal("200", f.GeoIp.geoData.geoplugin_status);
        // The trailing zero survives only because the number's text is kept; going through a
        // floating-point value would give 38.725.
        Assert.Equal("38.7250", f.GeoIp.geoData.geoplugin_latitude);
    }

    [Fact]
    public void SecondBoot_AnswersAtOnceFromTheStoredAnswer_AndTheLiveAnswerOnlyReplacesTheStoredText()
    {
        using var f = new ServerLinkFixture();
        f.Preferences.SetString(CallGeoIp.StoredAnswerKey, Answer);
        var newer = Answer.Replace("\"PT\"", "\"ES\"");
        // The live reply names another country and comes two frames late, so the stored and the
        // live answer can be told apart.
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(newer, frames: 2));
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);

        // Checked before any frame is stepped, which shows that the callback ran inside Localize.
        Assert.Equal(new[] { "ok PT" }, calls);
        Assert.Contains("GEO IP CACHED!", f.Log.Lines.Select(l => l.Text));
        f.Step(5);
        // The live reply has arrived by now, but it neither calls back again nor changes geoData.
        // Only the stored text moves to ES, which takes effect at the next lookup from the store.
        Assert.Equal(new[] { "ok PT" }, calls);
        Assert.Equal("PT", f.GeoIp.geoData.geoplugin_countryCode);
        Assert.Equal(newer, f.Preferences.GetString(CallGeoIp.StoredAnswerKey));
    }

    [Fact]
    public void StoredAnswerThatCannotBeRead_IsIgnored_AndTheLiveLookupAnswers()
    {
        using var f = new ServerLinkFixture();
        f.Preferences.SetString(CallGeoIp.StoredAnswerKey, "not json");
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(Answer));
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        // An unreadable stored text counts as no stored text: nothing is called yet, and the live
        // reply then answers and overwrites it.
        Assert.Empty(calls);
        f.Step(3);

        Assert.Equal(new[] { "ok PT" }, calls);
        Assert.Equal(Answer, f.Preferences.GetString(CallGeoIp.StoredAnswerKey));
    }

    /// <summary>
    /// Three ways to be no record: text that is not JSON, JSON that yields null, and JSON of the
    /// wrong shape. Each must end in the fail callback, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("<html>blocked</html>")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void AnswerWith200ThatIsNoRecord_SendsTheErrorEventAndFails_KeepingTheStoredText(string text)
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(text));
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        f.Step(3);

        Assert.Equal(new[] { "fail" }, calls);
        var error = Assert.Single(f.Analytics.Errors);
        Assert.Equal(("GEOIP_FAILED", ErrorEvent.ESeverity.Error, "Failed to get Geo IP"), (error.Name, error.Severity, error.Message));
        Assert.False(f.Preferences.HasKey(CallGeoIp.StoredAnswerKey));
    }

    [Fact]
    public void ErrorStatus_Fails_WithoutTheErrorEvent()
    {
        using var f = new ServerLinkFixture();
        // The body is a good record, so only the status 500 can cause the failure. The error event
        // is kept for replies with status 200 that cannot be read.
        f.Scripted.Answer(LoginFixture.GeoIpUrl, ScriptedAnswer.Reply(Answer, 500));
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        f.Step(3);

        Assert.Equal(new[] { "fail" }, calls);
        Assert.Empty(f.Analytics.Errors);
    }

    [Fact]
    public void NoServiceAddress_FailsWithoutARequest()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { GeoIpUrl = "" });
        var (calls, ok, fail) = Recorder();

        f.GeoIp.Localize(ok, fail);
        f.Step(2);

        Assert.Equal(new[] { "fail" }, calls);
        // The failure is reported without the transport being used at all.
        Assert.Empty(f.Scripted.Requests);
    }
}
