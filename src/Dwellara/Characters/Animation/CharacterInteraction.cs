using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>How a piece of furniture is used: one clip, or an entry, a loop and an exit (lying down on a bed).</summary>
public enum eInteractionType
{
    SIMPLE = 0,
    CYCLE = 1,
}

/// <summary>An object the character can take in its hand during an interaction, and where it goes back to.</summary>
public sealed class MovableObject
{
    public MovableObject(string id, Transform transform)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        Transform = transform ?? throw new ArgumentNullException(nameof(transform));
        OwnParent = transform.parent;
    }

    public string Id { get; }

    public Transform Transform { get; }

    public Transform? OwnParent { get; }

    public void ReturnToParent()
    {
        if (!Transform.IsAlive())
            return;
        Transform.SetParent(OwnParent, false);
    }
}

/// <summary>What the character plays at a piece of furniture.</summary>
public sealed class DecorationInteractData
{
    public eInteractionType interactionType;
    public AnimationClip? characterInteractClip;
    public AnimationClip? characterEnterClip;
    public AnimationClip? characterExitClip;
    public float loopDuration;
    public bool keepCharacterYPos = true;
    public bool hideCharacterShadow;
    public Dictionary<string, MovableObject> movableObjects = new(StringComparer.Ordinal);
}

/// <summary>The interactions of the house's furniture: lying down on beds, working at everything else.</summary>
public static class CharacterInteractions
{
    public const string UseClipName = "character_use_furniture";
    public const string LieDownClipName = "character_lie_down";
    public const string SleepClipName = "character_sleep";
    public const string GetUpClipName = "character_get_up";

    public const float UseSeconds = 3f;
    public const float LieDownSeconds = 1f;
    public const float SleepSeconds = 4f;
    public const float GetUpSeconds = 1f;

    /// <summary>Working at a piece: one clip of 3 s.</summary>
    public static DecorationInteractData Use() => new()
    {
        interactionType = eInteractionType.SIMPLE,
        characterInteractClip = new AnimationClip(UseClipName, UseSeconds, true),
        loopDuration = 0f,
    };

    /// <summary>Sleeping: 1 s lying down, 4 s asleep, 1 s getting up; on the bed, not at the floor's height.</summary>
    public static DecorationInteractData Sleep()
    {
        var lieDown = new AnimationClip(LieDownClipName, LieDownSeconds);
        lieDown.AddEvent(new AnimationEvent(LieDownSeconds, nameof(CharacterAnimatorListener.CloseEyes)));
        var getUp = new AnimationClip(GetUpClipName, GetUpSeconds);
        getUp.AddEvent(new AnimationEvent(0f, nameof(CharacterAnimatorListener.OpenEyes)));
        return new DecorationInteractData
        {
            interactionType = eInteractionType.CYCLE,
            characterEnterClip = lieDown,
            characterInteractClip = new AnimationClip(SleepClipName, SleepSeconds, true),
            characterExitClip = getUp,
            loopDuration = 0f,
            keepCharacterYPos = false,
        };
    }

    /// <summary>The character's side of a piece's point of use: its clips, loop time and how it is put there.</summary>
    public static DecorationInteractData From(Dwellara.Home.Decorations.InteractData point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var data = new DecorationInteractData
        {
            interactionType = point.interactionType == Dwellara.Home.Decorations.eDecorationInteractionType.CYCLE ? eInteractionType.CYCLE : eInteractionType.SIMPLE,
            characterInteractClip = point.characterInteractClip,
            characterEnterClip = point.characterEnterClip,
            characterExitClip = point.characterExitClip,
            loopDuration = point.loopDuration,
            keepCharacterYPos = point.keepCharacterYPos,
            hideCharacterShadow = point.hideCharacterShadow,
        };
        foreach (var (name, movable) in point.MovableObjects)
            data.movableObjects[name] = new MovableObject(name, movable);
        return data;
    }

    /// <summary>Beds are slept in; every other piece is worked at.</summary>
    public static bool IsBed(string? name) => name is not null && name.Contains("BED", StringComparison.OrdinalIgnoreCase);
}
