/*
 * Checks that the game's installers bind what the rest of the game resolves: models, entity
 * registries, factories and the player. The constructor builds one project context with the common
 * services, and Scene builds a scene on top of it with just the installers under test. Most tests
 * then resolve a type twice, by interface and by concrete type or by the same type again, and
 * require the same object. Others use the resolved objects to show that their dependencies were
 * injected.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Friends;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Arenas;
using Dwellara.Template.Progress;
using Dwellara.Template.Statistics;
using Dwellara.Template.Systems;
using Dwellara.Tests.Data.Entities;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameDataInstallersTests : IDisposable
{
    private readonly ModelServices _s = new();
    private readonly ProjectContext _project;

    public GameDataInstallersTests()
    {
        // The project level supplies the services that scene bindings depend on, such as JSON,
        // preferences, analytics and the log, so it has to exist before any call to Scene.
        _project = new ProjectContext(new IInstaller[] { _s.Installer() }, _s.Log);
    }

    public void Dispose() => _project.Dispose();

    /// <summary>
    /// Pass every installer the resolved type needs, since only these and the project's services
    /// are bound. Build must run before the container is handed out; its two callbacks have nothing
    /// to do here.
    /// </summary>
    private IContainer Scene(params IInstaller[] installers)
    {
        var scene = new SceneContextFactory(_project, _s.Log).Create("Game", installers);
        scene.Build(_ => { }, () => { });
        return scene.Container;
    }

    /// <summary>
    /// Two installers share the name DIGameDataInstaller. The first binds the generic models closed
    /// over the framework's types, the second, in the BaseGame namespace, binds the plain
    /// GameStaticModel and GameDynamicModel. The type arguments must match the binding exactly, in
    /// order, because a container looks up the closed type.
    /// </summary>
    public static TheoryData<IInstaller, Type, Type> ModelBindings => new()
    {
        { new DIGameDataInstaller(), typeof(IGameStaticModel), typeof(GameStaticModel<InAppStaticModel, InGameStaticModel,
            Shared.Rules.Resources.ResourceStaticModel, CharacterStaticModel, LevelingStaticModel, ItemStaticModel,
            Shared.Rules.Buildings.BuildingStaticModel, InventoryStaticModel, ConfigurationStaticModel, GachaSpinStaticModel,
            BundleModel, ArenaStaticModel, Dwellara.Data.Quests.QuestStaticModel, Dwellara.Data.Quests.QuestGroupStaticModel>) },
        { new DIGameDataInstaller(), typeof(IGameDynamicModel), typeof(GameDynamicModel<PlayerDynamicModel, CharacterDynamicModel,
            ItemDynamicModel, Shared.Rules.Buildings.BuildingDynamicModel, InventoryDynamicModel, ProgressDynamicModel,
            Dwellara.Data.Quests.QuestDynamicModel, Dwellara.Data.Quests.QuestGroupDynamicModel, StatisticsDynamicModel,
            global::Dwellara.Template.Inbox.InBoxModel, global::Dwellara.Template.Sales.SaleDynamicModel, global::Dwellara.Template.Sales.IncrementalSaleDynamicModel,
            FriendModel, SuggestedFriendsModel>) },
        { new Dwellara.Data.Models.BaseGame.DIGameDataInstaller(), typeof(IGameStaticModel), typeof(GameStaticModel) },
        { new Dwellara.Data.Models.BaseGame.DIGameDataInstaller(), typeof(IGameDynamicModel), typeof(GameDynamicModel) },
    };

    [Theory]
    [MemberData(nameof(ModelBindings))]
    public void GameDataInstaller_InterfaceAndConcreteType_ResolveToOneInjectedInstance(IInstaller installer, Type contract, Type concrete)
    {
        var container = Scene(installer);

        var byInterface = container.Resolve(contract);
        // Two instances would split the state: a reply merged into the one behind the interface
        // would not be seen by code that holds the concrete type.
        Assert.Same(byInterface, container.Resolve(concrete));
        Assert.IsType(concrete, byInterface);
    }

    [Fact]
    public void BaseGameModels_AreGivenTheirServices()
    {
        var container = Scene(new Dwellara.Data.Models.BaseGame.DIGameDataInstaller());
        var gameData = container.Resolve<IGameStaticModel>();
        var state = container.Resolve<IGameDynamicModel>();

        // The setter and the lookup of an unknown arena both run on injected services: the id
        // lands under lpid in the preferences, and the two calls together send one analytics
        // event.
        gameData.LocalUserId = "u-3";
        Assert.Null(gameData.GetArena("none"));
        Assert.Equal("u-3", _s.Preferences.Values["lpid"]);
        Assert.Single(_s.Analytics.Sent);
        // Fifteen characters cover the opening brace, the quoted 11-letter key and the colon, so
        // this checks that the main character's row comes first without fixing its members.
        Assert.Equal("{\"MAIN_PLAYER\":", state.GetSerializedCharacterData()[..15]);
    }

    /// <summary>
    /// Each row pairs an entity's registry interface with the class bound to it. A registry added
    /// to DIWarehousesInstaller needs a row here to be covered.
    /// </summary>
    public static TheoryData<Type, Type> WarehouseBindings => new()
    {
        { typeof(IWarehouse<Building>), typeof(BuildingWarehouse) },
        { typeof(IWarehouse<Character>), typeof(CharacterWarehouse) },
        { typeof(IWarehouse<Inventory>), typeof(InventoryWarehouse) },
        { typeof(IWarehouse<Item>), typeof(ItemWarehouse) },
        { typeof(IWarehouse<Player>), typeof(PlayerWarehouse) },
        { typeof(IWarehouse<Progress>), typeof(ProgressWarehouse) },
        { typeof(IWarehouse<Arena>), typeof(ArenasWarehouse) },
        { typeof(IWarehouse<Statistic>), typeof(StatisticsWarehouse) },
        { typeof(IWarehouse<ChestModel>), typeof(ChestWarehouse) },
    };

    [Theory]
    [MemberData(nameof(WarehouseBindings))]
    public void WarehousesInstaller_InterfaceAndConcreteRegistry_ResolveToOneInstance(Type contract, Type concrete)
    {
        var container = Scene(new DIWarehousesInstaller());

        var byInterface = container.Resolve(contract);
        Assert.Same(byInterface, container.Resolve(concrete));
        Assert.IsType(concrete, byInterface);
    }

    [Fact]
    public void WarehousesInstaller_PlayersFindTheBoundCharacterRegistry()
    {
        var container = Scene(new DIWarehousesInstaller());
        var characters = container.Resolve<IWarehouse<Character>>();
        var players = container.Resolve<IWarehouse<Player>>();
        var character = EntityFixtures.Character("a", "knight", _s.Log);
        // The character must be registered first, because registering the player below turns its
        // owned ids into objects by looking them up in the character registry.
        characters.Register("a", character);
        var player = new Player(new PlayerDynamicModel { ownedCharactersId = new List<string> { "a" } });

        // The player holds only the id "a" at this point. Getting back the very same character
        // shows that the player registry was given the registry bound in this container and not
        // one of its own.
        players.RegisterAndResolve("p", player);

        Assert.Same(character, Assert.Single(player.OwnedCharacters));
    }

    [Fact]
    public void InventoryServiceInstaller_FactoryGivesEachInventoryTheBoundRegistryAndState()
    {
        // All three are needed: the factory passes each inventory the item registry from the
        // second installer and the state model from the first.
        var container = Scene(new DIGameDataInstaller(), new DIWarehousesInstaller(), new DIInventoryServiceInstaller());

        var inventory = container.Resolve<Inventory.Factory>().Create(
            new InventoryStaticModel { id = "bag", size = new List<int> { 2 }, slot_groups = new List<string> { "ALL" } },
            new InventoryDynamicModel { id = "inv1" });

        // Comparing with the container's own objects, and not just for null, catches a factory
        // that creates a private registry or state for each inventory.
        Assert.Same(container.Resolve<IWarehouse<Item>>(), inventory.itemsWarehouse);
        Assert.Same(container.Resolve<IGameDynamicModel>(), inventory.gameDynamicModel);
    }

    [Fact]
    public void CharacterInstaller_BindsOneCharacterFactory()
    {
        var container = Scene(new DIGameDataInstaller(), new DIWarehousesInstaller(), new DICharacterInstaller());

        var factory = container.Resolve<ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>>();

        Assert.IsType<CharacterFactory>(factory);
        // Resolving twice must give one factory, so the binding is shared and not built for each
        // request.
        Assert.Same(factory, container.Resolve<ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel>>());
    }

    [Fact]
    public void PlayerInstaller_GivesTheSceneOneEmptyPlayer()
    {
        var container = Scene(new DIPlayerInstaller());

        var player = container.Resolve<Player>();

        Assert.Same(player, container.Resolve<Player>());
        // The player is bound before any server data exists, so Data is null and the character
        // list is empty but usable until it is filled.
        Assert.Null(player.Data);
        Assert.Empty(player.OwnedCharacters);
    }
}
