/*
 * Exercises the editor components that work without the full room editor, on the floor grid and
 * overhead camera of EditorRoom. Element builds a selectable box with three distinct materials,
 * which the tests use to see overlap results and selection state. The sample host test wires
 * driver, grid list, overlap checker and buttons into an EditorComponent, steps the host so that
 * its Editor exists, and then enables, selects, rotates and disables in that order. The last test
 * covers the looping colour animation and the wire cube derived from a box collider.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Home.Editor;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Home.Editor;

/// <summary>The editor's own components for a scene without the room editor: driver, grid list, overlap check and the sample host.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class EditorDefaultsTests
{
    private static ExampleEditorElement Element(EditorRoom room, string name, (int, int) cell)
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        // Raising the centre by half the height puts the bottom of the box at the object's
        // position, so the element rests on the floor.
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(0.9f, 1f, 0.9f);
        go.transform.position = room.Floor.CellToWorld(cell);
        var element = go.AddComponent<ExampleEditorElement>();
        element._renderer = go.AddComponent<MeshRenderer>();
        element._normalMaterial = new Material(Shader.Find(Dwellara.Engine.Assets.ProceduralTemplates.ShaderName)) { name = "normal" };
        // The materials are separate instances, so a test can tell by reference which state the
        // renderer shows.
        element._selectedMaterial = new Material(element._normalMaterial) { name = "selected" };
        element._invalidMaterial = new Material(element._normalMaterial) { name = "invalid" };
        return element;
    }

    [Fact]
    public void TheOverlapChecker_AllowsAPoseWithOnlyTheElementsOwnBox_RefusesAnOverlap_AndReportsAMissingBox()
    {
        using var room = new EditorRoom();
        var checker = new GameObject("Checker").AddComponent<ElementCheckerOverlapColliders>();
        var a = Element(room, "A", (2, 2));
        room.Host.Step();
        // The element's own box lies in the tested volume and must not count as an obstacle.
        Assert.True(checker.CheckValid(a));

        var b = Element(room, "B", (2, 2));
        // With boxes 0.9 wide, a shift of 0.3 leaves an overlap of 0.6. At cell (6, 6) the centres
        // are 2 units apart on both axes, which leaves a gap of 1.1.
        b.transform.position += new Vector3(0.3f, 0f, 0f);
        Assert.False(checker.CheckValid(a));
        b.transform.position = room.Floor.CellToWorld((6, 6));
        Assert.True(checker.CheckValid(a));

        var boxless = new GameObject("Boxless").AddComponent<ExampleEditorElement>();
        // An element without a box cannot be tested, so it passes, and the log line is the only
        // sign of it.
        Assert.True(checker.CheckValid(boxless));
        Assert.Contains(room.Sink.Entries, e => e.Text == ElementCheckerOverlapColliders.NoBoxLine);
    }

    [Fact]
    public void TheSampleHost_EditsOnlyWhileEnabled_NamesTheSelection_AndTheDefaultsFindGridAndElementUnderThePointer()
    {
        using var room = new EditorRoom();
        var host = new GameObject("EditorHost");
        var driver = host.AddComponent<DefaultScreenDriverService>();
        driver.Initialize(room.Camera);
        var grids = host.AddComponent<GridCheckerListService>();
        grids._grids.Add(room.Floor);
        var overlap = host.AddComponent<ElementCheckerOverlapColliders>();
        Button MakeButton(string name) => new GameObject(name).AddComponent<Button>();
        var sample = host.AddComponent<EditorComponent>();
        sample._screenDriver = driver;
        sample._gridChecker = grids;
        sample._overlapChecker = overlap;
        sample._enableButton = MakeButton("Enable");
        sample._disableButton = MakeButton("Disable");
        sample._operationButtons = new[] { MakeButton("Rotate") };
        sample._selectedLabel = new GameObject("Label").AddComponent<Text>();
        var element = Element(room, "Sofa", (3, 3));
        // All references are assigned before this step; Editor is read only after it.
        room.Host.Step();

        Assert.NotNull(sample.Editor);
        // The editor exists but does not listen yet: until EnableEditor the operation buttons are
        // locked and only the enable button can be used.
        Assert.False(driver.IsListening);
        Assert.True(sample._enableButton.interactable);
        Assert.False(sample._operationButtons[0].interactable);
        sample.EnableEditor();
        Assert.True(driver.IsListening);
        Assert.False(sample._enableButton.interactable);
        Assert.True(sample._disableButton.interactable && sample._operationButtons[0].interactable);

        // The camera looks straight down, so the raised point projects onto the same spot as the
        // cell centre below it. One screen point therefore serves both the element lookup and the
        // grid lookup.
        var point = room.ScreenOf(room.Floor.CellToWorld((3, 3)) + new Vector3(0f, 0.5f, 0f));
        Assert.Same(element, driver.GetElementAt(point));
        // A mask with all bits set excludes no grid.
        Assert.Same(room.Floor, grids.Check(point, uint.MaxValue, out var at));
        Assert.Equal(room.Floor.CellToWorld((3, 3)), at);
        Assert.Same(room.Floor, grids.GetGrid(element));

        sample.Editor!.SelectElement(element);
        Assert.Equal("Sofa", sample._selectedLabel.text);
        Assert.Same(element._selectedMaterial, element._renderer!.sharedMaterial);
        sample.Rotate(90f);
        // Compared to one decimal, since the angle is converted to a quaternion and back.
        Assert.Equal(90f, Quat.EulerAngles(element.GetRotation()).Y, 1);
        sample.Editor.SelectElement(null);
        Assert.Equal("", sample._selectedLabel.text);

        // Dropped where it may not stand (on another piece, with no valid pose before): the sample does not handle it.
        var other = Element(room, "Other", (3, 3));
        sample.Editor.SelectElement(other);
        // The sofa already occupies cell (3, 3), so this element has no valid pose to return to.
        // DisableEditor must still work after the exception.
        Assert.Throws<NotImplementedException>(() => sample.Editor.SelectElement(null));
        sample.DisableEditor();
        Assert.False(driver.IsListening);
        Assert.True(sample._enableButton.interactable);
    }

    [Fact]
    public void TheGridMaterialAnimation_RunsBetweenItsTwoColoursAndBack_WithoutEnd()
    {
        using var room = new EditorRoom();
        var material = new Material(Shader.Find(Dwellara.Engine.Assets.ProceduralTemplates.ShaderName));
        var animation = new GameObject("Grid").AddComponent<GridMaterialAnimation>();
        animation._material = material;
        animation._color1 = new Color(0f, 0f, 0f, 1f);
        animation._color2 = new Color(1f, 1f, 1f, 1f);
        animation._duration = 1f;
        // A tiny first step lets the animation write its first colour at practically zero elapsed
        // time.
        room.Host.Step(0.0001f);
        Assert.Equal(0f, material.color.r, 2);
        // Thirty frames of 1/60 s bring the time to 0.5 s, halfway to the second colour, so red is
        // near 0.5. Sixty more reach 1.5 s, halfway back, and the last thirty reach 2 s, at the
        // first colour again. The ranges absorb the small first step and rounding.
        for (var i = 0; i < 30; i++)
            room.Host.Step(1f / 60f);
        Assert.InRange(material.color.r, 0.4f, 0.6f);
        for (var i = 0; i < 60; i++)
            room.Host.Step(1f / 60f);
        Assert.InRange(material.color.r, 0.4f, 0.6f);
        for (var i = 0; i < 30; i++)
            room.Host.Step(1f / 60f);
        Assert.InRange(material.color.r, 0f, 0.1f);
        Assert.Null(new GameObject("NoBox").AddComponent<ColliderResolver>().GetWireCube());
        var boxed = new GameObject("Box");
        boxed.transform.position = new Vector3(1f, 0f, 2f);
        var collider = boxed.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.5f, 0f);
        collider.size = new Vector3(2f, 1f, 3f);
        // The cube's centre is the object's position plus the collider's offset: (1, 0, 2) + (0,
        // 0.5, 0) = (1, 0.5, 2). The size is the collider's own, since the object is not scaled.
        Assert.Equal((new Vector3(1f, 0.5f, 2f), new Vector3(2f, 1f, 3f), ColliderResolver.WireColor), boxed.AddComponent<ColliderResolver>().GetWireCube());
    }
}
