/*
 * Drives the look editor scene, built from the shipped game data, and checks what its figures and
 * buttons do. xunit constructs the class anew for each test, so a test never sees the clothes or
 * turns left by another. The constructor loads the scene, steps one frame and keeps the editor
 * component the tests work through. Some tests call the editor's handlers directly, others press
 * scene buttons by name through Click; the outcome is then read from the models of the current and
 * previous controllers or from the button lists.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Characters.Development;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.Development;

public sealed class LookEditorSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly CustomizationTest _editor;

    public LookEditorSceneTests()
    {
        var looks = LookEditorScene.ReadLooks(File.ReadAllText(ShippedContent.GameDataPath));
        _host.Engine.Scenes.Register(new LookEditorScene(looks));
        _host.Engine.Scenes.LoadScene(LookEditorScene.SceneName);
        _host.Step();
        // Looked up only after the step has run a frame with the scene loaded. The ! operators
        // check nothing at run time: a missing object throws here, a missing component at the
        // first use of _editor.
        _editor = GameObject.Find(LookEditorScene.EditorName)!.GetComponent<CustomizationTest>()!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BothFigures_WearEveryPartOfTheirShippedLooks_FirstOnTheCurrentPoint()
    {
        var first = _editor.CurrentController!;
        var second = _editor.PreviousController!;

        Assert.Equal(LookEditorLooks.FirstId, first.Model.CharacterId);
        // Sequences are compared in order, so the equipped parts must also enumerate in the order
        // of StartingLook.
        Assert.Equal(Dwellara.Game.Save.SlotSystem.StartingLook.Select(p => p.Value), first.Model.EquippedParts.Values.Select(p => p.GetId()));
        Assert.Equal("TORSO_5", second.Model.EquippedParts["TORSO"].GetId());
        Assert.Equal(LookEditorLooks.SecondSkin, second.Model.SkinColor!.TextureIndex);
        Assert.Equal(LookEditorScene.CurrentPoint, first.GetVisualTransform()!.position);
        Assert.Equal(LookEditorScene.PreviousPoint, second.GetVisualTransform()!.position);
    }

    [Fact]
    public void SwappingTwice_RestoresTheFirstArrangement()
    {
        var first = _editor.CurrentController;

        _editor.ChangeCurrentController();
        Assert.NotSame(first, _editor.CurrentController);
        // The figures trade places as well as roles: whichever one becomes current must stand on
        // the current point.
        Assert.Equal(LookEditorScene.CurrentPoint, _editor.CurrentController!.GetVisualTransform()!.position);
        _editor.ChangeCurrentController();

        Assert.Same(first, _editor.CurrentController);
        Assert.Equal(LookEditorScene.CurrentPoint, first!.GetVisualTransform()!.position);
    }

    [Fact]
    public void TurningLeftThenRight_ComesBackToTheStart()
    {
        var figure = _editor.CurrentController!.GetVisualTransform()!;
        var start = figure.eulerAngles.Y;

        _editor.OnRotateLeftButtonClick();
        // A left turn adds 45 degrees, and the modulo covers the wrap: a start of 330 expects 15,
        // not 375.
        Assert.Equal((start + 45f) % 360f, figure.eulerAngles.Y, 2);
        _editor.OnRotateRightButtonClick();
        Assert.Equal(start, figure.eulerAngles.Y, 2);
    }

    [Fact]
    public void PartsAndColours_DressOnlyTheCurrentFigure()
    {
        var other = _editor.PreviousController!.Model.EquippedParts["HAIR"].GetId();
        _editor.SetCurrentPartType(CustomPartStaticModel.eType.HAIR);

        Assert.True(_editor.WearNextPart(1));
        Assert.NotEqual("HAIR_DEFAULT", _editor.CurrentController!.Model.EquippedParts["HAIR"].GetId());
        // No colour type is chosen first, so the click falls on the preselected one, the eyes, and
        // index 1 shows up in EyeColor.
        Assert.True(_editor.OnColorButtonClick(1));
        Assert.Equal(1, _editor.CurrentController.Model.EyeColor!.TextureIndex);
        Assert.False(_editor.OnPartButtonClick("NO_SUCH_PART"));

        Assert.Equal(other, _editor.PreviousController!.Model.EquippedParts["HAIR"].GetId());
    }

    /// <summary>
    /// Runs the button's handlers directly, with no pointer input. An unknown name, or an object
    /// without a Button, throws a null reference and so fails the test.
    /// </summary>
    private static void Click(string name) =>
        GameObject.Find(name)!.GetComponent<Dwellara.Engine.UI.Button>()!.onClick.Invoke();

    [Fact]
    public void TheColourTypeShown_IsNotRebuiltOnItsClick_AnotherTypeListsItsColours_AndASwatchDressesTheCurrentFigure()
    {
        var colours = _editor._colorButtons!;
        // Lists may have been built while the scene opened, so rebuilds are counted relative to
        // this value.
        var built = colours.Rebuilds;
        Click(LookEditorScene.ColorTypesName + ".EYES");
        Assert.Equal(built, colours.Rebuilds);

        Click(LookEditorScene.ColorTypesName + ".HAIR");
        Assert.Equal(built + 1, colours.Rebuilds);
        var hair = _editor._colorProvider!.GetAllColors(CustomPartStaticModel.eCustomColorPart.HAIR)!;
        Assert.Equal(hair.Select(c => c.TextureIndex), colours.Buttons.Keys);
        Assert.Equal(hair[2].UIColor, colours.Buttons[hair[2].TextureIndex].Swatch.color);

        colours.Buttons[hair[2].TextureIndex].Button.onClick.Invoke();
        Assert.Equal(hair[2].TextureIndex, _editor.CurrentController!.Model.HairColor!.TextureIndex);
        // The other figure may have no hair colour; ?. then yields null, which differs from the
        // index just chosen.
        Assert.NotEqual(hair[2].TextureIndex, _editor.PreviousController!.Model.HairColor?.TextureIndex);
    }

    [Fact]
    public void APartTypeButton_ListsItsParts_PageByPage_AndThePartWornCarriesTheCheck()
    {
        var parts = _editor._partButtons!;
        Click(LookEditorScene.PartTypesName + ".TORSO");
        var torsos = _editor._partViewProvider!.GetAllCustomPartsOfType(CustomPartStaticModel.eType.TORSO)!;
        Assert.Equal(torsos.Select(p => p.id), parts.Buttons.Keys);
        // Rounds up so that a partly filled last page counts: 13 parts at 6 a page would give (13
        // + 5) / 6 = 3.
        Assert.Equal((torsos.Count + parts.PageSize - 1) / parts.PageSize, parts.PageCount);
        var worn = _editor.CurrentController!.Model.EquippedParts["TORSO"].GetId()!;
        Assert.Equal(new[] { worn }, parts.Buttons.Values.Where(b => b.IsEquipped).Select(b => b.Id));

        Click(LookEditorScene.NextPartsName);
        Assert.Equal(1, parts.Page);
        // Buttons holds the parts of all pages, as compared above, so this one can be pressed
        // whichever page it falls on.
        var other = torsos.First(p => p.id != worn).id!;
        parts.Buttons[other].Button.onClick.Invoke();
        Assert.Equal(other, _editor.CurrentController.Model.EquippedParts["TORSO"].GetId());
        Assert.Equal(new[] { other }, parts.Buttons.Values.Where(b => b.IsEquipped).Select(b => b.Id));
        Click(LookEditorScene.PreviousPartsName);
        Assert.Equal(0, parts.Page);
    }
}
