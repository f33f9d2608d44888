/*
 * Runs the client's item, building and chest systems over HTTP against a loopback game server
 * started for each test. Client registers an account, downloads the game data bundle, fills the
 * static, dynamic and user state from the registration reply, and builds the item and inventory
 * registries from it. The tests then act on the client systems and pump the engine with Until,
 * because answers are handled while the engine is stepped. ReloadGraph stands in for the restart
 * tasks, so that a sync error leads to a new login.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Tasks;
using Task = System.Threading.Tasks.Task;
using Dwellara.Server.User;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Systems;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Template.Systems;

/// <summary>The client's template object systems against the real game server serving the template document.</summary>
public sealed class TemplateObjectsLoopbackTests : IAsyncLifetime
{
    private LoopbackGameServer _loopback = null!;

    public async Task InitializeAsync() =>
        _loopback = await LoopbackGameServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });

    public async Task DisposeAsync() => await _loopback.DisposeAsync();

    /// <summary>A restart graph that logs in again, so the player's state is the server's once more.</summary>
    private sealed class ReloadGraph : TaskManager
    {
        public Action? Reload { get; set; }

        /// <summary>
        /// Counts the restarts, so a test can tell one restart from a repeated one.
        /// </summary>
        public int Starts { get; private set; }

        public override void StartTasks()
        {
            Starts++;
            Reload?.Invoke();
        }
    }

    private async Task<(TemplateFixture F, string Id)> Client()
    {
        var (id, session, reply) = await _loopback.Register();
        using var http = new HttpClient { BaseAddress = _loopback.Host.BucketAddress };
        var bundle = (string)reply["gameDataBundle"]!["bundleName"]!;
        var text = await http.GetStringAsync(bundle);
        // The engine is the current thread's: nothing below awaits.
        var f = TemplateWorld.Create(o => o with
        {
            ServerBaseUrl = _loopback.Host.BaseAddress.ToString(),
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        // The session and both copies of the user id come from the same registration, so later
        // calls go out as that account.
        f.Link.Settings.session = session;
        f.Link.User.id_user = id;
        f.Link.Static.LocalUserId = id;
        // The document is in the client's cache, as after a first download, so a later login reads it from there.
        Assert.True(f.Link.Static.SetAndSave(f.Link.Create<CallUserLogin>(), bundle, (string)reply["gameDataBundle"]!["crc"]!, text),
            string.Join("\n", f.Link.Log.Lines.Select(l => l.Text)));
        // Static data is already loaded at this point; Register looks up each item's and
        // inventory's template in it while walking the dynamic state.
        f.Link.Json.PopulateObject(reply["dynamicData"]!.ToString(), f.Link.Dynamic);
        f.Link.Json.PopulateObject(reply["player"]!.ToString(), f.Link.User);
        Register(f);
        return (f, id);
    }

    // The item and inventory registries over the player's state.
    private static void Register(TemplateFixture f)
    {
        var items = f.Get<IWarehouse<Item>>();
        var inventories = f.Get<IWarehouse<Inventory>>();
        // Emptied first, so afterwards the registries hold just the ids that the dynamic state
        // lists.
        items.Clear();
        inventories.Clear();
        var itemFactory = f.Get<Item.Factory>();
        foreach (var id in f.Link.Dynamic.Items)
        {
            var data = f.Link.Dynamic.GetItem(id)!;
            items.Register(id, itemFactory.Create(f.Link.Static.GetItem(data.templateId!)!, data));
        }
        // The inventory factory is handed the item registry, which is why the items are registered
        // before any inventory is created.
        var inventoryFactory = new Inventory.Factory(items, f.Link.Dynamic, f.Link.Log);
        foreach (var id in f.Link.Dynamic.Inventories)
        {
            var data = f.Link.Dynamic.GetInventory(id)!;
            inventories.Register(id, inventoryFactory.Create(f.Link.Static.GetInventory(data.templateId!)!, data));
        }
    }

    private static void Until(TemplateFixture f, Func<bool> done)
    {
        // The limit is 20 seconds of real time, since a real server is answering. The condition
        // runs on every pass and once more in the assertion, so it must have no side effects.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            f.Link.Step();
        }
        Assert.True(done(), "the server did not answer in time");
    }

    /// <summary>
    /// Waits for both the engine's requests in flight and the scripted transport's pending ones to
    /// reach zero.
    /// </summary>
    private static void Idle(TemplateFixture f) => Until(f, () => f.Link.Engine.InFlightCount == 0 && f.Link.Scripted.PendingCount == 0);

    [Fact]
    public async Task AReplyDisagreeingWithAMove_PostsTheSyncError_AndTheRestartReloadsTheServersState()
    {
        var (f, id) = await Client();
        using var _ = f;
        // The engine made current inside Client does not flow back out of it.
        f.Link.Host.Engine.MakeCurrent();
        var restart = new GameObject("RestartManager").AddComponent<RestartManager>();
        // The component is made by AddComponent, so the container has to fill its dependencies in
        // a separate step.
        f.Link.Container.Inject(restart);
        var graph = new GameObject("RestartTasks").AddComponent<ReloadGraph>();
        restart.restartTasks = graph;
        var logins = 0;
        // Only a successful login is counted; a failed one leaves logins at 0 and shows up as a
        // timeout in Until.
        graph.Reload = () => f.Link.Create<CallUserLogin>().Call(_ => logins++, _ => { });
        var syncErrors = new List<int>();
        f.Link.Bus.SubscribeToGlobalBus<SyncErrorEvent>(e => syncErrors.Add(((SyncErrorEvent)e).ErrorCode));
        var items = f.Get<ItemSystem>();

        // Another device has moved the ore from slot 0 to slot 3 meanwhile; this client still shows it at 0.
        var other = _loopback.Call("/InventoryService/Swap", new { session = f.Link.Settings.session, dynamicInventoryId = "bag", sourceSlotId = "0", targetSlotId = "3" }).GetAwaiter().GetResult();
        Assert.Equal(1, (int)other["result"]!);
        // The client accepts the swap against its own stale view, where slot 3 is still free. The
        // server holds the ore there, so its reply differs from the client's result.
        Assert.Equal(ErrorCodes.ItemsNone, items.Swap("bag", 1, 3));
        Until(f, () => syncErrors.Count == 1);
        // The login is started by the restart, which follows the sync error, so the two waits keep
        // that order.
        Until(f, () => logins == 1);

        Assert.Equal(1, graph.Starts);
        var bag = f.Link.Dynamic.GetInventory("bag")!;
        // The server applied both swaps: the first put the ore in slot 3, the second exchanged it
        // with the plank in slot 1. That leaves ore at 1, sword at 2 and plank at 3, whereas the
        // client alone would have kept the ore at 0.
        Assert.Equal(new[] { (1, "start_ore"), (2, "start_sword"), (3, "start_plank") }, bag.slots.Select(s => (s.position, s.itemId)));
        Assert.Contains(f.Link.Log.Lines, l => l.Text.Contains(RestartManager.SyncErrorLine));
    }

    [Fact]
    public async Task TheClientsBuildingAndChestSystems_AgreeWithTheServer()
    {
        var (f, _) = await Client();
        using var _f = f;
        var buildings = f.Get<BuildingSystem>();
        buildings.Init();

        Assert.Equal(ErrorCodes.BuildingsNone, buildings.Create(buildings.GetNewBuildingId(TemplateWorld.Main), TemplateWorld.Main, true));
        Assert.Equal(ErrorCodes.BuildingsNone, buildings.Build(TemplateWorld.Main, 0, true));
        // Read before the engine is stepped, so this is the client's own deduction: 100 gold less
        // the cost of 50.
        Assert.Equal(50, f.Link.UserController.GetResourceAmount("gold"));
        Idle(f);
        // The resource flow is awaited separately, as the requests may be idle before it has been
        // recorded.
        Until(f, () => f.Link.Analytics.Flows.Count == 1);

        Assert.Equal(new[] { "Substraction Build Town hall 50 gold" }, f.Link.Analytics.Flows);
        Assert.DoesNotContain(f.Link.Analytics.Errors, e => e.Name.StartsWith("BUILDING_"));
        Assert.Equal(1, f.Link.Dynamic.GetBuilding(TemplateWorld.Main)!.bIsBuilding);
        // Still 50 after the answer: the server's charge agrees with the client's and is not
        // deducted a second time.
        Assert.Equal(50, f.Link.UserController.GetResourceAmount("gold"));

        var chests = f.Get<ChestSystem>();
        var heard = new List<string>();
        chests.FinishOpenFree("missing", _ => heard.Add("prizes"), code => heard.Add("error " + code));
        // No stepping happens between the call and this check, so an unknown chest id must be
        // refused at once through the error callback.
        Assert.Equal(new[] { "error 1813" }, heard);
    }
}
