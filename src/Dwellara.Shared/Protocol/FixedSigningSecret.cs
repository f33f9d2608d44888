using System;

namespace Dwellara.Shared.Protocol;

/// <summary>A signing secret held in plain form (the game server's side).</summary>
public sealed class FixedSigningSecret : ISigningSecretSource
{
    private readonly string _secret;

    public FixedSigningSecret(string secret)
    {
        _secret = secret ?? throw new ArgumentNullException(nameof(secret));
    }

    public bool TryGetSecret(out string secret)
    {
        secret = _secret;
        return true;
    }
}
