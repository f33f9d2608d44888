using System;

namespace Dwellara.Shared.Protocol;

/// <summary>Raised when a request must be signed but the signing secret cannot be read.</summary>
public sealed class SigningSecretUnavailableException : InvalidOperationException
{
    public SigningSecretUnavailableException()
        : base("The signing secret is not available, so the request cannot be signed.")
    {
    }
}
