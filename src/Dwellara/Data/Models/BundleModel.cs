using System;
using System.Globalization;
using Newtonsoft.Json;

namespace Dwellara.Data.Models;

/// <summary>A downloadable asset bundle described by the game data.</summary>
public class BundleModel
{
    public string? name;

    [JsonProperty]
    private string? url;

    public string? hash;

    [JsonProperty]
    private string? crc;

    public string? gameVersion;
    public int size;
    public int priority;

    public BundleModel()
    {
    }

    public BundleModel(string? name, string? url, string? hash, string? crc)
    {
        this.name = name;
        this.url = url;
        this.hash = hash;
        this.crc = crc;
    }

    /// <summary><c>url</c> + "/" + <c>name</c>; no separator is trimmed.</summary>
    [JsonIgnore]
    public string URL => url + "/" + name;

    /// <summary>The 128-bit hash written as 32 hexadecimal digits.</summary>
    /// <exception cref="FormatException">The text is not 32 hexadecimal digits.</exception>
    [JsonIgnore]
    public Hash128 HASH => Hash128.Parse(hash);

    /// <summary>The crc text as an unsigned 32-bit decimal number.</summary>
    /// <exception cref="FormatException">The text is not such a number.</exception>
    [JsonIgnore]
    public uint CRC => uint.Parse(crc ?? throw new FormatException("The bundle has no crc."), NumberStyles.None, CultureInfo.InvariantCulture);
}
