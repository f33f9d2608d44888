/*
 * Dresses a figure in body parts and props and checks its slots, bones, materials and colours. The
 * constructor fills the static data, initialises the part and colour providers from it and creates
 * the view, so rows must be in the data before that point. Wear takes a part from the shared
 * provider, initialises it and hands it to the view, while WearNew does the same for a row added
 * later. Two small model sources at the end supply hand-made parts where a test needs a shape or
 * bone list the procedural models do not give.
 */
using System;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.Views;

public sealed class CharacterCustomizationViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly DwellaraGameStaticModel _data = LookData.Build();
    private readonly CustomPartViewProvider _parts;
    private readonly CustomColorProvider _colors;
    private readonly CharacterCustomizationView _view;

    public CharacterCustomizationViewTests()
    {
        LookData.Part(_data, "EARS_DEFAULT", "EARS", CustomPartStaticModel.eType.EARS);
        LookData.Part(_data, "FACE_MARK_FRECKLES", "FACE_MARK", CustomPartStaticModel.eType.FACE_MARK);
        LookData.Part(_data, "FACE_MARK_GLITTER", "FACE_MARK", CustomPartStaticModel.eType.FACE_MARK);
        // The eight skins differ in palette row and in tint. The number 30 + i is written in
        // decimal digits but read as hex, so SKIN_7 has the colour #102037.
        for (var i = 0; i < 8; i++)
            _data.customColors["SKIN_" + i] = new CustomColorStaticModel { id = "SKIN_" + i, textureIndex = i, detailColor = "#1020" + (30 + i), colorPart = CustomPartStaticModel.eCustomColorPart.SKIN };
        _parts = new CustomPartViewProvider(_data, new ProceduralPartModels());
        _parts.Initialize();
        _colors = new CustomColorProvider(_data);
        _colors.Initialize();
        _view = CharacterFigure.Create("Figure");
        _view.Initialize();
    }

    public void Dispose() => _host.Dispose();

    private ICustomPartView Wear(string id)
    {
        // Initialize comes before SetCustomPart because the view needs the part's loaded model.
        var part = _parts.GetCustomPart(id)!;
        part.Initialize();
        Assert.True(_view.SetCustomPart(part));
        return part;
    }

    [Fact]
    public void ASkinColour_MovesTheSkinPaletteAndTintsTheFace_AndOtherColoursTouchOnlyTheirCopy()
    {
        // A horizontal offset is set beforehand to show that a skin colour moves the palette
        // vertically and leaves X alone.
        _view.SkinMaterialInstance!.mainTextureOffset = new System.Numerics.Vector2(0.25f, 0f);
        var hairBefore = _view.HairMaterialInstance!.color;

        Assert.True(_view.ApplyColor(CustomPartStaticModel.eCustomColorPart.SKIN, _colors.GetColor(CustomPartStaticModel.eCustomColorPart.SKIN, 7)!));

        Assert.Equal(0.25f, _view.SkinMaterialInstance.mainTextureOffset.X);
        // Texture index 7 gives a vertical offset of 1 - 7/255, about 0.9725.
        Assert.Equal(1f - 7f / 255f, _view.SkinMaterialInstance.mainTextureOffset.Y, 5);
        var skin = _colors.GetColor(CustomPartStaticModel.eCustomColorPart.SKIN, 7)!.DetailColor;
        Assert.Equal(skin, _view.FaceMaterialInstance!.color);
        Assert.Equal(hairBefore, _view.HairMaterialInstance.color);

        // Despite its name, eyesBefore holds the skin and hair colours as they are before the eye
        // colour is applied; they must be the same afterwards.
        var eyesBefore = (_view.SkinMaterialInstance.color, _view.HairMaterialInstance.color);
        Assert.True(_view.ApplyColor(CustomPartStaticModel.eCustomColorPart.EYES, _colors.GetColor(CustomPartStaticModel.eCustomColorPart.EYES, 1)!));
        Assert.Equal(new Color(0f, 128f / 255f, 0f), _view.EyeMaterialInstance!.color);
        Assert.Equal(eyesBefore, (_view.SkinMaterialInstance.color, _view.HairMaterialInstance.color));
    }

    /// <summary>
    /// A torso does not bring objects of its own: its mesh, material and bone list go into the
    /// renderer already present in the TORSO slot.
    /// </summary>
    [Fact]
    public void ANewTorso_IsSwappedIntoTheTorsoSlotInPlace_WithTheFiguresBones()
    {
        var slot = _view.gameObject.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;
        // Inactive objects are counted as well, so a part that was added but hidden would still
        // show up as a difference.
        var objects = _view.GetComponentsInChildren<Transform>(true).Length;

        var part = Wear("TORSO_COAT");

        Assert.Equal("TORSO_COAT", slot.sharedMesh!.name);
        // The part names its bones and the view resolves them on the figure. Order matters,
        // because a skinned mesh refers to bones by index.
        Assert.Equal(new[] { "Spine", "Chest", "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm" }, slot.bones.Select(b => b.name));
        // Spine must sit three levels below the view itself, which proves that the bone belongs to
        // this figure and not to a skeleton brought by the part.
        Assert.Same(_view.transform, slot.bones[0].parent!.parent!.parent);
        Assert.Equal("TORSO_COAT", slot.sharedMaterial!.name);
        Assert.Equal(objects, _view.GetComponentsInChildren<Transform>(true).Length);
        // The part reports the slot's transform as its visual, since it has no object of its own.
        Assert.Same(slot.transform, part.GetVisualTransform());
    }

    /// <summary>Ids of the given kind, one for each cut or style the models tell apart.</summary>
    private static string[] OnePerStyle(string prefix, Func<string, int> style) =>
        Enumerable.Range(0, 40).Select(i => prefix + i).GroupBy(style).OrderBy(g => g.Key).Select(g => g.First()).ToArray();

    /// <summary>
    /// _parts was initialised before this row existed, so a fresh provider is built over the
    /// extended data. A repeated id would go through LookData.Part again, so callers pass new ones.
    /// </summary>
    private ICustomPartView WearNew(string id, string placement, CustomPartStaticModel.eType type)
    {
        LookData.Part(_data, id, placement, type);
        var parts = new CustomPartViewProvider(_data, new ProceduralPartModels());
        parts.Initialize();
        var part = parts.GetCustomPart(id)!;
        part.Initialize();
        Assert.True(_view.SetCustomPart(part));
        return part;
    }

    [Fact]
    public void AShirtADressAndAHoodie_ShowTheirOwnPieces_InTheTopsMaterial_AndASwapHidesTheFormerOnes()
    {
        // The first id of each style is taken from TOP_0 to TOP_39, in the order of the style
        // values. Were a style not reached by those 40 ids, the count of 3 would fail here instead
        // of in a later comparison.
        var tops = OnePerStyle("TOP_", id => (int)ProceduralPartModels.TorsoStyleOf(id));
        Assert.Equal(3, tops.Length);
        var slot = _view.gameObject.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;
        var objects = _view.GetComponentsInChildren<Transform>(true).Length;
        // Lists the active torso pieces, in ordinal order so that the text can be compared
        // exactly. Inactive ones are left out, which is how a piece of the former top is known to
        // be hidden.
        string Shown() => string.Join(",", _view.GetComponentsInChildren<MeshRenderer>(false).Select(r => r.name)
            .Where(n => n.StartsWith("TORSO.", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal));

        // ToArray runs the three swaps at once and in order, so each top replaces the one before
        // it on the same figure.
        var seen = tops.Select(id =>
        {
            WearNew(id, "TORSO", CustomPartStaticModel.eType.TORSO);
            Assert.All(_view.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.name.StartsWith("TORSO.", StringComparison.Ordinal)),
                r => Assert.Same(slot.sharedMaterial, r.sharedMaterial));
            return Shown();
        }).ToArray();

        Assert.Equal(new[] { "TORSO.Collar", "TORSO.Skirt", "TORSO.Hood,TORSO.Pocket" }, seen);
        // Three swaps leave the number of objects as it was, so the pieces are switched on and off
        // rather than created.
        Assert.Equal(objects, _view.GetComponentsInChildren<Transform>(true).Length);
    }

    [Fact]
    public void HairStyles_DifferInShape()
    {
        var hairs = OnePerStyle("HAIRDO_", ProceduralPartModels.HairStyleOf);
        Assert.Equal(3, hairs.Length);

        var shapes = hairs.Select(id =>
        {
            var hair = (PropView)WearNew(id, "HAIR", CustomPartStaticModel.eType.HAIR);
            var mesh = hair.GetViewData()!.GetComponentInChildren<MeshFilter>()!.sharedMesh!;
            return (mesh.shape, mesh.size);
        }).ToArray();

        // The second check is the stricter one: styles must differ in the kind of shape, not
        // merely in size.
        Assert.Equal(3, shapes.Distinct().Count());
        Assert.Equal(3, shapes.Select(s => s.shape).Distinct().Count());
    }

    /// <summary>
    /// The head uses the very material instance that the view tints. A colour applied after the
    /// part was put on therefore reaches it without putting the part on again.
    /// </summary>
    [Fact]
    public void ASkinPart_DrawsWithTheFiguresOwnSkinCopy()
    {
        Wear("HEAD_DEFAULT");
        var head = _view.gameObject.transform.Find("HEAD")!.GetComponent<SkinnedMeshRenderer>()!;

        Assert.Same(_view.SkinMaterialInstance, head.sharedMaterial);
        _view.ApplyColor(CustomPartStaticModel.eCustomColorPart.SKIN, _colors.GetColor(CustomPartStaticModel.eCustomColorPart.SKIN, 3)!);
        Assert.Equal(_colors.GetColor(CustomPartStaticModel.eCustomColorPart.SKIN, 3)!.DetailColor, head.sharedMaterial!.color);
    }

    [Fact]
    public void HairThatCoversTheEars_HidesThem_AndPropsHangAtTheirPoints()
    {
        var ears = (PropView)Wear("EARS_DEFAULT");
        var data = (EarsViewData)ears.GetViewData()!;
        Assert.True(data._leftEar!.activeSelf && data._rightEar!.activeSelf);
        Assert.Equal("EARS", data.transform.parent!.name);

        // Only the left ear is switched off in this hair data, so the right one has to stay
        // visible; hiding both would fail the test.
        var hairData = new GameObject("SidePart").AddComponent<HairViewData>();
        hairData._showLeftEar = false;
        var hair = new PropView(_data.customParts["HAIR_LONG"], new OneProp(hairData));
        hair.Initialize();
        Assert.True(_view.SetCustomPart(hair));

        Assert.False(data._leftEar.activeSelf);
        Assert.True(data._rightEar.activeSelf);
        Assert.Equal("HAIR", hairData.transform.parent!.name);

        // Ears put on after the hair show both.
        var later = (EarsViewData)((PropView)Wear("EARS_DEFAULT")).GetViewData()!;
        Assert.True(later._leftEar!.activeSelf && later._rightEar!.activeSelf);
    }

    /// <summary>
    /// A face mark must own its material: sharing one with another mark or with the face would let
    /// a tint on one show on the others.
    /// </summary>
    [Fact]
    public void TwoFaceMarks_EachTintTheirOwnFaceCopy()
    {
        var first = (FaceMarkViewData)((PropView)Wear("FACE_MARK_FRECKLES")).GetViewData()!;
        var second = (FaceMarkViewData)((PropView)Wear("FACE_MARK_GLITTER")).GetViewData()!;

        Assert.NotNull(first.DetailMaterial);
        Assert.NotSame(first.DetailMaterial, second.DetailMaterial);
        Assert.NotSame(_view.FaceMaterialInstance, first.DetailMaterial);
        var skin = _colors.GetColor(CustomPartStaticModel.eCustomColorPart.SKIN, 5)!;
        first.OnColorChanged(CustomPartStaticModel.eCustomColorPart.SKIN, skin);
        Assert.Equal(skin.DetailColor, first.DetailMaterial!.color);
    }

    /// <summary>
    /// Since a new view comes back at every call, two figures can wear the same id without sharing
    /// state. Feet are still a body part drawn in a slot, while ears are a prop.
    /// </summary>
    [Fact]
    public void ThePartProvider_MakesANewViewAtEveryCall_BodyPartsUpToFeet_AndNoneForAnUnknownId()
    {
        Assert.NotSame(_parts.GetCustomPart("HAIR_RED"), _parts.GetCustomPart("HAIR_RED"));
        Assert.IsType<BodyPartView>(_parts.GetCustomPart("FEET_DEFAULT"));
        Assert.IsType<PropView>(_parts.GetCustomPart("EARS_DEFAULT"));
        Assert.Null(_parts.GetCustomPart("NO_SUCH_PART"));
        Assert.Equal(new[] { "HAIR_DEFAULT", "HAIR_RED", "HAIR_LONG", "HAIR_HIDDEN" }, _parts.GetAllCustomPartsOfType(CustomPartStaticModel.eType.HAIR)!.Select(p => p.id));
        // This provider was never initialised and its data has no rows, and the answer is null
        // rather than an empty list.
        Assert.Null(new CustomPartViewProvider(new DwellaraGameStaticModel(), new ProceduralPartModels()).GetAllCustomPartsOfType(CustomPartStaticModel.eType.HAIR));
    }

    /// <summary>
    /// The figure has no bone called Tail. Its place in the array is kept as null, so the indexes
    /// of the other bones still match the mesh, and the part is accepted all the same.
    /// </summary>
    [Fact]
    public void APartBoneTheFigureLacks_LeavesAnEmptySlot()
    {
        var models = new OneBodyPart(new BodyPartViewData(Mesh.Box(System.Numerics.Vector3.One, "ODD"), new[] { "Spine", "Tail" }, new Material?[] { null }));
        var part = new BodyPartView(_data.customParts["TORSO_COAT"], models);
        part.Initialize();

        Assert.True(_view.SetCustomPart(part));
        var slot = _view.gameObject.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal("Spine", slot.bones[0].name);
        Assert.Null(slot.bones[1]);
        Assert.Null(slot.sharedMaterial);
    }

    /// <summary>
    /// Disposing the view must take the attached prop with it. The step in between lets the host
    /// carry out the destruction before IsAlive is read.
    /// </summary>
    [Fact]
    public void DisposingTheView_DestroysTheAttachedProps()
    {
        var hair = (PropView)Wear("HAIR_RED");
        var data = hair.GetViewData()!;

        _view.Dispose();
        _host.Step();

        Assert.False(data.IsAlive());
        Assert.Empty(_view.Materials);
    }

    /// <summary>
    /// Returns the same prop for any row, so it suits a test that wears one view of it. Body parts
    /// are answered with null.
    /// </summary>
    private sealed class OneProp : IPartModelSource
    {
        private readonly PropViewData _data;

        public OneProp(PropViewData data) => _data = data;

        public BodyPartViewData? LoadBodyPart(CustomPartStaticModel row) => null;

        public PropViewData? CreateProp(CustomPartStaticModel row) => _data;
    }

    /// <summary>
    /// The counterpart for body parts: any row gets the given mesh, bone names and materials, and
    /// props are answered with null.
    /// </summary>
    private sealed class OneBodyPart : IPartModelSource
    {
        private readonly BodyPartViewData _data;

        public OneBodyPart(BodyPartViewData data) => _data = data;

        public BodyPartViewData? LoadBodyPart(CustomPartStaticModel row) => _data;

        public PropViewData? CreateProp(CustomPartStaticModel row) => null;
    }
}
