namespace Dwellara.Shared.Protocol;

/// <summary>Where the request signer gets its secret from.</summary>
public interface ISigningSecretSource
{
    /// <summary>
    /// The secret to sign with (empty when none is configured). False when a configured secret cannot be
    /// read; then nothing can be signed.
    /// </summary>
    bool TryGetSecret(out string secret);
}
