using System;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Game.Statistics;

namespace Dwellara.Game.Quests;

/// <summary>The game's quests: saved in the working slot, completions to the quest widget, over the quest module.</summary>
public sealed class DwellaraQuestsInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Single<QuestPersistentToSlotService>().As<IQuestPersistentService>();
        binder.Single<DwellaraQuestEventListener>().As<IQuestEventListener>();
        binder.Install(new QuestsInstaller());
        binder.Single<DwellaraQuestsSystem>().AsSelf().As<IGameQuestsRefresher>();
    }
}
