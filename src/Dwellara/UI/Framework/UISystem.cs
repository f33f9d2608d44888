/*
 * Drives menus through ShowMenu and HideMenu, which change the stack and _topMostMenu at the call
 * but leave activation, focus, listeners and hooks to callbacks in the returned sequence. Code
 * that runs right after a call thus sees the new stack while the screen still shows the old state.
 * Initialize prepares the layout and the main menu, and Tick handles the back key and updates one
 * menu. The main menu uses the out-of-stack methods, which never touch the stack or the input
 * lock. Subclasses react through the empty virtual hooks at the end.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>
/// Owns the menu stack: shows a menu over the others and hides the top-most one, each as a tween sequence; gives each
/// stacked menu the next sorting order, moves focus, locks input while a stacked transition plays, routes the back
/// key, shows the main screen outside the stack, and raises a pair of hooks around every transition.
/// </summary>
public class UISystem : Behaviour
{
    public const string SortingLayerName = "UI";
    public const string BackButtonName = "BackButton";
    public const float IphoneXRatio = 0.4621f;
    public const float LargeSafeAreaShare = 0.05f;

    public int _menusInitialSortOrder = 100;
    public RectTransform[] _menusContainers = Array.Empty<RectTransform>();
    public RectTransform? _topBarRect;
    public Menu? _mainMenu;
    public RectTransform? _uiContainer;

    private readonly Stack<Menu> _menusStack = new();
    /// <summary>
    /// Showing and hiding keep this equal to the top of the stack; it is null when no menu is
    /// stacked.
    /// </summary>
    private Menu? _topMostMenu;
    /// <summary>
    /// Kept so that a forced show or hide can kill the sequence still running.
    /// </summary>
    private Sequence? _currentTransition;

    /// <summary>
    /// May stay null: locking is then skipped and the back key is not filtered.
    /// </summary>
    public FilteredInputModule? InputModule { get; private set; }

    public void InjectDependencies(FilteredInputModule inputModule) => InputModule = inputModule;

    private static ILog Log => EngineLoop.Current.Log;

    public bool HasMenuVisible => _menusStack.Count > 0;

    public Menu? TopMostMenu => _topMostMenu;

    public int StackCount => _menusStack.Count;

    public bool StackContains(Menu menu) => _menusStack.Contains(menu);

    /// <summary>The stacked menus, the top-most first.</summary>
    public IEnumerable<Menu> MenusFromTop => _menusStack;

    /// <summary>The sequence of the last <see cref="ShowMenu"/> or <see cref="HideMenu"/>, refused calls included.</summary>
    public Sequence? CurrentTransition => _currentTransition;

    public bool HasNotch => IsEditorIphoneXResolution || HasLargeSafeAreaAtTop;

    /// <summary>False: the ratio test applies only inside a development editor, which the desktop build never runs in.</summary>
    public bool IsEditorIphoneXResolution => false;

    /// <summary>
    /// Compares width to height: 1125 by 2436 gives about 0.4618 and passes, 1080 by 1920 gives
    /// 0.5625 and does not.
    /// </summary>
    public bool IsScreenIphoneXResolution => Screen.width / (float)Screen.height <= IphoneXRatio;

    public bool IsIphoneXResolution => IsEditorIphoneXResolution;

    public bool HasLargeSafeAreaAtTop
    {
        get
        {
            var full = new Rect(0f, 0f, Screen.width, Screen.height);
            var safe = Screen.safeArea;
            Log.Info("#UI# Detected full rect as " + full + ". Safe area is " + safe);
            // Takes the whole height lost to the safe area, top and bottom together. At height
            // 2400 the limit is 120: a safe height of 2250 loses 150 and counts as large, while
            // 2300 loses 100 and does not.
            return Screen.height - safe.height > LargeSafeAreaShare * Screen.height;
        }
    }

    public float CalculateSafeResolutionVerticalDelta => Screen.height - Screen.safeArea.height;

    public float CalculateSafeResolutionHorizontalDelta => Screen.width - Screen.safeArea.width;

    public void Initialize()
    {
        _menusStack.Clear();
        AdjustForNotch();
        InitializeInternal();
        if (_mainMenu is not null)
        {
            // Initialized before it is hidden, so the main menu starts out invisible until one of
            // the main menu show methods is called.
            _mainMenu.Initialize();
            _mainMenu.HideInstantly();
        }
    }

    public void Dispose()
    {
        DisposeInternal();
        _menusStack.Clear();
    }

    public void Tick(float deltaTime)
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            OnAndroidBackButtonClicked();
        // Read after the back key, which may just have changed the top menu. The main menu is
        // ticked only when nothing is stacked; an invisible top menu does not pass its tick on.
        var ticked = _topMostMenu ?? _mainMenu;
        if (ticked is not null && ticked.IsVisible)
            ticked.Tick(deltaTime);
        TickInternal(deltaTime);
    }

    public Sequence ShowMenu(Menu menu, bool hidePrevious)
    {
        ArgumentNullException.ThrowIfNull(menu);
        Log.Info("#INPUT# opening menu " + menu.name);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // A menu still playing its hide has already left the stack and is transitioning, so it may
        // be shown again. A refused call returns a sequence that just logs, so callers can chain
        // on it without a null check.
        if (_menusStack.Contains(menu) || (menu.IsVisible && !menu.IsTransitioning))
        {
            sequence.AppendCallback(() => Log.Info("#UI# Menu is already somewhere in the menus stack. It can't be shown again."));
            _currentTransition = sequence;
            return sequence;
        }
        InputModule?.Lock();
        // Read before StartTransition, so it tells of an earlier transition and not of the one
        // begun here.
        var wasTransitioning = menu.IsTransitioning;
        if (wasTransitioning)
        {
            // Stops the old sequence without completing it, so its remaining callbacks do not run
            // and two sequences do not drive the same menu.
            _currentTransition?.Kill(false);
            sequence.AppendCallback(() => Log.Error("#UI# Menu " + menu + " is transitioning. Forcing show."));
        }
        // Has to come before _topMostMenu is replaced, because the order is derived from the menu
        // being covered.
        var sortOrder = GetNextMenuSortOrder(menu);
        var previous = _topMostMenu;
        var hidesPrevious = hidePrevious && previous is not null;
        _menusStack.Push(menu);
        _topMostMenu = menu;
        Log.Info("#UI# Added menu " + menu + " into the menus stack.");
        menu.StartTransition();

        sequence.AppendCallback(() =>
        {
            // The new menu is already the top-most: it is the one that loses focus here; the covered one keeps its own.
            _topMostMenu?.LoseFocus();
            menu.gameObject.SetActive(true);
            menu.ChangeSortOrder(SortingLayerName, sortOrder);
            if (hidesPrevious)
                OnMenuShowFromStackStarted(menu);
            else
                OnMenuShowStarted(menu);
        });
        if (hidesPrevious)
        {
            sequence.Append(menu.ShowFromStack(wasTransitioning, true));
            sequence.Join(previous!.HideFromStack(previous.IsTransitioning, false));
            // The covered menu stays on the stack but inactive; HideMenu later reads this state to
            // know that it must bring the menu back.
            sequence.AppendCallback(() => previous.gameObject.SetActive(false));
        }
        else
        {
            sequence.Append(menu.Show(wasTransitioning));
        }
        sequence.AppendCallback(() =>
        {
            // Attached only once the menu is fully shown, so a close click during the opening
            // animation does not reach this system.
            menu.onCloseButtonClicked.AddListener(OnMenuCloseButtonClicked);
            menu.GainFocus();
            InputModule?.Unlock();
            menu.onShow.Invoke(menu);
            if (hidesPrevious)
                OnMenuShowFromStackFinished(menu);
            else
                OnMenuShowFinished(menu);
        });
        _currentTransition = sequence;
        return sequence;
    }

    public Sequence HideMenu(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        Log.Info("#INPUT# hiding menu " + menu.name);
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        // Tested before Peek, which throws on an empty stack.
        if (!_menusStack.Contains(menu))
        {
            sequence.AppendCallback(() => Log.Error("#UI# Menu " + menu + " is not on the menus stack. Ignoring the hide command."));
            _currentTransition = sequence;
            return sequence;
        }
        if (!ReferenceEquals(_menusStack.Peek(), menu))
        {
            sequence.AppendCallback(() => Log.Error("#UI# Menu " + menu + " is not the top most menu. Ignoring hide command. You should close menus in order from top to bottom."));
            _currentTransition = sequence;
            return sequence;
        }
        InputModule?.Lock();
        var wasTransitioning = menu.IsTransitioning;
        if (wasTransitioning)
        {
            _currentTransition?.Kill(false);
            sequence.AppendCallback(() => Log.Error("#UI# Menu " + menu + " is transitioning. Forcing hide."));
        }
        _menusStack.Pop();
        Log.Info("#UI# Removed menu " + menu + " from the menus stack");
        menu.StartTransition();

        // The menu itself is popped by now, so this is the one directly below it, or null if it
        // was the last.
        var previous = _menusStack.Count > 0 ? _menusStack.Peek() : null;
        // Inactive means that the menu above was opened with hidePrevious. The value is fixed at
        // the call, so the started hook, the animation and the finished hook agree on one path.
        var stackedAway = previous is not null && !previous.gameObject.activeSelf;
        sequence.AppendCallback(() =>
        {
            menu.onCloseButtonClicked.RemoveListener(OnMenuCloseButtonClicked);
            menu.LoseFocus();
            if (stackedAway)
                OnMenuHideFromStackStarted(menu);
            else
                OnMenuHideStarted(menu);
        });
        if (stackedAway)
        {
            var below = previous!;
            // Activated before the joined animation, which otherwise would play on an inactive
            // object.
            sequence.AppendCallback(() => below.gameObject.SetActive(true));
            sequence.Append(menu.HideFromStack(wasTransitioning, true));
            sequence.Join(below.ShowFromStack(below.IsTransitioning, false));
        }
        else
        {
            sequence.Append(menu.Hide(wasTransitioning));
        }
        sequence.AppendCallback(() =>
        {
            InputModule?.Unlock();
            menu.onHide.Invoke(menu);
            if (stackedAway)
                OnMenuHideFromStackFinished(menu);
            else
                OnMenuHideFinished(menu);
            // Comes after onHide and the finished hook, so listeners still find the menu active.
            menu.gameObject.SetActive(false);
        });
        if (previous is not null)
        {
            // The top changes at the call, but focus follows at the end of the sequence, when the
            // hidden menu is gone.
            _topMostMenu = previous;
            sequence.AppendCallback(previous.GainFocus);
        }
        else
        {
            _topMostMenu = null;
        }
        _currentTransition = sequence;
        return sequence;
    }

    public void HideTopMostMenu()
    {
        if (_topMostMenu is not null)
            HideMenu(_topMostMenu);
    }

    /// <summary>Hides the top-most menu with its transition; the menus below it are hidden at once as they leave the stack.</summary>
    public void HideAllMenus()
    {
        ClearStackBelowTop();
        if (_topMostMenu is null)
            return;
        // Clearing removed the top menu as well, and HideMenu refuses a menu that is not stacked.
        // With three menus, two vanish at once and the third is pushed back and animates out with
        // nothing below it.
        _menusStack.Push(_topMostMenu);
        HideMenu(_topMostMenu);
    }

    /// <summary>Hides every stacked menu at once: no finished hook, no onHide, no focus change, no input lock.</summary>
    public void HideAllMenusInstantly()
    {
        ClearStackBelowTop();
        if (_topMostMenu is null)
            return;
        var menu = _topMostMenu;
        // Raised for the top menu alone, not for those cleared below it.
        OnMenuHideStarted(menu);
        menu.HideInstantly();
        menu.gameObject.SetActive(false);
        _topMostMenu = null;
    }

    // Menus left on the stack below the top would stay on screen and could never be shown again.
    private void ClearStackBelowTop()
    {
        foreach (var menu in _menusStack)
        {
            if (ReferenceEquals(menu, _topMostMenu))
                continue;
            menu.onCloseButtonClicked.RemoveListener(OnMenuCloseButtonClicked);
            menu.LoseFocus();
            menu.HideInstantly();
            menu.gameObject.SetActive(false);
        }
        // Cleared after the loop, since changing a stack while it is enumerated throws.
        _menusStack.Clear();
    }

    public void OnMenuCloseButtonClicked(Menu menu)
    {
        // A click from a covered menu that is still visible is ignored.
        if (ReferenceEquals(menu, _topMostMenu))
            HideTopMostMenu();
    }

    public void ShowMenuOutOfStack(Menu menu, Action? onFinished)
    {
        ArgumentNullException.ThrowIfNull(menu);
        // A menu already on screen completes at once, without an animation or a hook.
        if (menu.IsVisible && menu.gameObject.activeSelf)
        {
            onFinished?.Invoke();
            return;
        }
        menu.GainFocus();
        menu.gameObject.SetActive(true);
        // Puts the active menu into its hidden state, so that Show(false) animates from a defined
        // start.
        menu.HideInstantly();
        menu.Show(false).OnComplete(() =>
        {
            OnMenuShowFinished(menu);
            onFinished?.Invoke();
        });
    }

    /// <summary>
    /// Has no visibility test: the hide animation runs even for a hidden menu. Focus is lost before
    /// the animation, and the object is inactive by the time the hook and onFinished run.
    /// </summary>
    public void HideMenuOutOfStack(Menu menu, Action? onFinished)
    {
        ArgumentNullException.ThrowIfNull(menu);
        menu.LoseFocus();
        menu.Hide(false).OnComplete(() =>
        {
            menu.gameObject.SetActive(false);
            OnMenuHideFinished(menu);
            onFinished?.Invoke();
        });
    }

    /// <summary>
    /// Without a main menu nothing happens, and onFinished is not called.
    /// </summary>
    public void ShowMainMenu(Action? onFinished)
    {
        if (_mainMenu is not null)
            ShowMenuOutOfStack(_mainMenu, onFinished);
    }

    public void HideMainMenu(Action? onFinished)
    {
        if (_mainMenu is not null)
            HideMenuOutOfStack(_mainMenu, onFinished);
    }

    public void ShowMainMenuInstantly()
    {
        if (_mainMenu is null)
            return;
        _mainMenu.GainFocus();
        _mainMenu.ShowInstantly();
    }

    public void HideMainMenuInstantly(Action? onFinished)
    {
        if (_mainMenu is null)
            return;
        _mainMenu.LoseFocus();
        _mainMenu.HideInstantly();
    }

    /// <summary>
    /// The first menu gets _menusInitialSortOrder, 100 by default; over a menu with order 100 the
    /// next gets 101.
    /// </summary>
    public virtual int GetNextMenuSortOrder(Menu menu) =>
        _topMostMenu is not null ? _topMostMenu.SortingOrder + 1 : _menusInitialSortOrder;

    public virtual void OnAndroidBackButtonClicked()
    {
        // While the input filter is on, the key works only if the back button is the object that
        // may be clicked.
        if (InputModule is { isFilterEnabled: true } module && module.clickableObject != BackButtonName)
            return;
        if (_topMostMenu is not null)
            _topMostMenu.OnAndroidBackButtonClicked();
        else
            OnTryingGameQuit();
    }

    /// <summary>
    /// Without a notch the header is shifted by 80 and the menus by 40; with one, both offsets are
    /// zero.
    /// </summary>
    public virtual void AdjustForNotch()
    {
        Vector2 headerOffset, menusOffset;
        if (HasNotch)
        {
            Log.Info("#UI# Adjusting UI for notch device.");
            headerOffset = Vector2.Zero;
            menusOffset = Vector2.Zero;
        }
        else
        {
            Log.Info("#UI# Adjusting ui for non-notch device.");
            headerOffset = new Vector2(0f, 80f);
            menusOffset = new Vector2(0f, 40f);
        }
        Log.Info("#UI# Applying header offset " + headerOffset);
        if (_topBarRect is not null)
            _topBarRect.anchoredPosition = headerOffset;
        var uiHeight = _uiContainer?.sizeDelta.Y ?? 0f;
        foreach (var container in _menusContainers)
        {
            Log.Info("#UI# Applying menus offset " + menusOffset);
            container.anchoredPosition = menusOffset;
            // With a UI height of 1920 the containers become 2000 high without a notch and 1920
            // with one. A missing _uiContainer counts as height 0.
            container.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, headerOffset.Y + uiHeight);
        }
    }

    protected virtual void InitializeInternal() { }

    protected virtual void DisposeInternal() { }

    protected virtual void TickInternal(float deltaTime) { }

    /// <summary>
    /// Runs when the sequence plays, after the menu has been activated and given its sorting order.
    /// </summary>
    protected virtual void OnMenuShowStarted(Menu menu) { }

    /// <summary>
    /// Also raised by ShowMenuOutOfStack, which raises no started hook before it.
    /// </summary>
    protected virtual void OnMenuShowFinished(Menu menu) { }

    protected virtual void OnMenuHideStarted(Menu menu) { }

    protected virtual void OnMenuHideFinished(Menu menu) { }

    /// <summary>
    /// Replaces the plain show hook when the previous menu is hidden along with the opening; a
    /// transition raises one pair or the other.
    /// </summary>
    protected virtual void OnMenuShowFromStackStarted(Menu menu) { }

    protected virtual void OnMenuShowFromStackFinished(Menu menu) { }

    /// <summary>
    /// Replaces the plain hide hook when an inactive menu below is about to return.
    /// </summary>
    protected virtual void OnMenuHideFromStackStarted(Menu menu) { }

    protected virtual void OnMenuHideFromStackFinished(Menu menu) { }

    /// <summary>
    /// Reached from the back key when no menu is stacked, even if the main menu is visible.
    /// </summary>
    protected virtual void OnTryingGameQuit() { }
}
