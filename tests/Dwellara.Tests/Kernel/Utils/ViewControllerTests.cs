/*
 * Exercises the view controllers on a test engine: one that keeps a single view, two that draw
 * views from an ObjectPool on their own object, and one that picks a pooled controller by a type
 * string. Small factory methods build each controller on new scene objects, with the pool added
 * before the controller that uses it. The tests then show, find, free and dispose views, and check
 * which view comes back, where it is parked and whether its model was cleared. xUnit creates a new
 * instance of the class for each test, so no test sees the scene objects of another, and Dispose
 * ends that engine.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class ViewControllerTests : IDisposable
{
    /// <summary>
    /// Far from the origin and from the template's own (5, 5, 5), so a view found here was moved by
    /// the parking position and not left at a default.
    /// </summary>
    private static readonly Vector3 Parked = new(-500f, 0f, 0f);
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The odd position, rotation and scale make a missing reset visible: a view that kept them
    /// would fail the checks for zero, identity and one.
    /// </summary>
    private static GameObject CardTemplate(string name = "Card")
    {
        var template = GameObject.CreateDetached(name);
        template.AddComponent<CardView>();
        template.transform.localPosition = new Vector3(5f, 5f, 5f);
        template.transform.localRotation = Quat.Euler(30f, 40f, 50f);
        template.transform.localScale = new Vector3(2f, 2f, 2f);
        return template;
    }

    /// <summary>
    /// Template, parent and parked position are set before Initialize. No InitialView is given, so
    /// the view has to come from the template.
    /// </summary>
    private MonoController<CardModel, CardView> Mono()
    {
        var mono = _engine.Add<MonoController<CardModel, CardView>>(_engine.Object("UserController"));
        mono.viewTemplate = CardTemplate().GetComponent<CardView>();
        mono.ViewParent = _engine.Object("Views").transform;
        mono._pooledPosition = Parked;
        mono.Initialize();
        return mono;
    }

    /// <summary>
    /// Parks freed views under a second object named after the first, so "Cards" parks under
    /// "CardsParked" and pools with different names keep apart.
    /// </summary>
    private ObjectPool PoolOn(GameObject go, GameObject template, int initialElements = 0)
    {
        var pool = _engine.Add<ObjectPool>(go);
        pool.template = template;
        pool.pooledParent = _engine.Object(go.name + "Parked").transform;
        pool.pooledPosition = Parked;
        pool.initialElements = initialElements;
        return pool;
    }

    /// <summary>
    /// The controller is handed no reference to the pool; the shared object is what links them
    /// here, so both must go on the same one.
    /// </summary>
    private PooledController<CardModel, CardView> Pooled(int initialElements = 0)
    {
        var go = _engine.Object("Cards");
        PoolOn(go, CardTemplate(), initialElements);
        return _engine.Add<PooledController<CardModel, CardView>>(go);
    }

    /// <summary>
    /// Each call without a template makes a card template of its own. Tests with several pools pass
    /// different names to tell their objects apart.
    /// </summary>
    private GenericPooledController Generic(string name = "Generic", GameObject? template = null, int initialElements = 0)
    {
        var go = _engine.Object(name);
        PoolOn(go, template ?? CardTemplate(), initialElements);
        return _engine.Add<GenericPooledController>(go);
    }

    /// <summary>
    /// Select and ToArray keep the order of the arguments, which matters because the tests rely on
    /// the first matching node being used.
    /// </summary>
    private PooledByTypeController ByType(params (string Type, GenericPooledController Pool)[] nodes)
    {
        var byType = _engine.Add<PooledByTypeController>(_engine.Object("ScreenViews"));
        byType.Pools = nodes.Select(n => new PoolByTypeNode { Type = n.Type, Pool = n.Pool }).ToArray();
        return byType;
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped: -1 passes as well as 1. The limit of 0.99999 allows a difference of about half a
    /// degree.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{actual} is not {expected}");

    /// <summary>
    /// The parent is moved, turned by 90 degrees and scaled by 3, so local and world values differ.
    /// Position and scale are checked locally but rotation in world space: the view sits on the
    /// parent's origin at (1, 2, 3) and does not take over its turn.
    /// </summary>
    [Fact]
    public void ShowUnderParent_PlacesTheViewAtTheParentsOrigin_WithIdentityWorldRotationAndUnitScale()
    {
        var mono = Mono();
        var parent = _engine.Object("Slot");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        parent.transform.rotation = Quat.Euler(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(3f, 3f, 3f);

        var view = mono.Show(new CardModel("a"), parent.transform);

        Assert.Same(parent.transform, view.transform.parent);
        Assert.Equal(Vector3.Zero, view.transform.localPosition);
        AssertClose(Quaternion.Identity, view.transform.rotation);
        Assert.Equal(Vector3.One, view.transform.localScale);
        Assert.True(view.gameObject.activeInHierarchy);
    }

    [Fact]
    public void MonoController_ReusesItsOneView_ParksItOnFree_AndShowsItAgainWithoutAParent()
    {
        var mono = Mono();
        var first = new CardModel("a");
        var second = new CardModel("b");

        var view = mono.Show(first);
        Assert.Same(mono.ViewParent, view.transform.parent);
        // Without a parent argument the view goes under ViewParent but keeps the parked world
        // position; only a Show with an explicit parent moves it to that parent's origin.
        Assert.Equal(Parked, view.transform.position);
        Assert.Same(view, mono.Show(second));
        Assert.Same(second, view.Model);
        // One draw for each Show: the second call reused the view and drew it again with the new
        // model.
        Assert.Equal(2, view.Draws);

        Assert.True(mono.FreeView());
        Assert.False(view.gameObject.activeSelf);
        Assert.Null(view.transform.parent);
        Assert.Equal(Parked, view.transform.position);
        Assert.Null(view.Model);

        // Freeing detached the view, and showing it again does not put it back under ViewParent,
        // so it stays at the root of the scene.
        Assert.Same(view, mono.Show(first));
        Assert.True(view.gameObject.activeSelf);
        Assert.Null(view.transform.parent);
        // The predicate refuses everything and the view is still returned, so this controller's
        // Find does not filter by it.
        Assert.Same(view, mono.Find(_ => false));
    }

    [Fact]
    public void MonoController_FreeViewOfAnotherModel_ReturnsFalseAndLeavesTheView()
    {
        var mono = Mono();
        // With nothing shown yet there is no match, and the call reports false instead of
        // throwing.
        Assert.False(mono.FreeView(new CardModel("a")));
        var shown = new CardModel("a");
        var view = mono.Show(shown);

        Assert.False(mono.FreeView(new CardModel("b")));
        Assert.True(view.gameObject.activeSelf);
        Assert.Same(shown, view.Model);
        Assert.True(mono.FreeView(shown));
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void MonoController_TakesTheInitialView_AndDisposeDestroysItsView()
    {
        // Built by hand because InitialView must be set before Initialize. No template is given,
        // so the placed view is the only one that can be shown.
        var mono = _engine.Add<MonoController<CardModel, CardView>>(_engine.Object("UserController"));
        var placed = _engine.Add<CardView>(_engine.Object("PlacedView"));
        mono.InitialView = placed;
        mono.Initialize();

        Assert.Same(placed, mono.Show(new CardModel("a")));
        // Dispose destroys the view even though the controller did not create it, and drops its
        // reference to it.
        mono.Dispose();

        Assert.False(placed.IsAlive());
        Assert.Null(mono.View);
    }

    [Fact]
    public void PooledController_ReusesFreedViews_AndFreeAllLeavesTheModels()
    {
        // One element is made up front, so the second Show below has to make the pool grow.
        var pooled = Pooled(initialElements: 1);
        var a = new CardModel("a");
        var b = new CardModel("b");
        var viewA = pooled.Show(a);
        var viewB = pooled.Show(b);
        Assert.NotSame(viewA, viewB);
        Assert.Same(viewB, pooled.Find(m => m == b));

        Assert.True(pooled.FreeView(a));
        Assert.Null(viewA.Model);
        Assert.False(viewA.gameObject.activeSelf);
        Assert.Null(pooled.Find(m => m == a));
        // The freed view is the one idle element, so it is handed out again. Both views now hold
        // the same model b.
        Assert.Same(viewA, pooled.Show(b));

        // FreeAll only hides the views here: both still hold b afterwards, while FreeView above
        // cleared the model of the view it freed.
        pooled.FreeAll();
        Assert.False(viewA.gameObject.activeSelf);
        Assert.False(viewB.gameObject.activeSelf);
        Assert.Same(b, viewA.Model);
        Assert.Same(b, viewB.Model);
    }

    [Fact]
    public void PooledController_ModelsOrViewsOfAnotherType_AreNotItsOwn()
    {
        var pooled = Pooled();
        pooled.Show(new CardModel("a"));
        var badge = _engine.Add<BadgeView>(_engine.Object("Badge"));

        // The casts pick the overloads that take the interfaces, which accept any model or view
        // and so have to check the type themselves.
        Assert.False(pooled.FreeView((IModel)new BadgeModel("a")));
        Assert.False(pooled.FreeView((IUpdatableView)badge));
        // A null argument reports true, unlike an object of a foreign type.
        Assert.True(pooled.FreeView((IModel?)null));
        Assert.True(pooled.FreeView((IUpdatableView?)null));
    }

    [Fact]
    public void GenericPooledController_FreeAllCleansEveryView_AndDisposeDestroysThePoolsObjects()
    {
        var generic = Generic();
        var a = new CardModel("a");
        var viewA = (CardView)generic.Show(a);
        var viewB = (CardView)generic.Show(new CardModel("b"));
        Assert.Same(viewA, generic.Find<CardModel, CardView>(m => m == a));
        Assert.Same(viewB.gameObject, generic.Find(go => go == viewB.gameObject));

        // Unlike PooledController, this FreeAll also clears the models. Find then returns null
        // even for a predicate that accepts everything, so freed views are not matched.
        generic.FreeAll();
        Assert.Null(viewA.Model);
        Assert.Null(viewB.Model);
        Assert.Null(generic.Find<CardModel, CardView>(_ => true));

        // Dispose destroys the pooled objects and empties the pool's list, but the Pool reference
        // can still be read.
        generic.Dispose();
        Assert.False(viewA.IsAlive());
        Assert.False(viewB.IsAlive());
        Assert.Empty(generic.Pool!.pooledElements);
    }

    [Fact]
    public void PooledControllerDispose_DestroysNothing_AndTheNextShowReusesThePool()
    {
        var pooled = Pooled();
        var view = pooled.Show(new CardModel("a"));
        pooled.FreeView(view);

        // Dispose leaves the pool and its view alone, so the next Show takes the same view and the
        // pool still holds one element.
        pooled.Dispose();

        Assert.True(view.IsAlive());
        Assert.Same(view, pooled.Show(new CardModel("b")));
        Assert.Single(pooled.Pool!.pooledElements);
    }

    [Fact]
    public void PooledByType_TypeListedTwice_UsesTheFirstNode_AndAnUnlistedTypeWarnsOncePerCall()
    {
        var first = Generic("First");
        var second = Generic("Second");
        var byType = ByType(("card", first), ("card", second));
        byType.Initialize();

        var view = byType.Show("card", new CardModel("a"));
        Assert.NotNull(view);
        // Pool elements are compared by scene object, which shows which of the two "card" nodes
        // served the call. The second pool has no element in use.
        Assert.Contains(first.Pool!.pooledElements, e => e.SceneObject == view!.gameObject);
        Assert.DoesNotContain(second.Pool!.pooledElements, e => e.IsUsed);

        Assert.Null(byType.Show("badge", new CardModel("b")));
        // The type string decides, not the view: this view is in use under "card", yet asking for
        // "badge" returns false. Together with the Show above that makes two equal warnings.
        Assert.False(byType.FreeView("badge", view));
        var warnings = _engine.Capture.Lines(LogLevel.Warning);
        Assert.Equal(new[]
        {
            "Controller ScreenViews does not support the type badge",
            "Controller ScreenViews does not support the type badge",
        }, warnings);
    }

    [Fact]
    public void PooledByType_FreeViewWithoutAType_StopsAtThePoolThatOwnsTheView_AndCleansIt()
    {
        var first = Generic("First");
        var second = Generic("Second");
        var third = Generic("Third");
        // Initialize is not called in this test; Show and FreeView work on Pools without it.
        var byType = ByType(("a", first), ("b", second), ("c", third));
        var model = new CardModel("x");
        var view = byType.Show("c", model)!;

        Assert.False(first.FreeView(new CardModel("x")));
        // No type is named, so the pools have to be searched. The first two own nothing here and
        // must decline the view for the third to be reached.
        Assert.True(byType.FreeView(view));

        Assert.Null(view.BaseModel);
        Assert.False(view.gameObject.activeSelf);
        Assert.False(third.Pool!.pooledElements.Single().IsUsed);
        Assert.False(byType.FreeView(new CardModel("x")));
    }

    [Fact]
    public void PooledByType_ReusesEachTypesViews_WithinItsOwnPool()
    {
        var badgeTemplate = GameObject.CreateDetached("Badge");
        badgeTemplate.AddComponent<BadgeView>();
        var cards = Generic("Cards");
        var badges = Generic("Badges", badgeTemplate);
        var byType = ByType(("card", cards), ("badge", badges));
        byType.Initialize();

        var card = byType.Show("card", new CardModel("c"))!;
        var badgeModel = new BadgeModel("b");
        var badge = byType.Show("badge", badgeModel)!;
        Assert.True(byType.FreeView("badge", badgeModel));
        Assert.False(byType.FreeView("card", badgeModel));

        // The badge was freed and comes back, while the card is still in use and a second one is
        // needed. That gives two elements in the card pool and one in the badge pool.
        Assert.Same(badge, byType.Show("badge", new BadgeModel("b2")));
        Assert.NotSame(card, byType.Show("card", new CardModel("c2")));
        Assert.Equal(2, cards.Pool!.pooledElements.Count);
        Assert.Single(badges.Pool!.pooledElements);

        byType.FreeAll();
        Assert.All(cards.Pool.pooledElements.Concat(badges.Pool.pooledElements), e => Assert.False(e.IsUsed));
        // Disposing the outer controller reaches the pools of its nodes, so the objects of both
        // types are destroyed.
        byType.Dispose();
        Assert.False(card.gameObject.IsAlive());
        Assert.False(badge.gameObject.IsAlive());
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum ControllerKind
    {
        Mono,
        Pooled,
        Generic,
        ByType,
    }

    /// <summary>
    /// Both models carry the id "same", so a controller that compared ids would free the view for
    /// the lookalike. The same check runs against each kind of controller through two delegates.
    /// </summary>
    [Theory]
    [InlineData(ControllerKind.Mono)]
    [InlineData(ControllerKind.Pooled)]
    [InlineData(ControllerKind.Generic)]
    [InlineData(ControllerKind.ByType)]
    public void FreeViewByModel_TellsModelsApartByIdentity_NotById(ControllerKind kind)
    {
        var shown = new CardModel("same");
        var lookalike = new CardModel("same");
        Func<IModel, IUpdatableView?> show;
        Func<IModel, bool> free;
        // The typed controllers need a lambda with a cast for Show, while FreeView converts
        // directly, since the delegate type selects its IModel overload.
        switch (kind)
        {
            case ControllerKind.Mono:
                var mono = Mono();
                show = m => mono.Show((CardModel)m);
                free = mono.FreeView;
                break;
            case ControllerKind.Pooled:
                var pooled = Pooled();
                show = m => pooled.Show((CardModel)m);
                free = pooled.FreeView;
                break;
            case ControllerKind.Generic:
                var generic = Generic();
                show = generic.Show;
                free = generic.FreeView;
                break;
            default:
                var byType = ByType(("card", Generic()));
                show = m => byType.Show("card", m);
                free = byType.FreeView;
                break;
        }
        var view = show(shown)!;

        Assert.False(free(lookalike));
        Assert.Same(shown, view.BaseModel);
        Assert.True(view.gameObject.activeSelf);
        Assert.True(free(shown));
        Assert.Null(view.BaseModel);
        Assert.False(view.gameObject.activeSelf);
    }

    /// <summary>The kit never registers views itself; a subclass does.</summary>
    public sealed class RegisteringCardController : PooledController<CardModel, CardView>
    {
        /// <summary>
        /// Registers the view before handing it out, so that the controller hears when the view
        /// reports its own destruction.
        /// </summary>
        protected override CardView ProvideView()
        {
            var view = base.ProvideView();
            RegisterView(view);
            return view;
        }
    }

    [Fact]
    public void ADestroyedRegisteredView_LeavesItsPooledController_AndItsPool()
    {
        var go = _engine.Object("Cards");
        PoolOn(go, CardTemplate());
        var pooled = _engine.Add<RegisteringCardController>(go);
        var view = pooled.Show(new CardModel("a"));
        // Taken before the destruction, so that the object can still be checked after the view is
        // gone.
        var viewObject = view.gameObject;
        Assert.Equal(2, view.onDestroyed.Count);

        view.DestroyedByOwner();

        // The count falls from 2 to 1, so one listener was taken off while the destruction was
        // handled.
        Assert.Equal(1, view.onDestroyed.Count);
        Assert.False(viewObject.IsAlive());
        Assert.Empty(pooled.Pool!.pooledElements);
    }
}
