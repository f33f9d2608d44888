/*
 * Keeps a tab's selected state and animates between its two faces. A click leads to Select, which
 * sets the flag, starts the animation and then raises onSelected; Deselect does the reverse. Both
 * animate through Transition, which keeps its latest sequence in _sequence.
 */
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>A tab of a <see cref="TabButtonsGroup"/>: a button whose selected and non-selected faces cross-fade as it resizes.</summary>
public class TabButton : ButtonBase
{
    public sealed class Event : UIEvent<TabButton>
    {
    }

    public Event onSelected = new();
    public Event onDeselected = new();
    public CanvasGroup? _nonSelectedArea;
    public CanvasGroup? _selectedArea;
    public CanvasGroup? _resizableArea;
    public float _nonSelectedWidth;
    public float _selectedWidth;

    private Sequence? _sequence;

    public bool IsSelected { get; private set; }
    public bool IsTransitioning { get; private set; }

    /// <summary>Fresh events (listeners wired before are dropped) and not selected.</summary>
    public void Initialize()
    {
        onSelected = new Event();
        onDeselected = new Event();
        IsSelected = false;
    }

    public void Dispose()
    {
        onSelected.RemoveAllListeners();
        onDeselected.RemoveAllListeners();
    }

    /// <summary>
    /// Does not check the current state: calling it on a selected tab replays the animation and
    /// raises the event again.
    /// </summary>
    public void Select()
    {
        IsSelected = true;
        ShowSelected();
        onSelected.Invoke(this);
    }

    public void Deselect()
    {
        IsSelected = false;
        ShowDeselected();
        onDeselected.Invoke(this);
    }

    protected override void OnClickDetected()
    {
        // Clicking the selected tab does nothing, so a click cannot deselect it. Select comes
        // before the base call, so whatever that triggers finds the tab already selected.
        if (IsTransitioning || !interactable || IsSelected)
            return;
        Select();
        base.OnClickDetected();
    }

    private void ShowSelected() => Transition(_selectedArea, _nonSelectedArea, _nonSelectedWidth, _selectedWidth);

    private void ShowDeselected() => Transition(_nonSelectedArea, _selectedArea, _selectedWidth, _nonSelectedWidth);

    private void Transition(CanvasGroup? entering, CanvasGroup? leaving, float fromWidth, float toWidth)
    {
        // Brings an unfinished transition to its end values first; otherwise two sequences would
        // write the same alphas and width at once.
        if (_sequence is { IsActive: true, IsComplete: false })
            _sequence.Complete();
        const float duration = AnimationDuration;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // Set from within the sequence, so the flag follows playback rather than this call.
        // Missing areas are skipped, and with none of them only the two flag callbacks remain.
        sequence.AppendCallback(() => IsTransitioning = true);
        if (entering is not null)
            sequence.Join(UIAnimations.FadeIn(entering, duration));
        if (leaving is not null)
            sequence.Join(UIAnimations.FadeOut(leaving, duration));
        if (_resizableArea is not null)
        {
            // A LayoutElement means the width is changed through the layout, as a layout group
            // would overwrite one set directly on the rect.
            sequence.Join(_resizableArea.GetComponent<LayoutElement>() is not null
                ? UIAnimations.ResizeHorizontalLayout(_resizableArea, fromWidth, toWidth, duration)
                : UIAnimations.ResizeHorizontal(_resizableArea, fromWidth, toWidth, duration));
        }
        sequence.AppendCallback(() => IsTransitioning = false);
        _sequence = sequence;
    }
}
