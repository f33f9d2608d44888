/*
 * Runs the platform sign-in during boot and later links the account to the player. DoStart either
 * completes at once or starts a timer and a sign-in, and whichever ends first completes the task.
 * A successful sign-in subscribes OnLoginOk to LoginOkEvent; that handler then asks the server
 * about the link and creates it if it is missing. The number in _attempt ties each sign-in answer
 * to the start that asked for it, so late answers are dropped.
 */
using System;
using System.Collections;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Routines;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Shared.Protocol;

namespace Dwellara.Server.User;

/// <summary>
/// The boot task of platform sign-in: signs in quietly, waiting at most <see cref="TIME_OUT"/> seconds, and after the
/// next successful login makes sure the server knows the link. It never stops the boot.
/// </summary>
public class TaskAuthenticate : Task
{
    public const float TIME_OUT = 5f;

    private IAuthenticationSystem? _authentication;
    private UserModel? _user;
    private CallFactory? _callFactory;
    private IMessageBusGlobalSubscriber? _messageBus;
    private CoreServerSettings? _serverSettings;
    private PlayerPrefsX? _preferences;
    /// <summary>
    /// The running timer, or null when none is pending; CancelTimeOut relies on that to be callable
    /// at any moment.
    /// </summary>
    private Coroutine? _timeOut;
    /// <summary>
    /// Non-null exactly while OnLoginOk is subscribed; the same delegate is kept for unsubscribing.
    /// </summary>
    private Action<IMessageBusEvent>? _loginOkHandler;
    /// <summary>
    /// Raised by DoStart and by DoStop. A sign-in started as attempt 1 and stopped finds 2 here
    /// when it answers, and is ignored.
    /// </summary>
    private int _attempt;

    [Inject]
    private void InjectAuthenticate(IAuthenticationSystem authentication, UserModel user, CallFactory callFactory,
        IMessageBusGlobalSubscriber messageBus, CoreServerSettings serverSettings, IPreferences preferences, ILog log)
    {
        _authentication = authentication;
        _user = user;
        _callFactory = callFactory;
        _messageBus = messageBus;
        _serverSettings = serverSettings;
        _preferences = new PlayerPrefsX(preferences, log);
    }

    public override void DoStart()
    {
        var attempt = ++_attempt;
        // With linking switched off there is no timer, no sign-in and no change to the stored
        // flags.
        if (Required(_serverSettings).AvoidSocialLinking)
        {
            Complete();
            return;
        }

        // The timer starts before the sign-in, so an answer that arrives inside the Authenticate
        // call already finds a timer to cancel.
        _timeOut = StartCoroutine(TimeOut());
        var preferences = Required(_preferences);
        var authentication = Required(_authentication);
        // True when this device has signed in before but the service does not report a player now.
        // That case signs in on every start; otherwise a sign-in is tried only if none was tried
        // before.
        var signInAgain = preferences.GetBool(AuthenticationKeys.HasBeenAuthenticated) && !authentication.IsAuthenticated();
        if (!signInAgain)
        {
            if (preferences.GetBool(AuthenticationKeys.HasTriedAuthentication))
            {
                CancelTimeOut();
                Complete();
                return;
            }
            // Stored before the answer is known, so a first try that fails or times out also
            // counts, and the next start completes without asking the player again.
            preferences.SetBool(AuthenticationKeys.HasTriedAuthentication, true);
        }

        authentication.Authenticate(info => OnAuthenticateSuccess(attempt, info), info => OnAuthenticateFailed(attempt, info));
    }

    public override void DoStop()
    {
        CancelTimeOut();
        _attempt++;
    }

    /// <summary>After <see cref="TIME_OUT"/> seconds the task completes, whatever the sign-in is doing.</summary>
    public IEnumerator TimeOut()
    {
        yield return new WaitForSeconds(TIME_OUT);
        // The routine is at its end, so the reference is dropped before Complete and nothing tries
        // to stop it afterwards.
        _timeOut = null;
        if (!IsCompleted)
        {
            Log.Info("#Social# Sign-in did not answer in time; the boot goes on without it.");
            Complete();
        }
    }

    public void OnAuthenticateSuccess(string info) => OnAuthenticateSuccess(_attempt, info);

    public void OnAuthenticateFailed(string info) => OnAuthenticateFailed(_attempt, info);

    /// <summary>Runs on the first login announcement after a successful sign-in.</summary>
    public void OnLoginOk(IMessageBusEvent message)
    {
        // Unsubscribes before anything else, so one sign-in leads to at most one link check.
        if (_loginOkHandler is not null)
        {
            Required(_messageBus).UnSubscribeFromGlobalBus<LoginOkEvent>(_loginOkHandler);
            _loginOkHandler = null;
        }

        var authentication = Required(_authentication);
        if (Required(_user).IsUserModelLinked || !authentication.IsAuthenticated())
            return;

        var platformId = authentication.GetUserId() ?? "";
        var check = CreateCall<CallCheckLink>();
        check.id = platformId;
        check.Call(null, failed =>
        {
            // Only this error code shows that the link is missing. Another failure says nothing
            // about it, so no link is written; a check that succeeds needs no further step.
            if (failed.errorCode != ErrorCodes.SocialNetworkLinkDoesNotExist)
                return;
            var link = CreateCall<CallUpdateLink>();
            link.idUser = Required(_user).id_user ?? "";
            link.id = platformId;
            link.socialNetwork = authentication.SocialNetworkName;
            link.Call(null, null);
        });
    }

    private void OnAuthenticateSuccess(int attempt, string info)
    {
        // Also rejects an answer that comes after the time-out: the task is complete by then, and
        // no link check is subscribed.
        if (attempt != _attempt || IsCompleted)
            return;
        CancelTimeOut();
        // A restart before any login would otherwise subscribe the handler twice.
        if (_loginOkHandler is null)
        {
            _loginOkHandler = OnLoginOk;
            Required(_messageBus).SubscribeToGlobalBus<LoginOkEvent>(_loginOkHandler);
        }
        // Completes only after subscribing, because the login task depends on this one and its
        // announcement must find the handler in place.
        Complete();
    }

    private void OnAuthenticateFailed(int attempt, string info)
    {
        if (attempt != _attempt || IsCompleted)
            return;
        Log.Info("#Social# Sign-in failed: " + info);
        CancelTimeOut();
        Complete();
    }

    private void CancelTimeOut()
    {
        if (_timeOut is null)
            return;
        StopCoroutine(_timeOut);
        _timeOut = null;
    }

    private T CreateCall<T>() where T : CallBase =>
        Required(_callFactory).Create<T>() ?? throw new InvalidOperationException("No creator is registered for " + typeof(T).Name + ".");

    private T Required<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException($"Task '{name}' ({nameof(TaskAuthenticate)}) was not injected.");
}
