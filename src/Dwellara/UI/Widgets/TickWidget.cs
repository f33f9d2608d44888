/*
 * Shows a checked or unchecked state through a mark object and a background colour. Every change
 * goes through Set, which records the state and updates whichever of the two parts are assigned.
 */
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>One check mark of a row: checked shows the mark over the checked colour.</summary>
public class TickWidget : Behaviour
{
    public Image? _background;
    public GameObject? _tick;
    public Color _checkedColor = Color.white;
    public Color _uncheckedColor = Color.white;

    public bool IsChecked { get; private set; }

    public void Check() => Set(true);

    public void Uncheck() => Set(false);

    public void SetColors(Color checkedColor, Color uncheckedColor)
    {
        _checkedColor = checkedColor;
        _uncheckedColor = uncheckedColor;
        // Applies the state again, so that new colours show without waiting for the next check.
        Set(IsChecked);
    }

    private void Set(bool on)
    {
        IsChecked = on;
        _tick?.SetActive(on);
        if (_background is not null)
            _background.color = on ? _checkedColor : _uncheckedColor;
    }
}
