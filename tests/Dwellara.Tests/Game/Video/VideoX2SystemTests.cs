using System;
using System.Linq;
using Dwellara.Engine.Web;
using Dwellara.Game.GameData;
using Dwellara.Game.Video;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Video;

[Collection(ConfigurationCollection.Name)]
public sealed class VideoX2SystemTests : IDisposable
{
    private readonly PaymentsFixture _f = new();

    public VideoX2SystemTests()
    {
        DwellaraConfigurationModel.videoPowerUp = 2;
        DwellaraConfigurationModel.videoPowerUpDuration = 14400;
        DwellaraConfigurationModel.maxVideoPowerUpDuration = 43200;
        DwellaraConfigurationModel.videoWaitTime = 600;
        DwellaraConfigurationModel.videoBaseAmount = 5;
        DwellaraConfigurationModel.videoStepAmount = 5;
        DwellaraConfigurationModel.videoMaxSteps = 4;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Each step: seconds to wait, then one video. The expected time left after the last video.</summary>
    [Theory]
    [InlineData(14400, 43200, new[] { 0 }, 14400)]
    [InlineData(14400, 43200, new[] { 0, 0, 0 }, 43200)] // three in a row reach the cap
    [InlineData(14400, 43200, new[] { 0, 0, 0, 0 }, 43200)] // a fourth keeps the cap from its own now
    [InlineData(14400, 43200, new[] { 0, 0, 0, 5000, 0 }, 43200)]
    [InlineData(900, 14400, new[] { 0, 300 }, 1500)] // adds to what is left
    [InlineData(900, 14400, new[] { 0, 1000 }, 900)] // after the end, starts from now
    [InlineData(900, 0, new[] { 0 }, 0)] // no room ahead: no boost
    public void Boost_StacksToItsCap_AndRestartsFromNowOnceExpired(int duration, int max, int[] waits, int left)
    {
        DwellaraConfigurationModel.videoPowerUpDuration = duration;
        DwellaraConfigurationModel.maxVideoPowerUpDuration = max;
        var system = _f.NewVideoX2System();

        foreach (var wait in waits)
        {
            _f.Advance(wait);
            system.AddVideoPowerUp();
        }

        Assert.Equal(left, system.GetVideoMultiplierTimeLeft());
        Assert.Equal(left > 0, system.IsActive());
        Assert.Equal(_f.Now + left, system.FinishVideoX2Timestamp);
        Assert.Equal(waits.Length, _f.Trace.Count(t => t == "save"));
    }

    [Fact]
    public void Boost_EndsByItselfAsServerTimePasses()
    {
        DwellaraConfigurationModel.videoPowerUpDuration = 900;
        var system = _f.NewVideoX2System();
        system.AddVideoPowerUp();

        _f.Advance(899);
        Assert.True(system.IsActive());
        _f.Advance(1);
        Assert.False(system.IsActive());
        Assert.Equal(0, system.GetVideoMultiplierTimeLeft());
        _f.Advance(10);
        Assert.Equal(-10, system.GetVideoMultiplierTimeLeft());
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(1, 10, 5)]
    [InlineData(3, 20, 15)]
    [InlineData(4, 25, 20)]
    [InlineData(9, 25, 25)]
    public void GemPrize_StepsUpToItsMaximum(int steps, int shown, int previous)
    {
        var system = _f.NewVideoX2System();
        _f.User.video_reward_steps = steps;

        Assert.Equal(shown, system.GetGemPrize(false));
        Assert.Equal(previous, system.GetGemPrize(true));
    }

    [Fact]
    public void DuringTheCooldown_VideosExtendTheBoost_ButAreNotCounted()
    {
        var system = _f.NewVideoX2System();
        _f.User.video_reward_time = _f.Now - 100;

        Assert.Equal(500, system.GetBonusCooldownLeft());
        Assert.True(system.IsOnPrizeCooldown());
        system.AddVideoPowerUp();
        Assert.Equal(0, system.VideosWatched);
        Assert.Equal(14400, system.GetVideoMultiplierTimeLeft());

        _f.Advance(500);
        Assert.False(system.IsOnPrizeCooldown());
        system.AddVideoPowerUp();
        Assert.Equal(1, system.VideosWatched);
    }

    [Fact]
    public void TheBoostAndCount_AreSavedInTheDocumentRoot_AndTheEndInTheSlotsSummary_SoTheyOutliveACharacterChange()
    {
        var system = _f.NewVideoX2System();
        system.AddVideoPowerUp();
        system.AddVideoPowerUp();
        system.Save();

        var document = _f.Slots.Slots.GeneralPersistentModel!;
        Assert.Equal(system.FinishVideoX2Timestamp, document.videoX2PersistentModel!.finishVideoX2Timestamp);
        Assert.Equal(2, document.videoX2PersistentModel.videosX2Watched);
        Assert.Equal(system.FinishVideoX2Timestamp, _f.Slots.Slots.SlotPersistentModel!.simulatorModel!.finishVideoX2Timestamp);

        var again = _f.NewVideoX2System();
        Assert.Equal(system.FinishVideoX2Timestamp, again.FinishVideoX2Timestamp);
        Assert.Equal(2, again.VideosWatched);
        Assert.True(again.IsActive());
    }

    [Fact]
    public void ADocumentWithoutTheSavedForm_StartsWithNoBoostAndNoCount()
    {
        _f.Slots.Slots.GeneralPersistentModel!.videoX2PersistentModel = null;

        var system = _f.NewVideoX2System();

        Assert.False(system.IsActive());
        Assert.Equal(0, system.VideosWatched);
    }

    [Fact]
    public void ASuccessfulClaim_ResetsTheCount_CountsTheStep_AndReportsAndPlaysTheGemsTheServerGranted()
    {
        var system = _f.NewVideoX2System();
        _f.User.video_reward_steps = 3;
        system.AddVideoPowerUp();
        _f.Link.Scripted.Answer(ServerLinkFixture.Url("User/ClaimVideoPrize"),
            ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99,\"gems\":20,\"player\":{\"resources\":{\"gems\":140}}}"));
        _f.Trace.Clear();

        system.ClaimGemsReward();
        Assert.Equal(_f.Now, _f.User.video_reward_time); // the cooldown starts before the answer
        Assert.Equal(new[] { "waiting popup" }, _f.Trace);
        _f.Link.RunUntilIdle();

        Assert.Equal(0, system.VideosWatched);
        Assert.Equal(4, _f.User.video_reward_steps);
        Assert.Equal(140, _f.User.resources["gems"].Value);
        Assert.Equal(new[] { "waiting popup", "gems explosion", "gems fly 20 after 0.25", "waiting popup hidden" }, _f.Trace);
        Assert.Equal(new[] { "Addition VIDEO VIDEO_X2 20 gems" }, _f.Link.Analytics.Flows);
        Assert.Contains("\"session\":\"S-PAY\"", _f.Link.Scripted.Requests.Single().Fields.Single(p => p.Key == "data").Value);
    }

    [Fact]
    public void AFailedClaim_KeepsTheCountAndSteps_ClosesThePopup_AndTheStartedCooldownRuns()
    {
        var system = _f.NewVideoX2System();
        _f.User.video_reward_steps = 2;
        system.AddVideoPowerUp();
        _f.Link.Scripted.Answer(ServerLinkFixture.Url("User/ClaimVideoPrize"), ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":2301}"));
        _f.Trace.Clear();
        using var debug = Debug.Connect(_f.Link.Host.Engine, _f.Link.Log, new TestApplication());

        system.ClaimGemsReward();
        _f.Link.RunUntilIdle();

        Assert.Contains(VideoX2System.ClaimFailedLog, _f.Link.Log.Errors);
        Assert.Equal(1, system.VideosWatched);
        Assert.Equal(2, _f.User.video_reward_steps);
        Assert.Equal(600, system.GetBonusCooldownLeft());
        Assert.Equal(new[] { "waiting popup", "waiting popup hidden" }, _f.Trace);
        Assert.Empty(_f.Link.Analytics.Flows);
    }
}
