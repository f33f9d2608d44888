/*
 * Defines the contracts between the placement editor and its host, along with a list-based grid
 * checker. The screen driver delivers touches to a listener, the grid checker maps points and
 * elements to grids, the position checker judges poses, and the event listener hears of
 * selections. GridListChecker must be given its driver through Initialize before its grids through
 * SetGridList, because Initialize empties the list.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Home.Editor;

/// <summary>An object the editor can pick up and move over the grids.</summary>
public interface IEditorElement
{
    /// <summary>
    /// Compared with each grid's own mask to decide which grids may hold the element.
    /// </summary>
    uint GetGridMask();

    Vector3 GetPosition();

    void SetPosition(Vector3 newPosition);

    /// <summary>
    /// The editor calls SetRotation straight after this when an element changes to a differently
    /// facing grid.
    /// </summary>
    void SetNormal(Vector3 newNormal);

    Vector3 GetNormal();

    void SetRotation(Quaternion newRotation);

    Quaternion GetRotation();

    void Rotate(float degrees);

    BoxCollider? GetCollider();

    void MarkAsSelected();

    void MarkAsUnSelected();

    void MarkAsValid();

    void MarkAsInvalid();
}

/// <summary>
/// OnDragStart must precede OnDrag, since the editor's listener decides there whether the drag
/// counts.
/// </summary>
public interface ITouchEventListener
{
    void OnTouch(Vector2 position);

    void OnDragStart(Vector2 position);

    void OnDrag(Vector2 delta, Vector2 position);

    void OnDragEnd(Vector2 position);
}

/// <summary>Turns pointer events into touches and finds the element under a screen point.</summary>
public interface IScreenDriverService
{
    Camera? GetCamera();

    void EnableScreen(ITouchEventListener screenEventListener);

    void DisableScreen();

    IEditorElement? GetElementAt(Vector2 position);

    /// <summary>True when the user interface takes the point.</summary>
    bool IsOverUserInterface(Vector2 position);
}

public interface IGridCheckerService
{
    /// <summary>
    /// The world position is meaningful only when a grid is returned.
    /// </summary>
    GridFromScreen? Check(Vector2 screenPoint, uint validGrids, out Vector3 worldPosition);

    GridFromScreen? GetGrid(IEditorElement element);
}

public interface IElementPositionCheckerService
{
    /// <summary>
    /// The editor asks this on selection and, after a move or rotation, only once the element is
    /// inside its grid.
    /// </summary>
    bool CheckValid(IEditorElement element);
}

/// <summary>
/// A release raises one of the two unselected events, depending on whether a valid pose was
/// recorded, and comes before the next OnElementSelected.
/// </summary>
public interface IEditorEventListener
{
    void OnElementSelected(IEditorElement element);

    void OnElementUnselected(IEditorElement element);

    void OnElementUnselectedWithoutPosition(IEditorElement element);
}

/// <summary>A grid checker over a list of grids, walked in order.</summary>
public class GridListChecker : IGridCheckerService
{
    private readonly List<GridFromScreen> _grids = new();
    private readonly GridColliderCheckerAdapter _corners = new();
    private IScreenDriverService? _screen;

    public IReadOnlyList<GridFromScreen> Grids => _grids;

    public void Initialize(IScreenDriverService screenForEditor)
    {
        _screen = screenForEditor;
        _grids.Clear();
    }

    public void SetGridList(IEnumerable<GridFromScreen> grids)
    {
        _grids.Clear();
        foreach (var grid in grids)
        {
            // Grids are initialised before they join the list, so lookups don't meet an unprepared
            // one.
            grid.Initialize();
            _grids.Add(grid);
        }
    }

    public void ShowGrids()
    {
        foreach (var grid in _grids)
            grid.Show();
    }

    public void HideGrids()
    {
        foreach (var grid in _grids)
            grid.Hide();
    }

    public GridFromScreen? Check(Vector2 screenPoint, uint validGrids, out Vector3 worldPosition)
    {
        worldPosition = Vector3.Zero;
        var camera = _screen?.GetCamera();
        if (camera is null)
            return null;
        // The first match wins, so list order decides where grids overlap on screen.
        foreach (var grid in _grids)
        {
            if (grid.CheckMask(validGrids) && grid.ScreenToWorldPoint(camera, screenPoint, out var world, checkOutside: false))
            {
                worldPosition = world;
                return grid;
            }
        }
        return null;
    }

    public GridFromScreen? GetGrid(IEditorElement element)
    {
        var box = element.GetCollider();
        if (box is null)
            return null;
        foreach (var grid in _grids)
        {
            // The mask is tested first, then the box and the element's normal; an element without
            // a box belongs to no grid.
            if (grid.CheckMask(element.GetGridMask()) && _corners.CheckElementInGrid(box, element.GetNormal(), grid))
                return grid;
        }
        return null;
    }
}
