/*
 * Collects the child tabs, listens to their selection and deselects the others. Initialize has to
 * run first; after that a tab's onSelected event leads to OnTabButtonSelected, which builds a
 * sequence over the other tabs, records the index and raises onTabSelected.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>Keeps exactly one of the tabs below it selected.</summary>
public class TabButtonsGroup : Behaviour
{
    public sealed class Event : UIEvent<int>
    {
    }

    /// <summary>How long the other tabs stay untouchable after a selection.</summary>
    public const float SwitchLock = 0.2f;

    public Event onTabSelected = new();
    private TabButton[] _buttons = Array.Empty<TabButton>();

    public int SelectedTabButtonIndex { get; private set; } = -1;

    public int Count => _buttons.Length;

    public void Initialize()
    {
        _buttons = GetComponentsInChildren<TabButton>(includeInactive: true);
        // A new event drops listeners added earlier, so subscribers have to attach after
        // Initialize.
        onTabSelected = new Event();
        foreach (var tab in _buttons)
        {
            tab.Initialize();
            tab.onSelected.AddListener(OnTabButtonSelected);
        }
        Select(0);
    }

    /// <summary>
    /// An index outside the row is ignored, so Select(0) on an empty group does nothing.
    /// </summary>
    public void Select(int index)
    {
        if (index >= 0 && index < _buttons.Length)
            _buttons[index].Select();
    }

    public void Dispose()
    {
        foreach (var tab in _buttons)
            tab.Dispose();
    }

    public int FindIndex(TabButton tabButton) => Array.IndexOf(_buttons, tabButton);

    private void OnTabButtonSelected(TabButton tabButton)
    {
        // The other tabs are locked and deselected when the sequence plays and unlocked 0.2 later;
        // the chosen tab is skipped both times.
        Tweens.Sequence().SetId(UIAnimations.TweenId)
            .AppendCallback(() =>
            {
                foreach (var other in _buttons)
                {
                    if (ReferenceEquals(other, tabButton))
                        continue;
                    other.interactable = false;
                    if (other.IsSelected)
                        other.Deselect();
                }
            })
            .AppendInterval(SwitchLock)
            .AppendCallback(() =>
            {
                foreach (var other in _buttons)
                {
                    if (!ReferenceEquals(other, tabButton))
                        other.interactable = true;
                }
            });
        // IndexOf gives -1 for a tab outside the group: that value is stored, but no event is
        // raised.
        SelectedTabButtonIndex = FindIndex(tabButton);
        if (SelectedTabButtonIndex != -1)
            onTabSelected.Invoke(SelectedTabButtonIndex);
    }
}
