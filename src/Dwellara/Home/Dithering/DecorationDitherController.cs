/*
 * Fades the furniture that stands on one named grid and restores it later by swapping renderer
 * materials. Initialize must run first, because until then both public switches return without
 * effect. A switch looks up the grid of each piece, keeps the furniture on the named grid and
 * applies one of two materials through applicators, which DitherApplicators builds once per piece
 * and then reuses.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.Dithering;

/// <summary>Switches the furniture that stands on a room's back-wall grid between its normal and its see-through materials.</summary>
public sealed class DecorationDitherController
{
    private GridOperatorService? _gridOperatorService;

    public bool IsInitialized => _gridOperatorService is not null;

    public void Initialize()
    {
        // A repeated call keeps the existing service; after Dispose a new one is made.
        if (_gridOperatorService is not null)
            return;
        _gridOperatorService = new GridOperatorService();
        _gridOperatorService.Initialize();
    }

    public void Dispose() => _gridOperatorService = null;

    public void SetDefaultMaterials(IReadOnlyDictionary<string, IGridElement> decorations, IReadOnlyList<RoomGrid> grids, string? backWallGridName) =>
        Switch(decorations, grids, backWallGridName, dither: false);

    public void SetDitherMaterials(IReadOnlyDictionary<string, IGridElement> decorations, IReadOnlyList<RoomGrid> grids, string? backWallGridName) =>
        Switch(decorations, grids, backWallGridName, dither: true);

    private void Switch(IReadOnlyDictionary<string, IGridElement> decorations, IReadOnlyList<RoomGrid> grids, string? backWallGridName, bool dither)
    {
        if (_gridOperatorService is null || string.IsNullOrEmpty(backWallGridName))
            return;
        foreach (var piece in decorations.Values)
        {
            var info = _gridOperatorService.GetInfoForElement(piece, grids);
            // Pieces on other grids keep whatever material they have, so restoring needs the same
            // grid name that was used for fading.
            if (info.gridName != backWallGridName || piece is not FurniturePiece furniture)
                continue;
            foreach (var applicator in DitherApplicators.Of(furniture))
            {
                if (dither)
                    applicator.ApplyDitherMaterial();
                else
                    applicator.ApplyDefaultMaterial();
            }
        }
    }
}

/// <summary>The see-through switches of a furniture piece: every renderer under it, with a faded copy of its material.</summary>
public static class DitherApplicators
{
    /// <summary>
    /// Weak keys let a piece be collected together with its list, even where the list leads back to
    /// the piece through its renderers.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FurniturePiece, List<DitherApplicator>> Made = new();

    public static IReadOnlyList<DitherApplicator> Of(FurniturePiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        // Renderers and their materials are captured on the first call for a piece; ones added or
        // replaced afterwards are not picked up.
        return Made.GetValue(piece, p =>
        {
            var list = new List<DitherApplicator>();
            foreach (var renderer in p.Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.sharedMaterial is not { } material)
                    continue;
                list.Add(new DitherApplicator { renderers = { renderer }, defaultMaterial = material, ditherMaterial = SeeThrough(material) });
            }
            return list;
        });
    }

    /// <summary>A copy of the material at a third of its opacity.</summary>
    public static Material SeeThrough(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var copy = new Material(material) { name = material.name + " (see-through)" };
        var c = material.color;
        // Only alpha is scaled, so 0.8 becomes 0.28; working on a copy leaves the shared material
        // unchanged for its other users.
        copy.color = new Dwellara.Engine.Mathematics.Color(c.r, c.g, c.b, c.a * 0.35f);
        copy.renderQueue = 3000;
        return copy;
    }
}
