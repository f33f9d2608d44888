using System;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Purchases;

/// <summary>
/// Checks a store receipt: the purchase data ("orderId", "productId") must carry the store's signature, Base64 of a
/// DER-encoded ECDSA P-256 / SHA-256 signature, which checks with the store's public key (setting
/// "Store:ReceiptPublicKey"). The server holds no key that could make a receipt.
/// </summary>
internal sealed class ReceiptVerifier : IDisposable
{
    public const string SettingName = "Store:ReceiptPublicKey";

    private readonly ECDsa _publicKey;

    /// <exception cref="GameServerConfigurationException">The key is empty, or not a P-256 public key.</exception>
    public ReceiptVerifier(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
            throw new GameServerConfigurationException($"{SettingName} is not set; store purchases cannot be checked.");
        _publicKey = ECDsa.Create();
        try
        {
            _publicKey.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (_publicKey.KeySize != 256)
                throw new CryptographicException("not a P-256 key");
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            _publicKey.Dispose();
            throw new GameServerConfigurationException($"{SettingName} is not a Base64 P-256 public key (SubjectPublicKeyInfo).", e);
        }
    }

    /// <summary>The signed transaction and product, or null when the signature does not check or the data is unreadable.</summary>
    public (string TransactionId, string ProductId)? Verify(string purchaseData, string signature)
    {
        try
        {
            if (!_publicKey.VerifyData(Encoding.UTF8.GetBytes(purchaseData), Convert.FromBase64String(signature),
                    HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
                return null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
        try
        {
            if (JToken.Parse(purchaseData) is JObject data
                && data["orderId"]?.Type == JTokenType.String && data["productId"]?.Type == JTokenType.String)
            {
                var transactionId = (string)data["orderId"]!;
                var productId = (string)data["productId"]!;
                if (transactionId.Length > 0 && productId.Length > 0)
                    return (transactionId, productId);
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    public void Dispose() => _publicKey.Dispose();
}
