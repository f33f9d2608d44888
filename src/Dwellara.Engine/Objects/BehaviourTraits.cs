/*
 * Answers by reflection which engine messages a behaviour type overrides, and keeps the answer per
 * type in a static dictionary, so later calls for the same type skip the reflection.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dwellara.Engine.Objects;

/// <summary>Which per-frame messages a behaviour type overrides, so the phases skip the others.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    public bool HasStart { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasDimensionsChange { get; private init; }
    public bool HasOnGUI { get; private init; }

    public static BehaviourTraits Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTraits
    {
        HasStart = Overrides(t, "Start"),
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasDimensionsChange = Overrides(t, "OnRectTransformDimensionsChange"),
        HasOnGUI = Overrides(t, "OnGUI"),
    });

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must come from Behaviour, so an unrelated or hiding Start() with the
        // same name does not count; the last test rejects a type that merely inherits Behaviour's
        // own version.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
