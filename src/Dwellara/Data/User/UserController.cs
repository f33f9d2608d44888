using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using R3;

namespace Dwellara.Data.User;

/// <summary>
/// Reads and changes the user record's resources, subscribes to them, converts premium currency on the server
/// and answers account queries. Works on the record its view carries once login has shown it.
/// </summary>
public sealed class UserController : IInitializable, IDisposable
{
    public const string MainPlayerPrefix = "MAIN_PLAYER-";

    private readonly IMessageBusGlobalSubscriber dispatcher;
    private readonly UserView view;
    private readonly IPremiumResourcePricing _buildingSystem;
    private readonly IUserConvertResourceSender _callFactory;
    private readonly ICharacterLevelSource _characterWarehouse;
    private readonly List<IDisposable> localSubscriptions = new();

    public UserController(
        IMessageBusGlobalSubscriber dispatcher,
        UserView view,
        IPremiumResourcePricing buildingSystem,
        IUserConvertResourceSender callFactory,
        ICharacterLevelSource characterWarehouse)
    {
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.view = view ?? throw new ArgumentNullException(nameof(view));
        _buildingSystem = buildingSystem ?? throw new ArgumentNullException(nameof(buildingSystem));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _characterWarehouse = characterWarehouse ?? throw new ArgumentNullException(nameof(characterWarehouse));
    }

    /// <summary>The view set up with the controller.</summary>
    public UserView InitialView => view;

    /// <summary>The current view; none before <see cref="Initialize"/> or the first <see cref="Show"/>.</summary>
    public UserView? View { get; private set; }

    /// <summary>The subscriptions made through the controller and not yet released.</summary>
    public int LocalSubscriptionCount => localSubscriptions.Count;

    private UserModel? Record => View?.Model;

    public void Initialize()
    {
        View = view;
        Show(View.Model);
    }

    /// <summary>Kept subscriptions are not released here; their owners release them.</summary>
    public void Dispose()
    {
    }

    /// <summary>Shows the record on the controller's one view and keeps that view.</summary>
    public UserView Show(UserModel? model)
    {
        var shown = View ?? view;
        shown.UpdateView(model);
        View = shown;
        return shown;
    }

    /// <summary>0 before login and for a resource the record lacks.</summary>
    public int GetResourceAmount(string resourceName) =>
        FindResource(resourceName) is { } resource ? resource.Value : 0;

    /// <summary>Adds (or, when negative, removes) an amount; 0 and no change for an absent resource.</summary>
    public int AddResourceAmount(string resourceName, int amount)
    {
        if (FindResource(resourceName) is not { } resource)
            return 0;
        resource.Value += amount;
        return GetResourceAmount(resourceName);
    }

    /// <summary>Takes an amount with no lower bound; 0 and no change for an absent resource.</summary>
    public int SpendResource(string resourceName, int amount)
    {
        if (FindResource(resourceName) is not { } resource)
            return 0;
        resource.Value -= amount;
        return GetResourceAmount(resourceName);
    }

    /// <summary>Subscribes to a resource (the callback gets the current value at once); none for an absent resource.</summary>
    public IDisposable? SubscribeLocal(string resourceName, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (FindResource(resourceName) is not { } resource)
            return null;
        var subscription = resource.Subscribe(callback);
        localSubscriptions.Add(subscription);
        return subscription;
    }

    public IDisposable SubscribeElo(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscription = RequireRecord().elo.Subscribe(callback);
        localSubscriptions.Add(subscription);
        return subscription;
    }

    /// <summary>Disposes the subscription whether or not it was made here.</summary>
    public void UnSubscribeLocal(IDisposable? subscription)
    {
        if (subscription == null)
            return;
        localSubscriptions.Remove(subscription);
        subscription.Dispose();
    }

    public void UnSubscribeLocalAll()
    {
        foreach (var subscription in localSubscriptions)
            subscription.Dispose();
        localSubscriptions.Clear();
    }

    /// <summary>
    /// Buys <paramref name="amount"/> of <paramref name="resourceName"/> with premium currency: at once on the
    /// device, and on the server in the background, whose reply then sets both values. Refused (false, nothing
    /// sent) unless the balance is strictly above the price, and when either resource is missing.
    /// </summary>
    public bool ConvertResourcesFromPremium(string premiumResource, string resourceName, int amount)
    {
        if (FindResource(premiumResource) is not { } premium || FindResource(resourceName) is not { } bought)
            return false;

        var cost = _buildingSystem.GetPremiumForResource(resourceName, amount);
        if (premium.Value <= cost)
            return false;

        _callFactory.Send(new UserConvertResourceRequest(resourceName, amount), OnConvertOk, OnConvertFail);

        premium.Value -= cost;
        bought.Value += amount;
        return true;
    }

    public string? GetIdUser() => RequireRecord().id_user;

    public string? GetNick() => RequireRecord().nick.Value;

    public int GetElo() => RequireRecord().elo.Value;

    public string? GetShieldUntil() => RequireRecord().shield_until;

    public string? GetLastAttackRecieved() => RequireRecord().last_attack_recieved;

    public Dictionary<string, UserModel.SocialNetworkData>? GetSocialNetworkData() => RequireRecord().social_network_data;

    public UserModel.SocialNetworkData? GetSocialNetworkDataByName(string socialNetwork)
    {
        var linked = RequireRecord().social_network_data;
        return socialNetwork != null && linked != null && linked.TryGetValue(socialNetwork, out var entry) ? entry : null;
    }

    /// <summary>The level of the main character "MAIN_PLAYER-" + user id; -1 when it is not registered.</summary>
    public int GetUserCurrentLevel() =>
        _characterWarehouse.TryGetCharacterLevel(MainPlayerPrefix + RequireRecord().id_user, out var level) ? level : -1;

    private static void OnConvertOk()
    {
    }

    private void OnConvertFail() => dispatcher.Notify(new SyncErrorEvent(0));

    private ReactiveProperty<int>? FindResource(string resourceName) =>
        resourceName != null && Record is { } record && record.resources.TryGetValue(resourceName, out var resource)
            ? resource
            : null;

    private UserModel RequireRecord() =>
        Record ?? throw new InvalidOperationException("The user record has not been shown yet; log in first.");
}
