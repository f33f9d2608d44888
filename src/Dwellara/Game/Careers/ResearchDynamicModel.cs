using System;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Game.Careers;

/// <summary>One skill of an unlocked tier and the level bought so far (0 = not bought).</summary>
public sealed class ResearchDynamicModel
{
    private readonly ResearchStaticModel _staticModel;
    private int _level;

    public ResearchDynamicModel(ResearchStaticModel staticModel)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
    }

    public ResearchStaticModel StaticModel => _staticModel;
    public string StaticId => _staticModel.id ?? "";
    public string? AreaId => _staticModel.areaId;
    public string? ObjectId => _staticModel.objectId;
    public int Tier => _staticModel.tier;
    public int Level => _level;
    public int MaxLevel => _staticModel.maxLevel;
    public string? IconName => _staticModel.iconName;
    public string? StatToImprove => _staticModel.statToImprove;
    public float StatImproveFactor => _staticModel.improveFactor;

    /// <summary>Text keys, in sheet "SKILLS" for the first two and "STATS" for the third.</summary>
    public string SkillName => _staticModel.NameKey;
    public string SkillDescription => _staticModel.DescriptionKey;
    public string StatToImproveName => _staticModel.StatNameKey;

    public float GetImprovePercentage() => _staticModel.improveFactor;

    /// <summary>The initial price grown by the factor once per level bought; the power in single precision.</summary>
    public double GetLevelUpPrice() => (double)_staticModel.initialPrice * MathF.Pow(1f + _staticModel.priceFactor, _level);

    public bool CanLevelUp() => _level < MaxLevel;

    public bool LevelUp()
    {
        if (!CanLevelUp())
            return false;
        _level++;
        return true;
    }

    public ResearchPersistentModel Save() => new() { staticId = StaticId, level = _level };

    public void Load(ResearchPersistentModel saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        _level = saved.level;
    }
}
