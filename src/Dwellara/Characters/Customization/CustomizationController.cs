using System;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Customization;

/// <summary>Loads a look from its saved form, shows it on a character view, changes its parts and colours, and saves it.</summary>
public sealed class CustomizationController
{
    private readonly ICustomizationPersistentDataProvider _persistentDataProvider;
    private readonly ICustomPartViewProvider _partViewProvider;
    private readonly ICustomColorProvider _colorProvider;

    public CustomizationController(CustomizationDynamicModel model, ICustomizationPersistentDataProvider persistentDataProvider,
        ICustomPartViewProvider partViewProvider, ICustomColorProvider colorProvider)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        _persistentDataProvider = persistentDataProvider ?? throw new ArgumentNullException(nameof(persistentDataProvider));
        _partViewProvider = partViewProvider ?? throw new ArgumentNullException(nameof(partViewProvider));
        _colorProvider = colorProvider ?? throw new ArgumentNullException(nameof(colorProvider));
    }

    public CustomizationDynamicModel Model { get; }

    public ICharacterCustomizationView? View { get; private set; }

    /// <summary>Fills the look from its saved form: the parts in saved order, then skin, hair and eyes.</summary>
    public void Load()
    {
        var saved = _persistentDataProvider.Load(Model.CharacterId);
        foreach (var (placement, partId) in saved.equippedCustomizables)
        {
            // A part the game data no longer holds is left off rather than worn as nothing.
            if (_partViewProvider.GetCustomPart(partId) is { } part)
                Model.AddCustomPart(placement, part);
        }
        LoadColor(CustomPartStaticModel.eCustomColorPart.SKIN, saved.skinColorIndex);
        LoadColor(CustomPartStaticModel.eCustomColorPart.HAIR, saved.hairColorIndex);
        LoadColor(CustomPartStaticModel.eCustomColorPart.EYES, saved.eyeColorIndex);
    }

    public void Initialize(ICharacterCustomizationView view)
    {
        View = view ?? throw new ArgumentNullException(nameof(view));
        view.Initialize();
        RefreshVisuals();
    }

    /// <summary>Every colour, then every part in the look's order.</summary>
    public void RefreshVisuals()
    {
        foreach (var colorPart in CustomizationDynamicModel.ColorParts)
        {
            if (Model.GetColor(colorPart) is { } color)
                ChangeColor(colorPart, color.TextureIndex);
        }
        foreach (var part in new System.Collections.Generic.List<ICustomPartView>(Model.EquippedParts.Values))
            InitializeCustomPart(part);
    }

    /// <summary>Wears a part at its placement; false, and no change, for an id the game data lacks.</summary>
    public bool SetCustomPart(string partId)
    {
        if (string.IsNullOrEmpty(partId) || _partViewProvider.GetCustomPart(partId) is not { } part)
            return false;
        // Replaced in place, so the placement keeps its position in the look and in the save.
        if (Model.EquippedParts.TryGetValue(part.GetPlacementId(), out var old))
            old.Dispose();
        Model.AddCustomPart(part);
        return InitializeCustomPart(part);
    }

    /// <summary>Wears the colour at that position of the part's colour list; false, and no change, when there is none.</summary>
    public bool ChangeColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex)
    {
        if (_colorProvider.GetColor(colorPart, colorIndex) is not { } color)
            return false;
        Model.SetColor(colorPart, color);
        View?.ApplyColor(colorPart, color);
        foreach (var part in Model.EquippedParts.Values)
            part.SetColor(colorPart, color);
        return true;
    }

    /// <summary>Loads one part view, attaches it to the view and gives it every colour of the look.</summary>
    public bool InitializeCustomPart(ICustomPartView part)
    {
        ArgumentNullException.ThrowIfNull(part);
        part.Initialize();
        var attached = View?.SetCustomPart(part) ?? false;
        foreach (var colorPart in CustomizationDynamicModel.ColorParts)
        {
            if (Model.GetColor(colorPart) is { } color)
                part.SetColor(colorPart, color);
        }
        return attached;
    }

    public Transform? GetVisualTransform() => View?.GetVisualTransform();

    public void Save() => _persistentDataProvider.Save(Model.CharacterId, Model.Save());

    public void Dispose() => View?.Dispose();

    private void LoadColor(CustomPartStaticModel.eCustomColorPart colorPart, int index)
    {
        if (_colorProvider.GetColor(colorPart, index) is { } color)
            Model.SetColor(colorPart, color);
    }
}
