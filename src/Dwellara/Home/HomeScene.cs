using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Scenes;
using Dwellara.Home.Houses;

namespace Dwellara.Home;

/// <summary>
/// The home's part of the game scene: the world's places (the house street at the origin, the shop street beside
/// it) and the camera stand-in that looks at the shown house. Runs after the hub's part, whose camera it uses.
/// </summary>
public static class HomeScene
{
    public const string WorldObjectName = "World";
    public const string CameraObjectName = "GameCamera";

    public static WorldViewData Build(SceneBuilder scene, GameObject enterGraph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.CreateRoot(WorldObjectName).AddComponent<WorldViewData>();
        var house = new GameObject("HousePosition");
        house.transform.SetParent(world.transform, worldPositionStays: false);
        world.housePosition = house.transform;
        var shop = new GameObject("ShopPosition");
        shop.transform.SetParent(world.transform, worldPositionStays: false);
        shop.transform.localPosition = new Vector3(200f, 0f, 0f);
        world.shopPosition = shop.transform;
        var camera = GameObject.Find(CameraObjectName)?.GetComponent<Camera>();
        scene.Install(new Bindings(world, new HouseCameraPlacer(camera)));
        return world;
    }

    private sealed class Bindings : IInstaller
    {
        private readonly WorldViewData _world;
        private readonly HouseCameraPlacer _camera;

        public Bindings(WorldViewData world, HouseCameraPlacer camera)
        {
            _world = world;
            _camera = camera;
        }

        public void InstallBindings(IBinder binder)
        {
            binder.Instance(_world);
            binder.Instance<IHouseCamera>(_camera);
        }
    }
}
