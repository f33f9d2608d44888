using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Template.Examples;

/// <summary>What a scroller shows: how many cells, how high each is, and the cell view of a data index.</summary>
public interface IExampleScrollerDataSource
{
    int GetNumberOfCells(ExampleScroller scroller);

    float GetCellViewSize(ExampleScroller scroller, int dataIndex);

    ExampleCellView GetCellView(ExampleScroller scroller, int dataIndex, int cellIndex);
}

/// <summary>One visible cell of a scroller, taken from its pool and given back when it scrolls out.</summary>
public class ExampleCellView : Behaviour
{
    public string cellIdentifier = "";
    public int cellIndex;
    public int dataIndex;
    public bool active;

    /// <summary>Called when the cell is taken out of view and back to the pool.</summary>
    public virtual void OnDeactivated()
    {
    }
}

/// <summary>
/// A vertical list that makes only the cells in view: the data source gives each cell from a pool of its template,
/// the wheel and a drag move the list, and cells that leave the view go back to the pool.
/// </summary>
public sealed class ExampleScroller : Behaviour, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float WheelStep = 120f;

    public IExampleScrollerDataSource? Delegate;

    /// <summary>The mask-clipped rect the cells are placed in.</summary>
    public RectTransform? _viewport;

    private readonly List<float> _offsets = new();
    private readonly Dictionary<int, ExampleCellView> _visible = new();
    private readonly Dictionary<string, Stack<ExampleCellView>> _pool = new(StringComparer.Ordinal);
    private readonly List<int> _scratch = new();
    private float _position;
    private float _total;

    /// <summary>How far the list is scrolled, from 0 (the first cell at the top) to the end.</summary>
    public float ScrollPosition
    {
        get => _position;
        set
        {
            _position = Math.Clamp(value, 0f, MaxScroll);
            Layout();
        }
    }

    public float MaxScroll => Math.Max(0f, _total - ViewHeight);

    public int NumberOfCells => _offsets.Count == 0 ? 0 : _offsets.Count - 1;

    /// <summary>The cells in view, by data index.</summary>
    public IReadOnlyDictionary<int, ExampleCellView> VisibleCells => _visible;

    private float ViewHeight => _viewport is { } v ? v.rect.height : 0f;

    /// <summary>Asks the data source again for the count and sizes, and rebuilds the cells in view.</summary>
    public void ReloadData()
    {
        foreach (var index in new List<int>(_visible.Keys))
            Recycle(index);
        _offsets.Clear();
        _offsets.Add(0f);
        var count = Delegate?.GetNumberOfCells(this) ?? 0;
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            y += Math.Max(0f, Delegate!.GetCellViewSize(this, i));
            _offsets.Add(y);
        }
        _total = y;
        _position = Math.Clamp(_position, 0f, MaxScroll);
        Layout();
    }

    /// <summary>A pooled view of the template's identifier, or a new copy of the template under the viewport.</summary>
    public T GetCellView<T>(T template) where T : ExampleCellView
    {
        ArgumentNullException.ThrowIfNull(template);
        var id = template.cellIdentifier.Length > 0 ? template.cellIdentifier : template.name;
        if (_pool.TryGetValue(id, out var stack) && stack.Count > 0)
        {
            var pooled = (T)stack.Pop();
            pooled.gameObject.SetActive(true);
            return pooled;
        }
        var made = Instantiate(template.gameObject, _viewport ?? transform).GetComponent<T>()!;
        made.cellIdentifier = id;
        made.gameObject.SetActive(true);
        return made;
    }

    private void Layout()
    {
        if (Delegate is null || _viewport is null)
            return;
        var top = _position;
        var bottom = _position + ViewHeight;
        _scratch.Clear();
        foreach (var index in _visible.Keys)
        {
            if (index >= NumberOfCells || _offsets[index + 1] <= top || _offsets[index] >= bottom)
                _scratch.Add(index);
        }
        foreach (var index in _scratch)
            Recycle(index);
        var first = FirstAt(top);
        for (var i = first; i < NumberOfCells && _offsets[i] < bottom; i++)
        {
            if (!_visible.TryGetValue(i, out var cell))
            {
                cell = Delegate.GetCellView(this, i, i - first);
                cell.dataIndex = i;
                cell.active = true;
                _visible[i] = cell;
            }
            cell.cellIndex = i - first;
            var rect = (RectTransform)cell.transform;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.pivot = new Vector2(0.5f, 1f);
            rect.sizeDelta = new Vector2(0f, _offsets[i + 1] - _offsets[i]);
            rect.anchoredPosition = new Vector2(0f, -(_offsets[i] - _position));
        }
    }

    private int FirstAt(float y)
    {
        var lo = 0;
        var hi = NumberOfCells - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= y)
                lo = mid;
            else
                hi = mid - 1;
        }
        return Math.Max(0, lo);
    }

    private void Recycle(int index)
    {
        if (!_visible.Remove(index, out var cell) || !cell.IsAlive())
            return;
        cell.active = false;
        cell.OnDeactivated();
        cell.gameObject.SetActive(false);
        if (!_pool.TryGetValue(cell.cellIdentifier, out var stack))
            _pool[cell.cellIdentifier] = stack = new Stack<ExampleCellView>();
        stack.Push(cell);
    }

    // The wheel's delta is up positive: rolling it towards the player moves the list up, to later cells.
    public void OnScroll(PointerEventData eventData) => ScrollPosition -= eventData.scrollDelta.Y * WheelStep;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    // A drag upwards (screen y grows upwards) shows later cells.
    public void OnDrag(PointerEventData eventData) => ScrollPosition += eventData.delta.Y / Math.Max(0.0001f, Scale());

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    private float Scale() => _viewport?.GetComponentInParent<Canvas>() is { } canvas ? canvas.scaleFactor : 1f;
}
