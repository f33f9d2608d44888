/*
 * Holds an immutable support user compared by value; construction throws on a null identifier but
 * accepts an empty one, and name and email may be null.
 */
using System;

namespace Dwellara.Engine.Devices.Support;

/// <summary>Who the support screens are for.</summary>
public sealed record SupportUser
{
    public SupportUser(string identifier, string? name = null, string? email = null)
    {
        Identifier = identifier ?? throw new ArgumentNullException(nameof(identifier));
        Name = name;
        Email = email;
    }

    public string Identifier { get; }
    public string? Name { get; }
    public string? Email { get; }
}
