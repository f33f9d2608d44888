using System;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Jobs;
using Dwellara.Home.RoomEditor;

namespace Dwellara.Characters;

/// <summary>The game scene's characters: the walking engine with its job scheduler, the character system and the postman's visits.</summary>
public sealed class CharactersInstaller : IInstaller
{
    private readonly JobMode _jobMode;

    public CharactersInstaller(JobMode jobMode = JobMode.Immediate) => _jobMode = jobMode;

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var log = EngineLoop.Current.Log;
        binder.Instance(new UnitWalkSystem(log, new JobScheduler(log, _jobMode)));
        binder.Single<CharacterSystem>().AsSelf().As<IRoomEditorCharacters>();
        binder.Single<NPCs.DwellaraDailyPrizeVisualController>().As<Dwellara.Game.DailyPrizes.IDailyPrizeVisuals>();
    }
}
