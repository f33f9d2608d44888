using System;
using System.Collections.Generic;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Animation;

/// <summary>The (base clip, overriding clip) pairs of an override controller, read from it when made.</summary>
public sealed class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
{
    public AnimationClipOverrides(AnimatorOverrideController controller) : base(controller?.overridesCount ?? 0)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.GetOverrides(this);
    }

    /// <summary>The override of the first pair whose base clip has that name; setting an unknown name changes nothing.</summary>
    public AnimationClip? this[string name]
    {
        get
        {
            foreach (var pair in this)
            {
                if (pair.Key.name == name)
                    return pair.Value;
            }
            return null;
        }
        set => SetOverride(this, name, value);
    }

    public static void SetOverride(AnimationClipOverrides overrides, string key, AnimationClip? clip)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        for (var i = 0; i < overrides.Count; i++)
        {
            if (overrides[i].Key.name == key)
            {
                overrides[i] = new KeyValuePair<AnimationClip, AnimationClip?>(overrides[i].Key, clip);
                return;
            }
        }
    }

    public static void ApplyOverrides(AnimatorOverrideController controller, AnimationClipOverrides overrides)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(overrides);
        controller.ApplyOverrides(overrides);
    }
}
