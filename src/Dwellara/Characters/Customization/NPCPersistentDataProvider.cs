/*
 * Answers which look a character wears, from a table held in memory for non-player characters and
 * from a wrapped provider for the player. Initialize must run before Load: it rebuilds the table
 * from the fixed looks and then from the game data's mentors, so a mentor sharing a fixed id
 * replaces that look. Load sends the local id to the wrapped provider and looks up the others in
 * the table. Save writes nothing.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Customization;

/// <summary>
/// The fixed looks of the non-player characters (never saved), one look per mentor uniform, and the player's own saved
/// look under "local".
/// </summary>
public sealed class NPCPersistentDataProvider : ICustomizationPersistentDataProvider
{
    public const string POSTMAN_ID = "POSTMAN";
    public const string CLERK_ID = "CLERK";
    public const string GRANDMA_ID = "GRANDMA";
    public const string ROBOT_ID = "ROBOT";
    public const string STYLIST_ID = "STYLIST";
    public const string DOG_ID = "DOG";

    // Hair colours are indices of the game data's hair colours: 1 brown, 4 silver.
    private static readonly (string Id, (string Placement, string Part)[] Parts, int Skin, int Hair)[] FixedLooks =
    {
        (POSTMAN_ID, new[] { ("TORSO", "POSTMAN_OUTFIT"), ("EYES", "POSTMAN_FACE"), ("HAIR", "POSTMAN_HAIR") }, 0, 1),
        (CLERK_ID, new[] { ("TORSO", "CLERK_OUTFIT"), ("EYES", "CLERK_FACE") }, 0, 0),
        (GRANDMA_ID, new[] { ("TORSO", "GRANDMA_OUTFIT"), ("EYES", "GRANDMA_FACE"), ("HAIR", "GRANDMA_HAIR"), ("FACE", "GRANDMA_GLASSES") }, 0, 4),
        (ROBOT_ID, new[] { ("HANDS", "HANDS_DEFAULT"), ("FEET", "FEET_DEFAULT"), ("TORSO", "TORSO_DEFAULT"), ("LEGS", "LEGS_DEFAULT") }, 7, 0),
        (STYLIST_ID, new[] { ("EYES", "STYLIST_FACE"), ("TORSO", "STYLIST_OUTFIT"), ("FACE", "STYLIST_EARRINGS") }, 7, 0),
    };

    private readonly ICustomizationPersistentDataProvider _realDataProvider;
    private readonly DwellaraGameStaticModel _gameData;
    /// <summary>
    /// Filled only by Initialize; until then each id but the local one loads as an empty look.
    /// </summary>
    private readonly Dictionary<string, CustomizationPersistentModel> _looks = new(StringComparer.Ordinal);

    public NPCPersistentDataProvider(ICustomizationPersistentDataProvider realDataProvider, DwellaraGameStaticModel gameData)
    {
        _realDataProvider = realDataProvider ?? throw new ArgumentNullException(nameof(realDataProvider));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
    }

    /// <summary>
    /// Rebuilds the table from scratch, so a second call picks up changed game data. The wrapped
    /// provider is not initialised here.
    /// </summary>
    public void Initialize()
    {
        _looks.Clear();
        foreach (var (id, parts, skin, hair) in FixedLooks)
        {
            var look = new CustomizationPersistentModel { skinColorIndex = skin, hairColorIndex = hair };
            foreach (var (placement, part) in parts)
                look.equippedCustomizables[placement] = part;
            _looks[id] = look;
        }
        var rows = _gameData.GetCustomParts();
        foreach (var mentor in _gameData.GetMentors().Values)
        {
            if (mentor.id is null)
                continue;
            // A mentor's look sets parts only; its colour indices keep the model's defaults.
            var look = new CustomizationPersistentModel();
            // A mentor without a parts list still gets an entry, with nothing equipped. When two
            // parts share a placement, the later one in the list wins.
            foreach (var partId in mentor.parts ?? new List<string>())
            {
                // A listed id without a row has no placement: it is left out of the look.
                if (rows.TryGetValue(partId, out var row) && row.placementId is { } placement)
                    look.equippedCustomizables[placement] = partId;
            }
            _looks[mentor.id] = look;
        }
    }

    public CustomizationPersistentModel Load(string characterId)
    {
        // Tested before the table, so a mentor whose id equals the local id cannot hide the
        // player's look.
        if (characterId == CustomizationDynamicModel.LocalCharacterId)
            return _realDataProvider.Load(characterId);
        // A known id returns the stored instance itself, so changes a caller makes to it show in
        // later loads until Initialize runs again. A null or unknown id gets a fresh empty look at
        // each call.
        return characterId is not null && _looks.TryGetValue(characterId, out var look) ? look : new CustomizationPersistentModel();
    }

    /// <summary>
    /// Does nothing for any id, the local one included; the wrapped provider's Save is not called
    /// from here.
    /// </summary>
    public void Save(string characterId, CustomizationPersistentModel model)
    {
    }
}
