using System;
using Newtonsoft.Json;

namespace Dwellara.Data.Models;

/// <summary>One prize the server granted, as purchase, inbox, chest, spin and quest replies carry it.</summary>
public sealed class GachaPrizesModel
{
    /// <summary>The prize kind: the name of a <see cref="GachaType"/> value.</summary>
    public string type = "";

    /// <summary>The payload: an id or a JSON text, depending on the kind.</summary>
    public string json = "";

    public string[] items_created = Array.Empty<string>();

    public string[] characters_created = Array.Empty<string>();

    public GachaPrizesModel()
    {
    }

    public GachaPrizesModel(string type, string json, int value, bool highlight, string[] items_created, string[] characters_created)
    {
        this.type = type;
        this.json = json;
        this.value = value;
        this.highlight = highlight;
        this.items_created = items_created;
        this.characters_created = characters_created;
    }

    /// <summary>The amount.</summary>
    [JsonProperty]
    public int value { get; private set; }

    /// <summary>Shown as a highlighted prize.</summary>
    [JsonProperty]
    public bool highlight { get; private set; }

    /// <summary>
    /// <see cref="type"/> as a kind: the name as written, then in upper case, then in lower case; anything else is
    /// <see cref="GachaType.NONE"/>. Setting it stores the kind's name.
    /// </summary>
    [JsonIgnore]
    public GachaType Type
    {
        get => Match(type) ?? Match(type?.ToUpperInvariant()) ?? Match(type?.ToLowerInvariant()) ?? GachaType.NONE;
        set => type = value.ToString();
    }

    private static GachaType? Match(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (var kind in Enum.GetValues<GachaType>())
        {
            if (string.Equals(kind.ToString(), name, StringComparison.Ordinal))
                return kind;
        }
        return null;
    }
}
