/*
 * Gives a tab row one uniform button: the public methods forward to abstract ones that a subclass
 * fills with its own selected and deselected looks, animated or instant. TabController hooks the
 * click, stores the callback and decides when each method runs.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>A tab of a <see cref="TabController"/> row: a game button with an icon and a label; each kind animates its own selection.</summary>
public abstract class TabButtonBase : Behaviour
{
    public DwellaraButtonBase? _button;
    public Image? _icon;
    public Text? _label;

    private Action? _callback;

    /// <summary>
    /// Throws when no button is assigned, so a badly set up tab fails on first access instead of
    /// silently ignoring clicks.
    /// </summary>
    public UIEvent OnClick => (_button ?? throw new InvalidOperationException($"Tab '{name}' has no button.")).onClick;

    /// <summary>
    /// Replaces the earlier callback; null clears it, and ExecuteCallback then does nothing.
    /// </summary>
    public void SetCallback(Action? callback) => _callback = callback;

    public void ExecuteCallback() => _callback?.Invoke();

    public Sequence Select() => SelectInternal();

    public Sequence Deselect() => DeselectInternal();

    public void SelectInstantly() => SelectInstantlyInternal();

    public void DeselectInstantly() => DeselectInstantlyInternal();

    public void SetTabData(Sprite? sprite, string text)
    {
        if (_icon is not null)
            _icon.sprite = sprite;
        if (_label is not null)
            _label.text = text;
    }

    protected abstract Sequence SelectInternal();

    protected abstract Sequence DeselectInternal();

    protected abstract void SelectInstantlyInternal();

    protected abstract void DeselectInstantlyInternal();
}
