using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Game.Utils;

/// <summary>A named point of a scene-made list.</summary>
[Serializable]
public sealed class PairStringTransform
{
    public string Key = string.Empty;
    public Transform? Value;

    public PairStringTransform()
    {
    }

    public PairStringTransform(string key, Transform? value)
    {
        Key = key;
        Value = value;
    }
}

public static class PairStringTransformExtensions
{
    /// <summary>A new map from each key to its transform, in list order.</summary>
    /// <exception cref="ArgumentException">Two entries share a key, or a key is missing; the message names it.</exception>
    public static Dictionary<string, Transform?> ToDictionary(this IReadOnlyList<PairStringTransform> pairList)
    {
        ArgumentNullException.ThrowIfNull(pairList);
        var map = new Dictionary<string, Transform?>(pairList.Count);
        for (var i = 0; i < pairList.Count; i++)
        {
            var key = pairList[i].Key;
            if (string.IsNullOrEmpty(key))
            {
                throw new ArgumentException("Named point " + i + " has no name.", nameof(pairList));
            }

            if (!map.TryAdd(key, pairList[i].Value))
            {
                throw new ArgumentException("The named point \"" + key + "\" appears twice.", nameof(pairList));
            }
        }

        return map;
    }
}
