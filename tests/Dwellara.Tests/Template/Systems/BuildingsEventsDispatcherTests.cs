/*
 * Exercises the dispatcher that compares the registered buildings with what it saw before and
 * posts created and finished events on the bus. World prepares a main building and a farm under
 * construction, subscribes a recording list and initialises the dispatcher. Each test that uses it
 * changes the buildings or the server clock, calls Check or Tick, and reads the list. Checks are
 * repeated to show whether an event comes once or again, and RunUntilIdle runs before the requests
 * sent to the server are read.
 */
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Server;
using Dwellara.Template.Systems;
using Xunit;
using static Dwellara.Tests.Template.Systems.TemplateWorld;

namespace Dwellara.Tests.Template.Systems;

public sealed class BuildingsEventsDispatcherTests
{
    /// <summary>The main building standing and a farm under construction until 1030; the events posted, as "created id" and "finished id".</summary>
    private static (TemplateFixture F, BuildingsEventsDispatcher Dispatcher, List<string> Events) World()
    {
        var f = Create();
        Saved(f, Main, Main, 0);
        Saved(f, "f1", "farm", 0, building: true, startBuildTime: 1000);
        f.Get<BuildingSystem>().Init();
        AnswerAll(f, "{\"result\":1}");
        var bus = f.Get<IMessageBus>();
        var events = new List<string>();
        bus.Subscribe<BuildingCreatedEvent>(e => events.Add("created " + ((BuildingCreatedEvent)e).building.Id));
        bus.Subscribe<BuildingFinishedEvent>(e => events.Add("finished " + ((BuildingFinishedEvent)e).building.Id));
        var dispatcher = new BuildingsEventsDispatcher(f.Get<IWarehouse<Building>>(), bus, f.Get<BuildingSystem>());
        // Initialising comes after both buildings are saved, so they form the starting picture and
        // the first Check has nothing to report. A building saved later counts as new.
        dispatcher.Initialize();
        return (f, dispatcher, events);
    }

    [Fact]
    public void BuildingsPresentAtStart_GetNoEvent_AndALaterOneGetsOneCreatedEvent()
    {
        var (f, dispatcher, events) = World();
        using var _ = f;

        dispatcher.Check();
        Assert.Empty(events);

        Saved(f, "f2", "farm", 0);
        dispatcher.Check();
        dispatcher.Check();

        Assert.Equal(new[] { "created f2" }, events);
    }

    [Fact]
    public void AConstructionWhoseTimeRanOut_IsFinishedByTheDispatcher_WithOneFinishedEvent()
    {
        var (f, dispatcher, events) = World();
        using var _ = f;

        dispatcher.Check();
        // The farm was started at 1000 and is due at 1030, so the exact end second already counts
        // as over.
        f.SetServerTime(1030);
        dispatcher.Check();
        dispatcher.Check();
        f.Link.RunUntilIdle();

        Assert.Equal(new[] { "finished f1" }, events);
        Assert.Equal((1, 0), (f.Link.Dynamic.GetBuilding("f1")!.level, f.Link.Dynamic.GetBuilding("f1")!.bIsBuilding));
        // Three checks lead to one request, because after the finish the farm is no longer under
        // construction.
        Assert.EndsWith("/BuildingService/FinishLevelUp", Assert.Single(f.Link.Scripted.Requests).Url);
    }

    [Fact]
    public void AFinishThatKeepsFailing_IsTriedAndPostedAtEveryCheck()
    {
        var (f, dispatcher, events) = World();
        using var _ = f;
        // Level 0's duration is over, but the construction of level 1 needs 100 s: the rules refuse every finish.
        f.Link.Static.SetBuilding("farm", TemplateWorld.Template("farm", new Level("gold", 50, 10, MaxQuantity: 5), new Level("gold", 50, 100, MaxQuantity: 5)));
        // Init runs again so that the rules work with the replaced farm levels.
        f.Get<BuildingSystem>().Init();
        // 20 s have passed since 1000: more than the 10 s of level 0, less than the 100 s of level
        // 1.
        f.SetServerTime(1020);

        dispatcher.Check();
        dispatcher.Check();
        dispatcher.Check();
        f.Link.RunUntilIdle();

        // The farm stays under construction, so each check tries again and posts again. A finished
        // event therefore doesn't prove that the level went up.
        Assert.Equal(new[] { "finished f1", "finished f1", "finished f1" }, events);
        Assert.Equal(1, f.Link.Dynamic.GetBuilding("f1")!.bIsBuilding);
        Assert.Empty(f.Link.Scripted.Requests);
    }

    [Fact]
    public void AConstructionFinishedElsewhereBetweenTwoChecks_GetsOneFinishedEvent()
    {
        var (f, dispatcher, events) = World();
        using var _ = f;

        // Clearing the flag on the player's record bypasses BuildingSystem, so the dispatcher can
        // learn of it only by comparing states.
        f.Link.Dynamic.GetBuilding("f1")!.bIsBuilding = 0;
        dispatcher.Check();
        dispatcher.Check();

        Assert.Equal(new[] { "finished f1" }, events);
    }

    [Fact]
    public void TheDispatcher_ChecksOnlyWhileEnabled_OnceACycleHasPassed()
    {
        var (f, dispatcher, events) = World();
        using var _ = f;
        // With a cycle of zero the first tick after enabling may check at once. "f2" is saved
        // before the disabled tick, so the empty list there comes from being disabled and not from
        // a lack of news.
        dispatcher.checkCycle = 0;
        Saved(f, "f2", "farm", 0);

        dispatcher.Tick();
        Assert.Empty(events);

        dispatcher.Enable();
        dispatcher.Tick();
        Assert.Equal(new[] { "created f2" }, events);

        dispatcher.Disable();
        Saved(f, "f3", "farm", 0);
        dispatcher.Tick();
        Assert.Equal(new[] { "created f2" }, events);
    }

    [Fact]
    public void ItsInstaller_BindsItInitialisedAndEnabled()
    {
        // The container builds the dispatcher here instead of World, and the test never calls
        // Enable, so the enabled state has to come from the installer.
        using var f = new TemplateFixture(binder =>
        {
            binder.Instance<Dwellara.Engine.Randomness.IRandom>(new Dwellara.Engine.Randomness.SeededRandom(1));
            binder.Instance<IMessageBus>(new MessageBus());
            binder.Install(new DIBuildingInstaller());
            binder.Install(new DIBuildingsEventsDispatcher());
        });

        Assert.True(f.Get<BuildingsEventsDispatcher>().IsEnabled);
    }
}
