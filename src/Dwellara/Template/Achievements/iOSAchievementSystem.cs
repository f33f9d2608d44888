using System;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Template.Achievements;

/// <summary>The iOS front: progress is reported as the achievement's percentage, not added to the previous one.</summary>
public class iOSAchievementSystem : PlatformAchievementSystem
{
    public iOSAchievementSystem(IAchievementsContainer achievementsContainer, IMessageBus messageBus, IGamesService gamesService)
        : base(achievementsContainer, messageBus, gamesService)
    {
    }

    protected override void SendProgress(string nativeId, int progressDelta, Action<bool> onFinished) =>
        _gamesService.ReportProgress(nativeId, progressDelta, onFinished);
}
