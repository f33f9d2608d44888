using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Json;
using Dwellara.Server.Calls;
using Dwellara.Server.Seams;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.Server.User;

/// <summary>
/// What login and registration share: the reply gives the session, the server clock's reference, the account record
/// and the game-data bundle's name and checksum; the call ends only once the game data is in place (a stored copy,
/// the bucket, or "GameData/Refresh").
/// </summary>
public abstract class CallUserRegisterLoginBase : CallBase
{
    public const int BundleDownloadTries = 3;

    private ServerTimeController? _serverTime;
    private UserController? _userController;
    private CoreServerSettings? _serverSettings;
    private IJsonSystem? _json;
    private IGenericDownloader? _downloader;
    private CallFactory? _callFactory;
    private UserModel? _player;
    private IGameStaticModel? _gameData;
    private IGameDynamicModel? _dynamicData;
    private ICallRankingData? _rankingData;
    private ILog? _log;

    /// <summary>Reply member: the session every later request carries.</summary>
    public string? session;

    /// <summary>Reply member: the server's time in Unix seconds.</summary>
    public int time_reference;

    /// <summary>Reply member: the game-data bundle to use.</summary>
    public GameDataBundle? gameDataBundle;

    /// <summary>The live user record; a reply's "player" is merged into it in place.</summary>
    public UserModel player => _player ?? throw NotInjected();

    /// <summary>The live game data; a reply's or a bundle's "gameData" is merged into it in place.</summary>
    public IGameStaticModel gameData => _gameData ?? throw NotInjected();

    /// <summary>The player's live state; "dynamicData" is merged into it in place.</summary>
    public IGameDynamicModel dynamicData => _dynamicData ?? throw NotInjected();

    /// <summary>The ranking record; "rankingData" is merged into it in place.</summary>
    public ICallRankingData rankingData => _rankingData ?? throw NotInjected();

    [JsonIgnore]
    protected UserController userController => _userController ?? throw NotInjected();

    [JsonIgnore]
    protected CoreServerSettings serverSettings => _serverSettings ?? throw NotInjected();

    [JsonIgnore]
    protected IJsonSystem json => _json ?? throw NotInjected();

    [Inject]
    private void InjectRegisterLogin(ServerTimeController serverTime, UserController userController, CoreServerSettings serverSettings,
        IJsonSystem json, IGenericDownloader downloader, CallFactory callFactory, UserModel player, IGameStaticModel gameData,
        IGameDynamicModel dynamicData, ICallRankingData rankingData, ILog log)
    {
        _serverTime = serverTime ?? throw new ArgumentNullException(nameof(serverTime));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _serverSettings = serverSettings ?? throw new ArgumentNullException(nameof(serverSettings));
        _json = json ?? throw new ArgumentNullException(nameof(json));
        _downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _dynamicData = dynamicData ?? throw new ArgumentNullException(nameof(dynamicData));
        _rankingData = rankingData ?? throw new ArgumentNullException(nameof(rankingData));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Stores the session and the clock's reference, then puts the game data in place before the ok path runs.</summary>
    public override void OnTerminatedOk()
    {
        serverSettings.session = session ?? "";
        (_serverTime ?? throw NotInjected()).ServerReferenceTime = time_reference;

        var bundleName = gameDataBundle?.bundleName ?? "";
        var crc = gameDataBundle?.crc ?? "";
        if (gameData.UseBundleInCache(this, bundleName, crc))
        {
            Finish();
            return;
        }

        var url = serverSettings.S3URL + bundleName;
        (_downloader ?? throw NotInjected()).DownloadText(url, BundleDownloadTries, 0f,
            text => Continue(() => OnBundleDownloaded(url, bundleName, crc, text)),
            status => Continue(() => RefreshGameData("FATAL ERROR: Unable to download gameData bundle " + url + " error code " + status
                                                     + " and unable to get from server")));
    }

    /// <summary>The command's own work once the game data is in place.</summary>
    protected virtual void FinishedOk()
    {
    }

    private void OnBundleDownloaded(string url, string bundleName, string crc, string text)
    {
        if (gameData.SetAndSave(this, bundleName, crc, text))
        {
            Finish();
            return;
        }

        // An answer that is no game data (an error page too) is as good as no answer.
        RefreshGameData("FATAL ERROR: Unable to read gameData bundle " + url + " and unable to get from server");
    }

    private void RefreshGameData(string failureLine)
    {
        var refresh = (_callFactory ?? throw NotInjected()).Create<CallGameDataRefresh>()
                      ?? throw new InvalidOperationException("No creator is registered for CallGameDataRefresh.");
        refresh.Call(_ => Continue(Finish), failed => Continue(() =>
        {
            _log!.Error(failureLine);
            result = failed.result;
            errorCode = failed.errorCode;
            base.OnTerminatedFail();
        }));
    }

    private void Finish()
    {
        FinishedOk();
        base.OnTerminatedOk();
    }

    // Later frames run outside the request engine's guard: a failure there ends the call on its fail path.
    private void Continue(Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            _log!.Exception(ex, this);
            result = ErrorCodes.ResultFatalError;
            errorCode = ErrorCodes.UnexpectedException;
            base.OnTerminatedFail();
        }
    }
}
