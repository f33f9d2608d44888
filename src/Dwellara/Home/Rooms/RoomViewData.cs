using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Dithering;
using Dwellara.Home.Moving;

namespace Dwellara.Home.Rooms;

/// <summary>Wall kinds of a room side (plain, with a door, with a window).</summary>
public enum eWallType
{
    FULL = 0,
    DOOR = 1,
    WINDOW = 2,
}

/// <summary>
/// A room inside a house object: its wall and floor pieces under their five parents, the editor object, the room
/// point and the back wall's see-through switch. The room's colliders lie on the layer "Room".
/// </summary>
public class RoomViewData : Behaviour
{
    public string? roomId;
    public string defaultFloorId = "BASIC_FLOOR";
    public string defaultWallsId = "BASIC_WALL";
    public Transform? _fullWallsMaster;
    public Transform? _doorWallsMaster;
    public Transform? _windowWallsMaster;
    public Transform? _floorBaseMaster;
    public Transform? _floorTileMaster;

    /// <summary>The room's editor object, shown only in edit mode.</summary>
    public GameObject? edition;

    /// <summary>The room's placement grids, in search order; the first is the floor.</summary>
    public List<RoomGrid> grids = new();

    /// <summary>Object name of the back-wall grid (furniture hung there is dithered with the back wall).</summary>
    public string? wallGridName;

    public Transform? roomPoint;
    public bool shouldApplyDithering;

    /// <summary>The back wall, whose renderer switches to see-through (its applicator is made per copy).</summary>
    public Transform? backWall;

    private List<DitherApplicator>? _backWallDitherApplicators;

    public IReadOnlyList<DitherApplicator> BackWallDitherApplicators => _backWallDitherApplicators ?? new List<DitherApplicator>();

    private MeshFilter[]? _fullWallMeshFilters;
    private MeshFilter[]? _doorWallMeshFilters;
    private MeshFilter[]? _windowWallMeshFilters;
    private MeshRenderer[]? _floorBaseRenderers;
    private MeshRenderer[]? _floorTileRenderers;

    public void InitializeArrays()
    {
        RefreshFloorValues();
        RefreshWallValues();
        if (_backWallDitherApplicators is null && backWall?.GetComponent<MeshRenderer>() is { sharedMaterial: { } material } renderer)
        {
            _backWallDitherApplicators = new List<DitherApplicator>
            {
                new() { renderers = { renderer }, defaultMaterial = material, ditherMaterial = DitherApplicators.SeeThrough(material) },
            };
        }
    }

    /// <summary>The back wall's normal material before any see-through look; null before the arrays are built.</summary>
    public Material? BackWallDefaultMaterial => _backWallDitherApplicators is { Count: > 0 } list ? list[0].defaultMaterial : null;

    /// <summary>
    /// The back wall's normal material, with its see-through one made from it again; the wall shows the see-through
    /// one when <paramref name="seeThrough"/> is set (the room is shown dithered), the normal one otherwise.
    /// </summary>
    public void SetBackWallMaterial(Material material, bool seeThrough = false)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (backWall?.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        renderer.sharedMaterial = material;
        if (_backWallDitherApplicators is null)
            return;
        foreach (var applicator in _backWallDitherApplicators)
        {
            applicator.defaultMaterial = material;
            applicator.ditherMaterial = DitherApplicators.SeeThrough(material);
            if (seeThrough)
                applicator.ApplyDitherMaterial();
        }
    }

    public void RefreshFloorValues()
    {
        _floorBaseRenderers = GetComponentsInChildrenNotRecursive<MeshRenderer>(_floorBaseMaster);
        _floorTileRenderers = GetComponentsInChildrenNotRecursive<MeshRenderer>(_floorTileMaster);
    }

    public void RefreshWallValues()
    {
        _fullWallMeshFilters = GetComponentsInChildrenNotRecursive<MeshFilter>(_fullWallsMaster);
        _doorWallMeshFilters = GetComponentsInChildrenNotRecursive<MeshFilter>(_doorWallsMaster);
        _windowWallMeshFilters = GetComponentsInChildrenNotRecursive<MeshFilter>(_windowWallsMaster);
    }

    public MeshRenderer[]? GetFloorBaseRenderers() => _floorBaseRenderers;

    public MeshRenderer[]? GetFloorTileRenderers() => _floorTileRenderers;

    public MeshFilter[]? GetWallRenderers(eWallType wallType) => wallType switch
    {
        eWallType.FULL => _fullWallMeshFilters,
        eWallType.DOOR => _doorWallMeshFilters,
        eWallType.WINDOW => _windowWallMeshFilters,
        _ => null,
    };

    public void ApplyDefaultMaterials()
    {
        if (!shouldApplyDithering || _backWallDitherApplicators is null)
            return;
        foreach (var applicator in _backWallDitherApplicators)
            applicator.ApplyDefaultMaterial();
    }

    public void ApplyDitherMaterials()
    {
        if (!shouldApplyDithering || _backWallDitherApplicators is null)
            return;
        foreach (var applicator in _backWallDitherApplicators)
            applicator.ApplyDitherMaterial();
    }

    /// <summary>True for a missing parent; false for a parent without children; else whether every child has a mesh filter.</summary>
    public static bool ValidateMaster(Transform? master)
    {
        if (master is null)
            return true;
        if (master.childCount == 0)
            return false;
        for (var i = 0; i < master.childCount; i++)
        {
            if (master.GetChild(i).GetComponent<MeshFilter>() is null)
                return false;
        }
        return true;
    }

    /// <summary>The components of the type on the parent's direct children, in child order; null for a missing parent.</summary>
    public static T[]? GetComponentsInChildrenNotRecursive<T>(Transform? parent) where T : Component
    {
        if (parent is null)
            return null;
        var found = new List<T>();
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).GetComponent<T>() is { } component)
                found.Add(component);
        }
        return found.ToArray();
    }
}
