/*
 * Builds one house's street and house objects from named resources, places them in the world and
 * switches them between shown, hidden and edit mode. Initialize must come first, because it stores
 * the model and position that creation reads; it leaves the objects built but inactive until
 * ShowVisual. The street leads the pair: it is created and moved first, and the house then takes
 * its place from the street's housePosition. Dispose drops both objects but keeps the model and
 * position, so a later Initialize or ShowVisual builds them again. While an object is missing, the
 * queries that read it give null or an empty list instead of throwing.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;
using Dwellara.Server.Assets;

namespace Dwellara.Home.Houses;

/// <summary>What a house controller needs of the house's two scene objects, the street and the house.</summary>
public interface IHouseView
{
    void Initialize(HouseDynamicModel model, Transform position);
    void Dispose();
    void ShowVisual();
    void HideVisual();
    void SetPosition(Transform position);
    void ShowEditMode();
    void HideEditMode();
    void OpenDoor();
    void CloseDoor();
    IReadOnlyList<RoomViewData> GetRooms();
    Transform? GetEntryPoint();
    Transform? GetExitPoint();
    Transform? GetNPCStartPoint();
    Transform? GetNPCPoint(string id);
    void ShowNPCPoint(string id);
    void HideNPCPoint(string id);
    Dwellara.Game.DayCycle.DayCycleFXViewData?[] GetDayNightFX();
    Transform?[] GetStreetBoundPositions();
    Transform? GetCameraPosition();
    void PlaceVehicle(VehicleController vehicle);
    void RefreshMaskPlanes();
}

/// <summary>The street and house objects of one house, made from their resources on first need.</summary>
public sealed class HouseView : IHouseView
{
    public const float DoorSeconds = 0.3f;

    private readonly IAssetProvider _assetProvider;
    /// <summary>
    /// Model and position outlive Dispose; the two view fields are null whenever their object does
    /// not exist, and creation relies on that.
    /// </summary>
    private HouseDynamicModel? _model;
    private HouseViewData? _houseViewData;
    private StreetViewData? _streetViewData;
    private Transform? _position;

    public HouseView(IAssetProvider assetProvider)
    {
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
    }

    public HouseViewData? House => _houseViewData;

    public StreetViewData? Street => _streetViewData;

    /// <summary>
    /// Objects that already exist are kept and not moved here; SetPosition is what moves them.
    /// </summary>
    public void Initialize(HouseDynamicModel model, Transform position)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _position = position ?? throw new ArgumentNullException(nameof(position));
        if (_houseViewData is null || _streetViewData is null)
            InstantiateVisuals();
        HideVisual();
    }

    /// <summary>
    /// Rebuilds the pair if it was disposed, and throws InvalidOperationException when Initialize
    /// has never run.
    /// </summary>
    public void ShowVisual()
    {
        if (_houseViewData is null || _streetViewData is null)
            InstantiateVisuals();
        _streetViewData?.gameObject.SetActive(true);
        _houseViewData?.gameObject.SetActive(true);
    }

    public void HideVisual()
    {
        _streetViewData?.gameObject.SetActive(false);
        _houseViewData?.gameObject.SetActive(false);
    }

    /// <summary>
    /// A second call does nothing, since the fields are cleared after the first.
    /// </summary>
    public void Dispose()
    {
        if (_houseViewData is null || _streetViewData is null)
            return;
        HideVisual();
        EngineObject.Destroy(_houseViewData.gameObject);
        EngineObject.Destroy(_streetViewData.gameObject);
        _houseViewData = null;
        _streetViewData = null;
    }

    public void SetPosition(Transform position)
    {
        ArgumentNullException.ThrowIfNull(position);
        _position = position;
        if (_streetViewData is null)
            return;
        // The street moves before the house's spot is read, so a spot parented under the street
        // already gives its new position.
        _streetViewData.transform.position = position.position;
        if (_houseViewData is not null && _streetViewData.housePosition is { } spot)
            _houseViewData.transform.position = spot.position;
    }

    public void ShowEditMode() => SetEditMode(false);

    public void HideEditMode() => SetEditMode(true);

    /// <summary>
    /// The flag means the exterior is shown, so entering edit mode passes false. The house root
    /// stays active, which leaves the rest of the house visible while its shell, street and effects
    /// are off.
    /// </summary>
    private void SetEditMode(bool shown)
    {
        _houseViewData?.outside?.SetActive(shown);
        _streetViewData?.gameObject.SetActive(shown);
        _houseViewData?.dayNightFx?.gameObject.SetActive(shown);
    }

    public void OpenDoor() => _houseViewData?.door?.Open(DoorSeconds);

    public void CloseDoor() => _houseViewData?.door?.Close(DoorSeconds);

    public IReadOnlyList<RoomViewData> GetRooms() => _houseViewData?.rooms ?? (IReadOnlyList<RoomViewData>)Array.Empty<RoomViewData>();

    public Transform? GetEntryPoint() => _houseViewData?.entryPoint;

    public Transform? GetExitPoint() => _houseViewData?.exitPoint;

    public Transform? GetNPCStartPoint() => _streetViewData?.npcStartPoint;

    /// <summary>
    /// Keys are the names of the street's point objects, matched ordinally, so case matters; an
    /// unknown id gives null.
    /// </summary>
    public Transform? GetNPCPoint(string id) => _streetViewData?.npcPointDictionary.GetValueOrDefault(id);

    public void ShowNPCPoint(string id) => GetNPCPoint(id)?.gameObject.SetActive(true);

    public void HideNPCPoint(string id) => GetNPCPoint(id)?.gameObject.SetActive(false);

    /// <summary>
    /// The array has two entries, house then street, and either can be null.
    /// </summary>
    public Dwellara.Game.DayCycle.DayCycleFXViewData?[] GetDayNightFX() => new[] { _houseViewData?.dayNightFx, _streetViewData?.dayNightFx };

    public Transform?[] GetStreetBoundPositions() => _streetViewData?.boundPositions ?? Array.Empty<Transform?>();

    public Transform? GetCameraPosition() => _streetViewData?.cameraPosition;

    /// <summary>The street's clip planes, from where it stands now, to every shader.</summary>
    public void RefreshMaskPlanes() => _streetViewData?.maskPlanesApplicator?.RefreshMaterialData();

    /// <summary>
    /// Without a street the vehicle is left untouched. A stop the street does not define becomes
    /// the world origin. The stops are set before SetOnScene, and the vehicle is activated last.
    /// </summary>
    public void PlaceVehicle(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (_streetViewData is null)
            return;
        vehicle.SetRestPosition(_streetViewData.vehicleRestPoint?.position ?? Vector3.Zero);
        vehicle.SetSceneExitPosition(_streetViewData.vehicleSceneExitPoint?.position ?? Vector3.Zero);
        vehicle.SetSceneReturnPosition(_streetViewData.vehicleSceneReturnPoint?.position ?? Vector3.Zero);
        vehicle.SetOnScene();
        vehicle.gameObject.SetActive(true);
    }

    private void InstantiateVisuals()
    {
        var model = _model ?? throw new InvalidOperationException("The house view is used before Initialize.");
        // With TemplateId "a" and ExteriorPrefab "b", the street's resource name is HousesRoot
        // followed by "a/b".
        var root = HouseWorldBuilder.HousesRoot + model.TemplateId + "/";
        if (_streetViewData is null)
        {
            var template = _assetProvider.ProvideResourceByName<StreetViewData>(root + model.ExteriorPrefab, false, CleanType.ON_EXIT_SCENE)
                           ?? throw new InvalidOperationException($"The street \"{root + model.ExteriorPrefab}\" is not a resource.");
            _streetViewData = EngineObject.Instantiate(template);
            if (_position is not null)
                _streetViewData.transform.position = _position.position;
            // The point dictionary is private to each instance, so it is filled on the new copy;
            // until then each point lookup gives null.
            _streetViewData.InitializeDictionary();
        }
        if (_houseViewData is null)
        {
            var template = _assetProvider.ProvideResourceByName<HouseViewData>(root + model.HousePrefab, false, CleanType.ON_EXIT_SCENE)
                           ?? throw new InvalidOperationException($"The house \"{root + model.HousePrefab}\" is not a resource.");
            _houseViewData = EngineObject.Instantiate(template);
        }
        // Without a housePosition the house stays where it was instantiated.
        if (_streetViewData.housePosition is { } spot)
            _houseViewData.transform.position = spot.position;
    }
}
