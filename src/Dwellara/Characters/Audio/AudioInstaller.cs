using System;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.UI.Framework;

namespace Dwellara.Characters.Audio;

/// <summary>The music and the effects of the game scene, on one audio object with the game's clips.</summary>
public sealed class AudioInstaller : IInstaller
{
    public const string AudioObjectName = "Audio";

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var (music, sound) = SoundTable.Build(AudioSystem.Of(EngineLoop.Current), new GameObject(AudioObjectName));
        binder.Instance(music);
        binder.Instance(sound);
        binder.Single<SoundService>().AsSelfAndInterfaces();
        binder.Single<MusicService>().AsSelfAndInterfaces();
    }
}
