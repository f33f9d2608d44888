using System;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.UI.Framework;

namespace Dwellara.Game.VideoCurrency;

/// <summary>
/// The VIP visitor in the world: walks her from the street to her point in the house when a reward is pending, has
/// her wait there with her sparkle, and walks her back out when the reward is claimed or turned down. She is hidden
/// whenever the game is not showing the house.
/// </summary>
public sealed class VideoCurrencyController
{
    public const string NpcId = "GRANDMA";
    public const string HousePointId = "GRANDMA";

    /// <summary>The street's visitor point, where she stands when the street has no point of hers.</summary>
    public const string FallbackPointId = "VIP";
    public const string FxId = "VIDEO_CURRENCY_FX";
    public const string ArrivalSound = Dwellara.Characters.Audio.Sounds.VideoCurrencyAlert;

    private readonly IVisitorCharacters _characterSystem;
    private readonly IVisitorHouse _houseSystem;
    private readonly IVisitorGameState _gameplaySystem;
    private readonly ISoundService? _soundService;
    private VideoCurrencyModel? _model;
    private IVisitorCharacter? _npcController;
    private CharacterMovementEventListener? _movementListener;
    private CharacterAnimationEventListener? _animationListener;
    private bool _viewActive;
    private bool _viewVisible;

    public VideoCurrencyController(VideoCurrencyModel model, IVisitorCharacters characterSystem, IVisitorHouse houseSystem,
        IVisitorGameState gameplaySystem, ISoundService? soundService = null)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _characterSystem = characterSystem ?? throw new ArgumentNullException(nameof(characterSystem));
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _gameplaySystem = gameplaySystem ?? throw new ArgumentNullException(nameof(gameplaySystem));
        _soundService = soundService;
    }

    public VideoCurrencyModel Model => _model ?? throw new ObjectDisposedException(nameof(VideoCurrencyController));

    public bool IsAvailable => _model?.isAvailable ?? false;

    public VideoCurrencyRewardModel? RewardModel => _model?.rewardModel;

    public bool IsAtHouse => _gameplaySystem.CurrentMode == eGameMode.HOUSE;

    /// <summary>A visit is under way: walking in, waiting or walking out.</summary>
    public bool IsVisiting => _viewActive;

    public IVisitorCharacter? Visitor => _npcController;

    public void Initialize()
    {
        _npcController = _characterSystem.GetNPC(NpcId);
        _movementListener = new CharacterMovementEventListener();
        _animationListener = new CharacterAnimationEventListener();
        _npcController?.HideVisual();
        _npcController?.SetInteractable(false);
        _viewVisible = false;
        _viewActive = false;
    }

    public void Dispose()
    {
        _npcController?.SetMovementListener(null);
        _npcController?.SetAnimationListener(null);
        _npcController?.Dispose();
        _npcController = null;
        _model = null;
        _movementListener = null;
        _viewActive = false;
        _viewVisible = false;
    }

    public void Tick(float deltaTime)
    {
        if (_model is null)
            return;
        if (!_model.isAvailable)
            _model.elapsedTimeSinceLastSpawn += deltaTime;
        if (_viewActive)
            RefreshView();
        _npcController?.Tick(deltaTime);
    }

    public double GetRewardMoney() => _model?.rewardModel?.rewardMoney ?? 0;

    public void SetRewardMoney(double moneyProduction)
    {
        if (_model?.rewardModel is { } reward)
            reward.rewardMoney = moneyProduction;
    }

    public bool CanEnableReward() => _model is { isAvailable: false } model && model.elapsedTimeSinceLastSpawn >= model.nextSpawnDelay;

    public void EnableReward(VideoCurrencyRewardModel rewardModel, float nextSpawnDelay)
    {
        ArgumentNullException.ThrowIfNull(rewardModel);
        var model = Model;
        model.rewardModel = rewardModel;
        model.isAvailable = true;
        model.elapsedTimeSinceLastSpawn = 0f;
        model.nextSpawnDelay = nextSpawnDelay;
        EnterHouse();
    }

    public void DisableReward()
    {
        var model = Model;
        model.rewardModel = null;
        model.isAvailable = false;
    }

    /// <summary>From the street start point to her point in the house; she can be tapped from now on.</summary>
    public void EnterHouse()
    {
        if (_npcController is not { } npc || _movementListener is null)
            return;
        _movementListener.callback = OnHouseEntered;
        npc.SetMovementListener(_movementListener);
        ShowVisitor(npc);
        if (_houseSystem.GetNPCStartPoint() is { } start)
            npc.SetInPoint(start.Position, start.Rotation);
        if (GetHousePoint() is { } point)
            npc.GoToPosition(point.Position);
        npc.SetInteractable(true);
        DisableFX();
        _viewActive = true;
    }

    private void OnHouseEntered()
    {
        if (_npcController is not { } npc)
            return;
        if (_movementListener is not null)
            _movementListener.callback = null;
        if (GetHousePoint() is { } point)
            npc.SetInPoint(point.Position, point.Rotation);
        npc.StartInteractionCycle();
        _soundService?.PlaySound(ArrivalSound);
        EnableFX();
    }

    /// <summary>The reward is gone at once (the spawn clock counts again); she walks back to the street once her interaction has ended.</summary>
    public void LeaveHouse()
    {
        DisableReward();
        if (_npcController is not { } npc || _movementListener is null || _animationListener is null)
            return;
        // Sent away on her way in, she turns back rather than arriving.
        npc.StopWalking();
        _movementListener.callback = OnHouseLeft;
        _animationListener.onInteractionEnded = WalkToStreet;
        npc.SetMovementListener(_movementListener);
        npc.SetAnimationListener(_animationListener);
        npc.EndInteractionCycle();
        npc.SetInteractable(false);
        DisableFX();
    }

    private void WalkToStreet()
    {
        if (_animationListener is not null)
            _animationListener.onInteractionEnded = null;
        if (_npcController is { } npc && _houseSystem.GetNPCStartPoint() is { } start)
            npc.GoToPosition(start.Position);
        else
            OnHouseLeft();
    }

    private void OnHouseLeft()
    {
        _npcController?.HideVisual();
        _viewVisible = false;
        _viewActive = false;
        if (_movementListener is not null)
            _movementListener.callback = null;
    }

    /// <summary>Stops her where she is; a visitor stopped on her way in does not arrive.</summary>
    public void StopWalk()
    {
        if (_movementListener is not null)
            _movementListener.callback = null;
        _npcController?.StopWalking();
    }

    /// <summary>After the house move: she shows again when a reward is pending.</summary>
    public void ShowView()
    {
        if (IsAvailable && _npcController is { } npc)
            ShowVisitor(npc);
    }

    public void HideView()
    {
        _npcController?.HideVisual();
        _viewVisible = false;
    }

    /// <summary>Hidden outside the house mode, shown again in it.</summary>
    public void RefreshView()
    {
        if (_npcController is not { } npc)
            return;
        if (!IsAtHouse)
        {
            if (_viewVisible)
                HideView();
        }
        else if (!_viewVisible)
        {
            ShowVisitor(npc);
        }
    }

    /// <summary>Her own point in the house, else the street's visitor point.</summary>
    public (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? GetHousePoint() =>
        _houseSystem.GetNPCPoint(HousePointId) ?? _houseSystem.GetNPCPoint(FallbackPointId);

    public void EnableFX() => _npcController?.PlayParticles(FxId, true);

    public void DisableFX() => _npcController?.StopParticles(FxId);

    private void ShowVisitor(IVisitorCharacter npc)
    {
        npc.ShowVisual();
        _viewVisible = true;
    }
}
