using System;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Customization;

/// <summary>
/// The playing character's look for as long as the character is played: loaded from the working slot when the
/// character comes up, saved back into it with the game, and dropped when the character is torn down. The shop tries
/// parts on it, and the character's figure wears it.
/// </summary>
public sealed class PlayerLook : IPlayerCustomizationSource
{
    private readonly ICurrentJobSource? _career;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly ICustomizationPersistentDataProvider _persistence;
    private readonly ICustomPartViewProvider _parts;
    private readonly ICustomColorProvider _colors;

    public PlayerLook(DwellaraGameStaticModel gameData, ICustomizationPersistentDataProvider persistence, ICustomPartViewProvider parts,
        ICustomColorProvider colors, CareerSystem? career = null)
    {
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _persistence = persistence ?? throw new ArgumentNullException(nameof(persistence));
        _parts = parts ?? throw new ArgumentNullException(nameof(parts));
        _colors = colors ?? throw new ArgumentNullException(nameof(colors));
        _career = career;
    }

    public DwellaraCustomizationController? PlayerCustomization { get; private set; }

    /// <summary>Reads the working slot's look (the default look when it holds none); a look already up is replaced.</summary>
    public void Initialize()
    {
        Dispose();
        _persistence.Initialize();
        _parts.Initialize();
        _colors.Initialize();
        var look = new DwellaraCustomizationController(_career, _gameData, new CustomizationDynamicModel(CustomizationDynamicModel.LocalCharacterId),
            _persistence, _parts, _colors);
        look.Load();
        PlayerCustomization = look;
    }

    /// <summary>Copies the normal look and the colours into the working slot; nothing while no look is up.</summary>
    public void Save() => PlayerCustomization?.Save();

    /// <summary>Drops the look with every part it has loaded, worn on a figure or not.</summary>
    public void Dispose()
    {
        if (PlayerCustomization is not { } look)
            return;
        look.Dispose();
        foreach (var part in new System.Collections.Generic.List<ICustomPartView>(look.Model.EquippedParts.Values))
            part.Dispose();
        PlayerCustomization = null;
    }
}
