using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;

namespace Dwellara.Characters.Development;

/// <summary>One part of the look editor's list: its id, and a check shown while the current figure wears it.</summary>
public sealed class CustomPartButton
{
    public CustomPartButton(string id, Button button, GameObject equipped)
    {
        Id = id;
        Button = button;
        Equipped = equipped;
    }

    public string Id { get; }
    public Button Button { get; }
    public GameObject Equipped { get; }
    public bool IsEquipped => Equipped.activeSelf;

    public void SetAsEquipped() => Equipped.SetActive(true);

    public void SetAsNotEquipped() => Equipped.SetActive(false);
}

/// <summary>One colour of the look editor's list: a swatch of its UI colour, keyed by its texture index.</summary>
public sealed class CustomColorButton
{
    public CustomColorButton(int index, Button button, Image swatch)
    {
        Index = index;
        Button = button;
        Swatch = swatch;
    }

    public int Index { get; }
    public Button Button { get; }
    public Image Swatch { get; }
}

/// <summary>
/// A grid of buttons made anew for each list of items under one container, a page of <see cref="PageSize"/> at a
/// time; each click hands its item to the group's action.
/// </summary>
public abstract class LookEditorButtonGroup<TKey, TButton> where TKey : notnull
{
    private readonly RectTransform _container;
    private readonly List<GameObject> _objects = new();
    private readonly List<TKey> _order = new();
    private readonly Dictionary<TKey, TButton> _buttons = new();
    private int _page;

    protected LookEditorButtonGroup(RectTransform container, int columns, Vector2 cell)
    {
        _container = container ?? throw new ArgumentNullException(nameof(container));
        Columns = columns;
        Cell = cell;
    }

    public int Columns { get; }
    public int Rows { get; init; } = 1;
    public Vector2 Cell { get; }
    public int PageSize => Columns * Rows;
    public int Page => _page;
    public int PageCount => Math.Max(1, (_order.Count + PageSize - 1) / PageSize);

    /// <summary>How often the buttons were made anew.</summary>
    public int Rebuilds { get; private set; }

    public IReadOnlyDictionary<TKey, TButton> Buttons => _buttons;

    /// <summary>Destroys the buttons there are and makes one per item, in order, showing the first page.</summary>
    public void Initialize<TItem>(IEnumerable<TItem> items, Func<TItem, TKey> key, Action<TKey> onClick)
    {
        ArgumentNullException.ThrowIfNull(items);
        Dispose();
        foreach (var item in items)
        {
            var k = key(item);
            if (_buttons.ContainsKey(k))
                continue;
            var rect = UiFactory.Anchored(_container, _container.name + "." + k, new Vector2(0f, 1f), Vector2.Zero, Cell - new Vector2(8f, 8f));
            _objects.Add(rect.gameObject);
            var button = rect.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => onClick(k));
            _buttons[k] = Make(rect, button, item!);
            _order.Add(k);
        }
        Rebuilds++;
        ShowPage(0);
    }

    /// <summary>Shows the page (wrapping), laid out from the container's top left.</summary>
    public void ShowPage(int page)
    {
        _page = (page % PageCount + PageCount) % PageCount;
        for (var i = 0; i < _order.Count; i++)
        {
            var go = _objects[i];
            var onPage = i / PageSize == _page;
            go.SetActive(onPage);
            if (!onPage)
                continue;
            var slot = i % PageSize;
            var rect = (RectTransform)go.transform;
            rect.anchoredPosition = new Vector2(Cell.X * (slot % Columns) + Cell.X / 2f, -Cell.Y * (slot / Columns) - Cell.Y / 2f);
        }
    }

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    public void Dispose()
    {
        foreach (var go in _objects)
            EngineObject.Destroy(go);
        _objects.Clear();
        _order.Clear();
        _buttons.Clear();
        _page = 0;
    }

    protected abstract TButton Make(RectTransform rect, Button button, object item);
}

/// <summary>The parts of the shown part type, labelled with their ids.</summary>
public sealed class CustomPartButtonGroup : LookEditorButtonGroup<string, CustomPartButton>
{
    public CustomPartButtonGroup(RectTransform container, int columns, Vector2 cell, int labelSize) : base(container, columns, cell) =>
        LabelSize = labelSize;

    public int LabelSize { get; }

    public void SetAllAsNotEquipped()
    {
        foreach (var button in Buttons.Values)
            button.SetAsNotEquipped();
    }

    public void SetAsEquipped(string id)
    {
        if (Buttons.TryGetValue(id, out var button))
            button.SetAsEquipped();
    }

    protected override CustomPartButton Make(RectTransform rect, Button button, object item)
    {
        var id = item as string ?? throw new ArgumentException("A part button is made from a part id.", nameof(item));
        button.targetGraphic = UiFactory.Panel(rect, UiTheme.Paper);
        UiFactory.Label(UiFactory.Stretch(rect, rect.name + "Label"), id, LabelSize, UiTheme.Ink);
        var check = UiFactory.Anchored(rect, rect.name + "Equipped", new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(30f, 30f));
        UiFactory.Icon(check, UiFactory.CheckIcon, UiTheme.Positive);
        check.gameObject.SetActive(false);
        return new CustomPartButton(id, button, check.gameObject);
    }
}

/// <summary>The colours of the shown colour part, as swatches.</summary>
public sealed class CustomColorButtonGroup : LookEditorButtonGroup<int, CustomColorButton>
{
    public CustomColorButtonGroup(RectTransform container, int columns, Vector2 cell) : base(container, columns, cell)
    {
    }

    protected override CustomColorButton Make(RectTransform rect, Button button, object item)
    {
        var (index, colour) = item is ValueTuple<int, Color> t ? t : throw new ArgumentException("A colour button is made from an index and a colour.", nameof(item));
        var frame = UiFactory.Panel(rect, UiTheme.Ink);
        button.targetGraphic = frame;
        var inner = UiFactory.Rect(rect, rect.name + "Swatch", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        var swatch = UiFactory.Panel(inner, colour);
        swatch.raycastTarget = false;
        return new CustomColorButton(index, button, swatch);
    }
}
