/*
 * Turns the grid sides a piece touches into the shadow pieces to show on it. GetActiveShadows
 * finds the piece's grid, gets the touched sides as flags, and passes each one with the piece's
 * yaw through ShadowFor. The grid checker is shared with RoomEditorSystem, so the answer depends
 * on the grid list set there before the call.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Home.Decorations;
using Dwellara.Home.Editor;
using static Dwellara.Home.Editor.GridFromScreen;

namespace Dwellara.Home.RoomEditor;

/// <summary>
/// Which shadow pieces of a furniture show: the grid sides it touches, turned into its own sides by its yaw, and always
/// the one underneath. A piece on no grid gets none.
/// </summary>
public sealed class RoomEditorShadowsChecker
{
    /// <summary>
    /// Splits the flags into single sides, the only values ShadowFor accepts, and fixes the order
    /// of the result.
    /// </summary>
    private static readonly eSidesReached[] SideOrder = { eSidesReached.Left, eSidesReached.Right, eSidesReached.Top, eSidesReached.Bottom };

    private readonly IGridCheckerService _grids;
    private readonly GridColliderCheckerAdapter _corners = new();

    public RoomEditorShadowsChecker(IGridCheckerService gridCheckerService) =>
        _grids = gridCheckerService ?? throw new ArgumentNullException(nameof(gridCheckerService));

    public List<eShadowPosition> GetActiveShadows(IEditorElement? element)
    {
        var shadows = new List<eShadowPosition>();
        if (element is null)
            return shadows;
        var grid = _grids.GetGrid(element);
        var box = element.GetCollider();
        if (grid is null || box is null)
            return shadows;
        var sides = _corners.CheckGridSides(box, grid);
        var yaw = Yaw(element);
        // Left and Top touched at yaw 90 give BACK, then RIGHT, with BOTTOM added last.
        foreach (var side in SideOrder)
        {
            if (!sides.HasFlag(side))
                continue;
            var shadow = ShadowFor(side, yaw);
            if (!shadows.Contains(shadow))
                shadows.Add(shadow);
        }
        // Reached only with a grid and a box, so a piece that touches no side gets BOTTOM alone.
        shadows.Add(eShadowPosition.BOTTOM);
        return shadows;
    }

    /// <summary>The yaw in whole degrees, 0 … 359, the fraction dropped.</summary>
    public static int Yaw(IEditorElement element)
    {
        // The remainder keeps its sign: -90 stays -90 and is lifted to 270 below, while 450
        // becomes 90.
        var y = Quat.EulerAngles(element.GetRotation()).Y % 360f;
        if (y < 0f)
            y += 360f;
        return (int)y;
    }

    /// <summary>
    /// Each quarter turn moves a side on by one shadow: Left gives RIGHT, BACK, LEFT, then FRONT at
    /// 270, which the discard arm takes. Combined flags match no arm and throw.
    /// </summary>
    public static eShadowPosition ShadowFor(eSidesReached side, int yaw) => (side, yaw) switch
    {
        (eSidesReached.Left, 0) => eShadowPosition.RIGHT,
        (eSidesReached.Left, 90) => eShadowPosition.BACK,
        (eSidesReached.Left, 180) => eShadowPosition.LEFT,
        (eSidesReached.Left, _) => eShadowPosition.FRONT,
        (eSidesReached.Right, 0) => eShadowPosition.LEFT,
        (eSidesReached.Right, 90) => eShadowPosition.FRONT,
        (eSidesReached.Right, 180) => eShadowPosition.RIGHT,
        (eSidesReached.Right, _) => eShadowPosition.BACK,
        (eSidesReached.Top, 0) => eShadowPosition.FRONT,
        (eSidesReached.Top, 90) => eShadowPosition.RIGHT,
        (eSidesReached.Top, 180) => eShadowPosition.BACK,
        (eSidesReached.Top, _) => eShadowPosition.LEFT,
        (eSidesReached.Bottom, 0) => eShadowPosition.BACK,
        (eSidesReached.Bottom, 90) => eShadowPosition.LEFT,
        (eSidesReached.Bottom, 180) => eShadowPosition.FRONT,
        (eSidesReached.Bottom, _) => eShadowPosition.RIGHT,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "one side at a time"),
    };
}
