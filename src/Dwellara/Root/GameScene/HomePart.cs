/*
 * Builds the home's world objects, camera components and shop street screens, then hands them to
 * one installer. Build makes the world root first, because the two places, the default camera
 * bounds and the move animation's points all hang under its transform. BuildMovingAnimation and
 * AddGameCamera each return a component already wired to its points, and both get those points
 * from Point. The three screens go to the UI system's fields and also into Bindings, so the frame
 * and the container hold the same instances. Bindings is installed last, since it takes finished
 * objects through its constructor.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Home;
using Dwellara.Home.Houses;
using Dwellara.Screens.DecorationShop;
using Dwellara.Screens.Shop;
using Dwellara.UI.Frame;

namespace Dwellara.Root.GameScene;

/// <summary>
/// The home's part of the game scene: the world's places (the house street at the origin, the shop street beside
/// it), the swipe camera on the hub's game camera, and the shop street's screen, its clerk and purchase popup under the UI.
/// </summary>
public static class HomePart
{
    public const string WorldObjectName = "World";

    /// <summary>
    /// Needs the hub's camera and the UI's root and frame, so it runs after those parts. A null
    /// argument throws before any object is created, which leaves no half-built world in the scene.
    /// </summary>
    public static WorldViewData Build(SceneBuilder scene, Camera camera, Transform uiRoot, DwellaraUISystem uiSystem)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(uiSystem);
        var world = scene.CreateRoot(WorldObjectName).AddComponent<WorldViewData>();
        var house = new GameObject("HousePosition");
        house.transform.SetParent(world.transform, worldPositionStays: false);
        world.housePosition = house.transform;
        var shop = new GameObject("ShopPosition");
        shop.transform.SetParent(world.transform, worldPositionStays: false);
        // The offset is local to the world root, whose house place stays at zero. The default
        // camera bounds reach only 12 units either way on x, so a shop at x = 200 lies far outside
        // them.
        shop.transform.localPosition = new Vector3(200f, 0f, 0f);
        world.shopPosition = shop.transform;
        var moving = BuildMovingAnimation(world.transform, uiRoot);
        IHouseCamera houseCamera = AddGameCamera(camera, world.transform);
        var street = DecorationShopMenu.Create(uiRoot);
        var popup = ConfirmDecorationPopup.Create(uiRoot);
        uiSystem._decorationShopMenu = street;
        var gacha = DecorationGachaPopup.Create(uiRoot);
        uiSystem._decorationGachaPopup = gacha;
        uiSystem._confirmDecorationPopup = popup;
        scene.Install(new Bindings(world, houseCamera, street, popup, gacha, moving));
        return world;
    }

    /// <summary>The swipe camera with its zoom on the scene's camera, and the controller the hub and the house use.</summary>
    private static Dwellara.Characters.Cameras.CameraController AddGameCamera(Camera camera, Transform world)
    {
        var bounded = camera.gameObject.AddComponent<Dwellara.Characters.Cameras.CameraInsideVolume3d>();
        bounded._checkUIItself = true;
        camera.gameObject.AddComponent<Dwellara.Characters.Cameras.CameraBounds3dZoom>();
        // A window narrower than the portrait default still shows the house's sides.
        camera.gameObject.AddComponent<Dwellara.Characters.Cameras.CameraWidthFit>();
        var controller = camera.gameObject.AddComponent<Dwellara.Characters.Cameras.CameraController>();
        controller._cameraBound = bounded;
        // The bounds hang under the world and not under the camera, so they stay in place while
        // the camera moves.
        var bounds = new GameObject("DefaultCameraBounds");
        bounds.transform.SetParent(world, worldPositionStays: false);
        // The points lie on the plane y = 0, and Down and Up run along z, not height. With x from
        // -12 to 12 and z from -10 to 10 they span 24 by 20 units around the world's origin.
        controller._defaultBoundPositions = new[]
        {
            Point(bounds, "Left", new Vector3(-12f, 0f, 0f)),
            Point(bounds, "Right", new Vector3(12f, 0f, 0f)),
            Point(bounds, "Down", new Vector3(0f, 0f, -10f)),
            Point(bounds, "Up", new Vector3(0f, 0f, 10f)),
        };
        return controller;
    }

    public const string MovingObjectName = "MovingAnimation";

    /// <summary>The move animation with its four camera points (in front of the street, far above it, beside the van, back out).</summary>
    private static Dwellara.Home.Moving.MovingAnimationController BuildMovingAnimation(Transform world, Transform uiRoot)
    {
        var root = new GameObject(MovingObjectName);
        root.transform.SetParent(world, worldPositionStays: false);
        var moving = root.AddComponent<Dwellara.Home.Moving.MovingAnimationController>();
        // The four points are local to the animation's root, which sits at the world's origin like
        // the house place. CamFar, for example, is 24 units up and 38 back from the house. Only
        // positions are given here; Point sets no rotation.
        moving._camStartPoint = Point(root, "CamStart", new Vector3(0f, 6.5f, -16f));
        moving._camFarPoint = Point(root, "CamFar", new Vector3(0f, 24f, -38f));
        moving._camDetailPoint = Point(root, "CamDetail", new Vector3(-14f, 3f, -14f));
        moving._camEndPoint = Point(root, "CamEnd", new Vector3(0f, 9f, -22f));
        // The panel belongs to the canvas, so it goes under the UI root while the animation's
        // points stay in the world.
        moving._uiPanel = Dwellara.Home.Moving.MovingUIPanel.Create(uiRoot, Dwellara.UI.UiNames.MovingPanel);
        return moving;
    }

    /// <summary>
    /// The position is relative to the parent, so moving the parent moves its points too.
    /// </summary>
    private static Transform Point(GameObject parent, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.transform.SetParent(parent.transform, worldPositionStays: false);
        point.transform.localPosition = position;
        return point.transform;
    }

    private sealed class Bindings : IInstaller
    {
        private readonly WorldViewData _world;
        private readonly IHouseCamera _camera;

        private readonly DecorationShopMenu _street;
        private readonly ConfirmDecorationPopup _popup;
        private readonly DecorationGachaPopup _gacha;

        private readonly Dwellara.Home.Moving.MovingAnimationController _moving;

        public Bindings(WorldViewData world, IHouseCamera camera, DecorationShopMenu street, ConfirmDecorationPopup popup,
            DecorationGachaPopup gacha, Dwellara.Home.Moving.MovingAnimationController moving)
        {
            _gacha = gacha;
            _moving = moving;
            _world = world;
            _camera = camera;
            _street = street;
            _popup = popup;
        }

        public void InstallBindings(IBinder binder)
        {
            binder.Instance(_world);
            binder.Instance<IHouseCamera>(_camera);
            // The controller is bound a second time under its own class, so one object answers
            // both requests. Any other IHouseCamera would be bound by the interface alone.
            if (_camera is Dwellara.Characters.Cameras.CameraController controller)
                binder.Instance(controller);
            binder.Instance(_street);
            binder.Instance(_popup);
            binder.Instance(_gacha);
            binder.Instance(_moving);
            // From here on the container makes the objects itself, unlike the instances above,
            // which Build has already created.
            binder.Single<HouseUIAdapter>();
            binder.Single<DecorationShopUIAdapter>();
            binder.Single<GachaOfferUIAdapter>();
            binder.Single<DecorationGachaUIAdapter>();
            // The clerk follows the street in and out.
            binder.Single<ShopClerk>().NonLazy();
            // A tap on a stocked decoration opens its purchase.
            binder.Single<Dwellara.Screens.Shop.ShopSelectActions>().As<Dwellara.Game.Selection.ISelectActions>();
        }
    }
}
