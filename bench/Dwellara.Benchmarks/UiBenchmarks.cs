/*
 * Builds one canvas with a header, a masked scroll list and a grid, then times whole host frames
 * on it, each followed by hit tests. Setup creates the host first, because the toolkit, input and
 * screen state are looked up from its engine; it then builds the screen, checks its object count
 * and runs ten frames, so that the first layout stays out of the measurements. Both benchmarks
 * share that screen and the hit list, and the layout one also advances a frame counter that picks
 * the next width and pointer position.
 */
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Benchmarks;

/// <summary>
/// A screen of 200 UI objects (header, a masked scroll list of 20 laid-out rows with buttons, a fitted grid of 96
/// cells) per frame: a steady frame with a hovering mouse, and a frame whose screen width changes (the canvas matches
/// the height, so its width follows) so every layout and text rebuilds while the pointer moves and three more
/// points are hit-tested.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    /// <summary>
    /// The x values stay below 1000, so the probes lie inside the screen at both widths the layout
    /// benchmark uses.
    /// </summary>
    private static readonly Vector2[] Probes = { new(200f, 1500f), new(900f, 1300f), new(500f, 200f) };

    private HeadlessHost _host = null!;
    private UiToolkit _toolkit = null!;
    private InputSystem _input = null!;
    private ScreenState _screen = null!;
    private readonly List<RaycastResult> _hits = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SilentLog());
        _toolkit = UiToolkit.For(_host.Engine);
        _input = WorldFacilities.Of(_host.Engine).Input;
        _screen = WorldFacilities.Of(_host.Engine).Screen;
        _screen.SetSize(1080, 1920);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var count = BuildScreen((RectTransform)canvasObject.transform);
        // BuildScreen keeps the count by hand and its last loop fills it up to 200, so this trips
        // when the objects made before the grid cells already exceed that number.
        if (count != 200)
            throw new System.InvalidOperationException($"The screen has {count} objects, not 200.");
        _input.PointerMove(InputSystem.MousePointerId, new Vector2(900f, 1400f));
        for (var i = 0; i < 10; i++)
            _host.Step();
        _toolkit.RaycastAll(Probes[0], _hits);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame()
    {
        _host.Step(1f / 60f);
        _toolkit.RaycastAll(Probes[1], _hits);
    }

    [Benchmark]
    public void LayoutAndHitTestFrame()
    {
        _frame++;
        // Odd frames are 1000 wide and even ones 1080, so the width differs from the previous
        // call's each time; the same width twice would not force the layout to be redone.
        _screen.SetSize((_frame & 1) == 0 ? 1080 : 1000, 1920);
        // x runs from 100 to 899 and wraps: frame 799 gives 899, frame 800 gives 100.
        _input.PointerMove(InputSystem.MousePointerId, new Vector2(100f + _frame % 800, 1400f));
        _host.Step(1f / 60f);
        for (var i = 0; i < Probes.Length; i++)
            _toolkit.RaycastAll(Probes[i], _hits);
    }

    /// <summary>
    /// The parent is set before the anchors, position and size, so those values are written with
    /// the final parent in place; an omitted pivot means the centre.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform Box(Transform parent, string name, float width, float height) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

    private static int BuildScreen(RectTransform root)
    {
        var count = 0;
        // Anchored to the top edge across the full width: with a centred pivot, 50 down and 100
        // high puts it flush with the top.
        var header = Rect(root, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f), new Vector2(0f, 100f));
        var title = header.gameObject.AddComponent<Text>();
        title.text = "Shop <color=#ffcc00>Deals</color> <sprite=0>";
        title.fontSize = 40;
        count++;

        var scroll = Rect(root, "List", new Vector2(0f, 0.4f), new Vector2(1f, 0.9f), Vector2.Zero, Vector2.Zero);
        scroll.gameObject.AddComponent<Image>();
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scroll.gameObject.AddComponent<RectMask2D>();
        // The pivot at the top keeps the upper edge in place while the fitter changes the height,
        // so the list grows downwards.
        var content = Rect(scroll, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 100f), new Vector2(0.5f, 1f));
        var vertical = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vertical.spacing = 8f;
        vertical.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.content = content;
        count += 2;
        var gem = Sprite.Create(new Texture2D(64, 64) { name = "gem" }, new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f));
        for (var r = 0; r < 20; r++)
        {
            var row = Box(content, "Row" + r, 100f, 90f);
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10f;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90f;
            row.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.5f);
            Box(row, "Icon", 80f, 80f).gameObject.AddComponent<Image>().sprite = gem;
            var label = Box(row, "Label", 100f, 80f).gameObject.AddComponent<Text>();
            label.text = "Item number " + r;
            label.fontSize = 28;
            var buy = Box(row, "Buy", 160f, 80f);
            buy.gameObject.AddComponent<Image>();
            buy.gameObject.AddComponent<Button>();
            buy.gameObject.AddComponent<LayoutElement>().preferredWidth = 160f;
            var price = Rect(buy, "Price", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
            price.text = "<sprite=0> " + (r + 1) * 100;
            price.alignment = TextAnchor.MiddleCenter;
            // Row, Icon, Label, Buy and Price: the 20 rows add 100 to the 3 objects counted before
            // them.
            count += 5;
        }

        var gridRect = Rect(root, "Grid", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(80f, 40f);
        grid.spacing = new Vector2(4f, 4f);
        gridRect.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        count++;
        // The count is 1 + 2 + 100 + 1 = 104 here, so 96 cells follow, named Cell104 to Cell199.
        // An object added and counted above takes the place of one cell and leaves the total as it
        // is.
        while (count < 200)
        {
            Box(gridRect, "Cell" + count, 10f, 10f).gameObject.AddComponent<Image>();
            count++;
        }
        return count;
    }
}
