using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Newtonsoft.Json;

namespace Dwellara.Server.Calls;

/// <summary>"/Spin/Launch": launches a prize spin.</summary>
public class CallSpinLaunch : SessionCall
{
    private IGameDynamicModel? _dynamicData;
    private IGameStaticModel? _gameData;
    private UserModel? _player;

    /// <summary>Reply member: the prizes granted.</summary>
    public GachaPrizesModel[] prizes = Array.Empty<GachaPrizesModel>();

    public CallSpinLaunch() : base("/Spin/Launch")
    {
    }

    /// <summary>The player's live state; a reply's "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    /// <summary>The live game data; a reply's "gameData" is merged into it in place.</summary>
    public IGameStaticModel gameData => _gameData ?? throw NotInjected();

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    [Inject]
    private void OnInject(IGameDynamicModel dynamicData, IGameStaticModel gameData, UserModel player)
    {
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    /// <summary>"spin": text.</summary>
    [JsonIgnore]
    public string spin
    {
        set => AddParameter("spin", value);
    }

    /// <summary>On success, posts <see cref="EventGachaCallSuccessful"/> with the prizes, then completes as the base does.</summary>
    public override void OnTerminatedOk()
    {
        MessageBus.Notify(new EventGachaCallSuccessful(prizes ?? Array.Empty<GachaPrizesModel>()));
        base.OnTerminatedOk();
    }

    public sealed class Factory : CallCreator<CallSpinLaunch>
    {
    }
}
