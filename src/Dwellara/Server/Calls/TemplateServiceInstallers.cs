/*
 * Groups the call creators of five game areas, buildings, characters, friends, items and clans,
 * into one installer each, so a container can take them separately. Unlike DICoreServerInstaller
 * these are plain classes that need no scene object or settings, and their only check is for a
 * null binder. They bind just the calls; what the calls take by injection, such as
 * CoreServerSettings, must be bound elsewhere. Creators are bound NonLazy so they are built, and
 * so registered, as the container starts.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Calls;

/// <summary>Binds the creators of the building calls.</summary>
public sealed class DIBuildingServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallCreateMainBuilding.Factory>().NonLazy();
        binder.Factory<CallCreate.Factory>().NonLazy();
        binder.Factory<CallCreateInstantly.Factory>().NonLazy();
        binder.Factory<CallCancelLevelUp.Factory>().NonLazy();
        binder.Factory<CallLevelUp.Factory>().NonLazy();
        binder.Factory<CallLevelUpInstantly.Factory>().NonLazy();
        binder.Factory<CallFinishLevelUp.Factory>().NonLazy();
        binder.Factory<CallFinishLevelUpInstantly.Factory>().NonLazy();
        binder.Factory<CallProduce.Factory>().NonLazy();
        binder.Factory<CallCollect.Factory>().NonLazy();
        binder.Factory<CallBoost.Factory>().NonLazy();
    }
}

/// <summary>Binds the character evolution call's creator, and the call itself.</summary>
public sealed class DICharacterServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallCharacterEvolve.Factory>().NonLazy();
        // Besides the creator, the call class itself can be asked of the container, which builds a
        // new object for each request. A shared one would mix the parameters and callbacks of
        // separate sends.
        binder.Transient<CallCharacterEvolve>();
    }
}

/// <summary>Binds the creators of the friends calls, and four of the calls themselves.</summary>
public sealed class DIFriendsServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallInvite.Factory>().NonLazy();
        binder.Factory<CallAccept.Factory>().NonLazy();
        binder.Factory<CallRemoveFriends.Factory>().NonLazy();
        binder.Factory<CallCancel.Factory>().NonLazy();
        binder.Factory<CallRefresh.Factory>().NonLazy();
        binder.Factory<CallSendGift.Factory>().NonLazy();
        // Four of the six friends calls can also be injected directly; CallCancel and CallSendGift
        // are reached through their creators only, so injecting either would need a further line
        // here.
        binder.Transient<CallInvite>();
        binder.Transient<CallAccept>();
        binder.Transient<CallRemoveFriends>();
        binder.Transient<CallRefresh>();
    }
}

/// <summary>Binds the creators of the item calls.</summary>
public sealed class DIItemServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallCraftItem.Factory>().NonLazy();
        binder.Factory<CallImproveItem.Factory>().NonLazy();
        binder.Factory<CallMove.Factory>().NonLazy();
        // A swap inherits InventoryCall's injection, so CoreServerSettings and IGameDynamicModel
        // must both be resolvable by the time one is created.
        binder.Factory<CallSwap.Factory>().NonLazy();
        binder.Factory<CallRemove.Factory>().NonLazy();
    }
}

/// <summary>Binds the creators of the eight clan calls.</summary>
public sealed class DIClanServiceInstaller : IInstaller
{
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Factory<CallCreateClan.Factory>().NonLazy();
        binder.Factory<CallFindClan.Factory>().NonLazy();
        binder.Factory<CallFindClanSuggestions.Factory>().NonLazy();
        binder.Factory<CallGetClanInfo.Factory>().NonLazy();
        binder.Factory<CallJoinClan.Factory>().NonLazy();
        binder.Factory<CallLeaveClan.Factory>().NonLazy();
        binder.Factory<CallKickPlayerFromClan.Factory>().NonLazy();
        // The creator is the nested Factory class of the call, so each call class brings its own
        // distinct type to bind.
        binder.Factory<CallUpdateClanDetails.Factory>().NonLazy();
    }
}
