using System;
using System.Numerics;
using Dwellara.Characters.Audio;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Settings;

/// <summary>
/// The music and sound switches. Each switch is on while its service is not muted; flipping it mutes or unmutes that
/// service alone, and the service keeps the choice in the preferences.
/// </summary>
public sealed class AudioSettingsContent
{
    public const float SwitchWidth = 200f;
    public const float MarkSize = 84f;

    private readonly IMusicService? _musicService;
    private readonly IGameSoundService? _soundService;

    public AudioSettingsContent(DwellaraToggleButton musicCheckbox, DwellaraToggleButton soundCheckbox, IMusicService? musicService,
        IGameSoundService? soundService)
    {
        MusicCheckbox = musicCheckbox ?? throw new ArgumentNullException(nameof(musicCheckbox));
        SoundCheckbox = soundCheckbox ?? throw new ArgumentNullException(nameof(soundCheckbox));
        _musicService = musicService;
        _soundService = soundService;
    }

    public DwellaraToggleButton MusicCheckbox { get; }

    public DwellaraToggleButton SoundCheckbox { get; }

    /// <summary>Sets both switches from the services; a switch without its service stays off and cannot be used.</summary>
    public void InitCheckboxes()
    {
        Init(MusicCheckbox, _musicService is not null && !_musicService.IsMuted, _musicService is null ? null : OnMusicCheckboxClick);
        Init(SoundCheckbox, _soundService is not null && !_soundService.IsMuted, _soundService is null ? null : OnSoundCheckboxClick);
    }

    public void OnMusicCheckboxClick(bool active)
    {
        if (_musicService is not null)
            _musicService.IsMuted = !active;
        Paint(MusicCheckbox, active);
    }

    public void OnSoundCheckboxClick(bool active)
    {
        if (_soundService is not null)
            _soundService.IsMuted = !active;
        Paint(SoundCheckbox, active);
    }

    private static void Init(DwellaraToggleButton checkbox, bool on, Action<bool>? onClick)
    {
        checkbox.Init(on, onClick);
        checkbox.interactable = onClick is not null;
        Paint(checkbox, on);
    }

    private static void Paint(DwellaraToggleButton checkbox, bool on) => checkbox.SetEnabledColor(on ? UiTheme.Positive : UiTheme.Disabled);

    /// <summary>A switch: a rounded track with a round mark that sits right when on and left when off.</summary>
    public static DwellaraToggleButton CreateSwitch(RectTransform parent, string name, Vector2 position)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(SwitchWidth, UiTheme.ButtonHeight * 0.85f));
        var toggle = UiFactory.Button<DwellaraToggleButton>(rect, "", UiTheme.Positive, UiTheme.OnAccent);
        toggle._enabledSprite = UiTheme.RoundedSprite;
        toggle._disabledSprite = UiTheme.RoundedSprite;
        var travel = (SwitchWidth - MarkSize) / 2f - 10f;
        toggle._onPosX = travel;
        toggle._offPosX = -travel;
        var mark = UiFactory.Anchored(rect, name + "Mark", new Vector2(0.5f, 0.5f), new Vector2(travel, 0f), new Vector2(MarkSize, MarkSize));
        UiFactory.Panel(mark, UiTheme.OnAccent);
        toggle._toggleMark = mark;
        return toggle;
    }
}
