using System;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dwellara.Engine.Devices.Store;

/// <summary>
/// Makes and checks the stand-in stores' receipts: a JSON object whose "Payload" text holds the purchase data
/// ("json") and its signature ("signature", Base64 HMAC-SHA256 of the purchase data with the receipt key).
/// </summary>
public sealed class StoreReceiptSigner
{
    private readonly byte[] _key;

    /// <exception cref="ArgumentException">The key is empty.</exception>
    public StoreReceiptSigner(string receiptKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(receiptKey);
        _key = Encoding.UTF8.GetBytes(receiptKey);
    }

    public string Sign(string purchaseData) =>
        Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(purchaseData ?? "")));

    /// <summary>True when the signature is the purchase data's; compared in constant time.</summary>
    public bool Verify(string purchaseData, string signature)
    {
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature ?? "");
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] expected = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(purchaseData ?? ""));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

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
