using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// What an <see cref="Animator"/> plays: states named after their clips, the first being the default one, and trigger
/// transitions from any state.
/// </summary>
public abstract class RuntimeAnimatorController
{
    public string name { get; set; } = "";

    /// <summary>The clips played, after any overrides.</summary>
    public abstract AnimationClip[] animationClips { get; }

    /// <summary>The controller at the bottom of any chain of overrides, which holds the states.</summary>
    internal abstract AnimatorController? Root { get; }

    /// <summary>The clip played for a state's own (base) clip.</summary>
    internal abstract AnimationClip Resolve(AnimationClip stateClip);

    public override string ToString() => name;
}

/// <summary>States (one per clip, by the clip's name), the default state first, and trigger transitions.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<(string Trigger, string State)> _transitions = new();

    public AnimatorController(string name, params AnimationClip[] clips)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
            AddState(clip);
    }

    public override AnimationClip[] animationClips => _clips.ToArray();

    internal override AnimatorController Root => this;

    internal override AnimationClip Resolve(AnimationClip stateClip) => stateClip;

    /// <summary>The state entered when the animator starts: the first clip's.</summary>
    public string? defaultState => _clips.Count > 0 ? _clips[0].name : null;

    public void AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (FindState(clip.name) is not null)
            throw new ArgumentException($"The controller '{name}' already has a state '{clip.name}'.", nameof(clip));
        _clips.Add(clip);
        // The name's hash is known from now on, so reading the state later allocates nothing.
        Animator.StringToHash(clip.name);
    }

    /// <summary>When trigger is set, the animator goes to state at the next step 8 and the trigger is used up.</summary>
    public void AddTriggerTransition(string trigger, string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        if (FindState(state) is null)
            throw new ArgumentException($"The controller '{name}' has no state '{state}'.", nameof(state));
        _transitions.Add((trigger, state));
    }

    internal AnimationClip? FindState(string state)
    {
        foreach (var clip in _clips)
        {
            if (clip.name == state)
                return clip;
        }
        return null;
    }

    internal AnimationClip? FindState(int hash)
    {
        foreach (var clip in _clips)
        {
            if (Animator.StringToHash(clip.name) == hash)
                return clip;
        }
        return null;
    }

    internal string? TransitionFor(string trigger)
    {
        foreach (var (t, state) in _transitions)
        {
            if (t == trigger)
                return state;
        }
        return null;
    }

    internal IReadOnlyList<AnimationClip> StateClips => _clips;
}

/// <summary>
/// Plays the states of another controller with some of their clips replaced: pairs of (base clip → clip), looked up
/// by the base clip or its name. A base clip without an override plays itself.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip?> _overrides = new(ReferenceEqualityComparer.Instance);

    public AnimatorOverrideController() { }

    public AnimatorOverrideController(RuntimeAnimatorController controller) =>
        runtimeAnimatorController = controller ?? throw new ArgumentNullException(nameof(controller));

    /// <summary>The controller whose states are played.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController { get; set; }

    internal override AnimatorController? Root => runtimeAnimatorController?.Root;

    private IReadOnlyList<AnimationClip> BaseClips => (IReadOnlyList<AnimationClip>?)Root?.StateClips ?? Array.Empty<AnimationClip>();

    public override AnimationClip[] animationClips
    {
        get
        {
            var clips = new AnimationClip[BaseClips.Count];
            for (var i = 0; i < clips.Length; i++)
                clips[i] = Resolve(BaseClips[i]);
            return clips;
        }
    }

    /// <summary>The number of base clips that can be overridden.</summary>
    public int overridesCount => BaseClips.Count;

    internal override AnimationClip Resolve(AnimationClip stateClip)
    {
        if (_overrides.TryGetValue(stateClip, out var clip) && clip is not null)
            return clip;
        return runtimeAnimatorController?.Resolve(stateClip) ?? stateClip;
    }

    /// <summary>The clip played for the base clip of that name; setting replaces it (null restores the base clip).</summary>
    /// <exception cref="KeyNotFoundException">No base clip has that name.</exception>
    [AllowNull]
    public AnimationClip this[string baseClipName]
    {
        get => Resolve(BaseClip(baseClipName));
        set => _overrides[BaseClip(baseClipName)] = value;
    }

    /// <summary>The clip played for a base clip; setting replaces it (null restores the base clip).</summary>
    [AllowNull]
    public AnimationClip this[AnimationClip baseClip]
    {
        get => Resolve(RequireBase(baseClip));
        set => _overrides[RequireBase(baseClip)] = value;
    }

    /// <summary>Fills overrides with every (base clip, override or null) pair, in the base controller's order.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        overrides.Clear();
        foreach (var clip in BaseClips)
            overrides.Add(new KeyValuePair<AnimationClip, AnimationClip?>(clip, _overrides.TryGetValue(clip, out var o) ? o : null));
    }

    /// <summary>Sets each pair's override; a base clip this controller does not have is refused before any change.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        foreach (var pair in overrides)
            RequireBase(pair.Key);
        foreach (var pair in overrides)
            _overrides[pair.Key] = pair.Value;
    }

    private AnimationClip BaseClip(string name)
    {
        foreach (var clip in BaseClips)
        {
            if (clip.name == name)
                return clip;
        }
        throw new KeyNotFoundException($"The controller '{this.name}' has no clip '{name}' to override.");
    }

    private AnimationClip RequireBase(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var c in BaseClips)
        {
            if (ReferenceEquals(c, clip))
                return clip;
        }
        throw new KeyNotFoundException($"The controller '{name}' has no clip '{clip.name}' to override.");
    }
}
