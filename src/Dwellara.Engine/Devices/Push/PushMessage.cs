/*
 * Pairs a message's sender with its data, rejecting a null sender and turning null data into an
 * empty dictionary, so neither property is null.
 */
using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices.Push;

/// <summary>A remote message: its sender and its data pairs.</summary>
public sealed record PushMessage
{
    public PushMessage(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        From = from ?? throw new ArgumentNullException(nameof(from));
        Data = data ?? new Dictionary<string, string>();
    }

    public string From { get; }
    public IReadOnlyDictionary<string, string> Data { get; }
}
