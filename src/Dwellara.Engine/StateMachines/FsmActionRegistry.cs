/*
 * Maps names to concrete FsmAction types, so that FsmGraphLoader can turn an action's "type" text
 * into a class to create. Types enter one at a time through Register or in bulk through
 * RegisterAssembly, which passes through the same checks, and TryGet then reads the map.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Dwellara.Engine.StateMachines;

/// <summary>The action classes a loaded graph may name, by name (the class name unless registered otherwise).</summary>
public sealed class FsmActionRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _byName.Keys;

    public FsmActionRegistry Register<T>(string? name = null) where T : FsmAction => Register(typeof(T), name);

    public FsmActionRegistry Register(Type actionType, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(actionType);
        if (!typeof(FsmAction).IsAssignableFrom(actionType) || actionType.IsAbstract)
            throw new ArgumentException($"{actionType.Name} is not a concrete action type.", nameof(actionType));
        name ??= actionType.Name;
        // Repeating a name with the same type passes and changes nothing, so an assembly can be
        // registered twice. Only a different type is refused.
        if (_byName.TryGetValue(name, out var existing) && existing != actionType)
            throw new ArgumentException($"Action name '{name}' is already taken by {existing.FullName}.", nameof(name));
        _byName[name] = actionType;
        return this;
    }

    /// <summary>Registers every concrete public action class of the assembly under its class name.</summary>
    public FsmActionRegistry RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetExportedTypes())
        {
            if (!type.IsAbstract && !type.IsGenericTypeDefinition && typeof(FsmAction).IsAssignableFrom(type))
                Register(type);
        }
        return this;
    }

    public bool TryGet(string name, out Type actionType)
    {
        if (_byName.TryGetValue(name, out var found))
        {
            actionType = found;
            return true;
        }
        // A miss still hands back a non-null type, the abstract base, so callers must test the
        // returned bool.
        actionType = typeof(FsmAction);
        return false;
    }
}
