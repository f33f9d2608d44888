/*
 * Checks visitors and companions from creation to disposal: which figure and look an id gets, who
 * hears its events, and how it walks to a house and back. Most tests build a CharacterFixture,
 * obtain an NPCController through Characters and advance time with Run, whose callback ticks
 * whatever the test itself owns. NPCVisit carries a single walk in and out, and the postman's
 * prize controller is tested on top of it. Expected positions come from the house's own start
 * point and named points, so they follow the street's layout.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Characters;
using Dwellara.Characters.Animation;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Movement;
using Dwellara.Characters.NPCs;
using Dwellara.Characters.Views;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Server.Assets;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.NPCs;

/// <summary>
/// xunit runs the tests of one collection one after another, so these never overlap with other
/// classes that carry the same collection name.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class NPCTests
{
    /// <summary>
    /// Builds look data with an outfit and a hair part for each of two visitors, on top of what
    /// LookData provides. The store is handed out as well, so that a test can write a saved look
    /// before the player's customization loads it.
    /// </summary>
    private static CharacterFixture.Looks NewLooks(out MemoryLooks saved)
    {
        var data = LookData.Build();
        foreach (var (id, placement) in new[] { ("GRANDMA_OUTFIT", "TORSO"), ("GRANDMA_HAIR", "HAIR"), ("POSTMAN_OUTFIT", "TORSO"), ("POSTMAN_HAIR", "HAIR") })
            LookData.Part(data, id, placement, LookData.TypeOf(placement));
        saved = new MemoryLooks();
        return new CharacterFixture.Looks(data, saved);
    }

    /// <summary>
    /// Null means that the slot's renderer has no mesh; a missing slot or renderer throws instead.
    /// </summary>
    private static Mesh? SlotMesh(NPCController npc, string slot) =>
        npc.View.GetViewData()!.Visuals!.transform.Find(slot)!.GetComponent<SkinnedMeshRenderer>()!.sharedMesh;

    [Fact]
    public void TheSameIdTwice_GivesOneVisitor_AndNoIdGivesNone()
    {
        using var f = new CharacterFixture();
        var first = f.Characters.GetNPC("GRANDMA");
        // Taken before the second request, so that a figure rebuilt inside the same controller
        // would be noticed too.
        var object1 = first!.View.GetVisualObject();

        var second = f.Characters.GetNPC("GRANDMA");

        Assert.Same(first, second);
        Assert.Same(object1, second!.View.GetVisualObject());
        Assert.Single(f.Characters.NPCs);
        Assert.Null(f.Characters.GetNPC(""));
        Assert.Null(f.Characters.GetNPC(null));
    }

    /// <summary>
    /// The first two ids have a figure and a prop of their own. CLERK has neither and must fall
    /// back to the generic view, which still carries the id CLERK on its select controller.
    /// </summary>
    [Theory]
    [InlineData("GRANDMA", CharacterTemplates.NPCViewPrefix + "GRANDMA", "Cane")]
    [InlineData("POSTMAN", CharacterTemplates.NPCViewPrefix + "POSTMAN", "MailBag")]
    [InlineData("CLERK", CharacterTemplates.NPCViewName, null)]
    public void AVisitor_LoadsItsOwnFigure_OrTheGenericOne(string id, string resource, string? prop)
    {
        using var f = new CharacterFixture();
        var npc = f.Characters.GetNPC(id)!;
        var data = npc.View.GetViewData()!;

        Assert.Equal(resource, npc.View.LoadedResource);
        Assert.Equal(id, data.SelectController!.id);
        Assert.Null(data.CharacterFsm);
        // With no prop expected, the search is for the Cane and must find nothing; otherwise the
        // named prop must be there.
        Assert.Equal(prop is not null, CharacterTemplates.FindDeep(data.transform, prop ?? "Cane") is not null);
        // The other visitor's prop must be absent: no MailBag on GRANDMA, no Cane on the rest.
        Assert.Null(CharacterTemplates.FindDeep(data.transform, id == "GRANDMA" ? "MailBag" : "Cane"));
        // Made hidden: the owner shows it.
        Assert.False(npc.IsVisible);
    }

    [Fact]
    public void AVisitor_WearsTheLookOfItsId_AndThePlayersCharacterWearsThePlayers()
    {
        var looks = NewLooks(out var saved);
        // Order matters: the look is saved under the local id, then loaded, and only then is the
        // fixture built with it, so the player's figure is dressed from the saved parts.
        saved.Save(CustomizationDynamicModel.LocalCharacterId, new Dwellara.Game.Save.CustomizationPersistentModel
        {
            equippedCustomizables = { ["TORSO"] = "TORSO_COAT", ["HAIR"] = "HAIR_RED" },
        });
        looks.PlayerCustomization!.Load();
        using var f = new CharacterFixture(looks: looks);

        var grandma = f.Characters.GetNPC("GRANDMA")!;
        var postman = f.Characters.GetNPC("POSTMAN")!;
        var local = f.Local.View.GetViewData()!.Visuals!.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;

        Assert.Equal("GRANDMA_OUTFIT", SlotMesh(grandma, "TORSO")!.name);
        Assert.Equal("POSTMAN_OUTFIT", SlotMesh(postman, "TORSO")!.name);
        Assert.Equal("TORSO_COAT", local.sharedMesh!.name);
        Assert.Same(looks.PlayerCustomization, f.Local.Customization);
        var grandmaCloth = SlotMesh(grandma, "TORSO")!.name;
        // The cloth colour is derived from the mesh name, so differently named outfits could still
        // look alike; this rules that out for these two.
        Assert.NotEqual(ProceduralPartModels.ClothColorOf(grandmaCloth), ProceduralPartModels.ClothColorOf("TORSO_COAT"));
    }

    [Fact]
    public void ShowVisual_AfterTheViewWasDisposed_LoadsANewObject_AndTickBeforeInitializeDoesNothing()
    {
        using var f = new CharacterFixture();
        var view = new NPCView(new FromResourcesFolderProvider(AssetLibrary.For(f.Home.Host.Engine)));
        // Built by hand rather than through Characters, so that the time before Initialize can be
        // observed: Tick returns quietly there, while reading Movement throws.
        var npc = new NPCController(new NPCDynamicModel("CLERK"), view, f.Walk);
        npc.Tick(1f);
        Assert.Throws<InvalidOperationException>(() => npc.Movement);

        npc.Initialize(null);
        var first = view.GetVisualObject();
        // Disposing the view drops its object but leaves the view usable: ShowVisual must load a
        // different object and make it active, not bring back the old one.
        view.Dispose();
        Assert.Null(view.GetVisualObject());
        view.ShowVisual();

        Assert.NotNull(view.GetVisualObject());
        Assert.NotSame(first, view.GetVisualObject());
        Assert.True(view.GetViewData()!.Visuals!.activeInHierarchy);
    }

    /// <summary>
    /// Records what reaches a listener: arrivals as a count, animation events in the order they
    /// came.
    /// </summary>
    private sealed class Counting : ICharacterMovementEventsListener, ICharacterAnimationEventsListener
    {
        public int Arrivals;
        public List<string> Events { get; } = new();
        public void OnNavigationCompleted() => Arrivals++;
        public void SendAnimationEvent(string fsmEvent) => Events.Add(fsmEvent);
    }

    [Fact]
    public void TwoOwnersOfOneVisitor_TheLastListenersWin()
    {
        using var f = new CharacterFixture();
        var a = new Counting();
        var b = new Counting();
        // Both listeners are set on the same controller, since the id is the same. It keeps one
        // listener of each kind, so setting b replaces a instead of adding to it.
        f.Characters.GetNPC("GRANDMA")!.SetMovementListener(a);
        f.Characters.GetNPC("GRANDMA")!.SetAnimationListener(a);
        var npc = f.Characters.GetNPC("GRANDMA")!;
        npc.SetMovementListener(b);
        npc.SetAnimationListener(b);

        npc.Movement.TeleportToPosition(Vector3.Zero, false);
        npc.Movement.GoToPosition(new Vector3(1f, 0f, 0f));
        npc.Animation.StartInteractionCycle();
        // Three seconds in steps of 0.1 leave time for the one-unit walk to finish, and the
        // callback ticks the controller with the same step.
        f.Run(3f, 0.1f, () => npc.Tick(0.1f));

        Assert.Equal(0, a.Arrivals);
        Assert.Empty(a.Events);
        Assert.Equal(1, b.Arrivals);
        Assert.Equal(new[] { "DECORATION/INTERACTION_STARTED" }, b.Events);
    }

    /// <summary>
    /// Pairs a visitor id with the house point it walks to. MemberData reads this by name, so it
    /// has to stay public and static.
    /// </summary>
    public static IEnumerable<object[]> Visits() => new[]
    {
        new object[] { "GRANDMA", "VIP" },
        new object[] { "POSTMAN", "POSTMAN" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void AVisit_WalksAlongThePavementToThePoint_StandsOnIt_AndWalksBackToBeHidden(string id, string pointName)
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var start = house.GetNPCStartPoint()!;
        var point = house.GetNPCPoint(pointName)!;
        var npc = f.Characters.GetNPC(id)!;
        // The id selects the factory, and the factory decides the point; pointName must name that
        // same point or the arrival check fails.
        var visit = id == "GRANDMA" ? NPCVisit.ForVip(npc, f.Home.Economy.Log) : NPCVisit.ForPostman(npc, f.Home.Economy.Log);
        var arrived = 0;
        var left = 0;
        visit.Arrived += () => arrived++;
        visit.Left += () => left++;
        var offPath = new List<Vector3>();
        // The route has two straight legs: along the pavement at the start's Z, then in at the
        // point's X. A position more than 0.02 off both lines is a cut corner. Positions are
        // collected rather than asserted, so the whole route is walked before the test judges it.
        void OnPath()
        {
            var p = npc.Movement.Position;
            var onPavement = MathF.Abs(p.Z - start.position.Z) < 0.02f;
            var onLastLeg = MathF.Abs(p.X - point.position.X) < 0.02f;
            if (!onPavement && !onLastLeg)
                offPath.Add(p);
        }

        Assert.True(visit.EnterHouse(house));
        Assert.True(npc.IsVisible);
        Assert.Equal(NPCVisit.eVisitState.WALKING_IN, visit.State);
        Assert.True(Vector3.Distance(start.position, npc.Movement.Position) < 1e-3f);
        // Measured along the two legs, not straight across: 6 units along and 2 in make 8, not
        // about 6.3. Divided by the walking speed it gives the time needed, and one second is
        // added as slack.
        var distance = MathF.Abs(point.position.X - start.position.X) + MathF.Abs(point.position.Z - start.position.Z);
        f.Run(distance / CharacterMovementController.WALK_SPEED + 1f, 1f / 30f, () => { visit.Tick(1f / 30f); OnPath(); });

        Assert.Equal(1, arrived);
        Assert.Equal(NPCVisit.eVisitState.AT_HOUSE, visit.State);
        Assert.True(Vector3.Distance(point.position, npc.Movement.Position) < 1e-4f);
        Assert.True(npc.View.GetViewData()!.Collider!.enabled);

        visit.LeaveHouse();
        // The route is checked only while the visit is in progress; where the visitor ends up is
        // checked separately below.
        f.Run(distance / CharacterMovementController.WALK_SPEED + 1f, 1f / 30f, () => { visit.Tick(1f / 30f); if (visit.InProgress) OnPath(); });

        Assert.Equal(1, left);
        // Still one: reaching the start point on the way out must raise Left and not Arrived
        // again.
        Assert.Equal(1, arrived);
        Assert.Equal(NPCVisit.eVisitState.AWAY, visit.State);
        Assert.False(npc.IsVisible);
        Assert.False(npc.View.GetViewData()!.Collider!.enabled);
        Assert.True(Vector3.Distance(start.position, npc.Movement.Position) < 1e-3f);
        Assert.Empty(offPath);
    }

    [Fact]
    public void AVisitorStoppedOnTheWayIn_NeverArrives()
    {
        using var f = new CharacterFixture();
        var npc = f.Characters.GetNPC("POSTMAN")!;
        var visit = NPCVisit.ForPostman(npc, f.Home.Economy.Log);
        var arrived = 0;
        visit.Arrived += () => arrived++;
        visit.EnterHouse(f.Home.Houses.GetCurrentHouse());
        f.Run(1f);

        visit.StopWalk();
        // The frame's walk already under way lands; nothing after it.
        f.Run(0.1f);
        // Taken after the short run, because the step in progress may still move him; from here on
        // the position must stay exactly equal.
        var stoppedAt = npc.Movement.Position;
        f.Run(30f);

        Assert.Equal(0, arrived);
        Assert.Equal(stoppedAt, npc.Movement.Position);
        // Shows that he was stopped well short of the point, so the missing arrival is not just a
        // matter of having landed there.
        Assert.True(Vector3.Distance(visit.Point!.position, stoppedAt) > 1f);
    }

    [Fact]
    public void AStreetWithoutThePoint_RefusesTheVisit_WithAnError()
    {
        using var f = new CharacterFixture();
        var npc = f.Characters.GetNPC("CLERK")!;
        // No house point is called NOWHERE, so EnterHouse has to return false, leave the visitor
        // hidden and log the error.
        var visit = new NPCVisit(npc, "NOWHERE", null, f.Home.Economy.Log);

        Assert.False(visit.EnterHouse(f.Home.Houses.GetCurrentHouse()));
        Assert.False(npc.IsVisible);
        Assert.Contains(f.Home.Economy.Log.Errors, l => l.Contains("#NPC# CLERK has no way to the house", StringComparison.Ordinal));
    }

    /// <summary>
    /// The point's name need not equal the id: CHEF_MENTOR stands at MENTOR. DOG has no figure, so
    /// for it only the point object is switched on and off and no NPC is created.
    /// </summary>
    [Theory]
    [InlineData("ROBOT", "ROBOT", true)]
    [InlineData("CHEF_MENTOR", "MENTOR", true)]
    [InlineData("STYLIST", "STYLIST", true)]
    [InlineData("DOG", "DOG", false)]
    public void ABoughtCompanion_StandsAtItsHousePoint_OnlyWhileAvailable(string id, string pointName, bool hasFigure)
    {
        using var f = new CharacterFixture();
        var house = f.Home.Houses.GetCurrentHouse()!;
        var point = house.GetNPCPoint(pointName)!;
        // Switched off beforehand, so that the active point below can only be the work of the
        // call.
        point.gameObject.SetActive(false);

        f.Characters.EnableBoughtNPCInPoint(id, true);

        Assert.True(point.gameObject.activeSelf);
        Assert.Equal(hasFigure, f.Characters.NPCs.ContainsKey(id));
        if (hasFigure)
        {
            var npc = f.Characters.NPCs[id];
            Assert.True(npc.IsVisible);
            Assert.True(Vector3.Distance(point.position, npc.Movement.Position) < 1e-4f);
        }

        f.Characters.EnableBoughtNPCInPoint(id, false);

        Assert.False(point.gameObject.activeSelf);
        // The controller stays in NPCs after the companion is withdrawn; only its figure is
        // hidden.
        if (hasFigure)
            Assert.False(f.Characters.NPCs[id].IsVisible);
    }

    [Fact]
    public void Dispose_ThenInitialize_StartsWithANewCharacterAndNoVisitors()
    {
        using var f = new CharacterFixture();
        var npc = f.Characters.GetNPC("GRANDMA")!;
        var local = f.Local;

        // Dispose must also shut down the visitors already handed out, which is why the old
        // reference is checked before Initialize runs again.
        f.Characters.Dispose();
        Assert.False(npc.IsInitialized);
        f.Characters.Initialize(f.WorldState);

        Assert.Empty(f.Characters.NPCs);
        Assert.NotSame(local, f.Local);
        Assert.NotSame(npc, f.Characters.GetNPC("GRANDMA"));
    }

    [Fact]
    public void ThePostman_WalksInWithThePrize_WaitsSparklingInTheHouseOnly_AndLeavesAfterTheClaim()
    {
        using var f = new CharacterFixture();
        var postman = new DwellaraDailyPrizeVisualController(f.Characters, f.Home.Economy.Log);
        // Advances the world and the prize controller together at 30 frames a second; the
        // controller is ticked by the test here.
        void Frames(float seconds) => f.Run(seconds, 1f / 30f, () => postman.Tick(1f / 30f));

        postman.EnterHouse();
        Assert.True(postman.ViewActive);
        var npc = postman.Visit!.NPC;
        // Thirty seconds are ample for the walk in, and are used again for the walk out.
        Frames(30f);
        Assert.Equal(NPCVisit.eVisitState.AT_HOUSE, postman.Visit.State);
        Assert.Contains(CharacterParticlesController.VIDEO_CURRENCY_FX_ID, npc.Particles.ActiveParticles);
        Assert.True(npc.IsVisible);

        // Leaving the house mode only hides him. The visit goes on, so switching back shows him
        // again without another walk in.
        f.WorldState.CurrentMode = Dwellara.Game.Ports.eGameMode.SHOP;
        Frames(0.1f);
        Assert.False(npc.IsVisible);
        f.WorldState.CurrentMode = Dwellara.Game.Ports.eGameMode.HOUSE;
        Frames(0.1f);
        Assert.True(npc.IsVisible);

        postman.LeaveHouse();
        Frames(30f);

        Assert.False(postman.ViewActive);
        Assert.False(npc.IsVisible);
        Assert.Empty(npc.Particles.ActiveParticles);
    }

    [Fact]
    public void ThePostman_OnAStreetWithoutHisPoint_TriesAgainOnlyAfterAPause()
    {
        using var f = new CharacterFixture();
        var postman = new DwellaraDailyPrizeVisualController(f.Characters, f.Home.Economy.Log);
        var point = f.Home.Houses.GetCurrentHouse()!.GetNPCPoint("POSTMAN")!;
        Dwellara.Engine.Objects.EngineObject.Destroy(point.gameObject);
        // A step lets the destruction go through before the postman looks for his point.
        f.Home.Host.Step(0.01f);
        // Counts afresh at each call, so it can be read between the two loops.
        int Errors() => f.Home.Economy.Log.Errors.Count(l => l.Contains("#NPC# POSTMAN", StringComparison.Ordinal));

        // EnterHouse is called thirty times in three seconds, yet only the first call may try and
        // log an error. The second three seconds contain exactly one more try, so sixty calls make
        // two errors.
        for (var i = 0; i < 30; i++)
        {
            postman.Tick(0.1f);
            postman.EnterHouse();
        }
        Assert.Equal(1, Errors());
        for (var i = 0; i < 30; i++)
        {
            postman.Tick(0.1f);
            postman.EnterHouse();
        }

        Assert.Equal(2, Errors());
        Assert.False(postman.ViewActive);
    }
}
