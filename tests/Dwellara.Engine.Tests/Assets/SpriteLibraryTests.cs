/*
 * Checks that a sprite name resolves to a registered sprite if there is one and otherwise to a
 * generated icon whose shape follows from the name. The static Sprites and Resources calls and the
 * engine's own sprite library share one store, which is why identity is compared across them. A
 * SpriteAtlas looks in its own entries first and then asks the library it was built with.
 */
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class SpriteLibraryTests
{
    /// <summary>
    /// Covers the whole 8 by 8 texture with a central pivot; tests tell the results apart by
    /// reference, so the pixels do not matter.
    /// </summary>
    private static Sprite MakeSprite(string name)
    {
        var texture = new Texture2D(8, 8) { name = name };
        return Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
    }

    [Theory]
    [InlineData("icon_area_cooking", IconShape.Initials)]
    [InlineData("icon_coin", IconShape.Coin)]
    [InlineData("icon_gem", IconShape.Gem)]
    [InlineData("icon_star", IconShape.Star)]
    [InlineData("arrow_left", IconShape.ArrowLeft)]
    [InlineData("arrow_right", IconShape.ArrowRight)]
    [InlineData("arrow_up", IconShape.ArrowUp)]
    [InlineData("arrow_down", IconShape.ArrowDown)]
    [InlineData("swatch_navy", IconShape.Swatch)]
    public void Get_UnregisteredName_ResolvesToOneGeneratedIcon(string name, IconShape shape)
    {
        using var engine = new TestEngine();
        var sprites = AssetLibrary.For(engine.Engine).Sprites;

        var sprite = Sprites.Get(name)!;

        Assert.Same(sprite, sprites.Get(name));
        // The icon is made on the first request and kept, so a later request by any of these
        // routes must return the same object.
        Assert.Same(sprite, Resources.Load<Sprite>(name));
        Assert.Equal(name, sprite.name);
        Assert.Equal(new Rect(0f, 0f, GeneratedIcon.Size, GeneratedIcon.Size), sprite.rect);
        Assert.True(sprites.IconOf(sprite, out var icon));
        Assert.Equal(shape, icon!.Shape);
        // Samples the middle pixel, so each listed shape has to paint its centre in the icon's
        // colour. The cast brings that colour to the byte form the texture returns.
        Assert.Equal((Color32)icon.Color, sprite.texture.GetPixel32(GeneratedIcon.Size / 2, GeneratedIcon.Size / 2));
    }

    [Fact]
    public void Get_RegisteredSpriteWins_AndAtlasesFallBackToTheLibrary()
    {
        using var engine = new TestEngine();
        var sprites = AssetLibrary.For(engine.Engine).Sprites;
        var gold = MakeSprite("gold");
        Sprites.Register("icon_coin", gold);
        var atlas = new SpriteAtlas("Main", sprites);
        var special = MakeSprite("special");
        atlas.Add("icon_special", special);

        Assert.Same(gold, Sprites.Get("icon_coin"));
        Assert.False(sprites.IconOf(gold, out _));
        // Without the registration "icon_coin" would be a Coin icon; a registered sprite hides the
        // generated one from icon lookups as well.
        Assert.False(sprites.TryGetIcon("icon_coin", out _));
        Assert.True(sprites.TryGetIcon("icon_gem", out var gem));
        Assert.Equal(IconShape.Gem, gem!.Shape);
        Assert.Same(special, atlas.GetSprite("icon_special"));
        Assert.Same(gold, atlas.GetSprite("icon_coin"));
        Assert.Same(Sprites.Get("icon_other"), atlas.GetSprite("icon_other"));
        // Falling back for "icon_coin" and "icon_other" must not copy those sprites into the
        // atlas, so its own entry is all it counts.
        Assert.Equal(1, atlas.spriteCount);
    }

    [Fact]
    public void Get_RefusedName_IsNullAndLogged()
    {
        using var engine = new TestEngine();

        Assert.Null(Sprites.Get("../icons/coin"));
        Assert.Null(Resources.Load<Sprite>("C:/icons/coin"));
        Assert.Equal(2, engine.Log.Texts(LogLevel.Warning).Count);
    }
}
