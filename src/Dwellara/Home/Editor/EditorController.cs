/*
 * Runs the placement editor: touches, key nudges and a free-cell search all end in
 * ElementSubController.Move, which shifts the selected element, pushes it back inside the current
 * grid and asks the position checker. EditorController builds the two sub-controllers around one
 * shared EditorModel, whose currentGrid the touch side sets and the element side validates
 * against. Touch selections come back to EditorController through the listener interface, so every
 * change of selection passes through SelectElement. An invalid pose stays visible while the
 * element is selected and is undone on release if a valid one was recorded.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Home.Editor;

/// <summary>The editing state the two sub-controllers share.</summary>
public sealed class EditorModel
{
    /// <summary>
    /// Null means no grid is known, and Validate then rejects any pose.
    /// </summary>
    public GridFromScreen? currentGrid;
}

/// <summary>Each index of start … end exactly once, from the middle outwards, the lower side first.</summary>
public static class CenterOutOrder
{
    public static IEnumerable<int> Of(int start, int end)
    {
        if (end < start)
            yield break;
        // Halving rounds down for ranges from zero: 0 to 3 starts at 1 and gives 1, 0, 2, 3, while
        // 0 to 4 gives 2, 1, 3, 0, 4.
        var middle = (start + end) / 2;
        yield return middle;
        // Runs until both sides are exhausted, because with an even count one side has an index
        // more than the other.
        for (var d = 1; middle - d >= start || middle + d <= end; d++)
        {
            if (middle - d >= start)
                yield return middle - d;
            if (middle + d <= end)
                yield return middle + d;
        }
    }
}

/// <summary>Owns the selected element and its last valid pose.</summary>
public sealed class ElementSubController
{
    private readonly IElementPositionCheckerService _checker;
    private readonly EditorModel _model;
    private readonly GridColliderCheckerAdapter _corners = new();

    public ElementSubController(IElementPositionCheckerService checker, EditorModel model)
    {
        _checker = checker ?? throw new ArgumentNullException(nameof(checker));
        _model = model;
    }

    public IEditorElement? currentElement { get; private set; }

    /// <summary>
    /// Reads as "in valid position": true when the current pose passed the last check, not when it
    /// is invalid.
    /// </summary>
    public bool inValidPosition { get; private set; }

    /// <summary>
    /// Tells whether the last valid pose belongs to the current selection; the stored position and
    /// rotation are not cleared on release, so check this before using them.
    /// </summary>
    public bool undoHasValidPosition { get; private set; }

    public Vector3 lastValidPosition { get; private set; }

    public Quaternion lastValidRotation { get; private set; }

    public void Select(IEditorElement element)
    {
        currentElement = element;
        // Only the checker is asked here, without pushing into a grid, so selecting never moves
        // the element. The valid or invalid mark comes after the selected mark so that its look is
        // the one that remains.
        if (_checker.CheckValid(element))
        {
            Record(element);
            element.MarkAsSelected();
            element.MarkAsValid();
        }
        else
        {
            undoHasValidPosition = false;
            inValidPosition = false;
            element.MarkAsSelected();
            element.MarkAsInvalid();
        }
    }

    /// <summary>Drops the selection, undoing an invalid pose; true when the element had a valid pose.</summary>
    public bool Deselect(out IEditorElement? element)
    {
        element = currentElement;
        if (element is null)
            return false;
        // Without a recorded pose there is nothing to go back to, and the element is released
        // where it stands.
        if (!inValidPosition && undoHasValidPosition)
        {
            element.SetPosition(lastValidPosition);
            element.SetRotation(lastValidRotation);
            inValidPosition = true;
            element.MarkAsValid();
        }
        element.MarkAsUnSelected();
        currentElement = null;
        // Read before the flags are reset, since the caller picks its notification by this result.
        var hadPose = undoHasValidPosition;
        undoHasValidPosition = false;
        inValidPosition = false;
        return hadPose;
    }

    public bool Move(Vector3 delta, Vector3 newNormal, Vector3 gridForceRotation, float setNormalTolerance)
    {
        var element = currentElement;
        if (element is null)
            return false;
        element.SetPosition(element.GetPosition() + delta);
        // Reorients only when the normals differ strongly: with unit normals and a tolerance of
        // 0.1, moving from floor to wall gives 0 and turns the element, while staying on the same
        // grid gives 1 and keeps the user's rotation.
        if (Vector3.Dot(newNormal, element.GetNormal()) < setNormalTolerance)
        {
            element.SetNormal(newNormal);
            // Set after the normal, so the grid's forced rotation has the last word.
            element.SetRotation(Quat.Euler(gridForceRotation));
        }
        return Validate();
    }

    public bool Rotate(float degrees)
    {
        if (currentElement is null)
            return false;
        currentElement.Rotate(degrees);
        return Validate();
    }

    /// <summary>Pushes the element back inside the current grid, then asks the position checker.</summary>
    public bool Validate()
    {
        var element = currentElement;
        if (element is null)
            return false;
        var grid = _model.currentGrid;
        var box = element.GetCollider();
        // No grid means invalid without asking the checker; a grid but no box skips the push and
        // leaves the decision to the checker.
        var pushedInside = grid is not null;
        if (grid is not null && box is not null)
            pushedInside = PushBack(element, box, grid);
        if (pushedInside && _checker.CheckValid(element))
        {
            Record(element);
            element.MarkAsValid();
            return true;
        }
        // The recorded pose is left alone, so Deselect can still return to it.
        element.MarkAsInvalid();
        inValidPosition = false;
        return false;
    }

    // Opposite sides at once cannot be mended; and a box wider than the grid could be pushed to and fro, so the
    // steps are capped at what any fitting box needs.
    private bool PushBack(IEditorElement element, Engine.Physics.BoxCollider box, GridFromScreen grid)
    {
        // One push moves at most one cell along each axis. A grid of 4 by 3 allows 7 pushes, and
        // the eighth check decides. On failure the element stays where the pushes left it.
        var steps = grid.Size.x + grid.Size.y;
        for (var i = 0; ; i++)
        {
            var sides = _corners.CheckElementOutsideData(box, grid);
            if (sides == GridFromScreen.eSidesReached.None)
                return true;
            if (i >= steps)
                return false;
            var offset = Vector3.Zero;
            if (sides.HasFlag(GridFromScreen.eSidesReached.Left)) offset += grid.GetInternalGridHorizontalVector();
            if (sides.HasFlag(GridFromScreen.eSidesReached.Right)) offset -= grid.GetInternalGridHorizontalVector();
            if (sides.HasFlag(GridFromScreen.eSidesReached.Bottom)) offset += grid.GetInternalGridVerticalVector();
            if (sides.HasFlag(GridFromScreen.eSidesReached.Top)) offset -= grid.GetInternalGridVerticalVector();
            // Left and right together cancel to zero, as do top and bottom, so another round would
            // change nothing.
            if (offset.LengthSquared() < 1e-10f)
                return false;
            element.SetPosition(element.GetPosition() + offset);
        }
    }

    private void Record(IEditorElement element)
    {
        lastValidPosition = element.GetPosition();
        lastValidRotation = element.GetRotation();
        inValidPosition = true;
        undoHasValidPosition = true;
    }
}

/// <summary>Turns touches into selections and whole-cell moves.</summary>
public sealed class ScreenSubController : ITouchEventListener
{
    public interface IScreenControllerEventListener
    {
        void OnNewSelectedElement(IEditorElement? newElement);
    }

    public const float NormalTolerance = 0.1f;

    private readonly IScreenDriverService _screen;
    private readonly IScreenControllerEventListener _listener;
    private readonly ElementSubController _elements;
    private readonly IGridCheckerService _grids;
    private readonly EditorModel _model;
    private readonly ILog? _log;

    /// <summary>
    /// Grid point of the previous drag event; null at the start of a drag, before any reference
    /// exists.
    /// </summary>
    private Vector3? _lastPositionInGrid;
    private bool _isValidDrag;

    public ScreenSubController(IScreenDriverService screen, IScreenControllerEventListener listener, ElementSubController elements,
        IGridCheckerService grids, EditorModel model, ILog? log)
    {
        _screen = screen;
        _listener = listener;
        _elements = elements;
        _grids = grids;
        _model = model;
        _log = log;
    }

    public void OnTouch(Vector2 position)
    {
        if (_screen.IsOverUserInterface(position))
            return;
        var element = _screen.GetElementAt(position);
        // Touching the selected element again keeps its selection and recorded pose.
        if (element is not null && ReferenceEquals(element, _elements.currentElement))
            return;
        // Runs before the grid changes: the listener releases the old element and selects the new
        // one, and neither step reads currentGrid.
        _listener.OnNewSelectedElement(element);
        if (element is null)
        {
            _model.currentGrid = null;
            return;
        }
        _model.currentGrid = _grids.GetGrid(element);
        if (_model.currentGrid is not null)
            _log?.Info("Selected object " + (element.GetCollider()?.gameObject.name ?? "") + " in grid " + _model.currentGrid.gameObject.name);
    }

    public void OnDragStart(Vector2 position)
    {
        // Decided once per drag, so a drag begun over the user interface is ignored even after the
        // pointer leaves it.
        _isValidDrag = !_screen.IsOverUserInterface(position);
        _lastPositionInGrid = null;
    }

    public void OnDragEnd(Vector2 position) => _lastPositionInGrid = null;

    public void OnDrag(Vector2 delta, Vector2 position)
    {
        var element = _elements.currentElement;
        if (!_isValidDrag || element is null)
            return;
        var grid = _grids.Check(position, element.GetGridMask(), out var target);
        var underPointer = grid is not null;
        // Off all permitted grids, the pointer is projected onto the current grid instead, and
        // Validate then pushes the element back to the edge.
        if (grid is null && _model.currentGrid is not null)
        {
            var camera = _screen.GetCamera();
            if (camera is not null && _model.currentGrid.ScreenToWorldPoint(camera, position, out var outside, checkOutside: true))
            {
                grid = _model.currentGrid;
                target = outside;
            }
        }
        if (grid is null)
            return;
        // The first point on a grid becomes the reference, so the delta is zero and the element
        // doesn't jump to the pointer. Going from x = 2 to x = 5 later moves it by 3.
        if (_lastPositionInGrid is null && underPointer)
            _lastPositionInGrid = target;
        var reference = _lastPositionInGrid ?? element.GetPosition();
        if (!ReferenceEquals(grid, _model.currentGrid))
        {
            // The old reference lies on another grid, so the element's own position is used and
            // the delta carries it to the pointer on the new one.
            reference = element.GetPosition();
            _model.currentGrid = grid;
        }
        _elements.Move(target - reference, grid.GetNormalVector(), grid.GetForceRotation(), NormalTolerance);
        _lastPositionInGrid = target;
    }
}

/// <summary>The grid placement editor: select, drag in whole cells, rotate, search a free cell, undo on release.</summary>
public sealed class EditorController : ScreenSubController.IScreenControllerEventListener
{
    private readonly IScreenDriverService _screen;
    private readonly IEditorEventListener _listener;
    private readonly EditorModel _model = new();
    private readonly ElementSubController _elements;
    private readonly ScreenSubController _touches;
    private readonly IGridCheckerService _grids;

    public EditorController(IScreenDriverService screenProvider, IGridCheckerService gridCheckService,
        IElementPositionCheckerService elementPositionCheckerService, IEditorEventListener eventListener, ILog? log = null)
    {
        _screen = screenProvider ?? throw new ArgumentNullException(nameof(screenProvider));
        _listener = eventListener ?? throw new ArgumentNullException(nameof(eventListener));
        _grids = gridCheckService ?? throw new ArgumentNullException(nameof(gridCheckService));
        // Both sub-controllers must receive the same model, and the touch side needs the element
        // side to exist first.
        _elements = new ElementSubController(elementPositionCheckerService, _model);
        _touches = new ScreenSubController(_screen, this, _elements, gridCheckService, _model, log);
    }

    public IEditorElement? SelectedElement => _elements.currentElement;

    public bool SelectedIsValid => _elements.inValidPosition;

    public GridFromScreen? CurrentGrid => _model.currentGrid;

    public ITouchEventListener Touches => _touches;

    public void StartEditing() => _screen.EnableScreen(_touches);

    /// <summary>
    /// The selection survives this call; pass null to SelectElement to release it and undo an
    /// invalid pose.
    /// </summary>
    public void EndEditing() => _screen.DisableScreen();

    public void OnNewSelectedElement(IEditorElement? newElement) => SelectElement(newElement);

    public void SelectElement(IEditorElement? newElement)
    {
        // The old element must go first, because Select overwrites the state that Deselect needs
        // for its undo. The listener hears of the release before the new selection. The current
        // grid is not touched here.
        if (_elements.currentElement is not null)
        {
            var hadPose = _elements.Deselect(out var old);
            if (hadPose)
                _listener.OnElementUnselected(old!);
            else
                _listener.OnElementUnselectedWithoutPosition(old!);
        }
        if (newElement is null)
            return;
        _elements.Select(newElement);
        _listener.OnElementSelected(newElement);
    }

    public void SelectCurrentGrid(GridFromScreen? grid) => _model.currentGrid = grid;

    /// <summary>Tries the cells of the current grid from the middle outwards; stops at the first valid one.</summary>
    public bool SearchForValidPositionInCurrentGrid()
    {
        var element = _elements.currentElement;
        var grid = _model.currentGrid;
        if (element is null || grid is null)
            return false;
        // A 3 by 3 grid is tried as (1,1), (1,0), (1,2), then (0,1) and so on. If no cell fits,
        // the element stays at the last pose tried, marked invalid, with its last valid pose still
        // recorded.
        foreach (var x in CenterOutOrder.Of(0, grid.Size.x - 1))
        foreach (var y in CenterOutOrder.Of(0, grid.Size.y - 1))
        {
            // Recomputed for each cell, since every failed try has already moved the element.
            var delta = grid.CellToWorld((x, y)) - element.GetPosition();
            if (_elements.Move(delta, grid.GetNormalVector(), grid.GetForceRotation(), ScreenSubController.NormalTolerance))
                return true;
        }
        return false;
    }

    public void Rotate(float degrees) => _elements.Rotate(degrees);

    /// <summary>
    /// Moves the selected element by whole cells along its grid's right and up axes (the keyboard's drag); false
    /// without a selection or a grid, or when the new pose is not valid (the element is then marked so).
    /// </summary>
    public bool Nudge(int right, int up)
    {
        var element = _elements.currentElement;
        if (element is null)
            return false;
        // A grid found here is kept for later moves and validation.
        var grid = _model.currentGrid ??= _grids.GetGrid(element);
        if (grid is null)
            return false;
        // Nudge(2, -1) goes two cells right and one down; the move is applied even when the
        // resulting pose is invalid.
        var delta = right * grid.GetInternalGridHorizontalVector() + up * grid.GetInternalGridVerticalVector();
        return _elements.Move(delta, grid.GetNormalVector(), grid.GetForceRotation(), ScreenSubController.NormalTolerance);
    }
}
