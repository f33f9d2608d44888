using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.Houses;

/// <summary>The game world's two places: where the house street stands and where the shop street stands.</summary>
public class WorldViewData : Behaviour
{
    public Transform? housePosition;
    public Transform? shopPosition;
}

/// <summary>The root of a house object: its outer shell, inside, door, entry and exit points and its rooms in editor order.</summary>
public class HouseViewData : Behaviour
{
    public GameObject? outside;
    public GameObject? entryWall;
    public GameObject? inside;
    public Door? door;
    public Dwellara.Game.DayCycle.DayCycleFXViewData? dayNightFx;
    public Transform? entryPoint;
    public Transform? exitPoint;
    public List<RoomViewData> rooms = new();
}

/// <summary>The root of a street object: where the house stands, the visitors' points, the vehicle's stops and the camera's.</summary>
public class StreetViewData : Behaviour
{
    public Transform? housePosition;
    public Transform? staticParent;
    /// <summary>Parent of the named visitor points (a visitor's spot, a bought helper's spot): each child's name is its key.</summary>
    public Transform? npcPoints;
    public Transform? npcStartPoint;
    public Transform? vehicleRestPoint;
    public Transform? vehicleSceneExitPoint;
    public Transform? vehicleSceneReturnPoint;
    public Dwellara.Game.DayCycle.DayCycleFXViewData? dayNightFx;
    public Dwellara.Game.Utils.MaskPlanesApplicator? maskPlanesApplicator;

    /// <summary>Left, right, bottom and top limits of the street camera.</summary>
    public Transform?[] boundPositions = new Transform?[4];

    public Transform? cameraPosition;

    /// <summary>Parent of the tutorial intro scenes' points (camera places and the walkers' stops), each named for its role.</summary>
    public Transform? tutorialIntroPoints;

    private Dictionary<string, Transform>? _npcPointDictionary;

    public IReadOnlyDictionary<string, Transform> npcPointDictionary =>
        _npcPointDictionary ?? (IReadOnlyDictionary<string, Transform>)new Dictionary<string, Transform>();

    /// <summary>Builds this copy's own name-to-point dictionary from the points' parent.</summary>
    public void InitializeDictionary()
    {
        _npcPointDictionary = new Dictionary<string, Transform>(StringComparer.Ordinal);
        if (npcPoints is null)
            return;
        for (var i = 0; i < npcPoints.childCount; i++)
        {
            var point = npcPoints.GetChild(i);
            _npcPointDictionary[point.gameObject.name] = point;
        }
    }
}
