using System;
using System.Collections.Generic;
using Dwellara.Engine.Application;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Game.Ports;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Data.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI;
using Xunit;
using Debug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Tests.Game.Utils;

public sealed class ReviewSystemTests : IDisposable
{
    private const string TooMany = "#Review# Review has been asked too many times. Ignoring review request.";
    private const string AlreadyReviewed = "#Review# User has already reviewed the game. Ignoring review request.";

    private readonly TempFolder _data = new();
    private readonly CaptureLogSink _capture = new();
    private readonly HeadlessHost _host;
    private readonly IDisposable _facade;
    private readonly InMemoryPreferences _preferences = new();
    private readonly RecordingUrlOpener _urls = new();
    private readonly FakePopups _popups = new();
    private readonly ReviewSystem _review;

    public ReviewSystemTests()
    {
        var log = new Log(FixedCultureProvider.EnUs, _capture);
        _host = new HeadlessHost(log);
        _host.Engine.MakeCurrent();
        var application = new ApplicationFacade(
            new ApplicationOptions { PersistentDataPath = _data.Path, Development = true },
            _preferences, FixedCultureProvider.EnUs, _urls, new MemoryClipboard(), log);
        _facade = Debug.Connect(_host.Engine, log, application);
        var settings = new GameSettings { URL_GOOGLE_PLAY = "https://store.example/dwellara" };
        _review = new ReviewSystem(settings, _popups, _preferences, application);
    }

    public void Dispose()
    {
        _facade.Dispose();
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void TheFourthRequest_IsIgnoredWithItsLogLine_AndTheFlowStillFinishes()
    {
        var finished = 0;
        for (var i = 0; i < 3; i++)
        {
            _review.AskForReviewWithGameFlow(() => finished++);
            _popups.Decline();
        }

        _review.AskForReviewWithGameFlow(() => finished++);

        Assert.Equal(3, _popups.Shown.Count);
        Assert.All(_popups.Shown, s => Assert.Equal(("UI_REVIEW_TITLE", "UI_REVIEW_DESCRIPTION"), s));
        Assert.Equal(4, finished);
        Assert.Equal(3, _preferences.GetInt("REVIEW_ASK_COUNT"));
        _capture.ExpectLines(LogLevel.Info, TooMany);
        Assert.Empty(_urls.Requested);
    }

    [Fact]
    public void Accepting_OpensTheStorePage_FinishesWhenThePopupHasHidden_AndIsNeverAskedAgain()
    {
        var finished = 0;
        _review.AskForReview(() => finished++);

        _popups.Accept();

        Assert.Equal(new[] { "https://store.example/dwellara" }, _urls.Requested);
        Assert.Equal(1, _preferences.GetInt("REVIEW_HAS_REVIEWED"));
        Assert.Equal(0, finished);
        _popups.FinishHiding();
        Assert.Equal(1, finished);

        _review.AskForReviewWithGameFlow(() => finished++);

        Assert.Single(_popups.Shown);
        Assert.Equal(2, finished);
        Assert.Equal(1, _review.AskCount);
        Assert.True(_review.HasReviewed);
        _capture.ExpectLines(LogLevel.Info, AlreadyReviewed);
    }

    [Fact]
    public void AStoredCountOfThree_FromAnEarlierSession_StopsTheFlowAtOnce()
    {
        _preferences.SetInt("REVIEW_ASK_COUNT", 3);
        var finished = false;

        _review.AskForReviewWithGameFlow(() => finished = true);

        Assert.True(finished);
        Assert.Empty(_popups.Shown);
    }

    [Fact]
    public void AnAskThatCannotBeCounted_IsNotMade()
    {
        _preferences.FailWrites = true;
        var finished = false;

        _review.AskForReviewWithGameFlow(() => finished = true);

        Assert.True(finished);
        Assert.Empty(_popups.Shown);
        Assert.Equal(0, _review.AskCount);
        Assert.Contains(_capture.Lines(LogLevel.Error), l => l.StartsWith("#Review# Could not store REVIEW_ASK_COUNT", StringComparison.Ordinal));
    }

    private sealed class FakePopups : IBinaryChoicePopupHost
    {
        private Action? _accept;
        private Action? _cancel;
        private Action? _hidden;

        public List<(string Title, string Description)> Shown { get; } = new();

        public void ShowBinaryChoicePopup(string titleKey, string descriptionKey, Action onAccept, Action onCancel)
        {
            Shown.Add((titleKey, descriptionKey));
            _accept = onAccept;
            _cancel = onCancel;
        }

        public void HideBinaryChoicePopup(Action? onPopupClose) => _hidden = onPopupClose;

        public void Accept() => _accept!.Invoke();

        public void Decline() => _cancel!.Invoke();

        public void FinishHiding() => _hidden?.Invoke();
    }
}
