/*
 * Pins how SaveFileLocation derives the save path from the data folder, and that it refuses an
 * empty folder.
 */
using System;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveFileLocationTests
{
    [Theory]
    [InlineData("/home/p/.local/share/Dwellara", "/home/p/.local/share/Dwellara/Save/Save.bytes")]
    [InlineData("/data/", "/data/Save/Save.bytes")]
    [InlineData("/", "/Save/Save.bytes")]
    public void FilePath_IsSaveSlashSaveBytesUnderTheDataFolder(string persistentDataPath, string expected)
    {
        // A folder that already ends in a slash must not get a second one: "/data/" gives
        // "/data/Save/Save.bytes".
        Assert.Equal(expected, new SaveFileLocation(persistentDataPath).FilePath);
    }

    [Fact]
    public void Constructor_EmptyFolder_Throws()
    {
        Assert.Throws<ArgumentException>(() => new SaveFileLocation(""));
    }
}
