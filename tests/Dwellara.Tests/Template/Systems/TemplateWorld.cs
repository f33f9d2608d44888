/*
 * Builds the world that the building, item, chest and spin tests run in, on top of
 * TemplateFixture. Create has two modes: without options it fills in resources, a main character
 * and two building templates for scripted answers, and with options it returns only the bound
 * systems, leaving the caller to load the state. The helpers then add saved buildings, script
 * replies and read back what was sent. Saved looks up its template in the static data, so the
 * template has to be set before it is called.
 */
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Messaging;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Systems;
using Dwellara.Tests.Data.Entities;
using Dwellara.Tests.Server;

namespace Dwellara.Tests.Template.Systems;

/// <summary>One level of a test building template.</summary>
internal sealed record Level(string Resource = "none", int Cost = 0, int Duration = 0, int Xp = 0, int MaxQuantity = 1, int Boost = 0);

/// <summary>
/// The template fixture with the building, item, chest and spin systems installed; gold (capacity 1000), wood,
/// gems (premium) and "time" (1 gem from 1 s, 2 from 60 s, 3 from 90 s) in the game data; a main character.
/// </summary>
internal static class TemplateWorld
{
    public const string Main = BuildingsController.DefaultMainBuildingId;

    public static TemplateFixture Create(System.Func<ServerLinkFixture.Options, ServerLinkFixture.Options>? options = null)
    {
        var f = new TemplateFixture(options: options, more: binder =>
        {
            // A fixed seed makes every draw repeatable from run to run.
            binder.Instance<IRandom>(new SeededRandom(7));
            binder.Instance<IMessageBus>(new MessageBus());
            // Bound under its own type and under the interface, so code asking for either one can
            // resolve it.
            binder.Single<InventoryWarehouse>().AsSelf().As<IWarehouse<Inventory>>();
            binder.Single<ChestWarehouse>().AsSelf().As<IWarehouse<ChestModel>>();
            binder.Install(new DIBuildingInstaller());
            binder.Install(new DIItemInstaller());
            binder.Install(new DIChestInstaller());
            binder.Install(new DIGachaInstaller());
        });
        // A caller that passes options, such as a loopback client, loads its data from a server;
        // the sample data below would mix with it.
        if (options is not null)
            return f;
        foreach (var resource in new[]
        {
            new ResourceStaticModel { id = "gold", min_warehouse_capacity = 1000 },
            new ResourceStaticModel { id = "wood" },
            new ResourceStaticModel { id = "gems", premium = true },
            new ResourceStaticModel { id = "time", premium_conversion_range = [1, 60, 90], premium_conversion_value = [1, 2, 3] },
        })
        {
            // Each resource is stored under its own id, which therefore must not be null.
            f.Link.Static.SetResource(resource.id!, resource);
        }

        // Balances are set apart from the definitions above: 500 gold is half of the 1000
        // capacity, which leaves room for both spending and gaining.
        f.SetResource("gold", 500);
        f.SetResource("wood", 0);
        f.SetResource("gems", 50);
        var hero = EntityFixtures.Character(f.Link.Dynamic.main_player_id!, "hero", f.Link.Log);
        // The hero goes into the dynamic state and the character registry under the same player
        // id, because some code reads one and some the other; Xp below reads the dynamic state.
        f.Link.Dynamic.SetCharacter(f.Link.Dynamic.main_player_id!, hero.Data);
        f.Get<IWarehouse<Character>>().Register(f.Link.Dynamic.main_player_id!, hero);
        // The order of the levels is the index into the template's arrays. For the main building
        // index 0 is free and instant, while index 1 costs 100 gold, lasts 60 and rewards 5
        // experience.
        f.Link.Static.SetBuilding(Main, Template(Main, new Level(), new Level("gold", 100, 60, 5), new Level("gold", 150, 60, 6), new Level("gold", 200, 120, 7)));
        f.Link.Static.SetBuilding("farm", Template("farm", new Level("gold", 50, 30, 2, MaxQuantity: 5, Boost: 10), new Level("gold", 50, 30, 3, MaxQuantity: 5, Boost: 10)));
        f.SetServerTime(1000);
        return f;
    }

    /// <summary>
    /// Turns a list of levels into the parallel arrays of the static model. Every array gets one
    /// element per level, so an index valid in one is valid in all: four levels give arrays of
    /// length four. The second build resource is "none" at cost 0 throughout, and production and
    /// storage do not vary by level.
    /// </summary>
    public static BuildingStaticModel Template(string id, params Level[] levels) => new()
    {
        id = id,
        name = id + " name",
        worker_required = "none",
        build_resource_1 = levels.Select(l => (string?)l.Resource).ToArray(),
        build_cost_1 = levels.Select(l => l.Cost).ToArray(),
        build_resource_2 = levels.Select(_ => (string?)"none").ToArray(),
        build_cost_2 = levels.Select(_ => 0).ToArray(),
        build_duration = levels.Select(l => l.Duration).ToArray(),
        experience_reward = levels.Select(l => l.Xp).ToArray(),
        max_per_main_building_level = levels.Select(l => l.MaxQuantity).ToArray(),
        resource_produced = levels.Select(_ => (string?)"wood").ToArray(),
        resource_production = levels.Select(_ => 3600).ToArray(),
        resource_storage = levels.Select(_ => 100).ToArray(),
        boost_cost = levels.Select(l => l.Boost).ToArray(),
        boost_duration = 60,
        boost_factor = 2,
    };

    /// <summary>A saved instance in the player's state, loaded with the system's next Init.</summary>
    public static BuildingDynamicModel Saved(TemplateFixture f, string id, string templateId, int level, bool building = false, int startBuildTime = 0)
    {
        // The model keeps the building flag as a number, so true becomes 1 and false 0.
        var data = new BuildingDynamicModel { id = id, templateId = templateId, level = level, bIsBuilding = building ? 1 : 0, startBuildTime = startBuildTime };
        f.Link.Dynamic.SetBuilding(id, data);
        // The dynamic state, the registered building and the caller are all given this same data
        // object, so a test can inspect it after the system has run.
        f.Get<IWarehouse<Building>>().Register(id, new Building(f.Link.Static.GetBuilding(templateId)!, data));
        return data;
    }

    /// <summary>Every command is answered with this reply from now on.</summary>
    public static void AnswerAll(TemplateFixture f, string reply)
    {
        // Answers scripted for single commands are dropped first, so that those commands also fall
        // through to the unrouted reply.
        f.Link.Scripted.ClearAnswers();
        f.Link.Scripted.Unrouted = ScriptedAnswer.Reply(reply);
    }

    /// <summary>
    /// Takes the newest request whose address ends with the command, ignoring a leading slash in
    /// the name. Last throws if no such request was sent, which fails the test.
    /// </summary>
    public static Newtonsoft.Json.Linq.JObject Sent(TemplateFixture f, string command) =>
        TemplateFixture.Data(f.Link.Scripted.Requests.Last(r => r.Url.EndsWith(command.TrimStart('/'), System.StringComparison.Ordinal)));

    /// <summary>
    /// Needs a main character in the dynamic state, which Create supplies when it is called without
    /// options.
    /// </summary>
    public static int Xp(TemplateFixture f) => f.Link.Dynamic.GetMainCharacter()!.xp;
}
