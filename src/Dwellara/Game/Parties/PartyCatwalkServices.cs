using System;
using System.Collections.Generic;
using Dwellara.Characters.Audio;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Parties;

/// <summary>
/// Dresses the catwalk figure as the current slot's character: the saved look on a fresh look model, then every part
/// of the party outfit in order and every colour of it. Render copies wear no work uniform.
/// </summary>
public sealed class PartyFigureDresser : IPartyFigureDresser
{
    private readonly ICustomizationPersistentDataProvider _looks;
    private readonly ICustomPartViewProvider _parts;
    private readonly ICustomColorProvider _colors;
    private readonly ILog _log;
    private DwellaraCustomizationController? _controller;

    public PartyFigureDresser(ICustomizationPersistentDataProvider looks, ICustomPartViewProvider parts, ICustomColorProvider colors, ILog log)
    {
        _looks = looks ?? throw new ArgumentNullException(nameof(looks));
        _parts = parts ?? throw new ArgumentNullException(nameof(parts));
        _colors = colors ?? throw new ArgumentNullException(nameof(colors));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The look on the figure now; none before the first dressing or after disposal.</summary>
    public DwellaraCustomizationController? Controller => _controller;

    public void Dress(ICharacterCustomizationView figure, PartyAppearanceData appearance)
    {
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(appearance);
        var controller = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel(CustomizationDynamicModel.LocalCharacterId),
            _looks, _parts, _colors);
        controller.Load();
        controller.Initialize(figure);
        _controller = controller;
        foreach (var part in appearance.parts)
        {
            if (!controller.SetCustomPart(part))
                _log.Warning("#Party# The outfit's part " + part + " cannot be worn on the catwalk.");
        }
        foreach (var (colorPart, index) in appearance.colors)
        {
            if (!Enum.TryParse<CustomPartStaticModel.eCustomColorPart>(colorPart, ignoreCase: false, out var part)
                || !Enum.IsDefined(part) || !controller.ChangeColor(part, index))
                _log.Warning("#Party# The outfit's colour " + colorPart + " " + index + " cannot be applied on the catwalk.");
        }
    }

    public void Dispose()
    {
        _controller?.Dispose();
        _controller = null;
    }
}

/// <summary>
/// The party music on its own source: the game music pauses, the party song rises from silence, and on the way out it
/// falls silent, stops, and the game music goes on where it was.
/// </summary>
public sealed class PartyMusic : IPartyMusic
{
    public const string ClipName = "music_party";
    public const float ClipLength = 30f;
    public const string ObjectName = "PartyMusic";

    private readonly IMusicService _music;
    private readonly AudioSource _source;
    private Tween? _fade;

    public PartyMusic(IMusicService music, MusicSettings settings)
    {
        _music = music ?? throw new ArgumentNullException(nameof(music));
        ArgumentNullException.ThrowIfNull(settings);
        var audio = AudioSystem.Of(EngineLoop.Current);
        if (!audio.Clips.IsRegistered(ClipName))
            audio.Clips.Register(AudioClip.Create(ClipName, ClipLength));
        _source = new GameObject(ObjectName).AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = true;
        _source.clip = audio.Clips.Get(ClipName);
        _source.outputAudioMixerGroup = settings.mixer;
    }

    public AudioSource Source => _source;

    public void FadeIn(float seconds)
    {
        _fade?.Kill();
        _music.PauseMusic();
        _source.volume = 0f;
        _source.Play();
        _fade = Tweens.To(() => _source.volume, v => _source.volume = v, 1f, seconds);
    }

    public void FadeOut(float seconds)
    {
        _fade?.Kill();
        _fade = Tweens.To(() => _source.volume, v => _source.volume = v, 0f, seconds);
        _fade.OnComplete(() =>
        {
            _source.Stop();
            _music.ResumeMusic();
        });
    }
}
