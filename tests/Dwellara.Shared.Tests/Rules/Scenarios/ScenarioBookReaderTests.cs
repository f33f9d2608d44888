using Dwellara.Shared.Rules.Scenarios;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Scenarios;

public class ScenarioBookReaderTests
{
    private static string Document(string step, string shapes = "{}", string name = "testOne") =>
        $$"""
        {
          "shapes": {{shapes}},
          "scenarios": [
            { "name": "{{name}}", "steps": [
              {{step}}
            ] }
          ]
        }
        """;

    [Fact]
    public void Read_FixtureFile_KeepsStepArgumentsLinesAndDefaults()
    {
        ScenarioBook book = ScenarioFixtures.Book();

        Scenario scenario = ScenarioFixtures.Scenario(book, "testFreeCreate");
        ScenarioStep create = scenario.Steps[2];
        Assert.Equal(ScenarioOperation.Create, create.Operation);
        Assert.Equal("Test_Building_01", create.Id);
        Assert.Equal("TAVERN", create.TemplateId);
        Assert.False(create.Spend);
        Assert.True(create.Expect.Result);
        Assert.Equal(300, create.Expect.Stock["wood"]);
        Assert.True(create.Line > scenario.Line);

        TemplateChange shapeA = book.Shapes["A"];
        Assert.Equal("TAVERN", shapeA.TemplateId);
        Assert.Contains(new TemplateEntry("build_cost_1", 1, 200, shapeA.Entries.Find(e => e.Field == "build_cost_1" && e.Level == 1)!.Line),
            shapeA.Entries);
        Assert.Contains(shapeA.Entries, e => e is { Field: "worker_required", Level: null, Value: "builder" });
    }

    [Theory]
    [InlineData("""{ "op": "Creat", "id": "A", "template": "T" }""", "Unknown operation Creat", 5)]
    [InlineData("""{ "op": "6", "id": "A", "template": "T" }""", "Unknown operation 6", 5)]
    [InlineData("""{ "op": "Create, Build", "id": "A", "template": "T" }""", "Unknown operation Create, Build", 5)]
    [InlineData("""{ "id": "A" }""", "A step needs an \"op\"", 5)]
    [InlineData("""{ "op": "Create", "id": "A" }""", "Missing key \"template\"", 5)]
    [InlineData("""{ "op": "Create", "id": "A", "template": "T", "levle": 1 }""", "Unknown key \"levle\"", 5)]
    [InlineData("""{ "op": "Build", "id": "A", "level": "1" }""", "\"level\" must be a whole number", 5)]
    [InlineData("""{ "op": "Build", "id": "A", "level": 4294967296 }""", "\"level\" must be a whole number", 5)]
    [InlineData("""{ "op": "Build", "id": "A", "level": 1.5 }""", "\"level\" must be a whole number", 5)]
    [InlineData("""{ "op": "Create", "id": "A", "template": "T", "expect": { "stok": { "wood": 1 } } }""", "Unknown key \"stok\"", 5)]
    [InlineData("""{ "op": "Create", "id": "A", "template": "T", "expect": { "returns": 1 } }""", "Unknown key \"returns\"", 5)]
    [InlineData("""{ "op": "ProduceResources", "id": "A", "expect": { "result": true } }""", "Unknown key \"result\"", 5)]
    [InlineData("""{ "op": "CalculateMaxCapacity", "resource": "gold", "expect": { "instance": { "level": 0 } } }""",
        "This step names no instance", 5)]
    [InlineData("""{ "op": "Create", "id": "A", "template": "T", "expect": { "instance": { } } }""", "An instance check needs", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T", "levels": { "0": { "build_cots_1": 1 } } }""",
        "build_cots_1 is not a building template field", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T", "levels": { "0": { "worker_required": "builder" } } }""",
        "worker_required is not a per-level list", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T", "fields": { "build_cost_1": 1 } }""", "build_cost_1 is a per-level list", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T", "levels": { "one": { "build_cost_1": 1 } } }""", "Level one is not a level number", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T", "levels": { "0": { "build_cost_1": "wood" } } }""",
        "build_cost_1 must be a whole number", 5)]
    [InlineData("""{ "op": "SetTemplate", "template": "T" }""", "SetTemplate changes nothing", 5)]
    [InlineData("""{ "op": "SetInstance", "id": "A", "field": "templateId", "value": 0 }""", "templateId is not a number field", 5)]
    [InlineData("""{ "op": "Shape", "shape": "Z" }""", "Unknown shape Z", 5)]
    [InlineData("""{ "op": "SetStock", "stock": {} }""", "SetStock sets nothing", 5)]
    public void Read_InvalidStep_FailsNamingTheProblemAndLine(string step, string message, int line)
    {
        var error = Assert.Throws<ScenarioFormatException>(() => ScenarioBookReader.Read(Document(step)));

        Assert.StartsWith(message, error.Message);
        Assert.Equal(line, error.Line);
        Assert.EndsWith($"(line {line})", error.Message);
    }

    [Theory]
    [InlineData("""{ "shapes": {}, "scenarios": [ { "name": "oneTest", "steps": [ { "op": "Clear" } ] } ] }""",
        "Scenario name oneTest must begin with \"test\"")]
    [InlineData("""{ "shapes": {}, "scenarios": [ { "name": "testA", "steps": [] } ] }""", "Scenario testA has no steps")]
    [InlineData("""{ "shapes": {}, "scenarios": [ { "name": "testA", "steps": [ { "op": "Clear" } ] }, { "name": "testA", "steps": [ { "op": "Clear" } ] } ] }""",
        "Scenario testA is defined twice")]
    [InlineData("""{ "scenarios": [] }""", "Missing key \"shapes\"")]
    [InlineData("""{ "shapes": {}, "scenarios": {} }""", "\"scenarios\" must be an array")]
    [InlineData("""{ "shapes": { "A": { "levels": {} } }, "scenarios": [] }""", "Missing key \"template\"")]
    [InlineData("""{ "shapes": {}, "scenarios": [], "shapes": {} }""", "Malformed scenario file")]
    [InlineData("""{ "shapes": {}, "scenarios": [ """, "Malformed scenario file")]
    [InlineData("""{ "shapes": {}, "scenarios": [] } []""", "Malformed scenario file: Additional text")]
    [InlineData("""[]""", "the scenario document must be an object")]
    public void Read_InvalidDocument_FailsWithAClearMessage(string json, string message)
    {
        var error = Assert.Throws<ScenarioFormatException>(() => ScenarioBookReader.Read(json));

        Assert.StartsWith(message, error.Message);
    }
}
