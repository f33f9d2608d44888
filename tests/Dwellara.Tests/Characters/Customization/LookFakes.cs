/*
 * Supplies the test data and doubles with which the look tests run without a scene or stored
 * files. LookData.Build makes a fresh game data object of parts, colours, uniforms, jobs and
 * mentors, including deliberate gaps such as ids without a row. RecordingParts turns part rows
 * into RecordingPartView objects, which RecordingView pretends to attach; given the same list, all
 * three write to one trace, so the order of their events can be compared. MemoryLooks stands in
 * for the store of saved looks.
 */
using System;
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Tests.Characters.Customization;

/// <summary>A small set of parts and colours: defaults for every placement, a few shop parts, and 4 hair, 3 skin and 2 eye colours.</summary>
internal static class LookData
{
    public static DwellaraGameStaticModel Build()
    {
        var data = new DwellaraGameStaticModel();
        // Default parts are marked givenAtStart, so a new slot owns what the default look wears.
        foreach (var (placement, part) in CustomizationPersistentDataProvider.DefaultLook)
            Part(data, part, placement, TypeOf(placement), givenAtStart: true);
        Part(data, "HAIR_RED", "HAIR", CustomPartStaticModel.eType.HAIR, price: 100, visibleInShop: true);
        Part(data, "HAIR_LONG", "HAIR", CustomPartStaticModel.eType.HAIR, price: 300, visibleInShop: true);
        // Given at start but not visible in the shop: a part that a player can own and cannot find
        // for sale.
        Part(data, "HAIR_HIDDEN", "HAIR", CustomPartStaticModel.eType.HAIR, givenAtStart: true);
        Part(data, "TORSO_COAT", "TORSO", CustomPartStaticModel.eType.TORSO, price: 500, visibleInShop: true);
        // Has both prices, unlike HAT_GOLD, which costs gems alone; tests use the pair to separate
        // money totals from gem totals.
        Part(data, "TORSO_GOLD", "TORSO", CustomPartStaticModel.eType.TORSO, price: 1000, gemPrice: 5, visibleInShop: true);
        Part(data, "HAT_GOLD", "HAT", CustomPartStaticModel.eType.PROP, gemPrice: 12, visibleInShop: true);
        // The two work parts have no price and are not for sale or given at start, so they enter
        // play as a uniform or a gift.
        Part(data, "WORK_SHIRT", "TORSO", CustomPartStaticModel.eType.TORSO);
        Part(data, "WORK_APRON", "APRON", CustomPartStaticModel.eType.PROP);
        // Added from index 3 down to 0, so the order of the rows differs from the texture index.
        // The colour text follows from i * 3 in hex: index 3 gives "#900", index 2 gives "#600"
        // and index 0 gives "#000".
        for (var i = 3; i >= 0; i--)
            Color(data, "HAIR_" + i, CustomPartStaticModel.eCustomColorPart.HAIR, i, "#" + (i * 3).ToString("X1") + "00");
        for (var i = 0; i < 3; i++)
            Color(data, "SKIN_" + i, CustomPartStaticModel.eCustomColorPart.SKIN, i, "#F0C0A" + i);
        Color(data, "EYES_0", CustomPartStaticModel.eCustomColorPart.EYES, 0, "blue");
        Color(data, "EYES_1", CustomPartStaticModel.eCustomColorPart.EYES, 1, "green");
        // The last id has no part row, so wearing this uniform must cope with a part that cannot
        // be made.
        data.uniforms["COOK_UNIFORM"] = new JobUniformStaticModel { id = "COOK_UNIFORM", parts = new List<string> { "WORK_SHIRT", "WORK_APRON", "NO_SUCH_PART" } };
        data.jobs["COOK"] = new JobStaticModel { id = "COOK", uniform = "COOK_UNIFORM" };
        // Two ways to have no uniform: BARE names none, while LOST names one that is missing from
        // the uniforms.
        data.jobs["BARE"] = new JobStaticModel { id = "BARE", uniform = "" };
        data.jobs["LOST"] = new JobStaticModel { id = "LOST", uniform = "GONE_UNIFORM" };
        // Lists bare part ids; their placements have to be looked up in the part rows.
        data.mentors["CHEF_MENTOR"] = new MentorUniformStaticModel { id = "CHEF_MENTOR", parts = new List<string> { "TORSO_COAT", "HAIR_LONG", "HAT_GOLD" } };
        return data;
    }

    /// <summary>
    /// Placements without an arm of their own, such as FACE, become PROP.
    /// </summary>
    public static CustomPartStaticModel.eType TypeOf(string placement) => placement switch
    {
        "HEAD" => CustomPartStaticModel.eType.HEAD,
        "TORSO" => CustomPartStaticModel.eType.TORSO,
        "HANDS" => CustomPartStaticModel.eType.HANDS,
        "LEGS" => CustomPartStaticModel.eType.LEGS,
        "FEET" => CustomPartStaticModel.eType.FEET,
        "EARS" => CustomPartStaticModel.eType.EARS,
        "HAIR" => CustomPartStaticModel.eType.HAIR,
        "EYES" => CustomPartStaticModel.eType.EYES,
        "FACE_MARK" => CustomPartStaticModel.eType.FACE_MARK,
        _ => CustomPartStaticModel.eType.PROP,
    };

    /// <summary>
    /// Adding an id again replaces its row. Parts made here are visible in the inventory, so a test
    /// about hidden inventory parts has to change the row afterwards.
    /// </summary>
    public static void Part(DwellaraGameStaticModel data, string id, string placement, CustomPartStaticModel.eType type, double price = 0,
        int gemPrice = 0, bool givenAtStart = false, bool visibleInShop = false) =>
        data.customParts[id] = new CustomPartStaticModel
        {
            id = id, placementId = placement, type = type, price = price, gemPrice = gemPrice, givenAtStart = givenAtStart,
            visibleInShop = visibleInShop, visibleInInventory = true,
        };

    /// <summary>
    /// Index 0 of each colour part is given at start, which makes HAIR_0, SKIN_0 and EYES_0 the
    /// free colours.
    /// </summary>
    private static void Color(DwellaraGameStaticModel data, string id, CustomPartStaticModel.eCustomColorPart part, int index, string color) =>
        data.customColors[id] = new CustomColorStaticModel { id = id, colorPart = part, textureIndex = index, detailColor = color, uiColor = color, givenAtStart = index == 0, visibleInShop = true, visibleInInventory = true };
}

/// <summary>Makes recording part views for the rows of the data; every event goes to one shared trace.</summary>
internal sealed class RecordingParts : ICustomPartViewProvider
{
    private readonly DwellaraGameStaticModel _data;

    public RecordingParts(DwellaraGameStaticModel data, List<string> trace)
    {
        _data = data;
        Trace = trace;
    }

    public List<string> Trace { get; }

    /// <summary>
    /// Keeps the views in the order they were made, disposed ones included, so a test can inspect
    /// those already replaced.
    /// </summary>
    public List<RecordingPartView> Made { get; } = new();

    public void Initialize()
    {
    }

    /// <summary>
    /// Returns null for a null or unknown id and records nothing. A known id gets a new view on
    /// each call, even when one was made before.
    /// </summary>
    public ICustomPartView? GetCustomPart(string partId)
    {
        if (partId is null || !_data.customParts.TryGetValue(partId, out var row))
            return null;
        // The number is the count of views made so far, across all ids: the first view might be
        // HAIR_RED#0 and a second one for the same id HAIR_RED#1. This tells apart two views of
        // one part in the trace.
        var view = new RecordingPartView(row, Trace, Made.Count);
        Made.Add(view);
        return view;
    }
}

internal sealed class RecordingPartView : ICustomPartView
{
    private readonly CustomPartStaticModel _row;
    private readonly List<string> _trace;
    private readonly string _name;

    public RecordingPartView(CustomPartStaticModel row, List<string> trace, int number)
    {
        _row = row;
        _trace = trace;
        _name = row.id + "#" + number;
    }

    public bool Disposed { get; private set; }

    /// <summary>
    /// Holds the last texture index set for each colour part; earlier ones are overwritten and no
    /// trace entry is written.
    /// </summary>
    public Dictionary<CustomPartStaticModel.eCustomColorPart, int> Colors { get; } = new();

    public void Initialize() => _trace.Add("init " + _name);

    public void Dispose()
    {
        Disposed = true;
        _trace.Add("dispose " + _name);
    }

    /// <summary>
    /// The row must have an id and a placement; LookData.Part sets both.
    /// </summary>
    public string GetId() => _row.id!;

    public string GetPlacementId() => _row.placementId!;

    public Transform? GetVisualTransform() => null;

    public CustomPartStaticModel.eType GetCustomizableType() => _row.type;

    public void SetColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color) => Colors[colorPart] = color.TextureIndex;
}

internal sealed class RecordingView : ICharacterCustomizationView
{
    public RecordingView(List<string> trace) => Trace = trace;

    public List<string> Trace { get; }

    /// <summary>
    /// The answer SetCustomPart gives. Set it to false to play a view that cannot attach a part;
    /// the attempt is still traced.
    /// </summary>
    public bool Attaches { get; set; } = true;

    public void Initialize() => Trace.Add("view init");

    public void Dispose() => Trace.Add("view dispose");

    /// <summary>
    /// There is no scene object here, so code that reaches for the transform fails loudly instead
    /// of working on a made-up one.
    /// </summary>
    public Transform GetVisualTransform() => throw new NotSupportedException();

    public bool SetCustomPart(ICustomPartView part)
    {
        Trace.Add("attach " + part.GetId());
        return Attaches;
    }

    public bool ApplyColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
        Trace.Add($"color {colorPart} {color.TextureIndex}");
        return false;
    }
}

/// <summary>Looks kept in memory by character id; a missing id reads the default look.</summary>
internal sealed class MemoryLooks : ICustomizationPersistentDataProvider
{
    public Dictionary<string, CustomizationPersistentModel> Saved { get; } = new();

    public void Initialize()
    {
    }

    /// <summary>
    /// Returns the stored object itself, so a change to it shows in Saved. The default look for a
    /// missing id is not stored, which leaves Saved empty until something is saved.
    /// </summary>
    public CustomizationPersistentModel Load(string characterId) =>
        Saved.TryGetValue(characterId, out var look) ? look : CustomizationPersistentDataProvider.NewDefaultLook();

    public void Save(string characterId, CustomizationPersistentModel model) => Saved[characterId] = model;
}
