namespace Dwellara.Shared.Protocol;

/// <summary>Signs request data: MD5 of the data followed by the signing secret, as lower-case hex.</summary>
public interface ISecuritySigner
{
    /// <exception cref="SigningSecretUnavailableException">The secret cannot be read.</exception>
    string Sign(string stringToSign);

    /// <summary>True when <paramref name="sign"/> is exactly <c>Sign(sourceString)</c>.</summary>
    /// <exception cref="SigningSecretUnavailableException">The secret cannot be read.</exception>
    bool Check(string sourceString, string sign);

    /// <summary>32 lower-case hex digits of the MD5 of the text's UTF-8 bytes.</summary>
    string Md5(string sourceString);

    /// <summary>Like <see cref="Sign"/>, but reports an unreadable secret as false instead of throwing.</summary>
    bool TrySign(string stringToSign, out string signature);
}
