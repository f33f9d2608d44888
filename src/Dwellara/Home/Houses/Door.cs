/*
 * Swings a door between two angles and plays a clip for each direction. Open and Close each set
 * the state, replace the running tween and play their clip. SetUpSounds supplies the audio source
 * and clips; without it, or without a door transform, the missing part is skipped and the rest
 * still works.
 */
using System.Numerics;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;

namespace Dwellara.Home.Houses;

/// <summary>The house door: turns about the vertical axis between its closed and open angles, with a sound each way.</summary>
public class Door : Behaviour
{
    public const string OpenClipName = "house_door_open";
    public const string CloseClipName = "house_door_close";
    public const float ClipLength = 0.5f;

    public Transform? _doorTransform;
    public float _closedRotation;
    public float _openRotation = -100f;
    public AudioSource? _source;
    public AudioClip? _openClip;
    public AudioClip? _closeClip;

    private Tween? _sequence;

    /// <summary>
    /// Changes as soon as a swing starts, not when it ends.
    /// </summary>
    public bool IsOpen { get; private set; }

    public Transform? GetDoorTransform() => _doorTransform;

    public void Open(float time)
    {
        IsOpen = true;
        AnimateDoor(_openRotation, time);
        Play(_openClip);
    }

    public void Close(float time)
    {
        IsOpen = false;
        AnimateDoor(_closedRotation, time);
        Play(_closeClip);
    }

    /// <summary>Gives the door its source on the game's effects and its two clips.</summary>
    public void SetUpSounds(AudioSystem audio)
    {
        foreach (var name in new[] { OpenClipName, CloseClipName })
        {
            // The registry may already hold the clip, for instance from another door, so it is
            // registered only when absent.
            if (!audio.Clips.IsRegistered(name))
                audio.Clips.Register(AudioClip.Create(name, ClipLength));
        }
        // Each call adds a new source, so call this once per door.
        _source = gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        var effects = audio.Mixer.FindMatchingGroups("Effects");
        // Without an Effects group the source keeps its default output.
        if (effects.Length > 0)
            _source.outputAudioMixerGroup = effects[0];
        _openClip = audio.Clips.Get(OpenClipName);
        _closeClip = audio.Clips.Get(CloseClipName);
    }

    private void Play(AudioClip? clip)
    {
        if (_source is not null && clip is not null)
            _source.PlayOneShot(clip);
    }

    private void AnimateDoor(float angle, float time)
    {
        if (_doorTransform is null)
            return;
        // Stops a swing still under way, so that two tweens do not drive the same rotation.
        _sequence?.Kill();
        _sequence = _doorTransform.DORotate(new Vector3(0f, angle, 0f), time);
    }
}
