/*
 * Checks which look is loaded for a character id: a fixed look for the named characters, one built
 * from the part rows for a mentor, the player's stored look for "local", and an empty one for
 * other ids. The small LookData set serves the provider's own rules. The shipped game data serves
 * the checks that the parts and colours those looks name really exist and agree with the dialog
 * portraits.
 */
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Game.Save;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

public sealed class NPCPersistentDataProviderTests
{
    private readonly MemoryLooks _player = new();
    private readonly NPCPersistentDataProvider _provider;

    public NPCPersistentDataProviderTests()
    {
        _provider = new NPCPersistentDataProvider(_player, LookData.Build());
        _provider.Initialize();
    }

    /// <summary>
    /// The small data has no rows for ids such as POSTMAN_OUTFIT and no skin 7, so these looks must
    /// load without being checked against it. The order of the parts counts too, because they are
    /// joined into one text.
    /// </summary>
    [Theory]
    [InlineData(NPCPersistentDataProvider.POSTMAN_ID, "TORSO=POSTMAN_OUTFIT EYES=POSTMAN_FACE HAIR=POSTMAN_HAIR", 0, 1)]
    [InlineData(NPCPersistentDataProvider.CLERK_ID, "TORSO=CLERK_OUTFIT EYES=CLERK_FACE", 0, 0)]
    [InlineData(NPCPersistentDataProvider.GRANDMA_ID, "TORSO=GRANDMA_OUTFIT EYES=GRANDMA_FACE HAIR=GRANDMA_HAIR FACE=GRANDMA_GLASSES", 0, 4)]
    [InlineData(NPCPersistentDataProvider.ROBOT_ID, "HANDS=HANDS_DEFAULT FEET=FEET_DEFAULT TORSO=TORSO_DEFAULT LEGS=LEGS_DEFAULT", 7, 0)]
    [InlineData(NPCPersistentDataProvider.STYLIST_ID, "EYES=STYLIST_FACE TORSO=STYLIST_OUTFIT FACE=STYLIST_EARRINGS", 7, 0)]
    [InlineData("CHEF_MENTOR", "TORSO=TORSO_COAT HAIR=HAIR_LONG HAT=HAT_GOLD", 0, 0)] // placements from the part rows
    [InlineData(NPCPersistentDataProvider.DOG_ID, "", 0, 0)] // no fixed look
    [InlineData("STRANGER", "", 0, 0)]
    public void EachCharacter_LoadsItsFixedLook(string id, string parts, int skin, int hair)
    {
        var look = _provider.Load(id);

        Assert.Equal(parts, string.Join(" ", look.equippedCustomizables.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal((skin, hair, 0), (look.skinColorIndex, look.hairColorIndex, look.eyeColorIndex));
    }

    [Theory]
    [InlineData(NPCPersistentDataProvider.GRANDMA_ID, true)]
    [InlineData(NPCPersistentDataProvider.POSTMAN_ID, true)]
    [InlineData(NPCPersistentDataProvider.CLERK_ID, false)]
    public void TheSpeakers_WearInTheWorld_WhatTheirPortraitsWear(string id, bool hasHair)
    {
        var (shipped, colors, provider) = Shipped();
        var look = provider.Load(id);
        var portrait = Dwellara.Screens.Dialog.DialogSpeakers.Look(id)!;

        Assert.Equal(portrait.Clothes, Dwellara.Characters.Views.ProceduralPartModels.ClothColorOf(look.equippedCustomizables["TORSO"]));
        // The clerk's fixed look has no HAIR part, so its hair index shows nowhere and is not
        // compared.
        if (!hasHair)
            return;
        // The look holds an index and the portrait a colour, so the index is resolved through the
        // shipped colours before comparing.
        var hair = colors.GetColor(Dwellara.Game.GameData.CustomPartStaticModel.eCustomColorPart.HAIR, look.hairColorIndex)!.DetailColor;
        Assert.True(Near(hair, portrait.Hair), $"{id}'s hair {hair} in the world, {portrait.Hair} in the portrait");
    }

    // The shipped game data, its colours and the looks read from it.
    private (Dwellara.Game.GameData.DwellaraGameStaticModel, CustomColorProvider, NPCPersistentDataProvider) Shipped()
    {
        var shipped = Dwellara.Characters.Development.LookEditorScene.ReadLooks(
            System.IO.File.ReadAllText(Dwellara.Tests.Game.GameData.ShippedContent.GameDataPath));
        var colors = new CustomColorProvider(shipped);
        colors.Initialize();
        var provider = new NPCPersistentDataProvider(_player, shipped);
        provider.Initialize();
        return (shipped, colors, provider);
    }

    /// <summary>
    /// Each channel must differ by less than 0.12, with alpha left out: 0.50 against 0.60 is near,
    /// 0.50 against 0.65 is not.
    /// </summary>
    private static bool Near(Dwellara.Engine.Mathematics.Color a, Dwellara.Engine.Mathematics.Color b) =>
        System.Math.Abs(a.r - b.r) < 0.12f && System.Math.Abs(a.g - b.g) < 0.12f && System.Math.Abs(a.b - b.b) < 0.12f;

    [Fact]
    public void TheLocalCharacter_IsThePlayersOwnLook_DefaultIncluded()
    {
        Assert.Equal(CustomizationPersistentDataProvider.DefaultLook, _provider.Load("local").equippedCustomizables.ToList());
        var mine = new CustomizationPersistentModel();
        _player.Saved["local"] = mine;
        // The same object, not an equal one: the provider passes on what the player's store
        // returns.
        Assert.Same(mine, _provider.Load("local"));
    }

    [Fact]
    public void TheShippedData_HoldsEveryPartAndSkinColourOfTheFixedAndMentorLooks()
    {
        var (shipped, colors, provider) = Shipped();

        foreach (var id in new[] { "POSTMAN", "CLERK", "GRANDMA", "ROBOT", "STYLIST" })
        {
            var look = provider.Load(id);
            // A look pairs a placement with a part id; if the part's own row named another
            // placement, the part would be worn in the wrong spot.
            Assert.All(look.equippedCustomizables, p => Assert.Equal(p.Key, shipped.customParts[p.Value].placementId));
            Assert.NotNull(colors.GetColor(Dwellara.Game.GameData.CustomPartStaticModel.eCustomColorPart.SKIN, look.skinColorIndex));
        }
    }

    [Fact]
    public void Saving_ChangesNoLaterLoad()
    {
        var before = _provider.Load("STYLIST");

        // Skin 1 differs from the fixed 7, so a save that took effect would show in the next load.
        _provider.Save("STYLIST", new CustomizationPersistentModel { skinColorIndex = 1 });
        _provider.Save("local", new CustomizationPersistentModel());

        Assert.Same(before, _provider.Load("STYLIST"));
        Assert.Equal(7, _provider.Load("STYLIST").skinColorIndex);
        // Saving "local" through this provider does not reach the player's store either, although
        // loading "local" reads from it.
        Assert.Empty(_player.Saved);
    }
}
