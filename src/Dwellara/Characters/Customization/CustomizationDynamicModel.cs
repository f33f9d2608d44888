using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Customization;

/// <summary>
/// One look at run time: the part view worn at each placement (in the order placements were first added; replacing
/// a part keeps its place) and the colour of each colour part. The look owns its part views.
/// </summary>
public sealed class CustomizationDynamicModel
{
    public const string LocalCharacterId = "local";

    private readonly OrderedDictionary<string, ICustomPartView> _parts = new(StringComparer.Ordinal);
    private readonly Dictionary<CustomPartStaticModel.eCustomColorPart, CustomColorDynamicModel> _colors = new();

    public CustomizationDynamicModel(string characterId)
    {
        CharacterId = characterId ?? throw new ArgumentNullException(nameof(characterId));
        foreach (var part in ColorParts)
            _colors[part] = new CustomColorDynamicModel();
    }

    /// <summary>The colour parts in the order every colour pass visits them.</summary>
    public static IReadOnlyList<CustomPartStaticModel.eCustomColorPart> ColorParts { get; } = new[]
    {
        CustomPartStaticModel.eCustomColorPart.SKIN, CustomPartStaticModel.eCustomColorPart.EYES, CustomPartStaticModel.eCustomColorPart.HAIR,
    };

    public string CharacterId { get; }

    /// <summary>Placement to worn part view, in placement order.</summary>
    public IReadOnlyDictionary<string, ICustomPartView> EquippedParts => _parts;

    public CustomColorDynamicModel? SkinColor => GetColor(CustomPartStaticModel.eCustomColorPart.SKIN);

    public CustomColorDynamicModel? HairColor => GetColor(CustomPartStaticModel.eCustomColorPart.HAIR);

    public CustomColorDynamicModel? EyeColor => GetColor(CustomPartStaticModel.eCustomColorPart.EYES);

    public CustomColorDynamicModel? GetColor(CustomPartStaticModel.eCustomColorPart colorPart) =>
        _colors.TryGetValue(colorPart, out var color) ? color : null;

    public void SetColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color) =>
        _colors[colorPart] = color ?? throw new ArgumentNullException(nameof(color));

    public IReadOnlyDictionary<CustomPartStaticModel.eCustomColorPart, CustomColorDynamicModel> GetColors() => _colors;

    /// <summary>Takes the part of a placement out; the caller disposes it.</summary>
    public bool TryRemovePart(string placementId, out ICustomPartView? part)
    {
        part = null;
        if (placementId is null || !_parts.Remove(placementId, out var removed))
            return false;
        part = removed;
        return true;
    }

    /// <summary>Puts a part at its own placement, in the place of the one worn there.</summary>
    public void AddCustomPart(ICustomPartView part)
    {
        ArgumentNullException.ThrowIfNull(part);
        AddCustomPart(part.GetPlacementId(), part);
    }

    /// <summary>Puts a part under a placement; a replaced part keeps the placement's position.</summary>
    public void AddCustomPart(string placementId, ICustomPartView part)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(part);
        _parts[placementId] = part;
    }

    /// <summary>The saved form: each placement's part id, and the texture indexes of the three colours.</summary>
    public CustomizationPersistentModel Save()
    {
        var record = new CustomizationPersistentModel();
        foreach (var (placement, part) in _parts)
            record.equippedCustomizables[placement] = part.GetId();
        record.skinColorIndex = IndexOf(SkinColor);
        record.hairColorIndex = IndexOf(HairColor);
        record.eyeColorIndex = IndexOf(EyeColor);
        return record;
    }

    // The placeholder (−1) is no colour of the data: it is saved as the first colour.
    private static int IndexOf(CustomColorDynamicModel? color) => color is { TextureIndex: >= 0 } c ? c.TextureIndex : 0;
}
