/*
 * Maps between screen points, world points and the cells of a flat grid, draws the grid's lines,
 * and tests box colliders against its edges. GridFromScreen keeps a cached origin and plane that
 * Initialize sets; a screen query intersects the camera's ray with that plane and floors the hit
 * into a cell. World-point checks go through CellOf as well, and the collider checker combines
 * their answers over a box's corners. Initialize also fills the draw service on its first run, and
 * the lines stay hidden until Show.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Home.Editor;

/// <summary>Which world axes a grid's right, up and normal axes are.</summary>
public enum eGridOrientation
{
    XYZ = 0,
    XZY = 1,
    YXZ = 2,
    YZX = 3,
    ZXY = 4,
    ZYX = 5,
}

/// <summary>
/// A rectangle of equal cells on a plane: a room's floor or a wall. Its origin is its object's position, the corner of
/// cell (0, 0). Maps a screen point to the cell under it through the camera's ray, and tells on which sides a point
/// lies outside (or on the border of) the grid.
/// </summary>
public class GridFromScreen : Behaviour
{
    /// <summary>
    /// Powers of two, so that a point past a corner can report two sides at once.
    /// </summary>
    [Flags]
    public enum eSidesReached
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
        Bottom = 8,
    }

    public Vector2 _cellSize = new(0.5f, 0.5f);
    public (int x, int y) _gridSize = (10, 10);
    public eGridOrientation _orientation = eGridOrientation.XYZ;
    public uint _mask = uint.MaxValue;
    /// <summary>
    /// Flips the normal only, which changes the lift of the lines and the facing test in
    /// CheckElementInGrid. Ray hits stay the same, since normal and plane distance change sign
    /// together.
    /// </summary>
    public bool _invertNormal;
    public Vector3 _forceRotation = Vector3.Zero;

    private bool _isInitialized;
    private IDrawService? _drawService;
    private Vector3 _planeNormal;
    private float _planeDistance;
    private Vector3 _origin;

    public (int x, int y) Size => _gridSize;

    public bool IsInitialized => _isInitialized;

    public Vector3 PlaneNormal => _planeNormal;

    public float PlaneDistance => _planeDistance;

    /// <summary>
    /// The lines are built on the first call only, while the origin and plane are computed again on
    /// each call. Screen queries need at least one call: until then the plane normal is zero and
    /// Hit finds nothing.
    /// </summary>
    public void Initialize()
    {
        if (!_isInitialized)
        {
            _isInitialized = true;
            // Must come before the GetPoint calls below, because Origin reads this cached value
            // once the flag is set.
            _origin = transform.position;
            _drawService = gameObject.GetComponent<DrawGLService>();
            if (_drawService is not null)
            {
                _drawService.PrepareForGrid(_gridSize.x, _gridSize.y, GetNormalVector());
                // Both loops include the far edge: 10 by 10 cells need 11 + 11 = 22 lines, the
                // capacity PrepareForGrid reserves.
                for (var x = 0; x <= _gridSize.x; x++)
                    _drawService.AddLine(GetPoint(x, 0), GetPoint(x, _gridSize.y));
                for (var y = 0; y <= _gridSize.y; y++)
                    _drawService.AddLine(GetPoint(0, y), GetPoint(_gridSize.x, y));
            }
        }
        _origin = transform.position;
        var n = GetNormalVector();
        var length = n.Length();
        _planeNormal = length > 1e-5f ? n / length : Vector3.Zero;
        // Points p of the plane satisfy dot(normal, p) + distance = 0. A floor with normal (0, 1,
        // 0) and origin (3, 2, 5) gets the distance -2.
        _planeDistance = -Vector3.Dot(_planeNormal, _origin);
    }

    public Vector3 GetForceRotation() => _forceRotation;

    /// <summary>
    /// One shared bit is enough.
    /// </summary>
    public bool CheckMask(uint mask) => (mask & _mask) != 0;

    public Vector3 GetRightVector() => Axes(_orientation).r;

    public Vector3 GetUpVector() => Axes(_orientation).u;

    public Vector3 GetNormalVector() => _invertNormal ? -Axes(_orientation).n : Axes(_orientation).n;

    /// <summary>
    /// The letters tell which role world X, Y and Z take in turn, where X means right, Y up and Z
    /// normal. For YZX, world X is up, world Y is the normal and world Z is right.
    /// </summary>
    private static (Vector3 r, Vector3 u, Vector3 n) Axes(eGridOrientation orientation) => orientation switch
    {
        eGridOrientation.XYZ => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        eGridOrientation.XZY => (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        eGridOrientation.YXZ => (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        eGridOrientation.YZX => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        eGridOrientation.ZXY => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        eGridOrientation.ZYX => (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        _ => throw new ArgumentOutOfRangeException(nameof(orientation), orientation, "not a grid orientation"),
    };

    /// <summary>
    /// Before Initialize this follows the object; afterwards it stays at the cached position until
    /// Initialize runs again.
    /// </summary>
    private Vector3 Origin => _isInitialized ? _origin : transform.position;

    /// <summary>The cell under the screen point; false when the ray misses the plane or the cell is outside.</summary>
    public bool ScreenToCell(Camera camera, Vector2 screenPoint, out (int x, int y) cell)
    {
        cell = (0, 0);
        if (!Hit(camera, screenPoint, out var point))
            return false;
        // The cell is set even when it lies outside and the result is false, so callers must check
        // the result before using it.
        cell = CellOf(point);
        return IsInside(cell);
    }

    /// <summary>The centre of the cell under the screen point; a cell outside counts only with <paramref name="checkOutside"/>.</summary>
    public bool ScreenToWorldPoint(Camera camera, Vector2 screenPoint, out Vector3 world, bool checkOutside)
    {
        world = Vector3.Zero;
        if (!Hit(camera, screenPoint, out var point))
            return false;
        var cell = CellOf(point);
        if (!IsInside(cell) && !checkOutside)
            return false;
        world = CellToWorld(cell);
        return true;
    }

    private bool Hit(Camera camera, Vector2 screenPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var denominator = Vector3.Dot(ray.direction, _planeNormal);
        // A zero denominator means that the ray runs parallel to the plane or that the normal is
        // zero.
        if (MathF.Abs(denominator) <= float.Epsilon)
            return false;
        // With the floor at height 2, a ray starting at height 12 and pointing straight down gives
        // -(12 - 2) / -1 = 10.
        var t = -(Vector3.Dot(ray.origin, _planeNormal) + _planeDistance) / denominator;
        // Rejects a plane behind the ray's start; written as a negation so that NaN fails too.
        if (!(t > 0f))
            return false;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>
    /// Drops the part of the offset along the normal, so points off the plane get the cell they
    /// project onto. With cells of 0.5, an offset of 1.3 gives floor(2.6) = 2. Floor matters below
    /// zero: -0.1 gives -1, where a plain cast would give 0 and count the point as inside.
    /// </summary>
    public (int x, int y) CellOf(Vector3 point)
    {
        var local = point - Origin;
        var u = Vector3.Dot(local, GetRightVector());
        var v = Vector3.Dot(local, GetUpVector());
        return ((int)MathF.Floor(u / _cellSize.X), (int)MathF.Floor(v / _cellSize.Y));
    }

    public bool IsInside((int x, int y) cell) => cell.x >= 0 && cell.x < _gridSize.x && cell.y >= 0 && cell.y < _gridSize.y;

    /// <summary>
    /// The half steps reach the centre: cell (2, 0) with cells of 0.5 lies 1.25 right and 0.25 up
    /// from the origin.
    /// </summary>
    public Vector3 CellToWorld((int x, int y) cell) =>
        Origin + (cell.x + 0.5f) * _cellSize.X * GetRightVector() + (cell.y + 0.5f) * _cellSize.Y * GetUpVector();

    /// <summary>
    /// Takes line indices, not cells, so x and y may equal the grid size to reach the far edge.
    /// </summary>
    public Vector3 GetPoint(int x, int y) => Origin + x * _cellSize.X * GetRightVector() + y * _cellSize.Y * GetUpVector();

    public Vector3 GetInternalGridHorizontalVector() => _cellSize.X * GetRightVector();

    public Vector3 GetInternalGridVerticalVector() => _cellSize.Y * GetUpVector();

    /// <summary>
    /// In a 10 by 10 grid, a point in cell (-1, 10) gives Left and Top together.
    /// </summary>
    public eSidesReached CheckPointIsOutside(Vector3 point)
    {
        var (i, j) = CellOf(point);
        var sides = eSidesReached.None;
        if (i < 0) sides |= eSidesReached.Left;
        if (i >= _gridSize.x) sides |= eSidesReached.Right;
        if (j < 0) sides |= eSidesReached.Bottom;
        if (j >= _gridSize.y) sides |= eSidesReached.Top;
        return sides;
    }

    /// <summary>
    /// Counts the outermost cells as reached too: in a 10 by 10 grid, column 0 gives Left and
    /// column 9 gives Right. A grid one cell wide gives both for its only column.
    /// </summary>
    public eSidesReached CheckPointIsAtBorderOrOutside(Vector3 point)
    {
        var (i, j) = CellOf(point);
        var sides = eSidesReached.None;
        if (i <= 0) sides |= eSidesReached.Left;
        if (i >= _gridSize.x - 1) sides |= eSidesReached.Right;
        if (j <= 0) sides |= eSidesReached.Bottom;
        if (j >= _gridSize.y - 1) sides |= eSidesReached.Top;
        return sides;
    }

    public void Show() => _drawService?.Show();

    public void Hide() => _drawService?.Hide();
}

/// <summary>Draws a grid's lines while it is shown.</summary>
public interface IDrawService
{
    void PrepareForGrid(int width, int height, Vector3 normal);

    void AddLine(Vector3 point1, Vector3 point2);

    void Show();

    void Hide();
}

/// <summary>
/// The grid's lines as the engine's world line list, lifted a little along the grid's normal so that they float above
/// the surface. The list is filled once; showing and hiding switch its renderer.
/// </summary>
public class DrawGLService : Behaviour, IDrawService
{
    public readonly record struct Line(Vector3 origin, Vector3 target);

    public float _normalDisplace = 0.05f;
    public Color _color = new(1f, 1f, 1f, 0.85f);
    public float _lineWidth = 2f;

    private bool _show;
    private Line[] _lines = Array.Empty<Line>();
    private int _lineCounter;
    private int _maxLines;
    private Vector3 _normalVector;
    private LineList? _list;

    public bool IsShown => _show;

    public int LineCount => _lineCounter;

    /// <summary>
    /// The bound is the number of lines added, not the array's length, so unfilled slots cannot be
    /// read.
    /// </summary>
    public Line GetLine(int index) => index < _lineCounter ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Must run before AddLine, as it sets the capacity and the normal used for the lift. Line
    /// width is applied here, so a later change to the field shows only after another call.
    /// </summary>
    public void PrepareForGrid(int width, int height, Vector3 normal)
    {
        _lineCounter = 0;
        _maxLines = width + height + 2;
        _lines = new Line[_maxLines];
        _normalVector = normal;
        _list ??= gameObject.GetComponent<LineList>() ?? gameObject.AddComponent<LineList>();
        _list.useWorldSpace = true;
        _list.width = _lineWidth;
        _list.Clear();
        // Comes after the list is assigned, so that its renderer is switched off along with the
        // flag.
        Hide();
    }

    public void AddLine(Vector3 point1, Vector3 point2)
    {
        // Lines beyond the reserved count are dropped without an error; before PrepareForGrid the
        // capacity is zero, so that means each one.
        if (_lineCounter >= _maxLines)
            return;
        var lift = _normalVector * _normalDisplace;
        _lines[_lineCounter++] = new Line(point1 + lift, point2 + lift);
        _list?.Add(point1 + lift, point2 + lift, _color);
    }

    public void Show()
    {
        _show = true;
        if (_list is not null)
            _list.enabled = true;
    }

    public void Hide()
    {
        _show = false;
        if (_list is not null)
            _list.enabled = false;
    }
}

/// <summary>Tests the eight corners of a box collider against a grid.</summary>
public sealed class GridColliderCheckerAdapter
{
    private static readonly Vector3[] Signs =
    {
        new(-1, -1, -1), new(1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(1, 1, 1),
    };

    /// <summary>
    /// One buffer serves each call to Corners, so its contents hold only until the next call.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>
    /// Least dot product of the two normals; for unit vectors, 0.9 allows about 25 degrees between
    /// them.
    /// </summary>
    public const float NormalTolerance = 0.9f;

    private Vector3[] Corners(Engine.Physics.BoxCollider box)
    {
        var t = box.transform;
        // Half the size is taken along each sign: centre (0, 0, 0), size (2, 1, 1) and signs (-1,
        // -1, -1) give the local corner (1, 0.5, 0.5), which is then moved to world space for the
        // grid.
        for (var k = 0; k < 8; k++)
            _corners[k] = t.TransformPoint(box.center - box.size * Signs[k] * 0.5f);
        return _corners;
    }

    /// <summary>
    /// Needs the normal to face the grid's way and all eight corners to be over its cells. Distance
    /// from the plane plays no part, because the corner test looks only along right and up.
    /// </summary>
    public bool CheckElementInGrid(Engine.Physics.BoxCollider box, Vector3 normal, GridFromScreen grid)
    {
        if (Vector3.Dot(normal, grid.GetNormalVector()) < NormalTolerance)
            return false;
        foreach (var corner in Corners(box))
        {
            if (grid.CheckPointIsOutside(corner) != GridFromScreen.eSidesReached.None)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Joins the sides of all corners, so a box with one corner past the left edge and another past
    /// the top reports both.
    /// </summary>
    public GridFromScreen.eSidesReached CheckElementOutsideData(Engine.Physics.BoxCollider box, GridFromScreen grid)
    {
        var sides = GridFromScreen.eSidesReached.None;
        foreach (var corner in Corners(box))
            sides |= grid.CheckPointIsOutside(corner);
        return sides;
    }

    public GridFromScreen.eSidesReached CheckGridSides(Engine.Physics.BoxCollider box, GridFromScreen grid)
    {
        var sides = GridFromScreen.eSidesReached.None;
        foreach (var corner in Corners(box))
            sides |= grid.CheckPointIsAtBorderOrOutside(corner);
        return sides;
    }

    public bool CheckPointInside(GridFromScreen grid, Transform transform, Vector3 localPoint) =>
        grid.CheckPointIsOutside(transform.TransformPoint(localPoint)) == GridFromScreen.eSidesReached.None;

    public GridFromScreen.eSidesReached CheckPointInBorder(GridFromScreen grid, Transform transform, Vector3 localPoint) =>
        grid.CheckPointIsAtBorderOrOutside(transform.TransformPoint(localPoint));
}
