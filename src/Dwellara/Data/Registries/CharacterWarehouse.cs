using Dwellara.Data.Entities;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Registries;

/// <summary>The framework characters by id; a character's evolution target is found in this same registry.</summary>
public class CharacterWarehouse : DataWarehouse<Character>
{
    public CharacterWarehouse(ILog log)
        : base(log)
    {
    }

    public override bool ResolveReferences(Character model)
    {
        var target = model.Template.evolution_target;
        if (string.IsNullOrEmpty(target))
            return true;
        model.EvolutionTarget = Find(target);
        return model.EvolutionTarget is not null;
    }
}
