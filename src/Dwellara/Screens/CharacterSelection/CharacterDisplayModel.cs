using System;
using Dwellara.Characters.Customization;
using Dwellara.Game.Save;

namespace Dwellara.Screens.CharacterSelection;

/// <summary>
/// A read-only view of one character's slot for the carousel and its panel. As a look provider it answers with the slot's
/// saved look whatever the id, and never writes: looks shown on the carousel are not saved back.
/// </summary>
public sealed class CharacterDisplayModel : ICustomizationPersistentDataProvider
{
    public readonly string characterId;
    public readonly CustomizationPersistentModel customizationModel;
    public readonly SummaryPersistentModel summaryPersistentModel;
    public readonly string houseId;
    public readonly bool robotAvailable;
    public readonly bool mentorAvailable;
    public readonly int timeStamp;

    public CharacterDisplayModel(SlotPersistentModel slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        characterId = slot.id ?? "";
        customizationModel = slot.customization ?? CustomizationPersistentDataProvider.NewDefaultLook();
        summaryPersistentModel = slot.simulatorModel ?? new SummaryPersistentModel();
        houseId = slot.localHouse?.id ?? "";
        robotAvailable = slot.robotAvailable;
        mentorAvailable = slot.mentorAvailable;
        timeStamp = slot.timestamp;
    }

    public string AreaId => summaryPersistentModel.areaId ?? "";

    public void Initialize()
    {
    }

    public void Save(string characterId, CustomizationPersistentModel model)
    {
    }

    public CustomizationPersistentModel Load(string characterId) => customizationModel;
}
