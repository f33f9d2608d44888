/*
 * Checks how the data folder is chosen and how the engine's switches are read. DataPath.Resolve
 * takes the switch value, the XDG data folder and the home folder as plain arguments, so no
 * environment variable has to be changed. The switch wins, then XDG, then home, and a result is a
 * full path. Values that cannot be used are either passed over or refused, depending on where they
 * came from.
 */
using System;
using System.IO;
using Dwellara.Engine.Application;
using Xunit;

namespace Dwellara.Engine.Tests.Application;

public sealed class DataPathTests
{
    /// <summary>
    /// The app name is added below XDG and home but not below an explicit folder. An empty or
    /// relative XDG value counts as unset. Dot segments are resolved and repeated end slashes
    /// trimmed, but the root keeps its only slash.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/Dwellara")]
    [InlineData(null, "/xdg/", "/home/ann", "/xdg/Dwellara")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/Dwellara")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/Dwellara")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/Dwellara")]
    [InlineData(null, null, "/home/ann/", "/home/ann/.local/share/Dwellara")]
    [InlineData("/srv/dwellara", "/xdg", "/home/ann", "/srv/dwellara")]
    [InlineData("/srv/dwellara/", "/xdg", "/home/ann", "/srv/dwellara")]
    [InlineData("/srv/dwellara//", null, null, "/srv/dwellara")]
    [InlineData("/srv/./dwellara/../dwellara", null, null, "/srv/dwellara")]
    [InlineData("/", null, null, "/")]
    public void Resolve_FollowsDataThenXdgThenHome_WithoutATrailingSeparator(
        string? data, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, DataPath.Resolve(data, xdg, home));
    }

    [Fact]
    public void Resolve_RelativeData_IsMadeFullFromTheWorkingFolder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "run-data"), DataPath.Resolve("run-data/", null, null));
    }

    /// <summary>
    /// Null means the switch was not given, while a blank value is an error even though XDG or home
    /// could have answered.
    /// </summary>
    [Theory]
    [InlineData("", "/xdg", "/home/ann")]
    [InlineData("  ", null, "/home/ann")]
    public void Resolve_EmptyData_IsRefused(string data, string? xdg, string? home)
    {
        Assert.Throws<ArgumentException>(() => DataPath.Resolve(data, xdg, home));
    }

    [Fact]
    public void Resolve_NothingToGoBy_SaysWhatToSet()
    {
        // A relative XDG value and an empty home are both unusable, which leaves no source.
        var error = Assert.Throws<InvalidOperationException>(() => DataPath.Resolve(null, "relative", ""));
        Assert.Equal("The data folder is unknown: set HOME or XDG_DATA_HOME, or pass --data DIR.", error.Message);
    }

    /// <summary>
    /// Both forms, a separate value and one after an equals sign, are accepted. Unknown switches
    /// such as --server are passed over.
    /// </summary>
    [Theory]
    [InlineData("--data|/d|--dev", "/d", true, null)]
    [InlineData("--data=/d e|--culture|pt-BR", "/d e", false, "pt-BR")]
    [InlineData("--server|http://127.0.0.1:5180|--headless", null, false, null)]
    [InlineData("", null, false, null)]
    public void Switches_AreReadFromTheCommandLine(string args, string? data, bool dev, string? culture)
    {
        Assert.Equal(new EngineSwitches(data, dev, culture), EngineSwitches.Parse(Split(args)));
    }

    /// <summary>
    /// In the second row --dev is not taken as the folder's name, so a forgotten value is caught.
    /// </summary>
    [Theory]
    [InlineData("--data")]
    [InlineData("--data|--dev")]
    [InlineData("--culture=")]
    public void Switches_WithoutTheirValue_AreRefused(string args)
    {
        Assert.Throws<ArgumentException>(() => EngineSwitches.Parse(Split(args)));
    }

    /// <summary>
    /// Arguments are parted by a bar because a value may hold spaces, as in "/d e". Removing empty
    /// entries turns an empty string into no arguments instead of one blank argument.
    /// </summary>
    private static string[] Split(string args) => args.Split('|', StringSplitOptions.RemoveEmptyEntries);
}
