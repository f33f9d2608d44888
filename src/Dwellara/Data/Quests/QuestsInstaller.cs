using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Data.Quests;

/// <summary>
/// Binds the quest module. The game binds <see cref="IQuestPersistentService"/> (and, optionally,
/// <see cref="IQuestEventListener"/>) first, then installs this into the same container.
/// </summary>
public sealed class QuestsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Transient<QuestControllerLocal>().As<QuestController>().WithId(QuestControllerLocal.Id);
        binder.Transient<QuestControllerServer>().As<QuestController>().WithId(QuestControllerServer.Id);
        binder.Transient<GoalStatisticChecker>().As<IGoalChecker>().WithId(GoalStatisticChecker.Id);
        binder.Single<QuestDataServiceCore>().As<IQuestDataService>();
        binder.Transient<QuestGroupController>();
        binder.Single<QuestSystem>();
    }
}
