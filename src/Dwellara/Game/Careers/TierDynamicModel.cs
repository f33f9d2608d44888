using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Game.Careers;

/// <summary>An unlocked tier and its skills by id, each starting at level 0.</summary>
public sealed class TierDynamicModel
{
    private readonly TierStaticModel _staticModel;
    private readonly OrderedDictionary<string, ResearchDynamicModel> _researches = new();

    public TierDynamicModel(TierStaticModel staticModel, IEnumerable<ResearchStaticModel> researches)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        ArgumentNullException.ThrowIfNull(researches);
        foreach (var research in researches)
            _researches[research.id ?? ""] = new ResearchDynamicModel(research);
    }

    public TierStaticModel StaticModel => _staticModel;
    public string StaticId => _staticModel.id ?? "";
    public string? AreaId => _staticModel.areaId;
    public int Tier => _staticModel.tier;
    public string? JobId => _staticModel.job;

    /// <summary>The tier's skills in the order of its row.</summary>
    public IReadOnlyDictionary<string, ResearchDynamicModel> Researches => _researches;

    /// <summary>None when the tier does not hold that skill.</summary>
    public ResearchDynamicModel? GetResearch(string researchId) =>
        researchId is not null && _researches.TryGetValue(researchId, out var research) ? research : null;

    public TierPersistentModel Save()
    {
        var saved = new TierPersistentModel { staticId = StaticId };
        foreach (var (id, research) in _researches)
            saved.researches[id] = research.Save();
        return saved;
    }

    /// <summary>Sets the level of each saved skill the tier still holds; other entries are ignored.</summary>
    public void Load(TierPersistentModel saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        foreach (var (id, research) in saved.researches)
        {
            if (research is not null && _researches.TryGetValue(id, out var model))
                model.Load(research);
        }
    }
}
