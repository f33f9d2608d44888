using System;
using System.Collections.Generic;

namespace Dwellara.Data.User;

/// <summary>One "User/ConvertResource" request: obtain <see cref="Amount"/> of <see cref="Resource"/> for premium currency.</summary>
public sealed class UserConvertResourceRequest
{
    public const string Command = "User/ConvertResource";
    public const string AmountParameter = "amount";
    public const string ResourceParameter = "resource";

    public UserConvertResourceRequest(string resource, int amount)
    {
        Resource = resource ?? throw new ArgumentNullException(nameof(resource));
        Amount = amount;
    }

    public string Resource { get; }

    public int Amount { get; }

    /// <summary>The request's own parameters in the order they are set; the sender adds "session" and the common ones.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Parameters =>
        new KeyValuePair<string, object>[]
        {
            new(AmountParameter, Amount),
            new(ResourceParameter, Resource),
        };
}
