using System;
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Development;

/// <summary>
/// The look editor's looks, kept for the run: "First" starts as a new character, "Second" in a contrasting outfit so
/// the two figures tell apart at once; a save keeps the look until the editor closes.
/// </summary>
public sealed class LookEditorLooks : ICustomizationPersistentDataProvider
{
    public const string FirstId = "First";
    public const string SecondId = "Second";

    /// <summary>What "Second" wears over the starting look, and its colour indexes.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> SecondOutfit = new KeyValuePair<string, string>[]
    {
        new("TORSO", "TORSO_5"),
        new("LEGS", "LEGS_4"),
        new("FEET", "FEET_6"),
        new("HAIR", "HAIR_7"),
        new("FACE", "GLASSES_STAR"),
        new("FACE_MARK", "FACE_MARK_FRECKLES"),
    };

    public const int SecondSkin = 4;
    public const int SecondHair = 5;
    public const int SecondEyes = 2;

    private readonly Dictionary<string, CustomizationPersistentModel> _saved = new(StringComparer.Ordinal);

    public void Initialize()
    {
    }

    public CustomizationPersistentModel Load(string characterId)
    {
        if (_saved.TryGetValue(characterId, out var saved))
            return saved;
        var look = new CustomizationPersistentModel();
        foreach (var (placement, part) in SlotSystem.StartingLook)
            look.equippedCustomizables[placement] = part;
        if (characterId == SecondId)
        {
            foreach (var (placement, part) in SecondOutfit)
                look.equippedCustomizables[placement] = part;
            look.skinColorIndex = SecondSkin;
            look.hairColorIndex = SecondHair;
            look.eyeColorIndex = SecondEyes;
        }
        return look;
    }

    public void Save(string characterId, CustomizationPersistentModel model) =>
        _saved[characterId] = model ?? throw new ArgumentNullException(nameof(model));
}
