/*
 * Checks that four known styles and one unknown style get registered icons that are stable on
 * repeated requests and visibly different from one another. Sprites are fetched once, then
 * compared pixel by pixel in pairs.
 */
using System;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Look;

public sealed class StyleIconsTests
{
    [Fact]
    public void EachStyle_HasItsOwnPaintedIcon_UnderItsName_AndAnUnknownStyleATag()
    {
        using var host = new HeadlessHost(new CapturingLog());
        var styles = new[] { "CASUAL", "ELEGANT", "FESTIVE", "SPORTY", "NO_SUCH_STYLE" };
        var sprites = styles.Select(s => StyleIcons.Get("icon_style_" + s.ToLowerInvariant(), s)!).ToArray();

        for (var i = 0; i < styles.Length; i++)
        {
            Assert.Equal("icon_style_" + styles[i].ToLowerInvariant(), sprites[i].name);
            // Registered, so no generated letter tile stands for it; asked again it is the same sprite.
            Assert.True(AssetLibrary.Current.Sprites.IsRegistered(sprites[i].name));
            Assert.Same(sprites[i], StyleIcons.Get(sprites[i].name, styles[i]));
            // Starting below i compares each pair once and never a sprite with itself.
            for (var j = 0; j < i; j++)
            {
                var differing = 0;
                // Steps of two in both directions sample a quarter of the pixels.
                for (var y = 0; y < StyleIcons.Size; y += 2)
                {
                    for (var x = 0; x < StyleIcons.Size; x += 2)
                    {
                        var a = sprites[i].texture!.GetPixel(x, y);
                        var b = sprites[j].texture!.GetPixel(x, y);
                        // Sums the differences of all four channels, so small shading changes
                        // don't count.
                        if (MathF.Abs(a.a - b.a) + MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.5f)
                            differing++;
                    }
                }
                // A quarter of the pixels is sampled, so Size² / 40 asks for more than a tenth of
                // the samples to differ.
                Assert.True(differing > StyleIcons.Size * StyleIcons.Size / 40, styles[i] + " looks like " + styles[j]);
            }
        }
    }
}
