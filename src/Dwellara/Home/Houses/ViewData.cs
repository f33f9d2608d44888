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

/// <summary>A named point of a street (a visitor's spot, a bought helper's spot).</summary>
[Serializable]
public sealed class PairStringTransform
{
    public string? key;
    public Transform? value;
}

/// <summary>The root of a house object: its outer shell, inside, door, entry and exit points and its rooms in editor order.</summary>
public class HouseViewData : Behaviour
{
    public GameObject? outside;
    public GameObject? entryWall;
    public GameObject? inside;
    public Door? door;
    public GameObject? dayNightFx;
    public Transform? entryPoint;
    public Transform? exitPoint;
    public List<RoomViewData> rooms = new();
}

/// <summary>The root of a street object: where the house stands, the visitors' points, the vehicle's stops and the camera's.</summary>
public class StreetViewData : Behaviour
{
    public Transform? housePosition;
    public Transform? staticParent;
    public List<PairStringTransform> npcPoints = new();
    public Transform? npcStartPoint;
    public Transform? vehicleRestPoint;
    public Transform? vehicleSceneExitPoint;
    public Transform? vehicleSceneReturnPoint;
    public GameObject? dayNightFx;

    /// <summary>Left, right, bottom and top limits of the street camera.</summary>
    public Transform?[] boundPositions = new Transform?[4];

    public Transform? cameraPosition;

    public Dictionary<string, Transform> npcPointDictionary { get; } = new(StringComparer.Ordinal);

    public void InitializeDictionary()
    {
        npcPointDictionary.Clear();
        foreach (var pair in npcPoints)
        {
            if (pair.key is not null && pair.value is not null)
                npcPointDictionary[pair.key] = pair.value;
        }
    }
}
