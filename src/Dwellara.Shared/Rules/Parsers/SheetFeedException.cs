using System;

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>A sheet could not be fetched or read: the message names the feed address and what was wrong.</summary>
public sealed class SheetFeedException : Exception
{
    public SheetFeedException(string address, string message, Exception? inner = null)
        : base($"Sheet feed {address}: {message}", inner)
    {
        Address = address;
    }

    public string Address { get; }
}
