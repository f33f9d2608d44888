/*
 * Carries out a room controller's requests on a RoomViewData, which owns the scene objects and the
 * back wall's two materials. Initialize has to come first, because it builds the renderer and wall
 * lists that the floor, mesh and paint methods read; until then those lists are null and the
 * methods change nothing. Whether the room is in edit mode is not stored here: it is read from the
 * editor object's active flag.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Moving;

namespace Dwellara.Home.Rooms;

/// <summary>What a room controller needs of the room's object.</summary>
public interface IRoomView
{
    void Initialize(RoomDynamicModel model);
    void Dispose();
    void ShowVisual();
    void HideVisual();
    void ShowEditMode();
    void HideEditMode();
    bool ShouldApplyDithering();
    Transform? GetRoomPoint();
    Vector3 GetRoomPivotPosition();
    RoomViewData GetViewData();
    IReadOnlyList<RoomGrid> GetGrids();
    string? GetWallGridName();
    Material? GetFloorBaseMaterial();
    void SetFloorBaseMaterial(Material material);
    void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes);
}

/// <summary>A room's object: shown or hidden, its editor object in edit mode, its floor and wall pieces.</summary>
public sealed class RoomView : IRoomView, Dwellara.Home.Decorations.IDecorationApplicatorTarget, Dwellara.Home.Decorations.IWallPaintTarget
{
    private readonly RoomViewData _viewData;
    private RoomDynamicModel? _model;

    public RoomView(RoomViewData viewData)
    {
        _viewData = viewData ?? throw new ArgumentNullException(nameof(viewData));
    }

    public RoomDynamicModel? Model => _model;

    public void Initialize(RoomDynamicModel model)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        // Comes before HideEditMode, which puts on the back wall's see-through material through
        // the applicator built here. In the other order a first call would leave that wall with
        // its normal material.
        _viewData.InitializeArrays();
        _viewData.gameObject.SetActive(true);
        HideEditMode();
    }

    /// <summary>
    /// Only hides the room: the object, its lists and the model stay, so Initialize can show the
    /// same view again.
    /// </summary>
    public void Dispose()
    {
        HideVisual();
        HideEditMode();
    }

    public void ShowVisual() => _viewData.gameObject.SetActive(true);

    public void HideVisual() => _viewData.gameObject.SetActive(false);

    /// <summary>
    /// The back wall returns to its normal material while editing; this has an effect only in a
    /// room with dithering switched on.
    /// </summary>
    public void ShowEditMode()
    {
        _viewData.edition?.SetActive(true);
        _viewData.ApplyDefaultMaterials();
    }

    public void HideEditMode()
    {
        _viewData.edition?.SetActive(false);
        _viewData.ApplyDitherMaterials();
    }

    public bool ShouldApplyDithering() => _viewData.shouldApplyDithering;

    public Transform? GetRoomPoint() => _viewData.roomPoint;

    public Vector3 GetRoomPivotPosition() => _viewData.transform.position;

    public RoomViewData GetViewData() => _viewData;

    public IReadOnlyList<RoomGrid> GetGrids() => _viewData.grids;

    public string? GetWallGridName() => _viewData.wallGridName;

    /// <summary>
    /// The first renderer speaks for the whole floor. The length pattern turns both a list not yet
    /// built and an empty one into null.
    /// </summary>
    public Material? GetFloorBaseMaterial() => _viewData.GetFloorBaseRenderers() is { Length: > 0 } renderers ? renderers[0].sharedMaterial : null;

    /// <summary>
    /// All renderers receive the same material instance, so a later change to that instance shows
    /// on the whole floor.
    /// </summary>
    public void SetFloorBaseMaterial(Material material)
    {
        foreach (var renderer in _viewData.GetFloorBaseRenderers() ?? Array.Empty<MeshRenderer>())
            renderer.sharedMaterial = material;
    }

    public Material? GetFloorTileMaterial() => _viewData.GetFloorTileRenderers() is { Length: > 0 } renderers ? renderers[0].sharedMaterial : null;

    public void SetFloorTileMaterial(Material material)
    {
        foreach (var renderer in _viewData.GetFloorTileRenderers() ?? Array.Empty<MeshRenderer>())
            renderer.sharedMaterial = material;
    }

    public void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        foreach (var kind in new[] { eWallType.FULL, eWallType.DOOR, eWallType.WINDOW })
        {
            // A kind missing from the dictionary leaves the walls of that kind with their present
            // meshes.
            if (!meshes.TryGetValue(kind, out var mesh))
                continue;
            // A pattern's mesh takes each wall's own size and opening, so a wall keeps its place in the room.
            foreach (var filter in _viewData.GetWallRenderers(kind) ?? Array.Empty<MeshFilter>())
            {
                // The copy is needed because size and opening are written per wall: on a shared
                // mesh the last wall's values would apply to all, and the caller's mesh would be
                // altered.
                var fitted = new Mesh(mesh);
                // A wall without a mesh has no measures to keep and takes the pattern's size and
                // opening as they are.
                if (filter.sharedMesh is { } own)
                {
                    fitted.size = own.size;
                    fitted.opening = own.opening;
                }
                filter.sharedMesh = fitted;
            }
        }
    }

    /// <summary>Each wall gets its own coloured copy of its material; the back wall takes the back wall's colour.</summary>
    public void PaintWalls(Dwellara.Engine.Mathematics.Color wall, Dwellara.Engine.Mathematics.Color backWall)
    {
        foreach (var kind in new[] { eWallType.FULL, eWallType.DOOR, eWallType.WINDOW })
        {
            foreach (var filter in _viewData.GetWallRenderers(kind) ?? Array.Empty<MeshFilter>())
            {
                // A wall without a renderer or a material has nothing to copy the paint from and
                // is passed over.
                if (filter.GetComponent<MeshRenderer>() is not { sharedMaterial: { } material } renderer)
                    continue;
                // Compared by transform identity, so at most one wall is the back wall; when none
                // is set, every wall gets the ordinary colour.
                var isBack = _viewData.backWall is { } back && ReferenceEquals(filter.transform, back);
                // The back wall may be showing its see-through look: its paint starts from its normal one.
                var basis = isBack ? _viewData.BackWallDefaultMaterial ?? material : material;
                var paint = new Material(basis) { color = isBack ? backWall : wall };
                // Set through the view data so that the normal and the see-through material are
                // both renewed; painting the renderer alone would be undone by the next mode
                // switch. With dithering on and the editor object inactive or absent, the flag is
                // true and the wall stays see-through; with the editor object active it is false.
                if (isBack)
                    _viewData.SetBackWallMaterial(paint, seeThrough: _viewData.shouldApplyDithering && !(_viewData.edition?.activeSelf ?? false));
                else
                    renderer.sharedMaterial = paint;
            }
        }
    }
}
