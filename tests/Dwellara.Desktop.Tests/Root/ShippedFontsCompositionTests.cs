using System;
using System.IO;
using System.Linq;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Desktop.Tests.Root;

/// <summary>The real game headless lays its texts out with the font files it ships, as its window draws them.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ShippedFontsCompositionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void TheHeadlessGame_MeasuresItsLabelsWithTheShippedRegularAndBoldFaces()
    {
        var console = new StringWriter();
        using var composition = HeadlessGame.StartWithCareer(_data, console);

        var metric = Assert.IsType<FontTextMetric>(UiToolkit.For(composition.Engine).TextMetric);
        var fonts = Path.Combine(composition.Content!.Path, ShippedFonts.FolderName);
        Assert.Equal(Path.Combine(fonts, ShippedFonts.RegularFile), metric.Regular.Path);
        Assert.Equal(Path.Combine(fonts, ShippedFonts.BoldFile), metric.Bold.Path);
        Assert.True(File.Exists(Path.Combine(fonts, "LICENSE.txt")), "the font's licence ships beside it");
        var label = GameObject.Find("MainMenu.FurnitureShopLabel")!.GetComponent<Text>()!;
        Assert.Equal("Furniture", label.text);
        Assert.Equal(label.text.Sum(c => metric.CharacterWidth(c, label.fontSize)), label.preferredWidth, 3);
        Assert.DoesNotContain("fonts cannot be read", console.ToString(), StringComparison.Ordinal);
    }
}
