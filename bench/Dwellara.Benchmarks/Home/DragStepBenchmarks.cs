/*
 * Measures how long the room editor takes to handle one drag movement in a crowded room. Setup
 * builds the scene on a headless host, selects one piece and starts a drag on it; each DragStep
 * then moves the finger to the other of two neighbouring cells. The drag is never ended, so the
 * steps share the editor's state and depend on Setup having run. The class is also the editor's
 * event listener, with callbacks that do nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Editor;
using Dwellara.Home.RoomEditor;

namespace Dwellara.Benchmarks.Home;

/// <summary>
/// One drag step of the room editor in a full room: a 12 × 8 floor grid with 46 pieces around the selected one; the
/// finger crosses into the next cell, so each step finds the grid under it, moves the piece by a cell, pushes it back
/// inside and runs the overlap rules.
/// </summary>
[MemoryDiagnoser]
public class DragStepBenchmarks : IEditorEventListener
{
    private HeadlessHost _host = null!;
    private EditorController _editor = null!;
    private Vector2 _a;
    private Vector2 _b;
    private bool _toB;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        _host.Engine.MakeCurrent();
        ScreenState.Of(_host.Engine).SetSize(1280, 720);
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(3f, 10f, 2f);
        cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4f;
        var grid = new GameObject("Floor").AddComponent<GridFromScreen>();
        grid._orientation = eGridOrientation.XZY;
        grid._gridSize = (12, 8);
        var driver = new RoomEditorScreenDriverService();
        driver.Initialize(camera, Physics.AllLayers);
        var grids = new RoomEditorGridCheckerService();
        grids.Initialize(driver);
        grids.SetGridList(new[] { grid });
        var positions = new RoomEditorPositionCheckerService();
        positions.Initialize(Physics.AllLayers);
        _editor = new EditorController(driver, grids, positions, this);

        // Builds a piece whose box stands on its own position, from height 0 to 1, and places it
        // at the given cell.
        FurnitureEditorElement Piece(string id, int x, int y, FurnitureEditorElement.eFurnitureType type)
        {
            var go = new GameObject(id);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.5f, 0f);
            box.size = new Vector3(0.45f, 1f, 0.45f);
            go.transform.position = grid.CellToWorld((x, y));
            var piece = go.AddComponent<FurnitureEditorElement>();
            piece.dynamicId = id;
            piece.type = type;
            piece.Initialize(null);
            return piece;
        }

        var n = 0;
        for (var x = 0; x < 12; x++)
        for (var y = 0; y < 8; y += 2)
        {
            // Leaves out the two cells the selected piece moves between: 12 columns by 4 rows give
            // 48, less 2 makes 46.
            if (x is 5 or 6 && y == 4)
                continue;
            // n++ runs before n % 3 is read, so P0 is tested with 1 and P2, tested with 3, is the
            // first carpet; 15 of the 46 are carpets.
            Piece("P" + n++, x, y, n % 3 == 0 ? FurnitureEditorElement.eFurnitureType.CARPET : FurnitureEditorElement.eFurnitureType.STANDARD);
        }
        var selected = Piece("Selected", 5, 4, FurnitureEditorElement.eFurnitureType.STANDARD);
        _editor.SelectCurrentGrid(grid);
        _editor.SelectElement(selected);
        // Screen points depend on the camera and screen size set above, so they are computed last.
        var a = camera.WorldToScreenPoint(grid.CellToWorld((5, 4)));
        var b = camera.WorldToScreenPoint(grid.CellToWorld((6, 4)));
        _a = new Vector2(a.X, a.Y);
        _b = new Vector2(b.X, b.Y);
        _editor.Touches.OnDragStart(_a);
        // Leaves the finger at _a, matching _toB being false, so the first step already crosses to
        // _b.
        _editor.Touches.OnDrag(Vector2.Zero, _a);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool DragStep()
    {
        _toB = !_toB;
        _editor.Touches.OnDrag(Vector2.Zero, _toB ? _b : _a);
        // Returning the validity gives the benchmark a result to consume.
        return _editor.SelectedIsValid;
    }

    public void OnElementSelected(IEditorElement element)
    {
    }

    public void OnElementUnselected(IEditorElement element)
    {
    }

    public void OnElementUnselectedWithoutPosition(IEditorElement element)
    {
    }
}
