using System;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dwellara.Engine.Devices.Store;

/// <summary>
/// Makes and checks the stand-in stores' receipts: a JSON object whose "Payload" text holds the purchase data
/// ("json") and its signature ("signature", Base64 of the DER-encoded ECDSA P-256 / SHA-256 signature of the purchase
/// data's UTF-8 bytes). The store signs with its private key; whoever checks a receipt needs only the public key.
/// </summary>
public sealed class StoreReceiptSigner : IDisposable
{
    private readonly ECDsa _key;

    /// <param name="privateKey">The store's private key: Base64 of its PKCS#8 form.</param>
    /// <exception cref="ArgumentException">The key is empty or not a P-256 private key.</exception>
    public StoreReceiptSigner(string privateKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(privateKey);
        _key = ECDsa.Create();
        try
        {
            _key.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
            if (_key.KeySize != 256)
                throw new CryptographicException("The key is not a P-256 key.");
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            _key.Dispose();
            throw new ArgumentException("The store's receipt key is not a Base64 PKCS#8 P-256 private key.", nameof(privateKey), e);
        }
    }

    /// <summary>A new P-256 private key in the form the constructor reads, for a store of one's own (tests, a new install).</summary>
    public static string NewPrivateKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return Convert.ToBase64String(key.ExportPkcs8PrivateKey());
    }

    /// <summary>The matching public key, Base64 of its SubjectPublicKeyInfo form: what a receipt checker is given.</summary>
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    public string Sign(string purchaseData) =>
        Convert.ToBase64String(_key.SignData(Encoding.UTF8.GetBytes(purchaseData ?? ""), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

    /// <summary>True when the signature is this store's, over exactly the purchase data.</summary>
    public bool Verify(string purchaseData, string signature) => VerifyWith(_key, purchaseData, signature);

    /// <summary>True when <paramref name="signature"/> checks with <paramref name="publicKey"/> over the purchase data.</summary>
    public static bool VerifyWith(ECDsa publicKey, string purchaseData, string signature)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        try
        {
            return publicKey.VerifyData(Encoding.UTF8.GetBytes(purchaseData ?? ""), Convert.FromBase64String(signature ?? ""),
                HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    public void Dispose() => _key.Dispose();

    /// <summary>The receipt of one transaction, as the store hands it over.</summary>
    public string MakeReceipt(string transactionId, string productId, long purchaseTimeMs)
    {
        string data = new JsonObject
        {
            ["orderId"] = transactionId,
            ["productId"] = productId,
            ["purchaseTime"] = purchaseTimeMs,
        }.ToJsonString();
        string payload = new JsonObject { ["json"] = data, ["signature"] = Sign(data) }.ToJsonString();
        return new JsonObject { ["Store"] = "Desktop", ["TransactionID"] = transactionId, ["Payload"] = payload }.ToJsonString();
    }

    /// <summary>The transaction and product of signed purchase data; null when it is not such data.</summary>
    public static (string TransactionId, string ProductId)? ReadPurchaseData(string purchaseData)
    {
        try
        {
            if (JsonNode.Parse(purchaseData) is JsonObject data
                && data["orderId"] is JsonValue order && order.TryGetValue(out string? transactionId)
                && data["productId"] is JsonValue product && product.TryGetValue(out string? productId)
                && !string.IsNullOrEmpty(transactionId) && !string.IsNullOrEmpty(productId))
            {
                return (transactionId, productId);
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
