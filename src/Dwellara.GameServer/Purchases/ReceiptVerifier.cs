using System;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Purchases;

/// <summary>
/// Checks a store receipt: the purchase data ("orderId", "productId") must carry the Base64 HMAC-SHA256 signature
/// made with the receipt key (setting "Store:ReceiptKey").
/// </summary>
internal sealed class ReceiptVerifier
{
    public const string SettingName = "Store:ReceiptKey";

    private readonly byte[] _key;

    /// <exception cref="GameServerConfigurationException">The key is empty.</exception>
    public ReceiptVerifier(string? receiptKey)
    {
        if (string.IsNullOrWhiteSpace(receiptKey))
            throw new GameServerConfigurationException($"{SettingName} is not set; store purchases cannot be checked.");
        _key = Encoding.UTF8.GetBytes(receiptKey);
    }

    /// <summary>The signed transaction and product, or null when the signature does not check or the data is unreadable.</summary>
    public (string TransactionId, string ProductId)? Verify(string purchaseData, string signature)
    {
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            return null;
        }
        var expected = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(purchaseData));
        if (!CryptographicOperations.FixedTimeEquals(given, expected))
            return null;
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
}
