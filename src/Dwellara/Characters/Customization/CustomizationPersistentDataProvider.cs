using System;
using System.Collections.Generic;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Customization;

/// <summary>The player's look, kept in the current save slot; a slot without one reads the default look.</summary>
public sealed class CustomizationPersistentDataProvider : ICustomizationPersistentDataProvider
{
    /// <summary>The look used when the slot holds none, placement to part, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> DefaultLook = new KeyValuePair<string, string>[]
    {
        new("HEAD", "HEAD_DEFAULT"),
        new("EARS", "EARS_DEFAULT"),
        new("MOUTH", "MOUTH_DEFAULT"),
        new("EYES", "EYES_DEFAULT"),
        new("FACE_MARK", "FACE_MARK_DEFAULT"),
        new("TORSO", "TORSO_DEFAULT"),
        new("HANDS", "HANDS_DEFAULT"),
        new("LEGS", "LEGS_DEFAULT"),
        new("FEET", "FEET_DEFAULT"),
        new("HAIR", "HAIR_DEFAULT"),
    };

    private readonly SlotSystem _slotSystem;

    public CustomizationPersistentDataProvider(SlotSystem slotSystem) =>
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));

    public static CustomizationPersistentModel NewDefaultLook()
    {
        var look = new CustomizationPersistentModel();
        foreach (var (placement, part) in DefaultLook)
            look.equippedCustomizables[placement] = part;
        return look;
    }

    public void Initialize()
    {
    }

    /// <summary>The slot's look (a slot holds one, whatever the id), or a new default look that is not stored.</summary>
    public CustomizationPersistentModel Load(string characterId) => _slotSystem.SlotPersistentModel?.customization ?? NewDefaultLook();

    public void Save(string characterId, CustomizationPersistentModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var slot = _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No save slot is loaded: the look cannot be saved.");
        slot.customization = model;
    }
}
