/*
 * Maps string ids to pooled tab buttons and moves the selection between them. Injection comes
 * first, then Initialize, then AddTabButton for each id. A click runs OnTabSelected, which starts
 * the joint animation, runs the tab's callback and stores the new id; _isAnimating blocks further
 * clicks until the sequence ends.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Framework;

/// <summary>A row of tabs made from one template, one of them selected; switching animates both tabs together.</summary>
public class TabController : Behaviour
{
    public const int TabsMadeInAdvance = 2;

    public Transform? _tabsContainer;
    public TabButtonBase? _tabTemplate;

    private ISoundService? _soundService;
    private IContainer? _container;
    private InternalPool<TabButtonBase>? _tabButtonPool;
    private Dictionary<string, TabButtonBase>? _tabButtons;
    private string? _tabSelected;
    private bool _isAnimating;

    [Inject]
    public void InjectDependencies(IContainer container, ISoundService? soundService = null)
    {
        _container = container;
        _soundService = soundService;
    }

    public string? SelectedTab => _tabSelected;

    public bool IsAnimating => _isAnimating;

    /// <summary>
    /// Before Initialize this is a fresh empty dictionary, so callers need no null check.
    /// </summary>
    public IReadOnlyDictionary<string, TabButtonBase> Tabs =>
        (IReadOnlyDictionary<string, TabButtonBase>?)_tabButtons ?? new Dictionary<string, TabButtonBase>();

    /// <summary>
    /// Can be called again: the pool and the tabs in the row are kept, and just the selection and
    /// the animation flag are reset.
    /// </summary>
    public void Initialize()
    {
        _tabButtonPool ??= new InternalPool<TabButtonBase>(_tabTemplate!, _tabsContainer!, TabsMadeInAdvance,
            _container ?? throw new InvalidOperationException("The tab row has no injection container."));
        _tabButtons ??= new Dictionary<string, TabButtonBase>();
        _tabSelected = null;
        _isAnimating = false;
    }

    /// <exception cref="ArgumentException">The id is already in the row.</exception>
    public TabButtonBase AddTabButton(string id, Action? onTabSelected)
    {
        // Checked before Spawn, so a duplicate id takes no tab from the pool.
        if (_tabButtons!.ContainsKey(id))
            throw new ArgumentException($"The tab row already has a tab \"{id}\".", nameof(id));
        var tab = _tabButtonPool!.Spawn();
        tab.transform.SetAsLastSibling();
        tab.SetCallback(onTabSelected);
        tab.DeselectInstantly();
        _tabButtons.Add(id, tab);
        var click = tab.OnClick;
        // A pooled tab may still carry the listener of the id it served before, which would select
        // the wrong tab.
        click.RemoveAllListeners();
        click.AddListener(() => OnTabSelected(id));
        return tab;
    }

    public void RemoveTabButton(string id)
    {
        if (_tabButtons is null || !_tabButtons.Remove(id, out var tab))
            return;
        _tabButtonPool?.Despawn(tab);
    }

    public void ClearAllTabs()
    {
        if (_tabButtons is not null)
        {
            foreach (var tab in _tabButtons.Values)
                _tabButtonPool?.Despawn(tab);
            _tabButtons.Clear();
        }
        _tabSelected = null;
    }

    /// <summary>
    /// The id has to be in the row, or the indexer throws KeyNotFoundException. No callback, sound
    /// or sequence is started here.
    /// </summary>
    public void SelectTabInstantly(string id)
    {
        if (_tabSelected is not null && _tabButtons!.TryGetValue(_tabSelected, out var old))
            old.DeselectInstantly();
        _tabButtons![id].SelectInstantly();
        _tabSelected = id;
        _isAnimating = false;
    }

    public void OnTabSelected(string id)
    {
        if (id == _tabSelected || _isAnimating)
            return;
        // SelectTab reads _tabSelected to find the tab to deselect, so the new id is stored after
        // it. The callback therefore still sees the previous id in SelectedTab.
        SelectTab(id);
        _tabButtons![id].ExecuteCallback();
        _tabSelected = id;
        _soundService?.PlaySound(ButtonBase.DefaultSound);
    }

    private void SelectTab(string id)
    {
        _isAnimating = true;
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.Append(_tabButtons![id].Select());
        // The lookup tolerates a selected id that has since been removed from the row; the new tab
        // then animates alone.
        if (_tabSelected is not null && _tabButtons.TryGetValue(_tabSelected, out var old))
            sequence.Join(old.Deselect());
        sequence.AppendCallback(() => _isAnimating = false);
    }
}
