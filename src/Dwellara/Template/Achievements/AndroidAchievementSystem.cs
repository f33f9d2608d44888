/*
 * Sends progress as an increment: the base class checks the sign-in and maps the id, then
 * SendProgress passes the delta on as a step count, so 3 means three more steps, not 3 percent.
 */
using System;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Template.Achievements;

/// <summary>The Android front: progress advances an incremental achievement by steps.</summary>
public class AndroidAchievementSystem : PlatformAchievementSystem
{
    public AndroidAchievementSystem(IAchievementsContainer achievementsContainer, IMessageBus messageBus, IGamesService gamesService)
        : base(achievementsContainer, messageBus, gamesService)
    {
    }

    protected override void SendProgress(string nativeId, int progressDelta, Action<bool> onFinished) =>
        _gamesService.IncrementAchievement(nativeId, progressDelta, onFinished);
}
