using System;
using System.Security.Cryptography;
using System.Text;

namespace Dwellara.Shared.Protocol;

/// <summary>The request signer of both sides of the wire.</summary>
public sealed class CallSecuritySigner : ISecuritySigner
{
    private readonly ISigningSecretSource _secretSource;

    public CallSecuritySigner(ISigningSecretSource secretSource)
    {
        _secretSource = secretSource ?? throw new ArgumentNullException(nameof(secretSource));
    }

    public string Sign(string stringToSign)
    {
        if (!TrySign(stringToSign, out var signature))
            throw new SigningSecretUnavailableException();
        return signature;
    }

    public bool TrySign(string stringToSign, out string signature)
    {
        ArgumentNullException.ThrowIfNull(stringToSign);
        if (!_secretSource.TryGetSecret(out var secret))
        {
            signature = "";
            return false;
        }

        signature = Md5(stringToSign + secret);
        return true;
    }

    public bool Check(string sourceString, string sign)
    {
        ArgumentNullException.ThrowIfNull(sign);
        var expected = Encoding.UTF8.GetBytes(Sign(sourceString));
        // Constant time, so a forger learns nothing from how long a refusal takes.
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(sign));
    }

    public string Md5(string sourceString)
    {
        ArgumentNullException.ThrowIfNull(sourceString);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sourceString)));
    }
}
