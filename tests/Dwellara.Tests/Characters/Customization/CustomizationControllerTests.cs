/*
 * Checks how a character's look is loaded, changed and saved, with recording doubles in place of
 * the real view, parts and store. The controller fills its model from the saved look in Load and
 * shows it on the view in Initialize, so the tests call them in that order. View and parts write
 * to one shared trace, which lets a test assert the order of steps across both. xUnit creates a
 * new instance of the class for each test, so trace and store start empty. The last tests cover
 * the colour provider, the slot-backed provider and the cloth rule without a controller, or with
 * only a prepared save.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

[Collection(ConfigurationCollection.Name)]
public sealed class CustomizationControllerTests
{
    private readonly DwellaraGameStaticModel _data = LookData.Build();
    /// <summary>
    /// Shared by the view and every part it is handed to; separate lists could not show that a
    /// colour came before a part.
    /// </summary>
    private readonly List<string> _trace = new();
    private readonly MemoryLooks _looks = new();
    private readonly RecordingParts _parts;
    private readonly CustomColorProvider _colors;
    private readonly RecordingView _view;

    public CustomizationControllerTests()
    {
        _parts = new RecordingParts(_data, _trace);
        _colors = new CustomColorProvider(_data);
        // The colour lists are filled here, before any controller loads, because a look stores
        // only indexes that have to be looked up.
        _colors.Initialize();
        _view = new RecordingView(_trace);
    }

    private CustomizationController Loaded(string id = "local")
    {
        var controller = new CustomizationController(new CustomizationDynamicModel(id), _looks, _parts, _colors);
        controller.Load();
        controller.Initialize(_view);
        // Drops the steps of loading, so a test's trace begins with its own first action. The
        // numbers of the parts go on: the ten default parts took #0 to #9, so the next one made is
        // #10.
        _trace.Clear();
        return controller;
    }

    [Fact]
    public void ALookNeverSaved_LoadsTheDefaultLook_AndShowsColoursBeforeParts()
    {
        var controller = new CustomizationController(new CustomizationDynamicModel("local"), _looks, _parts, _colors);
        controller.Load();
        controller.Initialize(_view);

        // The order is compared as well as the content: the parts must be kept in the order of the
        // default look.
        Assert.Equal(CustomizationPersistentDataProvider.DefaultLook.Select(p => p.Key), controller.Model.EquippedParts.Keys);
        Assert.Equal(CustomizationPersistentDataProvider.DefaultLook.Select(p => p.Value), controller.Model.EquippedParts.Values.Select(p => p.GetId()));
        // The three colours reach the view before the first part is initialized, and each part is
        // initialized before it is attached.
        Assert.Equal(new[] { "view init", "color SKIN 0", "color EYES 0", "color HAIR 0", "init HEAD_DEFAULT#0", "attach HEAD_DEFAULT" }, _trace.Take(6));
        // Every part gets every colour after it loads.
        Assert.All(_parts.Made, p => Assert.Equal(3, p.Colors.Count));
        var saved = controller.Model.Save();
        Assert.Equal((0, 0, 0), (saved.skinColorIndex, saved.hairColorIndex, saved.eyeColorIndex));
    }

    [Fact]
    public void WearingAPart_ReplacesTheOldOneInItsPlace_DisposingItBeforeTheNewOneLoads()
    {
        var controller = Loaded();
        // Copied with ToList because Keys is a live view; without the copy the later comparison
        // would set the changed model against itself.
        var order = controller.Model.EquippedParts.Keys.ToList();

        Assert.True(controller.SetCustomPart("HAIR_RED"));
        Assert.True(controller.SetCustomPart("TORSO_COAT"));
        // The store is read below, and it receives the changes through Save.
        controller.Save();

        // HAIR_DEFAULT carries #9 as the last default part made. It is disposed before its
        // successor is initialized, so the two are not worn together.
        Assert.Equal(new[] { "dispose HAIR_DEFAULT#9", "init HAIR_RED#10", "attach HAIR_RED" }, _trace.Take(3));
        Assert.Equal(order, controller.Model.EquippedParts.Keys);
        Assert.Equal(order, _looks.Saved["local"].equippedCustomizables.Keys);
        Assert.Equal("HAIR_RED", _looks.Saved["local"].equippedCustomizables["HAIR"]);
        Assert.Equal("TORSO_COAT", _looks.Saved["local"].equippedCustomizables["TORSO"]);
    }

    [Fact]
    public void WearingAPartAtANewPlacement_AddsItLast_AndAnUnknownPartChangesNothing()
    {
        var controller = Loaded();

        Assert.True(controller.SetCustomPart("HAT_GOLD"));
        Assert.False(controller.SetCustomPart("NO_SUCH_PART"));
        // The empty id is refused like an unknown one: the result is false, with no exception.
        Assert.False(controller.SetCustomPart(""));

        Assert.Equal("HAT", controller.Model.EquippedParts.Keys.Last());
        Assert.Equal(11, controller.Model.EquippedParts.Count);
        // The whole trace is compared, not its beginning, so the two refused ids are shown to have
        // created and disposed nothing.
        Assert.Equal(new[] { "init HAT_GOLD#10", "attach HAT_GOLD" }, _trace);
    }

    [Fact]
    public void WearingTheSamePartAgain_GivesAFreshCopy()
    {
        var controller = Loaded();
        // Taken before the change, because afterwards the model holds only the new copy.
        var worn = (RecordingPartView)controller.Model.EquippedParts["HAIR"];

        controller.SetCustomPart("HAIR_DEFAULT");

        Assert.True(worn.Disposed);
        Assert.NotSame(worn, controller.Model.EquippedParts["HAIR"]);
    }

    [Theory]
    [InlineData(CustomPartStaticModel.eCustomColorPart.HAIR, 3, true)]
    [InlineData(CustomPartStaticModel.eCustomColorPart.HAIR, 4, false)] // one past the last hair colour
    [InlineData(CustomPartStaticModel.eCustomColorPart.SKIN, 2, true)]
    [InlineData(CustomPartStaticModel.eCustomColorPart.EYES, -1, false)]
    public void ChangingAColour_ReachesTheViewAndEveryPart_AndIsSavedAsItsTextureIndex(CustomPartStaticModel.eCustomColorPart part, int index, bool changes)
    {
        var controller = Loaded();

        Assert.Equal(changes, controller.ChangeColor(part, index));
        // Saves after a refused change too, so that the stored index can be seen to have stayed at
        // 0.
        controller.Save();

        var saved = _looks.Saved["local"];
        var savedIndex = part switch
        {
            CustomPartStaticModel.eCustomColorPart.HAIR => saved.hairColorIndex,
            CustomPartStaticModel.eCustomColorPart.SKIN => saved.skinColorIndex,
            _ => saved.eyeColorIndex,
        };
        // Hair index 3 is accepted and saved as 3; index 4 and eye index -1 are refused and leave
        // the 0 of the default look.
        Assert.Equal(changes ? index : 0, savedIndex);
        // Only the changed colour is sent to the view, and a refused one sends nothing.
        Assert.Equal(changes ? new[] { $"color {part} {index}" } : new string[0], _trace);
        Assert.All(controller.Model.EquippedParts.Values.Cast<RecordingPartView>(), p => Assert.Equal(changes ? index : 0, p.Colors[part]));
    }

    [Fact]
    public void TheColourProvider_SortsEachPartByTextureIndex_AndParsesTheColours()
    {
        // The hair rows were added 3, 2, 1, 0.
        Assert.Equal(new[] { 0, 1, 2, 3 }, _colors.GetAllColors(CustomPartStaticModel.eCustomColorPart.HAIR)!.Select(c => c.TextureIndex));
        Assert.Equal("HAIR_2", _colors.GetColor(CustomPartStaticModel.eCustomColorPart.HAIR, 2)!.Id);
        Assert.Equal(new Dwellara.Engine.Mathematics.Color(0f, 0f, 1f), _colors.GetColor(CustomPartStaticModel.eCustomColorPart.EYES, 0)!.DetailColor);
        // This provider was not initialized and its data is empty; the answer is null rather than
        // an empty list, so callers have to check for it.
        Assert.Null(new CustomColorProvider(new DwellaraGameStaticModel()).GetAllColors(CustomPartStaticModel.eCustomColorPart.SKIN));
        // A colour without data has index -1, which keeps it apart from the first real colour at
        // index 0.
        var placeholder = new CustomColorDynamicModel();
        Assert.Equal((-1, (string?)null), (placeholder.TextureIndex, placeholder.Id));
        // Text that cannot be parsed falls back to white instead of throwing.
        Assert.Equal(Dwellara.Engine.Mathematics.Color.white, new CustomColorDynamicModel(new CustomColorStaticModel { detailColor = "not a colour" }).DetailColor);
    }

    [Fact]
    public void ASavedLook_LoadsInItsSavedOrder_WithItsColours_SkippingPartsTheDataLacks()
    {
        // Three different indexes, so that mixing up skin, hair and eyes while loading would show.
        var saved = new CustomizationPersistentModel { skinColorIndex = 2, hairColorIndex = 3, eyeColorIndex = 1 };
        saved.equippedCustomizables["TORSO"] = "TORSO_COAT";
        // This id is not in the game data. Its placement is left out, while TORSO and HAIR keep
        // their saved order around the gap.
        saved.equippedCustomizables["HAT"] = "RETIRED_HAT";
        saved.equippedCustomizables["HAIR"] = "HAIR_LONG";
        // Has to be stored before Loaded is called, since that is where the look is read.
        _looks.Saved["local"] = saved;

        var controller = Loaded();

        Assert.Equal(new[] { "TORSO", "HAIR" }, controller.Model.EquippedParts.Keys);
        Assert.Equal((2, 3, 1), (controller.Model.SkinColor!.TextureIndex, controller.Model.HairColor!.TextureIndex, controller.Model.EyeColor!.TextureIndex));
    }

    [Fact]
    public void ThePlayersProvider_ReadsTheSlotsLook_OrAnUnstoredDefault_AndSavesIntoTheSlot()
    {
        using var slots = new Dwellara.Tests.Game.Save.SlotSystemFixture();
        var provider = new CustomizationPersistentDataProvider(slots.Slots);
        // No slot is loaded at this point, so the provider falls back to the default look.
        Assert.Equal(CustomizationPersistentDataProvider.DefaultLook.Select(p => p.Key), provider.Load("local").equippedCustomizables.Keys);

        slots.Slots.Load();
        slots.Slots.LoadCurrentSlot();
        var slotLook = slots.Slots.SlotPersistentModel!.customization!;
        // The same object, not a copy, and the id plays no part: the slot holds a single look, so
        // changes to the loaded model are changes to the slot.
        Assert.Same(slotLook, provider.Load("anyone"));

        slots.Slots.SlotPersistentModel.customization = null;
        Assert.Equal(10, provider.Load("local").equippedCustomizables.Count);
        // Handing out the default must not write it into the slot; that happens only through Save.
        Assert.Null(slots.Slots.SlotPersistentModel.customization);

        var mine = new CustomizationPersistentModel { hairColorIndex = 2 };
        provider.Save("local", mine);
        Assert.Same(mine, slots.Slots.SlotPersistentModel.customization);
    }

    [Fact]
    public void IsCloth_HoldsForTorsoLegsAndFeetOnly()
    {
        // Goes through every value of the enum, so a type added later is checked too. GetValues
        // returns them in numeric order, which the expected array has to follow.
        var cloth = System.Enum.GetValues<CustomPartStaticModel.eType>().Where(t => new CustomPartStaticModel { type = t }.IsCloth);
        Assert.Equal(new[] { CustomPartStaticModel.eType.TORSO, CustomPartStaticModel.eType.LEGS, CustomPartStaticModel.eType.FEET }, cloth);
    }
}
