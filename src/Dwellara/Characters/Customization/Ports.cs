using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Customization;

/// <summary>Where a look is kept between runs, by character id.</summary>
public interface ICustomizationPersistentDataProvider
{
    void Initialize();

    void Save(string characterId, CustomizationPersistentModel model);

    CustomizationPersistentModel Load(string characterId);
}

/// <summary>The colours of each colour part, found by their position in the part's list sorted by texture index.</summary>
public interface ICustomColorProvider
{
    void Initialize();

    CustomColorDynamicModel? GetColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex);

    IReadOnlyList<CustomColorDynamicModel>? GetAllColors(CustomPartStaticModel.eCustomColorPart colorPart);
}

/// <summary>Makes the view of one worn part from its row.</summary>
public interface ICustomPartViewProvider
{
    void Initialize();

    /// <summary>A new view at every call, not yet initialised; none for an id the game data lacks.</summary>
    ICustomPartView? GetCustomPart(string partId);
}

/// <summary>One worn part: loads its model, answers its row's id, placement and type, and takes colours.</summary>
public interface ICustomPartView
{
    void Initialize();

    void Dispose();

    string GetId();

    string GetPlacementId();

    Transform? GetVisualTransform();

    CustomPartStaticModel.eType GetCustomizableType();

    void SetColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color);
}

/// <summary>The figure a look is drawn on.</summary>
public interface ICharacterCustomizationView
{
    void Initialize();

    void Dispose();

    Transform GetVisualTransform();

    bool SetCustomPart(ICustomPartView part);

    bool ApplyColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color);
}
