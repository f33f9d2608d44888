using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.GamesService;

/// <summary>
/// What the games-service stand-ins share: calls go to the journal, answers come at a later frame, and a sign-in
/// changes the signed-in state when its answer is delivered. The stand-ins supply the outcomes and keep the state.
/// </summary>
public abstract class GamesServiceDevice : ScriptedDevice, IGamesService
{
    public const string ServiceName = "gamesservice";

    /// <summary>The journal's name of the service: devices/gamesservice.jsonl on the desktop.</summary>
    public static readonly DeviceService GamesService = new(ServiceName);

    protected GamesServiceDevice(DeviceJournal journal, IDeviceCallbackQueue callbacks)
        : base(GamesService, journal, callbacks)
    {
    }

    public abstract string NetworkName { get; }

    public bool IsAuthenticated => SignedInAccount is not null;

    public string? UserId => SignedInAccount;

    /// <summary>The signed-in account; null when nobody is signed in.</summary>
    protected abstract string? SignedInAccount { get; }

    public void SignInSilently(Action<GamesSignInResult> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RecordCall("signInSilently");
        Answer(NextSilentOutcome(), onFinished);
    }

    public void SignInInteractively(Action<GamesSignInResult> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RecordCall("signInInteractively");
        Answer(NextInteractiveOutcome(), onFinished);
    }

    public void SignOut()
    {
        RecordCall("signOut");
        ForgetSignIn();
    }

    public void LoadAchievements(Action<IReadOnlyList<GamesAchievement>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        RecordCall("loadAchievements");
        Raise("achievementsLoaded", null, () =>
        {
            if (!IsAuthenticated)
            {
                onLoaded(null);
                return;
            }
            var list = new List<GamesAchievement>();
            foreach (var (id, percent) in ReadAchievements())
                list.Add(new GamesAchievement(id, percent >= 100d, percent));
            onLoaded(list);
        });
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RecordCall("reportProgress", new DeviceArgs().Add("achievementId", achievementId).Add("percent", percent));
        var accepted = IsAuthenticated && !string.IsNullOrEmpty(achievementId) && !double.IsNaN(percent) && AcceptsAchievementChange();
        if (accepted)
            SetProgress(achievementId, percent);
        Raise("progressReported", new DeviceArgs().Add("accepted", accepted), () => onFinished(accepted));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RecordCall("incrementAchievement", new DeviceArgs().Add("achievementId", achievementId).Add("steps", steps));
        var accepted = IsAuthenticated && !string.IsNullOrEmpty(achievementId) && steps > 0 && AcceptsAchievementChange();
        if (accepted)
        {
            ReadAchievements().TryGetValue(achievementId, out var current);
            SetProgress(achievementId, current + steps);
        }
        Raise("achievementIncremented", new DeviceArgs().Add("accepted", accepted), () => onFinished(accepted));
    }

    public void ShowAchievements(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        RecordCall("showAchievements");
        PresentAchievements(() => Raise("achievementsClosed", null, onClosed));
    }

    /// <summary>Shows the achievements screen and runs <paramref name="closed"/> when it is closed; the base has none to show.</summary>
    protected virtual void PresentAchievements(Action closed) => closed();

    protected abstract GamesSignInOutcome NextSilentOutcome();

    protected abstract GamesSignInOutcome NextInteractiveOutcome();

    /// <summary>Marks the player signed in and gives the account id.</summary>
    protected abstract string RememberSignIn();

    protected abstract void ForgetSignIn();

    /// <summary>Progress in percent by native id, in the order first reported.</summary>
    protected abstract IReadOnlyDictionary<string, double> ReadAchievements();

    protected abstract void WriteAchievement(string achievementId, double percent);

    /// <summary>Whether the service takes an achievement change from a signed-in player.</summary>
    protected virtual bool AcceptsAchievementChange() => true;

    /// <summary>Whether a report below the stored percentage lowers it; a local profile never does.</summary>
    protected virtual bool ReportsCanLowerProgress => false;

    // Progress stops at 100, and goes down only where the service allows it.
    private void SetProgress(string achievementId, double percent)
    {
        ReadAchievements().TryGetValue(achievementId, out var current);
        var next = Math.Clamp(ReportsCanLowerProgress ? percent : Math.Max(current, percent), 0d, 100d);
        WriteAchievement(achievementId, next);
    }

    private void Answer(GamesSignInOutcome outcome, Action<GamesSignInResult> onFinished)
    {
        var arguments = new DeviceArgs().Add("status", outcome.Status.ToString()).Add("message", outcome.Message);
        RaiseAfter(outcome.Frames, "signInFinished", arguments, () =>
        {
            var userId = outcome.Status == GamesSignInStatus.Success ? RememberSignIn() : null;
            onFinished(new GamesSignInResult(outcome.Status, userId, outcome.Message));
        });
    }
}
