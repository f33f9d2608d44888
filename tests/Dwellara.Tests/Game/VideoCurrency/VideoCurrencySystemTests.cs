using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Randomness;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Game.VideoCurrency;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Tests.Game.VideoCurrency;

public sealed class VideoCurrencySystemTests
{
    private static readonly Vector3 Street = new(-10f, 0f, -3f);
    private static readonly Vector3 Point = new(1f, 0f, 0.8f);

    [Theory]
    [InlineData(new[] { 70f, 25f, 5f }, 0, 0)]
    [InlineData(new[] { 70f, 25f, 5f }, 69, 0)]
    [InlineData(new[] { 70f, 25f, 5f }, 70, 1)]
    [InlineData(new[] { 70f, 25f, 5f }, 94, 1)]
    [InlineData(new[] { 70f, 25f, 5f }, 95, 2)]
    [InlineData(new[] { 70f, 25f, 5f }, 99, 2)]
    // Chances summing to less than 100: a draw above the sum falls to the last tier.
    [InlineData(new[] { 50f, 20f }, 70, 1)]
    [InlineData(new[] { 50f, 20f }, 99, 1)]
    [InlineData(new[] { 30f }, 99, 0)]
    public void TheTier_IsTheFirstWhoseRunningSumIsAboveTheDraw(float[] probabilities, int draw, int tier) =>
        Assert.Equal(tier, VideoCurrencySystem.GetRewardTier(probabilities, draw));

    [Theory]
    [InlineData("GRANDMA")]
    // A street with no point of hers: she stands at its visitor point.
    [InlineData("VIP")]
    public void OnASteppedClock_SheComesAfterTheInitialDelay_WalksInFromTheStreet_AndWaitsWithHerSparkles(string pointName)
    {
        var f = new Fixture();
        f.House.PointName = pointName;
        f.System.Initialize();
        Assert.False(f.Visitor.IsVisible);

        f.Step(59);
        Assert.False(f.System.IsRewardEnabled());
        f.Step(1);

        Assert.True(f.System.IsRewardEnabled());
        Assert.Equal(1, f.Enabled);
        Assert.True(f.Visitor.IsVisible && f.Visitor.IsInteractable);
        Assert.Equal(Street, f.Visitor.PlacedAt);
        Assert.Equal(Point, f.Visitor.WalkingTo);
        Assert.False(f.Visitor.IsPlaying(VideoCurrencyController.FxId));
        Assert.Empty(f.Sound.Played);

        f.Visitor.Arrive();

        Assert.Equal(Point, f.Visitor.Position);
        Assert.True(f.Visitor.InCycle);
        Assert.True(f.Visitor.IsPlaying(VideoCurrencyController.FxId));
        Assert.Equal(new[] { "grandma_yuhuu_beep" }, f.Sound.Played);
        // While she waits with a reward the spawn clock stands still.
        f.Step(500);
        Assert.Equal(0f, f.System.Model!.elapsedTimeSinceLastSpawn);
        Assert.Equal(1, f.Enabled);
    }

    public static TheoryData<string, Action<Fixture>> Blocked => new()
    {
        { "no video ready", f => f.Ads.VideoAvailable = false },
        { "a tutorial runs", f => f.Tutorial.IsTutorialRunning = true },
        { "the house moves", f => f.Game.CurrentMode = eGameMode.MOVING },
        { "no career yet", f => f.Game.IsCareerInitialized = false },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void NoVisitStarts_WhileTheGameBlocksHer_AndSheComesInTheFirstFrameAfter(string why, Action<Fixture> block)
    {
        var f = new Fixture();
        f.System.Initialize();
        block(f);

        f.Step(300);
        Assert.False(f.System.IsRewardEnabled(), why);

        f.Ads.VideoAvailable = true;
        f.Tutorial.IsTutorialRunning = false;
        f.Game.CurrentMode = eGameMode.HOUSE;
        f.Game.IsCareerInitialized = true;
        f.Step(1, 0.01f);
        // Without a video only the visit waited; the other blocks stopped the spawn clock as well.
        Assert.Equal(why == "no video ready", f.System.IsRewardEnabled());
    }

    [Fact]
    public void WithAdsSwitchedOff_SheNeedsNoVideoReady_AndTheNoAdsDelaysApply()
    {
        var f = new Fixture();
        f.Ads.AdsDisabled = true;
        f.Ads.VideoAvailable = false;
        f.Random.Ints.Enqueue(80);
        f.System.Initialize();

        f.Step(60);

        Assert.True(f.System.IsRewardEnabled());
        // Tier 1 of [70, 25, 5]: its no-ads wait, then its money multiple.
        Assert.Equal(new[] { (90f, 150f), (5f, 8f) }, f.Random.FloatRanges);
    }

    [Theory]
    [InlineData(false, 10, 90f, 150f, 2f, 4f)]
    [InlineData(false, 96, 180f, 300f, 10f, 20f)]
    [InlineData(true, 10, 60f, 120f, 2f, 4f)]
    [InlineData(true, 96, 120f, 240f, 10f, 20f)]
    public void AVisit_DrawsItsNextWaitAndItsMoneyMultiple_FromTheTiersRanges(bool adsOff, int draw, float minWait, float maxWait,
        float minAmount, float maxAmount)
    {
        var f = new Fixture();
        f.Ads.AdsDisabled = adsOff;
        f.Random.Ints.Enqueue(draw);
        f.Random.Floats.Enqueue(123f);
        f.Random.Floats.Enqueue(3.5f);
        f.System.Initialize();

        f.Step(60);

        Assert.Equal(new[] { (0, 100) }, f.Random.IntRanges);
        Assert.Equal(new[] { (minWait, maxWait), (minAmount, maxAmount) }, f.Random.FloatRanges);
        Assert.Equal(123f, f.System.Model!.nextSpawnDelay);
        Assert.Equal(eRewardType.MONEY, f.System.Model.rewardModel!.rewardType);
        Assert.Equal(3.5f, f.System.Model.rewardModel.moneyMultiplier);
    }

    [Fact]
    public void AClaim_PaysTheAmountComputedWhenShown_Once_AndSheLeavesForTheStreet()
    {
        var f = new Fixture();
        f.Economy.Salary = 200;
        f.Economy.BonusPercent = 50;
        f.Random.Floats.Enqueue(100f);
        f.Random.Floats.Enqueue(3f);
        f.System.Initialize();
        f.Step(60);
        f.Visitor.Arrive();

        Assert.Equal(900, f.System.CalculateMoneyReward());
        f.Economy.Salary = 10_000;
        f.System.ClaimReward();

        Assert.Equal(new[] { 900d }, f.Economy.Paid);
        Assert.Equal(1, f.Disabled);
        Assert.False(f.System.IsRewardEnabled());
        Assert.False(f.Visitor.IsInteractable);
        Assert.False(f.Visitor.IsPlaying(VideoCurrencyController.FxId));
        Assert.False(f.Visitor.InCycle);
        Assert.Contains("#Money# Reward: 900", f.Log.Lines.Select(l => l.Text));

        // Claimed again: logged, nothing paid, nothing changed.
        f.System.ClaimReward();
        Assert.Equal(new[] { 900d }, f.Economy.Paid);
        Assert.Equal(1, f.Disabled);
        Assert.Contains(VideoCurrencySystem.NoVipLog, f.Log.Lines.Select(l => l.Text));

        // The spawn clock counts from the claim, while she finishes her interaction and walks out.
        f.Step(5);
        Assert.Equal(5f, f.System.Model!.elapsedTimeSinceLastSpawn);
        Assert.True(f.Visitor.IsVisible);
        f.Visitor.FinishInteraction();
        Assert.Equal(Street, f.Visitor.WalkingTo);
        f.Visitor.Arrive();
        Assert.False(f.Visitor.IsVisible);
        Assert.False(f.System.Controller!.IsVisiting);

        // The next visit waits the delay drawn with the last one.
        f.Step(94);
        Assert.False(f.System.IsRewardEnabled());
        f.Step(1);
        Assert.True(f.System.IsRewardEnabled());
        Assert.Single(f.Economy.Paid);
    }

    [Fact]
    public void ATapOnHer_PlaysTheVipVideo_PaysOnlyWhenItsRewardIsDue_AndIgnoresTapsWhileItPlays()
    {
        var f = new Fixture();
        f.Random.Floats.Enqueue(100f);
        f.Random.Floats.Enqueue(2f);
        f.System.Initialize();
        f.Step(60);

        Assert.True(f.System.OnVisitorTapped());
        Assert.False(f.System.OnVisitorTapped());
        Assert.Equal(new[] { "VIP" }, f.Ads.Videos);
        Assert.Empty(f.Economy.Paid);

        f.Ads.Answer(true);
        Assert.Equal(new[] { 200d }, f.Economy.Paid);

        // The next visitor, whose video is cut short: she leaves unpaid.
        f.Random.Floats.Enqueue(100f);
        f.Random.Floats.Enqueue(2f);
        f.Step(100);
        Assert.True(f.System.OnVisitorTapped());
        f.Ads.Answer(false);
        Assert.Single(f.Economy.Paid);
        Assert.False(f.System.IsRewardEnabled());
        Assert.Equal(2, f.Disabled);
    }

    [Fact]
    public void WithTheOfferScreen_ATapOpensHerOffer_WhoseClaimPaysOnce_AndNoVideoStartsFromTheTap()
    {
        var screen = new FakeOfferScreen();
        var f = new Fixture(rewardScreen: screen);
        f.Random.Floats.Enqueue(100f);
        f.Random.Floats.Enqueue(2f);
        f.System.Initialize();
        f.Step(59);

        Assert.False(f.System.OnVisitorTapped());
        f.Step(1);
        Assert.True(f.System.OnVisitorTapped());

        Assert.Equal(1, screen.Shown);
        Assert.Empty(f.Ads.Videos);
        // The offer, as the screens see her: the amount, then the claim after its own video.
        var port = new VipVisitorScreenPort(f.System);
        Assert.True(port.IsRewardVisible);
        Assert.Equal(200, port.CalculateMoneyReward());
        port.ClaimReward();
        port.ClaimReward();
        Assert.Equal(new[] { 200d }, f.Economy.Paid);
        Assert.False(port.IsRewardVisible);
    }

    [Theory]
    [InlineData(eGameMode.SHOP)]
    [InlineData(eGameMode.ROOM_EDITOR)]
    public void OutsideTheHouse_SheIsHidden_CannotBeTapped_AndShowsAgainBackHome(eGameMode mode)
    {
        var f = new Fixture();
        f.System.Initialize();
        f.Step(60);

        f.Game.CurrentMode = mode;
        f.Step(1);
        Assert.False(f.Visitor.IsVisible);
        Assert.False(f.System.IsRewardVisible());
        Assert.False(f.System.OnVisitorTapped());
        Assert.Empty(f.Ads.Videos);

        f.Game.CurrentMode = eGameMode.HOUSE;
        f.Step(1);
        Assert.True(f.Visitor.IsVisible);
        Assert.True(f.System.IsRewardVisible());
    }

    [Fact]
    public void SentAwayOnHerWayIn_SheTurnsBackWithoutArrivingAtHerPoint()
    {
        var f = new Fixture();
        f.System.Initialize();
        f.Step(60);

        f.System.HideVideoReward();

        Assert.False(f.Visitor.Walking);
        Assert.Empty(f.Economy.Paid);
        f.Visitor.FinishInteraction();
        Assert.Equal(Street, f.Visitor.WalkingTo);
        f.Visitor.Arrive();
        Assert.False(f.Visitor.InCycle);
        Assert.False(f.Visitor.IsVisible);
        Assert.Empty(f.Sound.Played);
    }

    public static TheoryData<int, string[], string?, int> Templates => new()
    {
        { 1, new[] { "VIP_0", "VIP_1", "VIP" }, "VIP_1", 0 },
        { 3, new[] { "VIP_0", "VIP_1", "VIP" }, "VIP_1", 1 },
        { 2, new[] { "VIP" }, "VIP", 2 },
        { 0, new[] { "VIP_4" }, null, 3 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheHousesTemplate_FallsBackToTheNearestLowerHouse_ThenToTheDefault(int houseIndex, string[] ids, string? used, int errors)
    {
        var f = new Fixture(ids);
        f.House.CurrentHouseIndex = houseIndex;

        var template = f.System.GetCurrentStaticModel();

        Assert.Same(used is null ? null : f.Data.GetVideoCurrencyStaticModel(used), template);
        Assert.Equal(errors, f.Log.Errors.Count());
        if (errors > 0)
            Assert.Equal("#VIP# No template found for VIP_" + houseIndex + ".Using the last defined one.", f.Log.Errors.First());
    }

    [Fact]
    public void WithoutAnyTemplate_NoVisitorIsScheduled()
    {
        var f = new Fixture(new[] { "VIP_9" });
        f.System.Initialize();

        f.Step(500);

        Assert.False(f.System.IsRewardEnabled());
        Assert.Contains("#VIP# No template found for VIP car, not even the default one. WTF has happened?!", f.Log.Errors);
    }

    [Fact]
    public void ATemplateWhoseTierListsDiffer_IsADataFault_AndSchedulesNoVisit()
    {
        var f = new Fixture();
        f.Data.GetVideoCurrencyStaticModel("VIP_0")!.maxAmount = new[] { 4f };
        f.System.Initialize();

        f.Step(61);

        Assert.False(f.System.IsRewardEnabled());
        Assert.Contains(f.Log.Errors, e => e.StartsWith("#VIP# The visitor template's tier lists", StringComparison.Ordinal));
    }

    [Fact]
    public void ACharacterTapOnHer_IsATapOnTheVisitor_WhileOtherCharactersAreNot()
    {
        var f = new Fixture();
        f.System.Initialize();
        f.Step(60);

        f.Taps.Tap("POSTMAN");
        Assert.Empty(f.Ads.Videos);
        f.Taps.Tap("GRANDMA");
        Assert.Equal(new[] { "VIP" }, f.Ads.Videos);

        f.System.Dispose();
        f.Taps.Tap("GRANDMA");
        Assert.Single(f.Ads.Videos);
        Assert.True(f.Visitor.Disposed);
    }

    /// <summary>The system over fakes of every port, with the shipped tiers as templates.</summary>
    public sealed class Fixture
    {
        public readonly FakeGame Game = new();
        public readonly FakeTutorial Tutorial = new();
        public readonly FakeAds Ads = new();
        public readonly FakeEconomy Economy = new();
        public readonly FakeHouse House = new();
        public readonly FakeVisitor Visitor = new();
        public readonly FakeSound Sound = new();
        public readonly FakeTaps Taps = new();
        public readonly QueueRandom Random = new();
        public readonly CapturingLog Log = new();
        public readonly DwellaraGameStaticModel Data = new();
        public readonly VideoCurrencySystem System;
        public int Enabled;
        public int Disabled;

        public Fixture(string[]? templateIds = null, Dwellara.Game.Ports.IVipRewardScreen? rewardScreen = null)
        {
            foreach (var id in templateIds ?? new[] { "VIP_0", "VIP" })
                Data.videoCurrencyStaticModels[id] = Template();
            var factory = new VideoCurrencyControllerFactory(new OneVisitor(Visitor), House, Game, Sound);
            System = new VideoCurrencySystem(Game, Tutorial, Ads, Economy, House, Data, Random, Log, factory, Taps, rewardScreen);
            System.RewardEnabled += () => Enabled++;
            System.RewardDisabled += () => Disabled++;
        }

        public void Step(int frames, float seconds = 1f)
        {
            for (var i = 0; i < frames; i++)
                System.Tick(seconds);
        }

        private static VideoCurrencyStaticModel Template() => new()
        {
            cashProbability = 1f,
            probabilities = new[] { 70f, 25f, 5f },
            minAmount = new[] { 2f, 5f, 10f },
            maxAmount = new[] { 4f, 8f, 20f },
            minSpawnDelay = new[] { 90f, 120f, 180f },
            maxSpawnDelay = new[] { 150f, 200f, 300f },
            minSpawnDelayNoAds = new[] { 60f, 90f, 120f },
            maxSpawnDelayNoAds = new[] { 120f, 150f, 240f },
            initialSpawnDelay = 60f,
        };
    }

    public sealed class FakeGame : IVisitorGameState
    {
        public bool IsCareerInitialized { get; set; } = true;
        public eGameMode CurrentMode { get; set; } = eGameMode.HOUSE;
    }

    public sealed class FakeTutorial : ITutorialState
    {
        public bool IsTutorialRunning { get; set; }
    }

    public sealed class FakeAds : IVisitorAds
    {
        private Action<bool>? _pending;
        public bool AdsDisabled { get; set; }
        public bool VideoAvailable { get; set; } = true;
        public List<string> Videos { get; } = new();
        public bool IsVideoAvailable() => VideoAvailable;

        public void ShowVideo(string placement, Action<bool> onVideoShown)
        {
            Videos.Add(placement);
            _pending = onVideoShown;
        }

        public void Answer(bool due)
        {
            var pending = _pending ?? throw new InvalidOperationException("No video is playing.");
            _pending = null;
            pending(due);
        }
    }

    public sealed class FakeEconomy : IVisitorEconomy
    {
        public double Salary = 100;
        public double BonusPercent;
        public List<double> Paid { get; } = new();
        public double GetCurrentJobSalary() => Salary;
        public double GetVideoCurrencyReward(double baseReward) => (1 + BonusPercent / 100) * baseReward;
        public void PayMoney(double amount) => Paid.Add(amount);
    }

    public sealed class FakeHouse : IVisitorHouse
    {
        public int CurrentHouseIndex { get; set; }
        public string PointName { get; set; } = "GRANDMA";
        public (Vector3 Position, Quaternion Rotation)? GetNPCStartPoint() => (Street, Quaternion.Identity);
        public (Vector3 Position, Quaternion Rotation)? GetNPCPoint(string id) => id == PointName ? (Point, Quaternion.Identity) : null;
    }

    public sealed class FakeSound : ISoundService
    {
        public List<string> Played { get; } = new();
        public void PlaySound(string name) => Played.Add(name);
    }

    public sealed class FakeOfferScreen : Dwellara.Game.Ports.IVipRewardScreen
    {
        public int Shown { get; private set; }
        public void ShowVipReward() => Shown++;
    }

    public sealed class FakeTaps : IVisitorTaps
    {
        public event Action<string>? CharacterTapped;
        public void Tap(string id) => CharacterTapped?.Invoke(id);
    }

    private sealed class OneVisitor : IVisitorCharacters
    {
        private readonly FakeVisitor _visitor;
        public OneVisitor(FakeVisitor visitor) => _visitor = visitor;
        public IVisitorCharacter? GetNPC(string id) => id == "GRANDMA" ? _visitor : null;
    }

    /// <summary>A visitor that walks only when told it arrived, and ends its interaction when told.</summary>
    public sealed class FakeVisitor : IVisitorCharacter
    {
        private readonly HashSet<string> _playing = new();
        private IVisitorMovementListener? _movement;
        private IVisitorAnimationListener? _animation;
        public bool IsVisible { get; private set; } = true;
        public bool IsInteractable { get; private set; }
        public Vector3 Position { get; private set; }
        public Vector3? PlacedAt { get; private set; }
        public Vector3? WalkingTo { get; private set; }
        public bool Walking { get; private set; }
        public bool InCycle { get; private set; }
        public bool Disposed { get; private set; }
        public bool IsPlaying(string id) => _playing.Contains(id);
        public void ShowVisual() => IsVisible = true;
        public void HideVisual() => IsVisible = false;
        public void SetInteractable(bool interactable) => IsInteractable = interactable;

        public void SetInPoint(Vector3 position, Quaternion rotation)
        {
            Walking = false;
            Position = position;
            PlacedAt ??= position;
        }

        public void GoToPosition(Vector3 position)
        {
            WalkingTo = position;
            Walking = true;
        }

        public void StopWalking() => Walking = false;
        public void SetMovementListener(IVisitorMovementListener? listener) => _movement = listener;
        public void SetAnimationListener(IVisitorAnimationListener? listener) => _animation = listener;
        public void StartInteractionCycle() => InCycle = true;
        public void EndInteractionCycle() => InCycle = false;
        public void PlayParticles(string effectId, bool loop) => _playing.Add(effectId);
        public void StopParticles(string effectId) => _playing.Remove(effectId);
        public void Tick(float deltaTime) { }
        public void Dispose() => Disposed = true;

        public void Arrive()
        {
            if (!Walking)
                return;
            Walking = false;
            Position = WalkingTo!.Value;
            _movement?.OnNavigationCompleted();
        }

        public void FinishInteraction()
        {
            _animation?.OnAnimationEvent("SOME/OTHER_EVENT");
            _animation?.OnAnimationEvent(IVisitorCharacter.InteractionEndedEvent);
        }
    }

    /// <summary>Answers from queues (0 and each range's minimum when empty) and records the ranges asked for.</summary>
    public sealed class QueueRandom : IRandom
    {
        public Queue<int> Ints { get; } = new();
        public Queue<float> Floats { get; } = new();
        public List<(int, int)> IntRanges { get; } = new();
        public List<(float, float)> FloatRanges { get; } = new();
        public float Value => 0f;

        public int Range(int min, int max)
        {
            IntRanges.Add((min, max));
            return Ints.Count > 0 ? Ints.Dequeue() : min;
        }

        public float Range(float min, float max)
        {
            FloatRanges.Add((min, max));
            return Floats.Count > 0 ? Floats.Dequeue() : min;
        }

        public IRandom Create(int seed) => new QueueRandom();
    }
}
