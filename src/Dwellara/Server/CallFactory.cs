using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Server;

/// <summary>The one place features get calls from: a creator per call class, registered at container start.</summary>
public sealed class CallFactory
{
    private readonly Dictionary<Type, ICallCreator> factories = new();
    private readonly List<Type> _registrationOrder = new();
    private readonly ILog _log;

    public CallFactory(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The registered call classes, in the order they were first registered.</summary>
    public IReadOnlyList<Type> RegisteredTypes => _registrationOrder;

    /// <summary>Registers <paramref name="f"/> for <paramref name="t"/>; a later creator replaces an earlier one.</summary>
    public void Add(Type t, ICallCreator f, bool ignoreOverwrite)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(f);
        if (factories.ContainsKey(t))
        {
            if (!ignoreOverwrite)
                _log.Error("Overwriting call: CallFactory already contains " + t.FullName + " registered call type.");
        }
        else
        {
            _registrationOrder.Add(t);
        }
        factories[t] = f;
    }

    /// <summary>
    /// Drops the creator of <paramref name="t"/> when it is still <paramref name="f"/>: a scene's creators leave with
    /// its container, so the next scene registers its own without overwriting.
    /// </summary>
    public void Remove(Type t, ICallCreator f)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!factories.TryGetValue(t, out var current) || !ReferenceEquals(current, f))
            return;
        factories.Remove(t);
        _registrationOrder.Remove(t);
    }

    /// <summary>A new call of class <typeparamref name="K"/>, injected and ready for its parameters; null (and an error
    /// line) when no creator is registered for it.</summary>
    public K? Create<K>() where K : CallBase
    {
        if (factories.TryGetValue(typeof(K), out var creator))
            return creator.CreateCall() as K;
        _log.Error("CallFactory::Create doesn't contains definition for " + typeof(K).FullName);
        return null;
    }
}
