/*
 * Runs the client's save calls and one premium conversion over HTTP against a game server started
 * for each test. xUnit awaits InitializeAsync before a test and DisposeAsync after it, so the
 * server is up while the test body runs. Register makes an account there, Client builds a client
 * that carries an id and a session, and Until steps that client until the answer is in. The save
 * tests let their callbacks append texts to one list and compare the whole list at the end, which
 * also proves that no other callback came.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Data.Save;
using Dwellara.Data.User;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Web;
using Dwellara.GameServer;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Data.Save;

/// <summary>The client's server link and save services against the real game server on a loopback port.</summary>
public sealed class SaveRemoteServiceCoreLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Escaped quotes, an accented letter, an emoji, a raw newline and the number form 1.5E9 are
    /// all in here, so a server or client that parsed the text and wrote it again, or mixed up
    /// encodings, would fail the comparison.
    /// </summary>
    private const string Document = "{\"slots\":{\"slot_0\":{\"name\":\"Zoë \\\"Z\\\" 😀\",\"money\":1.5E9}},\n\"currentSlot\":\"slot_0\"}";

    /// <summary>
    /// Null only until InitializeAsync has run; _server reads through it, so neither may be used
    /// from a constructor.
    /// </summary>
    private LoopbackGameServer _loopback = null!;

    private GameServerHost _server => _loopback.Host;

    public async Task InitializeAsync() => _loopback = await LoopbackGameServer.StartAsync();

    public async Task DisposeAsync() => await _loopback.DisposeAsync();

    /// <summary>A new account, registered with a signed call as the game makes it.</summary>
    private async Task<(string Id, string Session)> Register()
    {
        var (id, session, _) = await _loopback.Register();
        return (id, session);
    }

    /// <summary>A client of the server with the save services, logged in as the account.</summary>
    private ServerLinkFixture Client((string Id, string Session) account, bool developmentBuild = false)
    {
        // The transport makes real HTTP requests and is built from the fixture's own main thread
        // object. Each client gets its own MemoryPreferences, so nothing passes from one client to
        // the next except through the server.
        var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = _server.BaseAddress.ToString(),
            DevelopmentBuild = developmentBuild,
            BindSaveCreators = false,
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
            SceneBindings = b =>
            {
                b.Instance<IPreferences>(new MemoryPreferences());
                b.Install(new SaveCoreInstaller(new SaveSettings { Password = "pw", Salt = "000102030405060708" }));
            },
        });
        // Session and id are written straight into the client with no login call, which lets a
        // test pair one account's id with another's session.
        f.Settings.session = account.Session;
        f.User.id_user = account.Id;
        return f;
    }

    /// <summary>
    /// The count is the total length of the list and not the number of new entries: a second client
    /// that shares the list with two entries in it waits for 3.
    /// </summary>
    private static void Await(ServerLinkFixture f, List<string> outcomes, int count) =>
        Until(f, () => outcomes.Count >= count, () => string.Join(" | ", outcomes));

    /// <summary>
    /// The state is passed as a function, so its text can be made when it is asked for and show
    /// what had arrived by then.
    /// </summary>
    private static void Until(ServerLinkFixture f, Func<bool> done, Func<string> state) =>
        RealTime.StepUntil("The server's answer", done, () => f.Step(), state);

    [Fact]
    public async Task SavedThroughOneClient_LoadsOnASecondWithTheSameAccount_AndTheBucketCopyIsTheSameText()
    {
        var account = await Register();
        var outcomes = new List<string>();

        // The first client is disposed before the second one exists, so what the second loads can
        // only have come from the server.
        using (var first = Client(account))
        {
            var remote = first.Container.Resolve<ISaveRemoteService>();
            remote.Save("Save.bytes", Document, () => outcomes.Add("saved"), e => outcomes.Add("save error " + e));
            Await(first, outcomes, 1);
            remote.LoadWebRequest("Save.bytes", body => outcomes.Add("copy " + body), e => outcomes.Add("copy error " + e));
            Await(first, outcomes, 2);
        }

        // A development build reads its bucket copy from another folder than a normal one, so the
        // last two entries show that the one save is served under both.
        using (var second = Client(account, developmentBuild: true))
        {
            var remote = second.Container.Resolve<ISaveRemoteService>();
            remote.LoadServerCall("Save.bytes", body => outcomes.Add("loaded " + body), e => outcomes.Add("load error " + e));
            Await(second, outcomes, 3);
            remote.LoadWebRequest("Save.bytes", body => outcomes.Add("test copy " + body), e => outcomes.Add("test copy error " + e));
            Await(second, outcomes, 4);
        }

        Assert.Equal(new[] { "saved", "copy " + Document, "loaded " + Document, "test copy " + Document }, outcomes);
    }

    [Fact]
    public async Task AnotherAccountsSession_LoadsNothingOfTheFirsts_AndTheLoadReportsTheServersCode()
    {
        var owner = await Register();
        var other = await Register();
        var outcomes = new List<string>();
        using (var first = Client(owner))
        {
            first.Container.Resolve<ISaveRemoteService>().Save("Save.bytes", Document, () => outcomes.Add("saved"), e => outcomes.Add("save error " + e));
            Await(first, outcomes, 1);
        }

        // The id is the owner's but the session belongs to the other account. The single save
        // already in the list makes the load's outcome entry number 2.
        using var intruder = Client((owner.Id, other.Session));
        intruder.Container.Resolve<ISaveRemoteService>().LoadServerCall("Save.bytes", body => outcomes.Add("loaded " + body),
            e => outcomes.Add("load error " + e));
        Await(intruder, outcomes, 2);

        Assert.Equal(new[] { "saved", "load error #Save# LOAD CALL ERROR CODE: " + ErrorCodes.BadParameters }, outcomes);
    }

    [Fact]
    public async Task Conversion_ThroughTheClientsController_IsAppliedByTheServer_AndTheReplySetsTheRecord()
    {
        var account = await Register();
        using var client = Client(account);
        // A sync error also ends the wait below, so a refused conversion fails on the count of
        // errors and does not run on until the wait gives up.
        var syncErrors = 0;
        client.Bus.SubscribeToGlobalBus<Dwellara.Kernel.Tasks.SyncErrorEvent>(_ => syncErrors++);
        var resources = new ResourcesWarehouse();
        resources.InitWithArray(new[]
        {
            new ResourceStaticModel { id = "gems", premium = true },
            new ResourceStaticModel { id = "gold", premium_conversion_range = new[] { 1, 100, 1000 }, premium_conversion_value = new[] { 1, 5, 40 } },
        });
        var controller = new UserController(client.Bus, new UserView(), new ResourcesPremiumPricing(resources),
            client.Container.Resolve<IUserConvertResourceSender>(), new FixedCharacterLevels());
        controller.Initialize();
        client.Json.PopulateObject("{\"resources\":{\"gems\":20,\"gold\":100}}", client.User);
        controller.Show(client.User);
        // The server's own balance decides: the device claims 1000 gems, the account holds 20.
        client.Json.PopulateObject("{\"resources\":{\"gems\":1000}}", client.User);

        Assert.True(controller.ConvertResourcesFromPremium("gems", "gold", 100));
        // Checked before the client is stepped, so this is the device's own sum: the claimed 1000
        // gems less 5.
        Assert.Equal(995, controller.GetResourceAmount("gems"));
        Until(client, () => client.Trace.Contains("call ok User/ConvertResource") || syncErrors > 0, () => string.Join(" | ", client.Trace));

        Assert.Equal(0, syncErrors);
        // The reply replaces the device's figures with the server's: 20 - 5 = 15 gems, not 995,
        // and 100 + 100 = 200 gold.
        Assert.Equal((15, 200), (controller.GetResourceAmount("gems"), controller.GetResourceAmount("gold")));
        Assert.Contains("success User/ConvertResource", client.Trace);
    }
}
