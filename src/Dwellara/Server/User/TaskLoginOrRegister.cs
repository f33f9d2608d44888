/*
 * Takes the player from the geo-IP lookup to an open session. DoStart begins the lookup, and both
 * of its outcomes meet in AfterGeoIp, which picks DoLogin or DoRegister by the stored user id.
 * Both hand the same pair of callbacks to the user controller. OnCompleted posts LoginOkEvent and
 * completes the task, while OnFailed only logs and posts LoginErrorEvent, so tasks that depend on
 * this one stay waiting.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Server.User;

/// <summary>
/// The boot task that identifies the player to the game server: the geo-IP lookup, then login with the stored
/// user id, or registration when none is stored. A failure is announced and leaves the task incomplete.
/// </summary>
public class TaskLoginOrRegister : Task
{
    private IGameStaticModel? _gameStaticModel;
    private ICallUserController? _callUserController;
    private IMessageBusGlobalSubscriber? _messageBus;
    private IGameDynamicModel? _gameDynamicModel;
    private GameSettings? _gameSettings;
    private IContainer? _container;
    private CoreServerSettings? _serverSettings;
    private ICallGeoIp? _callGeoIp;
    /// <summary>
    /// Set just before each call and read only by the callbacks, to word their log lines.
    /// </summary>
    private bool _registering;

    [Inject]
    private void InjectLogin(IGameStaticModel gameStaticModel, ICallUserController callUserController, IMessageBusGlobalSubscriber messageBus,
        IGameDynamicModel gameDynamicModel, GameSettings gameSettings, IContainer container, CoreServerSettings serverSettings,
        ICallGeoIp callGeoIp)
    {
        _gameStaticModel = gameStaticModel;
        _callUserController = callUserController;
        _messageBus = messageBus;
        _gameDynamicModel = gameDynamicModel;
        _gameSettings = gameSettings;
        _container = container;
        _serverSettings = serverSettings;
        _callGeoIp = callGeoIp;
    }

    public override void DoStart()
    {
        // The live player state gets its dependencies before a login or registration reply is
        // merged into it.
        Required(_container).Inject(Required(_gameDynamicModel));
        // A failed lookup goes the same way as a good one, with null, so a missing country never
        // holds up the login.
        Required(_callGeoIp).Localize(AfterGeoIp, () => AfterGeoIp(null));
    }

    /// <summary>The lookup's result is not used here: the login reads the service's current one.</summary>
    public void AfterGeoIp(GeoIpResult? result)
    {
        // An empty id means that this device has no account yet. A successful registration writes
        // the new id to LocalUserId, so the next run takes the login branch.
        if (Required(_gameStaticModel).LocalUserId.Length > 0)
            DoLogin();
        else
            DoRegister();
    }

    public void DoLogin()
    {
        _registering = false;
        Log.Info("#Login# Logging in");
        // The geo data is read at the moment of the call, after the lookup has ended; if nothing
        // has filled it, it holds the "no answer" values, such as country code "ND".
        Required(_callUserController).Login(OnCompleted, OnFailed, Required(_callGeoIp).geoData);
    }

    public void DoRegister()
    {
        _registering = true;
        Log.Info("#Login# Registering a new account");
        Required(_callUserController).Register(OnCompleted, OnFailed, Required(_callGeoIp).geoData);
    }

    private void OnCompleted()
    {
        Log.Info(_registering ? "#Login# Registered; game data ready" : "#Login# Logged in; game data ready");
        // Announced before Complete, so the event is posted ahead of the task's own completion.
        // TaskAuthenticate uses it to start its link check.
        Required(_messageBus).Notify(new LoginOkEvent());
        Complete();
    }

    /// <summary>
    /// Receives the failed call's result and error code and passes both on unchanged in the event,
    /// for its subscribers to act on.
    /// </summary>
    private void OnFailed(int result, int errorCode)
    {
        Log.Error("#Login# " + (_registering ? "Registration" : "Login") + " failed: result " + Number(result) + ", error code " + Number(errorCode));
        Required(_messageBus).Notify(new LoginErrorEvent(result, errorCode));
    }

    private T Required<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskLoginOrRegister)}) was not injected.");
}
