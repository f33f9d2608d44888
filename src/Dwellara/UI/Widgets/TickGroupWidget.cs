/*
 * Creates a fixed row of ticks by copying a template and then checks or unchecks them by index.
 * Init has to run first: until then the list is empty and the other methods change nothing.
 */
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.UI.Widgets;

/// <summary>A row of check marks made from one template.</summary>
public class TickGroupWidget : Behaviour
{
    public Transform? _container;
    public TickWidget? _tickWidget;

    private readonly List<TickWidget> _ticks = new();
    private bool _initialized;

    public IReadOnlyList<TickWidget> Ticks => _ticks;

    /// <summary>Makes maxSize copies of the template under the container, once.</summary>
    public void Init(int maxSize)
    {
        // Later calls are ignored, even with another size.
        if (_initialized)
            return;
        var parent = _container ?? transform;
        for (var i = 0; i < maxSize; i++)
        {
            var copy = Instantiate(_tickWidget!.gameObject, parent);
            copy.name = _tickWidget.name + "." + i;
            // The template may be inactive, and its copies would be too.
            copy.SetActive(true);
            _ticks.Add(copy.GetComponent<TickWidget>()!);
        }
        _initialized = true;
    }

    /// <summary>The first activeCount ticks checked, the rest unchecked.</summary>
    public void SetTicks(int activeCount)
    {
        for (var i = 0; i < _ticks.Count; i++)
        {
            // With five ticks a count of 3 checks indexes 0 to 2. Zero or less unchecks the whole
            // row, and a count above five checks it all.
            if (i < activeCount)
                _ticks[i].Check();
            else
                _ticks[i].Uncheck();
        }
    }

    public void Check(int index)
    {
        // An index outside the row is ignored.
        if (IsValidIndex(index))
            _ticks[index].Check();
    }

    public void Uncheck(int index)
    {
        if (IsValidIndex(index))
            _ticks[index].Uncheck();
    }

    public bool IsValidIndex(int index) => index >= 0 && index < _ticks.Count;
}
