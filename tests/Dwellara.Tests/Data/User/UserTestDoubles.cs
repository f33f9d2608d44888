using System;
using System.Collections.Generic;
using Dwellara.Data.User;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Clans;
using Newtonsoft.Json.Linq;

namespace Dwellara.Tests.Data.User;

/// <summary>The JSON facade as the server calls use it.</summary>
internal static class UserJson
{
    public static JsonSystem Create() => new(new ClanMemberJsonCreationConverter(new NoClanMembers()));

    private sealed class NoClanMembers : IClanMemberFactory
    {
        public IClanMember Create() => throw new InvalidOperationException("no clan members in these tests");
    }
}

/// <summary>
/// Keeps every conversion until the test answers it, like the request engine that answers in a later frame;
/// a reply's "player" object is merged into the record before the callback, as the call does.
/// </summary>
internal sealed class HeldConvertSender : IUserConvertResourceSender
{
    private readonly IJsonSystem _json;
    private readonly Queue<(UserConvertResourceRequest Request, Action Ok, Action Fail)> _pending = new();

    public HeldConvertSender(IJsonSystem json, UserModel record)
    {
        _json = json;
        Record = record;
    }

    public UserModel Record { get; }

    public List<UserConvertResourceRequest> Sent { get; } = new();

    public int Pending => _pending.Count;

    public void Send(UserConvertResourceRequest request, Action onOk, Action onFail)
    {
        Sent.Add(request);
        _pending.Enqueue((request, onOk, onFail));
    }

    public void Succeed(string? reply = null)
    {
        var (_, ok, _) = _pending.Dequeue();
        MergePlayer(reply);
        ok();
    }

    public void Fail(string? reply = null)
    {
        var (_, _, fail) = _pending.Dequeue();
        MergePlayer(reply);
        fail();
    }

    private void MergePlayer(string? reply)
    {
        if (reply == null)
            return;
        if (JObject.Parse(reply)["player"] is JObject player)
            _json.PopulateObject(player.ToString(Newtonsoft.Json.Formatting.None), Record);
    }
}

internal sealed class FixedCharacterLevels : ICharacterLevelSource
{
    public Dictionary<string, int> Levels { get; } = new();

    public bool TryGetCharacterLevel(string characterId, out int level) => Levels.TryGetValue(characterId, out level);
}

/// <summary>Records what reaches each bus, in order, with the bus it arrived on.</summary>
internal sealed class BusRecorder
{
    public BusRecorder(MessageBusController bus)
    {
        bus.SubscribeToGlobalBus<Dwellara.Kernel.Tasks.SyncErrorEvent>(e => Seen.Add(("global", e)));
        bus.Subscribe<Dwellara.Kernel.Tasks.SyncErrorEvent>(e => Seen.Add(("local", e)));
    }

    public List<(string Bus, IMessageBusEvent Event)> Seen { get; } = new();
}

/// <summary>A shown record with gems and coins, coins priced 5 gems below 100 and 30 from 100 up, and the real bus and JSON.</summary>
internal sealed class UserFixture
{
    public UserFixture(bool login = true)
    {
        Json = UserJson.Create();
        Record = new UserModel();
        Bus = new MessageBusController(new MessageBus());
        Recorder = new BusRecorder(Bus);
        Sender = new HeldConvertSender(Json, Record);
        Resources = new ResourcesWarehouse();
        Resources.InitWithArray(new[]
        {
            new ResourceStaticModel { id = "gems", premium = true },
            new ResourceStaticModel
            {
                id = "coins",
                premium_conversion_range = new[] { 1, 100 },
                premium_conversion_value = new[] { 5, 30 },
            },
        });
        View = new UserView();
        Controller = new UserController(Bus, View, new ResourcesPremiumPricing(Resources), Sender, Levels);
        Controller.Initialize();
        if (login)
            Login("{\"id_user\":\"u1\",\"resources\":{\"gems\":50,\"coins\":200}}");
    }

    public JsonSystem Json { get; }
    public UserModel Record { get; }
    public MessageBusController Bus { get; }
    public BusRecorder Recorder { get; }
    public HeldConvertSender Sender { get; }
    public ResourcesWarehouse Resources { get; }
    public FixedCharacterLevels Levels { get; } = new();
    public UserView View { get; }
    public UserController Controller { get; }

    /// <summary>What a successful login does: the reply's player object fills the record, which is then shown.</summary>
    public void Login(string player)
    {
        Json.PopulateObject(player, Record);
        Controller.Show(Record);
    }

    public void Reply(string player) => Json.PopulateObject(player, Record);
}
