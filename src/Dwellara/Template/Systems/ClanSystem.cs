/*
 * Carries clan commands from the caller to the server and reports the outcome through a callback,
 * along with an analytics event. A command with local rules tests them first and answers a refusal
 * at once; otherwise the factory makes a call, which is sent with one handler for success and one
 * for failure. Success handlers start by running RefreshWarehouses, because they then look clans
 * up in the registry it fills. Membership and leadership are read from the same registry, so those
 * answers depend on it too. Initialize must run before the cache is used.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Collections;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Template.Clans;

namespace Dwellara.Template.Systems;

/// <summary>
/// The template's clans. Local rules check only what the player's own record allows (membership, the creation
/// cost and level, the wait after leaving or being expelled); the server decides everything else. Each reply is
/// merged into the player's state by its call, after which the clan registry is rebuilt from that state; clans
/// read whole are answered from a short-lived cache.
/// </summary>
public class ClanSystem : IInitializable
{
    /// <summary>
    /// Besides null and empty, this clan id in the user record means that the player has no clan.
    /// </summary>
    public const string NoClan = "none";
    public const string LeaveFailedText = "Failed to leave the clan with error ";

    private readonly UserModel _user;
    private readonly IGameDynamicModel _dynamicModel;
    private readonly GameSettings _settings;
    private readonly ServerTimeController _time;
    private readonly UserController _userController;
    private readonly IWarehouse<Character> _characters;
    private readonly IGameStaticModel _staticModel;
    private readonly IWarehouse<IClan> _clans;
    private readonly ClanFactory _clanFactory;
    private readonly CallFactory _callFactory;
    private readonly IMessageBusGlobalSubscriber _bus;
    private readonly IAnalyticsProvider _analytics;
    /// <summary>
    /// Null until Initialize runs, so read it through Cache, which throws instead of passing the
    /// null on. It tracks clan ids only; the clans themselves stay in the registry.
    /// </summary>
    private ExpirablePartialUniqueList<string>? _cachedClanInfo;

    public ClanSystem(UserModel user, IGameDynamicModel dynamicModel, GameSettings settings, ServerTimeController time,
        UserController userController, IWarehouse<Character> characters, IGameStaticModel staticModel, IWarehouse<IClan> clans,
        ClanFactory clanFactory, CallFactory callFactory, IMessageBusGlobalSubscriber bus, IAnalyticsProvider analytics)
    {
        _user = user ?? throw new ArgumentNullException(nameof(user));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _userController = userController ?? throw new ArgumentNullException(nameof(userController));
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        _clans = clans ?? throw new ArgumentNullException(nameof(clans));
        _clanFactory = clanFactory ?? throw new ArgumentNullException(nameof(clanFactory));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
    }

    private ExpirablePartialUniqueList<string> Cache =>
        _cachedClanInfo ?? throw new InvalidOperationException("The clan system is not initialised.");

    /// <summary>
    /// Asked for anew on each access, so a replaced configuration counts from the next check on. A
    /// missing one falls back to the defaults of a new ConfigurationStaticModel.
    /// </summary>
    private ConfigurationStaticModel Configuration => _staticModel.GetConfiguration() ?? new ConfigurationStaticModel();

    public void Initialize() => _cachedClanInfo = new ExpirablePartialUniqueList<string>(_time, _settings.CLANS_CACHE_EXPIRATION_TIME);

    /// <summary>
    /// Returns true when the call was sent and false on a local refusal; onServerReply has then
    /// already run by the time the method returns.
    /// </summary>
    public bool Create(string name, string description, Dictionary<string, string>? visuals, Action<IClan?, EClanOperationError>? onServerReply)
    {
        // The first failing rule wins: a member who also lacks resources and level is told only
        // AlreadyInClan. CanCreate tests the same rules for a plain yes or no, so a new rule
        // belongs in both.
        var refusal = IsMember() ? EClanOperationError.AlreadyInClan
            : !HasEnoughResources() ? EClanOperationError.NotEnoughResources
            : !HasEnoughLevel() ? EClanOperationError.NotEnoughLevel
            : EClanOperationError.None;
        if (refusal != EClanOperationError.None)
        {
            CreateFailed(refusal);
            onServerReply?.Invoke(null, refusal);
            return false;
        }
        // The id is chosen here, so the success handler can find the new clan without reading an
        // id from the reply. User 42 at server time 1000 gets CLAN_42_1000.
        var clanId = string.Format(CultureInfo.InvariantCulture, "CLAN_{0}_{1}", _userController.GetIdUser(), _time.GetServerTimestamp());
        var call = Create<CallCreateClan>();
        call.clanId = clanId;
        call.name = name;
        call.description = description;
        call.visuals = visuals ?? new Dictionary<string, string>();
        call.Call(_ =>
        {
            RefreshWarehouses();
            var clan = _clans.Find(clanId);
            // If the refresh registered no such clan, the cache is left alone and the caller gets
            // a null clan with error None, so callers must test the clan as well as the error.
            if (clan is not null)
                Mark(clanId, complete: true);
            Design("CLAN_CREATION", new Dictionary<string, string> { ["name"] = name });
            var config = Configuration;
            // A free creation sends no resource event. The event only reports the spending;
            // nothing here changes the player's balance.
            if (!string.IsNullOrEmpty(config.clan_creation_resource) && config.clan_creation_resource_amount > 0)
            {
                _analytics.SendEvent(new ResourceEvent(ResourceEvent.EType.Substraction, "Clan Operations", "Creation",
                    config.clan_creation_resource_amount, config.clan_creation_resource));
            }
            onServerReply?.Invoke(clan, EClanOperationError.None);
        }, c =>
        {
            // The cast does not check the number: a code without a matching enum member reaches
            // the caller unchanged and shows as digits in the error text.
            CreateFailed((EClanOperationError)c.errorCode);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    /// <summary>
    /// No local rule applies, so the call is sent every time and the result is true. A search
    /// without matches gives an empty list; a null list comes only with a failure.
    /// </summary>
    public bool Find(string fuzzyName, Action<List<IClan>?, EClanOperationError>? onServerReply)
    {
        var call = Create<CallFindClan>();
        call.fuzzyName = fuzzyName;
        call.Call(c =>
        {
            var found = Found(((CallFindClan)c).clanIds);
            Design("CLAN_FIND", new Dictionary<string, string> { ["name"] = fuzzyName });
            onServerReply?.Invoke(found, EClanOperationError.None);
        }, c =>
        {
            Error("CLAN_FIND_FAILED", "Failed to find clan with error ", (EClanOperationError)c.errorCode, ErrorEvent.ESeverity.Error);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    public bool FindSuggestions(Action<List<IClan>?, EClanOperationError>? onServerReply)
    {
        var call = Create<CallFindClanSuggestions>();
        call.Call(c =>
        {
            var found = Found(((CallFindClanSuggestions)c).clanIds);
            Design("CLAN_FIND_SUGGESTIONS", null);
            onServerReply?.Invoke(found, EClanOperationError.None);
        }, c =>
        {
            Error("CLAN_FIND_SUGGESTIONS_FAILED", "Failed to find clan suggestions with error ", (EClanOperationError)c.errorCode, ErrorEvent.ESeverity.Error);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    public bool GetClan(string clanId, Action<IClan?, EClanOperationError>? onServerReply)
    {
        var known = _clans.Find(clanId);
        // A cached answer needs a registered clan whose entry is present, unexpired and complete;
        // the callback then runs before the method returns. A search leaves a partial entry, so
        // opening a clan just found still asks the server.
        if (known is not null && Cache.Contains(clanId) && !Cache.IsExpired(clanId) && Cache.IsComplete(clanId))
        {
            Design("CLAN_GET_INFO", new Dictionary<string, string> { ["clanId"] = clanId });
            onServerReply?.Invoke(known, EClanOperationError.None);
            return true;
        }
        var call = Create<CallGetClanInfo>();
        call.clanId = clanId;
        call.Call(_ =>
        {
            RefreshWarehouses();
            var clan = _clans.Find(clanId);
            // A successful reply that left no such clan in the registry is turned into
            // NoClanFound, so here a null clan comes with an error.
            if (clan is null)
            {
                Error("CLAN_GET_INFO_FAILED", "Failed to get info of a clan with error ", EClanOperationError.NoClanFound, ErrorEvent.ESeverity.Error);
                onServerReply?.Invoke(null, EClanOperationError.NoClanFound);
                return;
            }
            Mark(clanId, complete: true);
            Design("CLAN_GET_INFO", new Dictionary<string, string> { ["clanId"] = clanId });
            onServerReply?.Invoke(clan, EClanOperationError.None);
        }, c =>
        {
            Error("CLAN_GET_INFO_FAILED", "Failed to get info of a clan with error ", (EClanOperationError)c.errorCode, ErrorEvent.ESeverity.Error);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    public bool Join(string clanId, Action<IClan?, EClanOperationError>? onServerReply)
    {
        // Membership is tested before the wait. One second left is enough for ExitDelayNotExpired;
        // at 0 the call goes out. CanJoin tests the same two rules.
        var refusal = IsMember() ? EClanOperationError.AlreadyInClan
            : CalculateRemainigTimeToJoin() > 0 ? EClanOperationError.ExitDelayNotExpired
            : EClanOperationError.None;
        if (refusal != EClanOperationError.None)
        {
            JoinFailed(refusal);
            onServerReply?.Invoke(null, refusal);
            return false;
        }
        var call = Create<CallJoinClan>();
        call.clanId = clanId;
        call.Call(_ =>
        {
            RefreshWarehouses();
            var clan = _clans.Find(clanId);
            if (clan is null)
            {
                JoinFailed(EClanOperationError.NoClanFound);
                onServerReply?.Invoke(null, EClanOperationError.NoClanFound);
                return;
            }
            Mark(clanId, complete: true);
            // Sent after the refresh and the cache mark, so a subscriber that looks the clan up
            // finds it registered.
            _bus.Notify(new ClanMemberJoinEvent(clanId));
            Design("CLAN_JOIN", new Dictionary<string, string> { ["clanId"] = clanId });
            onServerReply?.Invoke(clan, EClanOperationError.None);
        }, c =>
        {
            JoinFailed((EClanOperationError)c.errorCode);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    /// <summary>True when the player is a member, that is, when the call was sent.</summary>
    public bool Leave(string clanId, Action<EClanOperationError>? onServerReply)
    {
        // The check concerns the player's own clan as held in the user record; clanId itself is
        // left for the server to judge.
        if (!IsMember())
        {
            Error("CLAN_LEAVE_FAILED", LeaveFailedText, EClanOperationError.NotInClan, ErrorEvent.ESeverity.Error);
            onServerReply?.Invoke(EClanOperationError.NotInClan);
            return false;
        }
        var call = Create<CallLeaveClan>();
        call.clanId = clanId;
        call.Call(_ =>
        {
            RefreshWarehouses();
            // Sent after the refresh, so subscribers see the state as merged from the reply. The
            // clan left behind stays registered, since a refresh only adds clans.
            _bus.Notify(new ClanMemberLeaveEvent(clanId));
            Design("CLAN_LEAVE", new Dictionary<string, string> { ["clanId"] = clanId });
            onServerReply?.Invoke(EClanOperationError.None);
        }, c =>
        {
            Error("CLAN_LEAVE_FAILED", LeaveFailedText, (EClanOperationError)c.errorCode, ErrorEvent.ESeverity.Error);
            onServerReply?.Invoke((EClanOperationError)c.errorCode);
        });
        return true;
    }

    /// <summary>Always false; the outcome reaches <paramref name="onServerReply"/>.</summary>
    public bool KickPlayer(string clanId, string userId, Action<EClanOperationError>? onServerReply)
    {
        // IsLeader is false for outsiders too, so membership must be tested first to tell
        // NotInClan from NotEnoughPermissions.
        var refusal = !IsMember() ? EClanOperationError.NotInClan
            : !IsLeader() ? EClanOperationError.NotEnoughPermissions
            : EClanOperationError.None;
        if (refusal != EClanOperationError.None)
        {
            KickFailed(refusal);
            onServerReply?.Invoke(refusal);
            return false;
        }
        var call = Create<CallKickPlayerFromClan>();
        call.clanId = clanId;
        call.memberId = userId;
        call.Call(_ =>
        {
            RefreshWarehouses();
            if (_clans.Find(clanId) is not null)
                Mark(clanId, complete: true);
            Design("CLAN_KICK_PLAYER", new Dictionary<string, string> { ["clanId"] = clanId, ["userId"] = userId });
            onServerReply?.Invoke(EClanOperationError.None);
        }, c =>
        {
            KickFailed((EClanOperationError)c.errorCode);
            onServerReply?.Invoke((EClanOperationError)c.errorCode);
        });
        return false;
    }

    public bool UpdateDetails(string? description, Dictionary<string, string>? visuals, Action<IClan?, EClanOperationError>? onServerReply)
    {
        var refusal = !IsMember() ? EClanOperationError.NotInClan
            : !IsLeader() ? EClanOperationError.NotEnoughPermissions
            : EClanOperationError.None;
        if (refusal != EClanOperationError.None)
        {
            UpdateFailed(refusal);
            onServerReply?.Invoke(null, refusal);
            return false;
        }
        var call = Create<CallUpdateClanDetails>();
        // Only the parts given are set on the call: a null or empty description and null visuals
        // are skipped, while an empty visuals dictionary is still set. UpdateDescription and
        // UpdateVisuals rely on this to change one part alone.
        if (!string.IsNullOrEmpty(description))
            call.description = description;
        if (visuals is not null)
            call.visuals = visuals;
        call.Call(_ =>
        {
            RefreshWarehouses();
            // The method takes no clan id, so the clan is read from the user record when the reply
            // arrives, not when the call is sent.
            var clanId = _user.clanId ?? "";
            var clan = _clans.Find(clanId);
            if (clan is not null)
                Mark(clanId, complete: true);
            Design("CLAN_UPDATE_DETAILS", null);
            onServerReply?.Invoke(clan, EClanOperationError.None);
        }, c =>
        {
            UpdateFailed((EClanOperationError)c.errorCode);
            onServerReply?.Invoke(null, (EClanOperationError)c.errorCode);
        });
        return true;
    }

    public bool UpdateDescription(string description, Action<IClan?, EClanOperationError>? onServerReply) =>
        UpdateDetails(description, null, onServerReply);

    public bool UpdateVisuals(Dictionary<string, string> visuals, Action<IClan?, EClanOperationError>? onServerReply) =>
        UpdateDetails("", visuals, onServerReply);

    public bool CanKickPlayers() => IsMember() && IsLeader();

    /// <summary>
    /// Needs both a clan id in the user record and a registered clan that lists the player. The id
    /// alone is not enough: until RefreshWarehouses has registered that clan, the answer is false.
    /// </summary>
    public bool IsMember()
    {
        var clanId = _user.clanId;
        if (string.IsNullOrEmpty(clanId) || clanId == NoClan)
            return false;
        return IsMember(_user.id_user ?? "", clanId);
    }

    public bool IsMember(string memberId, string clanId)
    {
        var clan = _clans.Find(clanId);
        if (clan is null)
            return false;
        foreach (var member in clan.Members)
        {
            if (member.Id == memberId)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Testing membership first also rules out a null clan id for the lookup. This goes by the
    /// clan's Leader object, so a clan without one gives false; the overload below compares
    /// LeaderId instead.
    /// </summary>
    public bool IsLeader() =>
        IsMember() && _clans.Find(_user.clanId) is { Leader: { } leader } && leader.Id == _user.id_user;

    public bool IsLeader(string memberId, string clanId) =>
        IsMember(memberId, clanId) && _clans.Find(clanId)?.LeaderId == memberId;

    public bool CanJoin() => !IsMember() && CalculateRemainigTimeToJoin() <= 0;

    public bool CanCreate() => !IsMember() && HasEnoughResources() && HasEnoughLevel();

    /// <summary>Seconds until the player may join again: the longer of the leave and expel waits, 0 when both are over.</summary>
    public int CalculateRemainigTimeToJoin()
    {
        var config = Configuration;
        var now = (long)_time.GetServerTimestamp();
        // The factor 3600L makes the sum a long, so large dates or hour settings do not overflow
        // an int. Having left at 10000 with a minimum of 2 hours, at 12000 the player still waits
        // 10000 + 7200 - 12000 = 5200 seconds.
        var leaveWait = _user.clanLeaveDate + config.clan_join_min_hours * 3600L - now;
        var expelWait = _user.clanExpelDate + config.clan_expel_min_hours * 3600L - now;
        var wait = Math.Max(leaveWait, expelWait);
        // A wait that is over is negative and becomes 0. The cap comes before the cast, which
        // could otherwise wrap a huge wait into a wrong or even negative number.
        return wait > 0 ? (int)Math.Min(wait, int.MaxValue) : 0;
    }

    /// <summary>Registers every clan of the player's state not registered yet; a registered clan is never replaced.</summary>
    public void RefreshWarehouses()
    {
        // A state that is no clans container has nothing to register, and ResolvePending is
        // skipped as well.
        if (_dynamicModel is not IClansContainer container)
            return;
        foreach (var id in container.ClanIds)
        {
            if (_clans.Find(id) is not null)
                continue;
            var record = container.GetClan(id);
            if (record is null)
                continue;
            var clan = _clanFactory.Create();
            // The record is attached before registration, so a lookup cannot return a clan that
            // has no data yet.
            clan.AssociateWith(record);
            _clans.Register(id, clan);
        }
        // Called once after the loop, when the new clans of this pass are all in the registry.
        _clans.ResolvePending();
    }

    /// <summary>
    /// With no resource configured, creation is free. Otherwise the player must have an entry for
    /// that resource, even at a cost of 0, and holding exactly the cost is enough: 500 against 500
    /// passes.
    /// </summary>
    private bool HasEnoughResources()
    {
        var config = Configuration;
        if (string.IsNullOrEmpty(config.clan_creation_resource))
            return true;
        return _user.resources.TryGetValue(config.clan_creation_resource, out var amount) && amount.Value >= config.clan_creation_resource_amount;
    }

    /// <summary>
    /// The main character is looked up under a fixed prefix followed by the user id. A level equal
    /// to the minimum passes.
    /// </summary>
    private bool HasEnoughLevel()
    {
        // Without a main character the level is 0: a clan without a level minimum can still be created.
        var character = _characters.Find(UserController.MainPlayerPrefix + _userController.GetIdUser());
        return (character?.Level ?? 0) >= Configuration.clan_creation_min_level;
    }

    /// <summary>
    /// Turns the ids of a search reply into clans in the order received. Ids without a registered
    /// clan are dropped, so three ids with one unknown give two clans.
    /// </summary>
    private List<IClan> Found(List<string>? ids)
    {
        RefreshWarehouses();
        var found = new List<IClan>();
        if (ids is null)
            return found;
        foreach (var id in ids)
        {
            var clan = _clans.Find(id);
            if (clan is null)
                continue;
            found.Add(clan);
            Mark(id, complete: false);
        }
        return found;
    }

    /// <summary>
    /// Adds the id only when it is absent, then marks it updated and sets its kind. The latest mark
    /// wins: a clan read whole and then met in a search becomes partial, and GetClan asks the
    /// server again.
    /// </summary>
    private void Mark(string clanId, bool complete)
    {
        if (!Cache.Contains(clanId))
            Cache.Add(clanId);
        Cache.SetAsUpdated(clanId);
        if (complete)
            Cache.SetAsComplete(clanId);
        else
            Cache.SetAsPartial(clanId);
    }

    /// <summary>
    /// Throws when the factory returns null, so the commands can set fields on the call without a
    /// check; the caller's callback does not run in that case.
    /// </summary>
    private T Create<T>() where T : CallBase =>
        _callFactory.Create<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} creator is registered.");

    private void Design(string name, Dictionary<string, string>? parameters) =>
        _analytics.SendEvent(new DesignEvent(name, parameters, new List<string> { "Clan", "Operations" }));

    /// <summary>
    /// The error's name is appended directly, so the text must end with a space, as in "Failed to
    /// join a clan with error ExitDelayNotExpired".
    /// </summary>
    private void Error(string name, string text, EClanOperationError error, ErrorEvent.ESeverity severity) =>
        _analytics.SendEvent(new ErrorEvent(name, severity, text + error));

    /// <summary>
    /// The pattern reads as the whole range, or NotEnoughPermissions. The range follows the enum's
    /// numeric order, so a member added between its two ends counts as a rule refusal too and
    /// changes how it is logged.
    /// </summary>
    private static bool IsRuleRefusal(EClanOperationError error) =>
        error is >= EClanOperationError.InvalidName and <= EClanOperationError.ExitDelayNotExpired or EClanOperationError.NotEnoughPermissions;

    /// <summary>
    /// Serves local refusals and server errors alike, so the severity depends on the code and not
    /// on which side refused.
    /// </summary>
    private void CreateFailed(EClanOperationError error) =>
        Error("CLAN_CREATION_FAILED", "Failed to create clan with error ", error, IsRuleRefusal(error) ? ErrorEvent.ESeverity.Debug : ErrorEvent.ESeverity.Error);

    /// <summary>
    /// Splits the codes as for creation, but a rule refusal is a Warning here instead of Debug.
    /// </summary>
    private void JoinFailed(EClanOperationError error) =>
        Error("CLAN_JOIN_FAILED", "Failed to join a clan with error ", error, IsRuleRefusal(error) ? ErrorEvent.ESeverity.Warning : ErrorEvent.ESeverity.Error);

    /// <summary>
    /// Only missing leadership is lowered to a Warning; NotInClan stays an Error, unlike the wider
    /// rule test used for joining.
    /// </summary>
    private void KickFailed(EClanOperationError error) =>
        Error("CLAN_KICK_PLAYER_FAILED", "Failed to kick player from a clan with error ", error,
            error == EClanOperationError.NotEnoughPermissions ? ErrorEvent.ESeverity.Warning : ErrorEvent.ESeverity.Error);

    private void UpdateFailed(EClanOperationError error) =>
        Error("CLAN_UPDATE_DETAILS_FAILED", "Failed to update clan details with error ", error, ErrorEvent.ESeverity.Error);
}
