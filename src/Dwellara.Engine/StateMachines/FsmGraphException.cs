using System;

namespace Dwellara.Engine.StateMachines;

/// <summary>A graph that cannot be built or loaded: the message says where and why.</summary>
public sealed class FsmGraphException : Exception
{
    public FsmGraphException(string message) : base(message)
    {
    }

    public FsmGraphException(string message, Exception inner) : base(message, inner)
    {
    }
}
