using System;
using System.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Game.VideoCurrency;

/// <summary>
/// The VIP visitor: after a random wait per reward tier (from the current house's template) she comes in with a
/// reward worth a random multiple of the hourly salary, paid after a rewarded video ("VIP"), or at once when ads are
/// off; turned down, she leaves. Nothing is saved: every start waits the template's initial delay.
/// </summary>
public sealed class VideoCurrencySystem
{
    public const string VideoPlacement = "VIP";

    /// <summary>Seconds the main screen's VIP button waits before it sends her away.</summary>
    public const float ButtonTimeoutSeconds = 20f;

    public const string NoVipLog = "#VIP# No VIP person found when claiming the VIP rewards";

    private readonly IVisitorGameState _gameplaySystem;
    private readonly ITutorialState _tutorial;
    private readonly IVisitorAds _videoAdSystem;
    private readonly IVisitorEconomy _economy;
    private readonly IVisitorHouse _houseSystem;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly IRandom _random;
    private readonly ILog _log;
    private readonly VideoCurrencyControllerFactory _factory;
    private readonly IVisitorTaps? _taps;
    private readonly IVipRewardScreen? _rewardScreen;
    private VideoCurrencyModel? _model;
    private VideoCurrencyController? _controller;
    private bool _videoShowing;

    public VideoCurrencySystem(IVisitorGameState gameplaySystem, ITutorialState tutorial, IVisitorAds videoAdSystem, IVisitorEconomy economy,
        IVisitorHouse houseSystem, DwellaraGameStaticModel gameStaticModel, IRandom random, ILog log, VideoCurrencyControllerFactory factory, IVisitorTaps? taps = null,
        IVipRewardScreen? rewardScreen = null)
    {
        _taps = taps;
        _rewardScreen = rewardScreen;
        _gameplaySystem = gameplaySystem ?? throw new ArgumentNullException(nameof(gameplaySystem));
        _tutorial = tutorial ?? throw new ArgumentNullException(nameof(tutorial));
        _videoAdSystem = videoAdSystem ?? throw new ArgumentNullException(nameof(videoAdSystem));
        _economy = economy ?? throw new ArgumentNullException(nameof(economy));
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    /// <summary>A visitor came with a reward (the main screen's VIP button shows).</summary>
    public event Action? RewardEnabled;

    /// <summary>The pending reward is gone: claimed or turned down.</summary>
    public event Action? RewardDisabled;

    public bool IsInitialized => _controller is not null;

    public VideoCurrencyModel? Model => _model;

    public VideoCurrencyController? Controller => _controller;

    public void Initialize()
    {
        if (_controller is not null)
            Dispose();
        _model = new VideoCurrencyModel { nextSpawnDelay = GetCurrentStaticModel()?.initialSpawnDelay ?? 0f };
        _controller = _factory.Create(_model);
        _controller.Initialize();
        _videoShowing = false;
        if (_taps is not null)
            _taps.CharacterTapped += OnCharacterTapped;
    }

    public void Dispose()
    {
        if (_taps is not null)
            _taps.CharacterTapped -= OnCharacterTapped;
        _controller?.Dispose();
        _controller = null;
        _model = null;
        _videoShowing = false;
    }

    public void Tick(float deltaTime)
    {
        if (_controller is not { } controller || _model is not { } model)
            return;
        if (!_gameplaySystem.IsCareerInitialized || _tutorial.IsTutorialRunning || _gameplaySystem.CurrentMode == eGameMode.MOVING)
            return;
        controller.Tick(deltaTime);
        // A player without ads needs no video for the reward, so none needs to be ready.
        if ((_videoAdSystem.AdsDisabled || _videoAdSystem.IsVideoAvailable()) && controller.CanEnableReward())
            EnableReward();
    }

    /// <summary>The pending reward's amount, computed now and kept for the claim; 0 without one.</summary>
    public double CalculateMoneyReward()
    {
        if (_model?.rewardModel is not { } reward)
            return 0;
        var salary = _economy.GetCurrentJobSalary();
        reward.rewardMoney = _economy.GetVideoCurrencyReward(reward.moneyMultiplier * salary);
        return reward.rewardMoney;
    }

    /// <summary>Pays the amount last computed and sends her away; without a pending reward, nothing.</summary>
    public void ClaimReward()
    {
        if (_controller is not { } controller || _model is not { isAvailable: true, rewardModel: { } reward })
        {
            _log.Info(NoVipLog);
            return;
        }
        var amount = reward.rewardMoney;
        _log.Info("#Money# Reward: " + amount.ToString(CultureInfo.InvariantCulture));
        _economy.PayMoney(amount);
        controller.LeaveHouse();
        RewardDisabled?.Invoke();
    }

    /// <summary>Sends her away without paying (the popup closed without a video, or the VIP button timed out).</summary>
    public void HideVideoReward()
    {
        if (_controller is not { } controller || _model is not { isAvailable: true })
            return;
        controller.LeaveHouse();
        RewardDisabled?.Invoke();
    }

    /// <summary>She stops walking (the VIP popup opens on her).</summary>
    public void StopControllerWalk() => _controller?.StopWalk();

    public bool IsRewardEnabled() => _controller?.IsAvailable ?? false;

    public bool IsRewardVisible()
    {
        if (!_gameplaySystem.IsCareerInitialized || _tutorial.IsTutorialRunning || _gameplaySystem.CurrentMode != eGameMode.HOUSE)
            return false;
        return IsRewardEnabled();
    }

    public void ShowView() => _controller?.ShowView();

    public void HideView() => _controller?.HideView();

    /// <summary>
    /// A tap on the visitor opens her offer when the game has the screen. Without it the reward is computed now, then
    /// paid after the rewarded video (at once when ads are off) or turned down when the video did not play to its
    /// reward; taps while that video runs are ignored.
    /// </summary>
    public bool OnVisitorTapped()
    {
        if (_videoShowing || !IsRewardVisible())
            return false;
        if (_rewardScreen is not null)
        {
            _rewardScreen.ShowVipReward();
            return true;
        }
        CalculateMoneyReward();
        _videoShowing = true;
        _videoAdSystem.ShowVideo(VideoPlacement, due =>
        {
            _videoShowing = false;
            if (due)
                ClaimReward();
            else
                HideVideoReward();
        });
        return true;
    }

    private void OnCharacterTapped(string id)
    {
        if (id == VideoCurrencyController.NpcId)
            OnVisitorTapped();
    }

    /// <summary>The template of the current house, falling back to the nearest lower house's, then to the default.</summary>
    public VideoCurrencyStaticModel? GetCurrentStaticModel()
    {
        var index = _houseSystem.CurrentHouseIndex;
        var id = VideoCurrencyStaticModel.HouseIdPrefix + index.ToString(CultureInfo.InvariantCulture);
        if (_gameStaticModel.GetVideoCurrencyStaticModel(id) is { } own)
            return own;
        _log.Error("#VIP# No template found for " + id + ".Using the last defined one.");
        for (var i = index; i >= 0; i--)
        {
            if (_gameStaticModel.GetVideoCurrencyStaticModel(VideoCurrencyStaticModel.HouseIdPrefix + i.ToString(CultureInfo.InvariantCulture)) is { } lower)
                return lower;
        }
        _log.Error("#VIP# No previous template found. Trying to use the default one.");
        if (_gameStaticModel.GetVideoCurrencyStaticModel(VideoCurrencyStaticModel.DefaultId) is { } fallback)
            return fallback;
        _log.Error("#VIP# No template found for VIP car, not even the default one. WTF has happened?!");
        return null;
    }

    /// <summary>The first tier whose running sum of chances is above the draw in 0..99; the last tier when none is.</summary>
    public static int GetRewardTier(float[] probabilities, int draw)
    {
        ArgumentNullException.ThrowIfNull(probabilities);
        if (probabilities.Length == 0)
            throw new ArgumentException("A visitor template needs at least one tier.", nameof(probabilities));
        var sum = 0f;
        for (var tier = 0; tier < probabilities.Length; tier++)
        {
            sum += probabilities[tier];
            if (sum > draw)
                return tier;
        }
        return probabilities.Length - 1;
    }

    private void EnableReward()
    {
        var model = _model!;
        var template = GetCurrentStaticModel();
        if (template is null || !IsValid(template))
        {
            // A data fault: try again after another wait instead of every frame.
            model.elapsedTimeSinceLastSpawn = 0f;
            return;
        }
        var tier = GetRewardTier(template.probabilities!, _random.Range(0, 100));
        var nextDelay = _videoAdSystem.AdsDisabled
            ? _random.Range(template.minSpawnDelayNoAds![tier], template.maxSpawnDelayNoAds![tier])
            : _random.Range(template.minSpawnDelay![tier], template.maxSpawnDelay![tier]);
        var reward = new VideoCurrencyRewardModel
        {
            rewardType = eRewardType.MONEY,
            moneyMultiplier = _random.Range(template.minAmount![tier], template.maxAmount![tier]),
        };
        _log.Info("#VIP# A visitor comes with tier " + tier.ToString(CultureInfo.InvariantCulture) + "; the next one waits "
                  + nextDelay.ToString(CultureInfo.InvariantCulture) + " s after her.");
        _controller!.EnableReward(reward, nextDelay);
        RewardEnabled?.Invoke();
    }

    private bool IsValid(VideoCurrencyStaticModel template)
    {
        var tiers = template.probabilities?.Length ?? 0;
        var valid = tiers > 0
                    && template.minAmount?.Length == tiers && template.maxAmount?.Length == tiers
                    && template.minSpawnDelay?.Length == tiers && template.maxSpawnDelay?.Length == tiers
                    && template.minSpawnDelayNoAds?.Length == tiers && template.maxSpawnDelayNoAds?.Length == tiers;
        if (!valid)
            _log.Error("#VIP# The visitor template's tier lists must all have one entry per tier of its probabilities.");
        return valid;
    }
}

/// <summary>Makes the visitor's controller over a model.</summary>
public sealed class VideoCurrencyControllerFactory
{
    private readonly IVisitorCharacters _characters;
    private readonly IVisitorHouse _house;
    private readonly IVisitorGameState _game;
    private readonly Dwellara.UI.Framework.ISoundService? _sound;

    public VideoCurrencyControllerFactory(IVisitorCharacters characters, IVisitorHouse house, IVisitorGameState game,
        Dwellara.UI.Framework.ISoundService? sound = null)
    {
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _house = house ?? throw new ArgumentNullException(nameof(house));
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _sound = sound;
    }

    public VideoCurrencyController Create(VideoCurrencyModel model) => new(model, _characters, _house, _game, _sound);
}
