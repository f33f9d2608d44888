/*
 * Runs achievement operations against the games service and keeps the last loaded list, which
 * lookups read without calling the service. Unlock and AddProgress map the game's id to a native
 * id and hand over the request; their callbacks post an event and reload the list only if the
 * service accepted it. After accepted progress, the reload also triggers the unlock once the
 * achievement stands at 100 percent.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Template.Achievements;

/// <summary>
/// What both platforms' fronts share: the cached list, the sign-in check before every operation, the unlock and the
/// events posted once the service confirms. A platform says only how progress is sent.
/// </summary>
public abstract class PlatformAchievementSystem : IAchievementSystem, IInitializable
{
    public const double CompletedPercent = 100d;

    protected readonly IAchievementsContainer _achievementsContainer;
    protected readonly IMessageBus _messageBus;
    protected readonly IGamesService _gamesService;
    /// <summary>
    /// Null until a load succeeds; RefreshAchievements then replaces the list whole instead of
    /// merging into it.
    /// </summary>
    protected IReadOnlyList<GamesAchievement>? _achievements;

    protected PlatformAchievementSystem(IAchievementsContainer achievementsContainer, IMessageBus messageBus, IGamesService gamesService)
    {
        _achievementsContainer = achievementsContainer ?? throw new ArgumentNullException(nameof(achievementsContainer));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _gamesService = gamesService ?? throw new ArgumentNullException(nameof(gamesService));
    }

    protected bool IsSignedIn => _gamesService.IsAuthenticated;

    public virtual void Initialize() => RefreshAchievements(null);

    public void RefreshAchievements(Action? onSuccess)
    {
        // When signed out, onSuccess is not called, so a caller must not wait for it.
        if (!IsSignedIn)
            return;
        _gamesService.LoadAchievements(list =>
        {
            // A null list counts as a failed load: the earlier list stays in use and onSuccess is
            // skipped.
            if (list is null)
                return;
            // Stored before the callback runs, because AddProgress reads the new percentage from
            // inside that callback.
            _achievements = list;
            onSuccess?.Invoke();
        });
    }

    public virtual GamesAchievement? FindAchievement(string? id)
    {
        // The sign-in is checked here too, so a list loaded earlier is hidden once the player
        // signs out.
        if (!IsSignedIn || string.IsNullOrEmpty(id) || _achievements is null)
            return null;
        var nativeId = _achievementsContainer.GetAchivementNativeId(id);
        if (string.IsNullOrEmpty(nativeId))
            return null;
        foreach (var achievement in _achievements)
        {
            // The service's list carries native ids, so the mapped id is compared, not the game's
            // own.
            if (achievement.Id == nativeId)
                return achievement;
        }
        return null;
    }

    public virtual bool IsUnlocked(string? id) => FindAchievement(id)?.Completed ?? false;

    public virtual double GetProgress(string? id) => FindAchievement(id)?.PercentCompleted ?? 0d;

    public virtual bool Unlock(string? id)
    {
        if (!TryNativeId(id, out var nativeId))
            return false;
        _gamesService.ReportProgress(nativeId, CompletedPercent, ok =>
        {
            if (!ok)
                return;
            // Posted before the reload starts, so a handler that looks the achievement up during
            // Notify still reads the old list.
            _messageBus.Notify(new AchievementUnlockedEvent(id!, nativeId));
            RefreshAchievements(null);
        });
        return true;
    }

    public virtual bool AddProgress(string? id, int progressDelta)
    {
        if (!TryNativeId(id, out var nativeId))
            return false;
        SendProgress(nativeId, progressDelta, ok =>
        {
            if (!ok)
                return;
            _messageBus.Notify(new AchievementProgressUpdatedEvent(id!, nativeId, progressDelta));
            RefreshAchievements(() =>
            {
                // Completion is judged on the fresh list, not by adding the delta. If the reload
                // shows 100, Unlock reports it and posts its own event; at 99 nothing more is
                // sent.
                if (GetProgress(id) >= CompletedPercent)
                    Unlock(id);
            });
        });
        return true;
    }

    /// <summary>Sends the platform's form of a progress change; <paramref name="onFinished"/> gets whether it was taken.</summary>
    protected abstract void SendProgress(string nativeId, int progressDelta, Action<bool> onFinished);

    private bool TryNativeId(string? id, out string nativeId)
    {
        // The out value must be set before the early return; callers may use it only when the
        // result is true.
        nativeId = "";
        if (!IsSignedIn || string.IsNullOrEmpty(id))
            return false;
        nativeId = _achievementsContainer.GetAchivementNativeId(id);
        return !string.IsNullOrEmpty(nativeId);
    }
}
