/*
 * Runs the coroutine that asks for attribution. The container must call InjectDependencies before
 * Initialize starts the routine; Dispose stops it. The methods share _routine, which is cleared on
 * a stop or by the routine itself at its end. No answer comes back through the sender: the loop
 * watches the user model's Campaign instead.
 */
using System;
using System.Collections;
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.Attribution;

/// <summary>
/// On a first session, asks the server every 30 seconds, within the time budget the game variable gives, to resolve
/// the install's attribution, until the user record carries a campaign.
/// </summary>
public sealed class AppsflyerAttributionSystem : Behaviour
{
    public const string TRY_TO_ATTRIBUTE_GAME_VARIABLE = "try_to_attribute";
    public const int SecondsBetweenRequests = 30;

    private UserModel? _userModel;
    private IGameDynamicModel? _gameDynamicModel;
    private IAttributionRequestSender? _callFactory;
    private AppsFlyerAnalyticsProvider? _appsFlyerAnalyticsProvider;
    private Coroutine? _routine;

    [Inject]
    public void InjectDependencies(UserModel userModel, IGameDynamicModel gameDynamicModel, IAttributionRequestSender callFactory,
        AppsFlyerAnalyticsProvider appsFlyerAnalyticsProvider)
    {
        _userModel = userModel ?? throw new ArgumentNullException(nameof(userModel));
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _appsFlyerAnalyticsProvider = appsFlyerAnalyticsProvider ?? throw new ArgumentNullException(nameof(appsFlyerAnalyticsProvider));
    }

    /// <summary>The asking routine is running.</summary>
    public bool IsRunning => _routine is not null;

    /// <summary>Starts the asking afresh, stopping a running one first.</summary>
    public void Initialize()
    {
        // Without this stop, a second call would leave two loops sending requests side by side.
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
        // With a budget of 0 or a campaign already present, the routine ends inside this call and
        // clears _routine; storing it afterwards would leave IsRunning true.
        Coroutine routine = StartCoroutine(TryDoingAttribution());
        // A routine that ends in its first step has already forgotten itself.
        if (!routine.isDone)
        {
            _routine = routine;
        }
    }

    public void Dispose()
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    private IEnumerator TryDoingAttribution()
    {
        UserModel user = _userModel ?? throw NotInjected();
        // The budget is in seconds. A missing variable counts as 0, which means no request at all.
        long remaining = (_gameDynamicModel ?? throw NotInjected()).GetVariableLong(TRY_TO_ATTRIBUTE_GAME_VARIABLE, 0);
        var wait = new WaitForSeconds(SecondsBetweenRequests);
        // A budget of 90 allows requests at about 0, 30 and 60 seconds; 100 allows a fourth at 90,
        // since 10 is still left. The campaign is checked again after each wait.
        while (remaining > 0 && string.IsNullOrEmpty(user.Campaign))
        {
            string id = (_appsFlyerAnalyticsProvider ?? throw NotInjected()).GetAppsFlyerId();
            // While the id is empty no request is sent, but the round still uses up 30 seconds of
            // the budget.
            if (!string.IsNullOrEmpty(id))
            {
                (_callFactory ?? throw NotInjected()).Send(id, 1);
            }
            remaining -= SecondsBetweenRequests;
            yield return wait;
        }
        // Reached only when the loop ends by itself; a stopped routine never gets here, so the
        // code that stops it clears the field.
        _routine = null;
    }

    private InvalidOperationException NotInjected() =>
        new($"{nameof(AppsflyerAttributionSystem)} was not given its services: the container calls InjectDependencies.");
}
