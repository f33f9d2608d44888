/*
 * Turns account actions into server calls: each method creates a call object, sets its parameters
 * and sends it with a success and a failure handler. Register and Login share the language,
 * country and advertising id steps, report failures as result plus error code, and post
 * EventUserLoaded after the caller's success callback. The other commands go through
 * DoCallAndSendActions, which passes on the error code alone. Apart from ChangeNick, calls come
 * from the call factory through Create, which throws when no creator is registered.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Services.Store;

namespace Dwellara.Server.User;

/// <summary>
/// Builds and sends the login and registration commands (language, country, advertising id, signed-in platform
/// account), sends the registration's analytics, and offers the other account commands.
/// </summary>
public sealed class CallUserController : ICallUserController
{
    /// <summary>
    /// Holds the same text as AndroidAuthenticationSystem.NetworkName but is a separate constant,
    /// so a change to one does not reach the other.
    /// </summary>
    public const string SocialNetwork = "GooglePlay";
    public const string StartItem = "START";
    public const string AvatarChangeEvent = "PLAYER:AVATAR_CHANGE";

    private readonly CallFactory _callFactory;
    private readonly IContainer _container;
    private readonly IAuthenticationSystem _authentication;
    private readonly IAdvertisingIdentifier _advertisingIdentifier;
    private readonly IAnalyticsProvider _analytics;
    private readonly IGameStaticModel _gameData;
    private readonly UserModel _user;
    private readonly IMessageBusGlobalSubscriber _messageBus;
    private readonly ICultureProvider _cultures;
    private readonly ILog _log;
    /// <summary>
    /// Optional: when null, LanguageCode falls back to the device language.
    /// </summary>
    private readonly ILocalization? _localization;

    public CallUserController(CallFactory callFactory, IContainer container, IAuthenticationSystem authentication,
        IAdvertisingIdentifier advertisingIdentifier, IAnalyticsProvider analytics, IGameStaticModel gameData, UserModel user,
        IMessageBusGlobalSubscriber messageBus, ICultureProvider cultures, ILog log, ILocalization? localization = null)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _authentication = authentication ?? throw new ArgumentNullException(nameof(authentication));
        _advertisingIdentifier = advertisingIdentifier ?? throw new ArgumentNullException(nameof(advertisingIdentifier));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _localization = localization;
    }

    /// <summary>
    /// Both callbacks are required, while geoData may lack a country. On failure neither the
    /// analytics nor EventUserLoaded is sent.
    /// </summary>
    public void Register(Action actionRegisterCompleted, Action<int, int> actionRegisterFailed, GeoIpResult geoData)
    {
        ArgumentNullException.ThrowIfNull(actionRegisterCompleted);
        ArgumentNullException.ThrowIfNull(actionRegisterFailed);
        var call = Create<CallUserRegister>();
        call.lang = LanguageCode();
        call.country = CountryOf(geoData);
        call.IDFA = _advertisingIdentifier.GetIDFA();
        // The platform account goes out when the player is already signed in; no sign-in is
        // started here. A null user id is sent as empty text, and without a sign-in both
        // parameters are left out.
        if (_authentication.IsAuthenticated())
        {
            call.socialNetworkId = _authentication.GetUserId() ?? "";
            call.socialNetwork = SocialNetwork;
        }
        // Order matters: analytics read the resource amounts before the caller's callback can
        // change them, and EventUserLoaded goes out last, so its receivers run after the caller
        // has finished. If the callback throws, the event is not posted.
        call.Call(_ =>
        {
            SendRegistrationAnalytics();
            actionRegisterCompleted();
            _messageBus.Notify(new EventUserLoaded());
        }, failed => actionRegisterFailed(failed.result, failed.errorCode));
    }

    /// <summary>
    /// Takes the same steps as Register, minus the platform account and the analytics. The stored
    /// user id is not set here because CallUserLogin adds it during its own injection.
    /// </summary>
    public void Login(Action actionLoginCompleted, Action<int, int> actionLoginFailed, GeoIpResult geoData)
    {
        ArgumentNullException.ThrowIfNull(actionLoginCompleted);
        ArgumentNullException.ThrowIfNull(actionLoginFailed);
        var call = Create<CallUserLogin>();
        call.lang = LanguageCode();
        call.country = CountryOf(geoData);
        call.IDFA = _advertisingIdentifier.GetIDFA();
        call.Call(_ =>
        {
            actionLoginCompleted();
            _messageBus.Notify(new EventUserLoaded());
        }, failed => actionLoginFailed(failed.result, failed.errorCode));
    }

    /// <summary>Sends "User/UpdateNick"; the call comes straight from the container.</summary>
    public void ChangeNick(string newNick, Action? actionOk, Action<int>? actionFail)
    {
        var call = _container.Instantiate<CallUpdateNick>();
        // The nick is a set-once parameter, so each change needs a new call object.
        call.nick = newNick;
        DoCallAndSendActions(call, actionOk, actionFail);
    }

    public void ChangeAvatar(string newAvatar, Action? actionOk, Action<int>? actionFail)
    {
        var call = Create<CallChangeAvatar>();
        call.Avatar = newAvatar;
        // The analytics event is sent on success alone, before the caller's callback, and goes out
        // even when that callback is null.
        DoCallAndSendActions(call, () =>
        {
            _analytics.SendEvent(new DesignEvent(AvatarChangeEvent));
            actionOk?.Invoke();
        }, actionFail);
    }

    public void FillWarehouse(string resource, Action? onOk, Action<int>? onFail)
    {
        var call = Create<CallUserFillWarehouse>();
        call.resource = resource;
        DoCallAndSendActions(call, onOk, onFail);
    }

    public void ConvertResource(string resource, int amount, Action? onOk, Action<int>? onFail)
    {
        var call = Create<CallUserConvertResource>();
        call.resource = resource;
        call.amount = amount;
        DoCallAndSendActions(call, onOk, onFail);
    }

    /// <summary>Sends the call: on success <paramref name="onOk"/> with nothing, on failure <paramref name="onFail"/> with its error code.</summary>
    public void DoCallAndSendActions(CallBase call, Action? onOk, Action<int>? onFail)
    {
        ArgumentNullException.ThrowIfNull(call);
        // Null callbacks are skipped, so a failure with no handler passes silently here. The
        // failed call's result value is not handed on; callers that need it must send the call
        // themselves, as Register and Login do.
        call.Call(_ => onOk?.Invoke(), failed => onFail?.Invoke(failed.errorCode));
    }

    public string GetSolcialNetwork() => SocialNetwork;

    // The language's code cut at the first underscore: PT_BR is sent as PT.
    private string LanguageCode()
    {
        // The game's current language wins; the device language is consulted when the localization
        // is missing or has no language set.
        var code = _localization?.CurrentLanguage;
        if (string.IsNullOrEmpty(code))
            code = LanguageUtil.GetLanguageCode(LanguageUtil.GetDeviceLanguage(_cultures, _log));
        // Invariant upper-casing keeps the code independent of the device culture; a Turkish
        // culture would otherwise turn i into a dotted capital.
        code = code.ToUpperInvariant();
        var underscore = code.IndexOf('_', StringComparison.Ordinal);
        // For pt_BR the text is PT_BR and the underscore sits at index 2, so the first two
        // characters, PT, are returned. A code without an underscore, such as EN, is returned
        // whole.
        return underscore < 0 ? code : code[..underscore];
    }

    /// <summary>
    /// A null lookup result and a null or empty country code all give GeoIpResult.NoCountry, so the
    /// country parameter is never blank.
    /// </summary>
    private static string CountryOf(GeoIpResult? geoData) =>
        string.IsNullOrEmpty(geoData?.geoplugin_countryCode) ? GeoIpResult.NoCountry : geoData.geoplugin_countryCode;

    /// <summary>
    /// Must run after the registration reply has succeeded, since it reports the resources held in
    /// the live user record at that moment.
    /// </summary>
    private void SendRegistrationAnalytics()
    {
        foreach (var resource in _gameData.Resources)
        {
            // Resources the user lacks, or holds at zero or below, send nothing. With amounts of
            // 50 and 0, one addition event of 50 is sent, followed by the completion event.
            if (_user.resources.TryGetValue(resource, out var amount) && amount.Value > 0)
                _analytics.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, StartItem, StartItem, amount.Value, resource));
        }
        _analytics.SendEvent(new CompleteRegistrationEvent());
    }

    /// <summary>
    /// A missing creator fails here with the type's name, before a parameter is set or anything is
    /// sent.
    /// </summary>
    private T Create<T>() where T : CallBase =>
        _callFactory.Create<T>() ?? throw new InvalidOperationException("No creator is registered for " + typeof(T).Name + ".");
}
