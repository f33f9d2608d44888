using System.Text.Json.Serialization;

namespace Dwellara.Engine.Devices.Store;

/// <summary>The desktop store stand-in's options: the "store" object of standins.json.</summary>
public sealed record StoreOptions
{
    public const string ServiceName = "store";

    /// <summary>Null: the store starts; else it fails to start for this reason.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<StoreInitFailure>))]
    public StoreInitFailure? InitFailure { get; init; }

    /// <summary>The store's online services throw when started (logged by the game, which goes on).</summary>
    public bool ServicesThrow { get; init; }

    /// <summary>
    /// The stand-in store's own private key (Base64 PKCS#8, P-256) its receipts are signed with; only the store holds
    /// it, the game server checks receipts with the matching public key. A secret: never printed.
    /// </summary>
    public string ReceiptSigningKey { get; init; } = "";

    public override string ToString() => $"{nameof(StoreOptions)} {{ InitFailure = {InitFailure}, ServicesThrow = {ServicesThrow} }}";
}
