namespace Dwellara.Server.User;

/// <summary>Which game-data bundle to use: its file name in the data bucket and the MD5 of its text (32 lower-case hex digits).</summary>
public sealed class GameDataBundle
{
    public string? bundleName;
    public string? crc;
}
