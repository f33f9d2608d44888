using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Customization;

/// <summary>
/// The player's look with the work uniform: the normal appearance (chosen and saved) and the current job's uniform,
/// worn on top of it at work and never saved. Render copies have no career and no game data, so no uniform.
/// </summary>
public sealed class DwellaraCustomizationController
{
    private readonly ICurrentJobSource? _careerSystem;
    private readonly DwellaraGameStaticModel? _gameData;
    private readonly ICustomizationPersistentDataProvider _persistentDataProvider;
    private readonly OrderedDictionary<string, string> _normalAppearance = new(StringComparer.Ordinal);

    public DwellaraCustomizationController(ICurrentJobSource? careerSystem, DwellaraGameStaticModel? gameData, CustomizationDynamicModel model,
        ICustomizationPersistentDataProvider persistentDataProvider, ICustomPartViewProvider partViewProvider, ICustomColorProvider colorProvider)
    {
        _careerSystem = careerSystem;
        _gameData = gameData;
        _persistentDataProvider = persistentDataProvider ?? throw new ArgumentNullException(nameof(persistentDataProvider));
        Inner = new CustomizationController(model, persistentDataProvider, partViewProvider, colorProvider);
    }

    /// <summary>The look controller underneath.</summary>
    public CustomizationController Inner { get; }

    public CustomizationDynamicModel Model => Inner.Model;

    public ICharacterCustomizationView? View { get; private set; }

    /// <summary>Placement to part id: the player's own look.</summary>
    public IReadOnlyDictionary<string, string> NormalAppearance => _normalAppearance;

    public bool WorkAppearanceOn { get; private set; }

    /// <summary>The part ids of the current job's uniform, read afresh; empty without a career, a job or its uniform.</summary>
    public IReadOnlyList<string> WorkAppearance
    {
        get
        {
            if (_careerSystem is null || _gameData is null)
                return Array.Empty<string>();
            var job = _careerSystem.GetCurrentJob();
            if (job?.uniform is not { Length: > 0 } uniformId || !_gameData.GetUniforms().TryGetValue(uniformId, out var uniform))
                return Array.Empty<string>();
            return uniform.parts is { } parts ? new List<string>(parts) : Array.Empty<string>();
        }
    }

    public void Load()
    {
        Inner.Load();
        _normalAppearance.Clear();
        foreach (var (placement, part) in Model.EquippedParts)
            _normalAppearance[placement] = part.GetId();
    }

    public void Initialize(ICharacterCustomizationView view)
    {
        View = view ?? throw new ArgumentNullException(nameof(view));
        Inner.Initialize(view);
        WorkAppearanceOn = false;
    }

    /// <summary>
    /// Wears a part; a worn part also becomes the normal part of its placement, uniform on or off, and so it is saved
    /// even while no figure shows the look (the answer is then false: nothing was attached).
    /// </summary>
    public bool SetCustomPart(string partId)
    {
        var attached = Inner.SetCustomPart(partId);
        var placement = FindPlacementOf(partId);
        if (placement is not null)
            _normalAppearance[placement] = partId;
        return attached;
    }

    public bool ChangeColor(CustomPartStaticModel.eCustomColorPart colorPart, int colorIndex) => Inner.ChangeColor(colorPart, colorIndex);

    public Transform? GetVisualTransform() => Inner.GetVisualTransform();

    public void PutOnWorkClothes()
    {
        foreach (var partId in WorkAppearance)
            Inner.SetCustomPart(partId);
        WorkAppearanceOn = true;
    }

    /// <summary>Wears every normal part again (fresh copies); a uniform part at a placement the normal look lacks stays.</summary>
    public void PutOffWorkClothes()
    {
        foreach (var partId in new List<string>(_normalAppearance.Values))
            Inner.SetCustomPart(partId);
        WorkAppearanceOn = false;
    }

    /// <summary>Saves the normal appearance and the current colours, whatever is worn.</summary>
    public void Save()
    {
        var record = Model.Save();
        record.equippedCustomizables.Clear();
        foreach (var (placement, partId) in _normalAppearance)
            record.equippedCustomizables[placement] = partId;
        _persistentDataProvider.Save(Model.CharacterId, record);
    }

    public void Dispose() => Inner.Dispose();

    private string? FindPlacementOf(string partId)
    {
        foreach (var (placement, part) in Model.EquippedParts)
        {
            if (part.GetId() == partId)
                return placement;
        }
        return null;
    }
}
