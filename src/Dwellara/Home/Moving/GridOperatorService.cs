using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Logging;

namespace Dwellara.Home.Moving;

/// <summary>Finds the grid a piece stands on, and puts a piece back on a grid of that name at the same offset.</summary>
public sealed class GridOperatorService
{
    public const float NormalAgreement = 0.9f;
    public const string NotFoundLine = "ERROR: Element not found in room! Not found grid for ";

    private readonly ILog? _log;
    private bool _initialized;

    public GridOperatorService(ILog? log = null)
    {
        _log = log;
    }

    public void Initialize() => _initialized = true;

    /// <summary>The first grid whose mask admits the piece, whose normal agrees (dot above 0.9) and that holds every corner.</summary>
    public GridInfoForElement GetInfoForElement(IGridElement element, IReadOnlyList<RoomGrid> grids)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(grids);
        RequireInitialized();
        var corners = element.GetCorners();
        foreach (var grid in grids)
        {
            if (!grid.CheckMask(element.GridMask))
                continue;
            var outside = grid.CheckElementOutside(corners);
            if (Vector3.Dot(grid.GetNormalVector(), element.GetNormal()) > NormalAgreement && !outside)
                return new GridInfoForElement { used = 1, gridName = grid.gameObject.name, position = element.Position - grid.transform.position };
        }
        _log?.Error(NotFoundLine + element.ColliderName);
        return GridInfoForElement.None;
    }

    /// <summary>Moves the piece onto the first grid of the recorded name; true when it then lies wholly inside that grid.</summary>
    public bool SetElementInGrid(IGridElement element, GridInfoForElement gridInfo, IReadOnlyList<RoomGrid> grids)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(grids);
        RequireInitialized();
        if (string.IsNullOrEmpty(gridInfo.gridName))
            return false;
        foreach (var grid in grids)
        {
            if (grid.gameObject.name != gridInfo.gridName)
                continue;
            element.Position = grid.transform.position + gridInfo.position;
            return !grid.CheckElementOutside(element.GetCorners());
        }
        return false;
    }

    private void RequireInitialized()
    {
        if (!_initialized)
            throw new InvalidOperationException("The grid operator service is used before Initialize.");
    }
}
