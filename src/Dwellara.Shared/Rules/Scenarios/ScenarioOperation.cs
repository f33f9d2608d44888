namespace Dwellara.Shared.Rules.Scenarios;

/// <summary>What one scenario step does: a fixture change or a call on the buildings controller.</summary>
public enum ScenarioOperation
{
    // Fixture changes
    Shape,
    SetTemplate,
    SetStock,
    SetStockToResult,
    SetInstance,
    UpdateTime,

    // Controller calls answering true or false
    Create,
    CreateInstantly,
    Build,
    BuildInstantly,
    FinishBuild,
    FinishBuildInstantly,

    // Controller calls answering a number
    ProduceResources,
    RemoveResources,
    CalculateMaxCapacity,
    CalculateFinishPremiumCost,

    // Registry
    Clear,
    GetTemplate,
    GetData,
}

/// <summary>The kind of answer an operation gives, which decides the result check it accepts.</summary>
public enum ScenarioResultKind
{
    None,
    Bool,
    Number,
    Lookup,
}
