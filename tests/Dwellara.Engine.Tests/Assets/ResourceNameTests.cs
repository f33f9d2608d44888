/*
 * Checks how asset names are vetted and how an accepted name becomes an object. Tests start a
 * TestEngine, take its AssetLibrary and set up content, templates or data there; the static
 * Resources.Load calls then read from that same library, so the engine has to exist first. A
 * refused name gives null plus a warning, while an accepted name that matches nothing gives null
 * in silence.
 */
using System.IO;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class ResourceNameTests
{
    /// <summary>
    /// The rows show that the rule works on the text of the name, not on the path it would resolve
    /// to. "Dwellara/Gameplay/Deco/../../../secret" goes down three levels and up three, so it
    /// would end inside the root, yet it is refused.
    /// </summary>
    [Theory]
    [InlineData("..", "it contains \"..\"")]
    [InlineData("../secret", "it contains \"..\"")]
    [InlineData("Dwellara/Gameplay/Deco/../../../secret", "it contains \"..\"")]
    [InlineData("data/..", "it contains \"..\"")]
    [InlineData("data/...", "it contains \"..\"")]
    [InlineData("/etc/passwd", "it is rooted")]
    [InlineData("C:/Windows/win.ini", "it names a drive or a scheme")]
    [InlineData("C:secret", "it names a drive or a scheme")]
    [InlineData("file:///etc/passwd", "it names a drive or a scheme")]
    [InlineData("data\\secret", "it contains a backslash")]
    [InlineData("\\\\server\\share\\secret", "it contains a backslash")]
    [InlineData("", "the name is empty")]
    [InlineData("   ", "the name is empty")]
    [InlineData("secret\0.txt", "it contains a control character")]
    [InlineData("line\nbreak", "it contains a control character")]
    public void HostileName_IsRefusedEverywhere_AndLoggedWithoutReadingAFile(string name, string reason)
    {
        using var folder = new TempFolder();
        var content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "data"));
        File.WriteAllText(folder.File("secret.txt"), "outside");
        using var engine = new TestEngine();
        var assets = AssetLibrary.For(engine.Engine);
        assets.Content = new ContentRoot(content);
        // A template exists under the plain name, so a lookup that trimmed "../secret" down to
        // "secret" would return an object and fail the null checks.
        assets.Templates.Register("secret", root => root.name = "should not be built");

        Assert.Equal(reason, AssetNames.Refusal(name));
        Assert.Null(Resources.Load<TextAsset>(name));
        Assert.Null(Resources.Load<GameObject>(name));
        Assert.Null(assets.Templates.Provide(name));
        Assert.Null(assets.Content.Resolve(name));

        var lines = engine.Log.Texts(LogLevel.Warning);
        // Five calls above take the name but exactly three warnings may result, so logging the
        // refusal at one more layer breaks this count.
        Assert.Equal(3, lines.Count);
        Assert.Equal($"#Assets# Refused resource name \"{AssetNames.ForLog(name)}\": {reason}", lines[0]);
        // Matters for the "line\nbreak" row: ForLog has to keep a line break in the name from
        // splitting the log entry.
        Assert.DoesNotContain('\n', lines[0]);
    }

    [Theory]
    [InlineData("data_bundles/gamedata-0a1b2c")]
    [InlineData("Dwellara/Gameplay/Deco/sofa_01")]
    [InlineData("icon_area_cooking")]
    [InlineData("a..b", false)]
    public void OrdinaryName_IsAccepted(string name, bool safe = true)
    {
        // "a..b" is the one unsafe row: two dots in a row are refused even in the middle of a
        // segment.
        Assert.Equal(safe, AssetNames.IsSafe(name));
    }

    [Fact]
    public void BuiltInText_ResolvesUnderTheContentRoot_AndIsShared()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data_bundles"));
        File.WriteAllText(folder.File("data_bundles/gamedata-77.json"), "\uFEFF{\"a\":1}");
        File.WriteAllText(folder.File("plain"), "bare");
        using var engine = new TestEngine();
        AssetLibrary.For(engine.Engine).Content = new ContentRoot(folder.Path);

        var first = Resources.Load<TextAsset>("data_bundles/gamedata-77");

        Assert.NotNull(first);
        Assert.Equal("{\"a\":1}", first!.text);
        Assert.Equal("gamedata-77", first.name);
        Assert.Same(first, Resources.Load<TextAsset>("data_bundles/gamedata-77"));
        Assert.Equal("bare", Resources.Load<TextAsset>("plain")!.text);
        Assert.Null(Resources.Load<TextAsset>("data_bundles/gamedata-78"));
        // Covers the failed lookup of gamedata-78 too: a well-formed name with no file behind it
        // is not worth a warning.
        Assert.Empty(engine.Log.Lines);
    }

    [Fact]
    public void RegisteredData_IsReturnedShared_ForItsOwnType()
    {
        using var engine = new TestEngine();
        var assets = AssetLibrary.For(engine.Engine);
        var settings = new object();
        assets.RegisterData("Settings/Atlases", settings);

        Assert.Same(settings, Resources.Load<object>("Settings/Atlases"));
        // The name is taken, but by a value that is not a TextAsset, so the typed request yields
        // null.
        Assert.Null(Resources.Load<TextAsset>("Settings/Atlases"));
        Assert.True(assets.UnregisterData("Settings/Atlases"));
        Assert.Null(Resources.Load<object>("Settings/Atlases"));
    }
}
