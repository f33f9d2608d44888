using System;
using Dwellara.Data.User;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Rules.Prizes;

namespace Dwellara.Game.Video;

/// <summary>
/// The income boost of rewarded videos and the video gem prize. Each video pushes the boost's end further out on the
/// server clock, up to a cap ahead of now; videos watched while the prize is not cooling down are counted, and the
/// prize itself is claimed from the server, which grants the gems. Nothing ticks here: every question is asked of the
/// server clock.
/// </summary>
public sealed class VideoX2System : IVideoBoostState, IVideoReminderSource
{
    public const string ClaimFailedLog = "VideoPowerUpController claim video failed.";
    public const float GemsFlyDelay = 0.25f;

    private readonly IGameSaver _gameplaySystem;
    private readonly SlotSystem _slotSystem;
    private readonly ServerTimeController _serverTimeController;
    private readonly UserModel _userModel;
    private readonly IServerResponsePopups _uiSystem;
    private readonly IGemEffects _gemEffects;
    private readonly CallFactory _callFactory;
    private readonly IAnalyticsProvider _analyticsProvider;
    private VideoX2DynamicModel _model = new();

    public VideoX2System(IGameSaver gameplaySystem, SlotSystem slotSystem, ServerTimeController serverTimeController, UserModel userModel,
        IServerResponsePopups uiSystem, IGemEffects gemEffects, CallFactory callFactory, IAnalyticsProvider analyticsProvider)
    {
        _gameplaySystem = gameplaySystem ?? throw new ArgumentNullException(nameof(gameplaySystem));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _serverTimeController = serverTimeController ?? throw new ArgumentNullException(nameof(serverTimeController));
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        _gemEffects = gemEffects ?? throw new ArgumentNullException(nameof(gemEffects));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
    }

    public int Multiplier => DwellaraConfigurationModel.videoPowerUp;

    public int Duration => DwellaraConfigurationModel.videoPowerUpDuration;

    public int MaxDuration => DwellaraConfigurationModel.maxVideoPowerUpDuration;

    public int VideosWatched => _model.videosX2Watched;

    public int FinishVideoX2Timestamp => _model.finishVideoX2Timestamp;

    public void Initialize() => Load();

    /// <summary>The model from the document's saved form; a document without one starts with no boost and no count.</summary>
    public void Load()
    {
        var saved = _slotSystem.GeneralPersistentModel?.videoX2PersistentModel;
        _model = new VideoX2DynamicModel
        {
            finishVideoX2Timestamp = saved?.finishVideoX2Timestamp ?? 0,
            videosX2Watched = saved?.videosX2Watched ?? 0,
        };
    }

    /// <summary>The saved form into the document root, and the boost's end into the current slot's production summary.</summary>
    public void Save()
    {
        if (_slotSystem.GeneralPersistentModel is { } document)
        {
            document.videoX2PersistentModel = new VideoX2PersistentModel
            {
                finishVideoX2Timestamp = _model.finishVideoX2Timestamp,
                videosX2Watched = _model.videosX2Watched,
            };
        }
        if (_slotSystem.SlotPersistentModel is { } slot)
        {
            slot.simulatorModel ??= new SummaryPersistentModel();
            slot.simulatorModel.finishVideoX2Timestamp = _model.finishVideoX2Timestamp;
        }
    }

    public void Dispose()
    {
    }

    /// <summary>Seconds of boost left; negative once it has ended.</summary>
    public int GetVideoMultiplierTimeLeft() => _model.finishVideoX2Timestamp - Now;

    /// <summary>The boost runs now; the salary asks at every pay.</summary>
    public bool IsActive() => GetVideoMultiplierTimeLeft() > 0;

    /// <summary>Seconds until the gem prize can be claimed again; 0 or less when it can.</summary>
    public int GetBonusCooldownLeft() => (int)Math.Clamp((long)_userModel.video_reward_time + DwellaraConfigurationModel.videoWaitTime - Now, int.MinValue, int.MaxValue);

    public bool IsOnPrizeCooldown() => GetBonusCooldownLeft() > 0;

    /// <summary>Base + step × the claims made (one fewer with <paramref name="previousStep"/>, never below 0), the steps capped.</summary>
    public int GetGemPrize(bool previousStep)
    {
        var step = previousStep ? Math.Max(0, _userModel.video_reward_steps - 1) : _userModel.video_reward_steps;
        return VideoGemPrize.At(DwellaraConfigurationModel.videoBaseAmount, DwellaraConfigurationModel.videoStepAmount,
            DwellaraConfigurationModel.videoMaxSteps, step);
    }

    /// <summary>One watched video: counted while the prize is not cooling down, and the boost extended up to its cap; then saved.</summary>
    public void AddVideoPowerUp()
    {
        var now = Now;
        if (GetBonusCooldownLeft() <= 0)
            _model.videosX2Watched++;
        var finish = (long)Math.Max(_model.finishVideoX2Timestamp, now) + DwellaraConfigurationModel.videoPowerUpDuration;
        var cap = (long)now + DwellaraConfigurationModel.maxVideoPowerUpDuration;
        _model.finishVideoX2Timestamp = (int)Math.Clamp(Math.Min(finish, cap), int.MinValue, int.MaxValue);
        _gameplaySystem.SaveGameData();
    }

    /// <summary>
    /// Claims the gem prize: the cooldown starts at once; the server grants the gems; a success resets the count and
    /// counts the step, reports the gems and plays them in. A failure changes nothing more.
    /// </summary>
    public void ClaimGemsReward()
    {
        _userModel.video_reward_time = Now;
        _uiSystem.ShowServerResponsePopup(() =>
        {
            var call = _callFactory.Create<CallClaimVideoPrize>();
            if (call is null)
            {
                ClaimFailed();
                return;
            }
            call.Call(c => ClaimGranted(((CallClaimVideoPrize)c).gems), _ => ClaimFailed());
        });
    }

    private void ClaimGranted(int gems)
    {
        _model.videosX2Watched = 0;
        _userModel.video_reward_steps++;
        _analyticsProvider.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, "VIDEO", "VIDEO_X2", gems, "gems"));
        _gemEffects.ShowGemsExplosion();
        _gemEffects.AddGemsAnimated(gems, GemsFlyDelay);
        _uiSystem.HideServerResponsePopup(0f, null);
    }

    private void ClaimFailed()
    {
        Debug.LogError(ClaimFailedLog);
        _uiSystem.HideServerResponsePopup(0f, null);
    }

    private int Now => _serverTimeController.GetServerTimestamp();
}
