/*
 * Checks how a work uniform is worn over the player's normal look and what remains once it comes
 * off. A test sets the job on _career, builds a controller with Player, and then compares two
 * views of the character: NormalAppearance, which is what gets saved, and Model.EquippedParts,
 * which is what is worn now. The uniform is found through the current job's uniform id in the game
 * data.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

public sealed class WorkUniformTests
{
    private readonly DwellaraGameStaticModel _data = LookData.Build();
    private readonly List<string> _trace = new();
    private readonly MemoryLooks _looks = new();
    /// <summary>
    /// Shared by the controllers a test builds, so changing Current also changes the job of a
    /// player already made.
    /// </summary>
    private readonly Job _career = new();

    private sealed class Job : ICurrentJobSource
    {
        public JobStaticModel? Current { get; set; }

        public JobStaticModel? GetCurrentJob() => Current;
    }

    /// <summary>
    /// A render copy gets neither career nor game data, which leaves it no way to find a uniform.
    /// The saved look is loaded before the view is initialized.
    /// </summary>
    private DwellaraCustomizationController Player(bool renderCopy = false)
    {
        var colors = new CustomColorProvider(_data);
        colors.Initialize();
        var controller = new DwellaraCustomizationController(renderCopy ? null : _career, renderCopy ? null : _data,
            new CustomizationDynamicModel("local"), _looks, new RecordingParts(_data, _trace), colors);
        controller.Load();
        controller.Initialize(new RecordingView(_trace));
        return controller;
    }

    [Fact]
    public void TheUniform_IsWornOnTop_AndTakingItOff_BringsTheNormalPartsBack()
    {
        _career.Current = _data.jobs["COOK"];
        var player = Player();

        player.PutOnWorkClothes();

        Assert.True(player.WorkAppearanceOn);
        // Lists the ids as the uniform names them, so NO_SUCH_PART stays in although no view can
        // be made for it.
        Assert.Equal(new[] { "WORK_SHIRT", "WORK_APRON", "NO_SUCH_PART" }, player.WorkAppearance);
        Assert.Equal("WORK_SHIRT", player.Model.EquippedParts["TORSO"].GetId());
        Assert.Equal("WORK_APRON", player.Model.EquippedParts["APRON"].GetId());
        // The shirt covers the normal torso part without replacing it here, which is how the part
        // can come back later.
        Assert.Equal("TORSO_DEFAULT", player.NormalAppearance["TORSO"]);

        player.PutOffWorkClothes();

        Assert.False(player.WorkAppearanceOn);
        Assert.Equal("TORSO_DEFAULT", player.Model.EquippedParts["TORSO"].GetId());
        // Taking the uniform off only puts normal parts back: the apron's placement is not one of them.
        Assert.Equal("WORK_APRON", player.Model.EquippedParts["APRON"].GetId());
    }

    [Fact]
    public void SavingAtWork_StoresTheNormalAppearance_AndTheCurrentColours()
    {
        _career.Current = _data.jobs["COOK"];
        var player = Player();
        player.PutOnWorkClothes();
        player.ChangeColor(CustomPartStaticModel.eCustomColorPart.HAIR, 2);

        player.Save();

        var saved = _looks.Saved["local"];
        // The shirt and apron must not reach the stored look, or the player would wear them at
        // home after the next load. The colour has no separate work version, so the change made at
        // work is kept.
        Assert.Equal(CustomizationPersistentDataProvider.DefaultLook, saved.equippedCustomizables.ToList());
        Assert.Equal(2, saved.hairColorIndex);
    }

    [Fact]
    public void ANewHairAtWork_StaysAfterTheUniformComesOff()
    {
        _career.Current = _data.jobs["COOK"];
        var player = Player();
        player.PutOnWorkClothes();

        Assert.True(player.SetCustomPart("HAIR_RED"));
        Assert.False(player.SetCustomPart("NO_SUCH_PART"));
        player.PutOffWorkClothes();

        Assert.Equal("HAIR_RED", player.NormalAppearance["HAIR"]);
        Assert.Equal("HAIR_RED", player.Model.EquippedParts["HAIR"].GetId());
        // HAIR_RED replaced the part at HAIR, and neither the apron nor the refused part added a
        // placement, so the count stays at that of the default look.
        Assert.Equal(10, player.NormalAppearance.Count);
    }

    [Theory]
    [InlineData("BARE")] // the job names no uniform
    [InlineData("LOST")] // the job names a uniform the data lacks
    [InlineData(null)] // no job
    public void WithoutAUniform_PuttingItOnChangesNoPart_ButMarksTheCharacterAtWork(string? job)
    {
        _career.Current = job is null ? null : _data.jobs[job];
        var player = Player();
        // Copies the part views before the change. They are compared by reference, so remaking the
        // same parts would fail the test too.
        var before = player.Model.EquippedParts.Values.ToList();

        player.PutOnWorkClothes();

        Assert.Empty(player.WorkAppearance);
        Assert.True(player.WorkAppearanceOn);
        Assert.Equal(before, player.Model.EquippedParts.Values);
    }

    [Fact]
    public void ARenderCopy_HasNoUniform_AndTheUniformFollowsTheCurrentJob()
    {
        _career.Current = _data.jobs["COOK"];
        Assert.Empty(Player(renderCopy: true).WorkAppearance);

        var player = Player();
        Assert.Equal(3, player.WorkAppearance.Count);
        // The controller is not rebuilt: the uniform is looked up from the current job when asked
        // for, not fixed at construction.
        _career.Current = _data.jobs["BARE"];
        Assert.Empty(player.WorkAppearance);
    }
}
