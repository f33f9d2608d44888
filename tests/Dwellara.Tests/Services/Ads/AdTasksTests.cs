/*
 * Runs the start-up tasks for ads and consent in a task graph and checks when each one completes
 * and what it asks of the devices. GraphWith supplies a graph and its task, StartTasks starts it,
 * and the tests then step frames where the task waits for an answer. The ad tasks finish inside
 * StartTasks, while the consent task spans several frames. Results are read from the device
 * journal, the ad system and the captured log.
 */
using System;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Logging;
using Dwellara.Services.Ads;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

[Collection(ProjectContextCollection.Name)]
public sealed class AdTasksTests : IDisposable
{
    /// <summary>
    /// Three frames until ready keeps the ad service pending right after StartTasks, so completing
    /// early can be told apart from waiting for it.
    /// </summary>
    private readonly AdsFixture _ads = new(new Engine.Devices.Ads.AdMediationOptions { ReadyAfterFrames = 3 });

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// Lists the consent journal in order, calls as plain text and callbacks with an arrow in
    /// front, so one comparison covers both content and sequence.
    /// </summary>
    private string[] ConsentLines() => _ads.Journal.For(ConsentDevice.ConsentService)
        .Select(e => e.Kind == DeviceEntryKind.Call ? e.Text : "<- " + e.Text).ToArray();

    [Fact]
    public void InitVideoAds_StartsTheAds_AndCompletesInTheSameStep_WithoutWaitingForTheService()
    {
        var (graph, task) = _ads.GraphWith<TaskInitVideoAds>();

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        // The task is complete while the service is still starting, so later tasks cannot take
        // ready ads for granted.
        Assert.True(_ads.Provider.IsStartupPending);
        Assert.Contains("initialize", _ads.AdOps());
        Assert.Equal(_ads.Now, _ads.System.LastVideoWatchedTimestamp);
    }

    [Fact]
    public void PreloadVideoAd_CompletesAtOnce_AndPreloadsNothing()
    {
        var (graph, task) = _ads.GraphWith<TaskPreloadVideoAd>();

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Empty(_ads.AdOps());
    }

    [Fact]
    public void HideBanner_WithNoBannerOnScreen_CompletesWithoutAnyProviderCall()
    {
        _ads.Start();
        var (graph, task) = _ads.GraphWith<TaskHideBanner>();

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        _ads.Capture.ExpectNoLine("#Video# AppLovinMax hiding banner.");
        Assert.DoesNotContain("hideBanner", _ads.AdOps());
    }

    [Fact]
    public void HideBanner_WithABannerOnScreen_HidesIt()
    {
        // The ads have to be started first; otherwise there would be no banner to show and then
        // hide.
        _ads.Start();
        _ads.System.ShowBanner("BANNER", EBannerPosition.TOP);
        var (graph, task) = _ads.GraphWith<TaskHideBanner>();

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Equal("hideBanner", _ads.AdOps().Last());
        Assert.False(_ads.System.IsShowingBanner());
    }

    [Fact]
    public void StopVideoAds_EndsTheProviders_AndCompletes()
    {
        _ads.Start();
        var (graph, task) = _ads.GraphWith<TaskStopVideoAds>();

        graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Empty(_ads.Provider.Controllers);
        Assert.False(_ads.System.IsVideoAvailable());
        _ads.Capture.ExpectLines(LogLevel.Info, "#Video# Video system disposing...", "#Video# Video system dispose DONE.");
    }

    [Fact]
    public void ConsentForm_Required_AsksOnce_OnTheNextStep_AndCompletesWhenTheFormIsDismissed()
    {
        // The outcome is queued before the task starts, since the device uses it to answer the
        // request.
        _ads.Consent.Outcomes.Then(ConsentOutcome.Required);
        var (graph, task) = _ads.GraphWith<TaskConsentForm>();

        graph.StartTasks();
        // Starting the task makes no call yet; the request goes out on the first frame and the
        // dismissed form completes the task on the third.
        Assert.Empty(ConsentLines());
        _ads.Frames(1);
        Assert.Equal(new[] { "requestConsentInfoUpdate(tagForUnderAgeOfConsent=false)" }, ConsentLines());
        _ads.Frames(1);
        Assert.False(task.IsCompleted);
        _ads.Frames(1);

        Assert.True(task.IsCompleted);
        Assert.Equal(new[]
        {
            "requestConsentInfoUpdate(tagForUnderAgeOfConsent=false)",
            "<- consentInfoUpdated(error=null)",
            "loadAndShowConsentFormIfRequired()",
            "<- consentFormFinished(formShown=true, error=null)",
        }, ConsentLines());
        _ads.Frames(10);
        // Ten idle frames later there are still four entries, so a completed task does not ask
        // again.
        Assert.Equal(4, ConsentLines().Length);
    }

    [Theory]
    [InlineData(ConsentOutcome.NotRequired, "<- consentFormFinished(formShown=false, error=null)")]
    [InlineData(ConsentOutcome.FormError, "<- consentFormFinished(formShown=false, error={code=2, message='The consent form could not be shown'})")]
    [InlineData(ConsentOutcome.UpdateError, "<- consentInfoUpdated(error={code=1, message='The consent information could not be updated'})")]
    public void ConsentForm_CompletesWhateverTheAnswer_AndAfterAnUpdateErrorAsksForNoForm(ConsentOutcome outcome, string last)
    {
        _ads.Consent.Outcomes.Then(outcome);
        var (graph, task) = _ads.GraphWith<TaskConsentForm>();

        graph.StartTasks();
        _ads.Host.RunUntil(() => task.IsCompleted, maxFrames: 10);

        Assert.Equal(last, ConsentLines().Last());
        // Only an update error skips the form. After FormError the form was still requested, and
        // its failure completes the task without an error in the log.
        Assert.Equal(outcome != ConsentOutcome.UpdateError, ConsentLines().Contains("loadAndShowConsentFormIfRequired()"));
        Assert.Empty(_ads.Capture.Lines(LogLevel.Error));
    }

    [Fact]
    public void ConsentForm_RestartedWhileWaiting_IgnoresTheEarlierAnswer()
    {
        // The first answer belongs to the run that is stopped, the second to the restarted one;
        // they differ so that the final line shows which was used.
        _ads.Consent.Outcomes.Then(ConsentOutcome.NotRequired, ConsentOutcome.Required);
        var (graph, task) = _ads.GraphWith<TaskConsentForm>();
        graph.StartTasks();
        // One frame sends the first request but leaves its answer outstanding when the graph is
        // stopped.
        _ads.Frames(1);

        graph.StopTasks();
        graph.StartTasks();
        _ads.Frames(2);
        // By now the earlier NotRequired answer must not have completed the restarted task.
        Assert.False(task.IsCompleted);
        _ads.Host.RunUntil(() => task.IsCompleted, maxFrames: 10);

        Assert.Equal(2, ConsentLines().Count(l => l.StartsWith("requestConsentInfoUpdate", StringComparison.Ordinal)));
        Assert.Equal("<- consentFormFinished(formShown=true, error=null)", ConsentLines().Last());
        // Two requests but a single form call: the answer to the stopped run did not lead to a
        // form.
        Assert.Single(ConsentLines(), "loadAndShowConsentFormIfRequired()");
    }
}
