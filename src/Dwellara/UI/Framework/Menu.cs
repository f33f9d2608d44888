/*
 * Runs a menu's life: set-up, event subscription, focus, visibility, and animated or instant
 * transitions. The public methods keep the flags and call the hooks a concrete menu supplies.
 * Initialize caches the canvas and canvas group that later steps use, and GainFocus and LoseFocus
 * attach and detach the event handlers. The Show and Hide variants return a sequence from
 * BuildShow or BuildHide, whose callbacks change the flags as it plays, not when it is built.
 */
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>
/// The root of every menu and popup: its state flags, its show and hide transitions built as tween sequences around
/// the hooks each concrete menu fills in, and its close button. The menu stack or a direct owner decides when it shows.
/// </summary>
public abstract class Menu : Behaviour
{
    /// <summary>The standard length of a menu transition, in seconds.</summary>
    public const float ANIMATIONS_DURATION = 0.2f;

    public MenuEvent onShow = new();
    public MenuEvent onHide = new();
    public MenuEvent onCloseButtonClicked = new();
    public ButtonBase? closeButton;

    private Canvas? _canvas;
    private CanvasGroup? _canvasGroup;

    public bool IsInitialized { get; private set; }
    public bool IsSubscribedToEvents { get; private set; }
    public bool IsVisible { get; protected set; }
    public bool IsTransitioning { get; protected set; }
    public bool HasFocus { get; private set; }
    public float VisibleElapsedTime { get; protected set; }

    /// <summary>The menu's own canvas, looked up at initialisation.</summary>
    public Canvas? canvas => _canvas;

    /// <summary>The menu's own canvas group, looked up at initialisation.</summary>
    public CanvasGroup? canvasGroup => _canvasGroup;

    private static ILog Log => EngineLoop.Current.Log;

    /// <summary>
    /// The canvas and group are cached before InitializeInternal, so that hook may use them.
    /// IsVisible is read after it, so a hook that switches the object off makes the menu start
    /// hidden. A second call does nothing until Dispose clears the flag.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        _canvas = GetComponent<Canvas>();
        _canvasGroup = GetComponent<CanvasGroup>();
        InitializeInternal();
        IsVisible = gameObject.activeInHierarchy;
        IsInitialized = true;
    }

    /// <summary>
    /// DisposeInternal runs before the events are detached, so UnSubscribeToEventsInternal must
    /// cope with whatever DisposeInternal has already torn down. The menu can be initialised again
    /// afterwards.
    /// </summary>
    public virtual void Dispose()
    {
        IsInitialized = false;
        DisposeInternal();
        UnSubscribeToEvents();
    }

    /// <summary>
    /// A repeated call detaches and attaches anew instead of returning, so handlers do not pile up
    /// when focus is gained twice.
    /// </summary>
    public void SubscribeToEvents()
    {
        if (IsSubscribedToEvents)
            UnSubscribeToEvents();
        closeButton?.onClick.AddListener(OnCloseButtonClicked);
        SubscribeToEventsInternal();
        IsSubscribedToEvents = true;
    }

    public void UnSubscribeToEvents()
    {
        if (!IsSubscribedToEvents)
            return;
        UnSubscribeToEventsInternal();
        closeButton?.onClick.RemoveListener(OnCloseButtonClicked);
        IsSubscribedToEvents = false;
    }

    public void GainFocus()
    {
        HasFocus = true;
        SubscribeToEvents();
        GainFocusInternal();
    }

    public void LoseFocus()
    {
        HasFocus = false;
        UnSubscribeToEvents();
        LoseFocusInternal();
    }

    /// <summary>
    /// Falls back to GetComponent so that the order can be set before Initialize has cached the
    /// canvas; without a canvas it does nothing.
    /// </summary>
    public void ChangeSortOrder(string layerName, int order)
    {
        var own = _canvas ?? GetComponent<Canvas>();
        if (own is null)
            return;
        own.overrideSorting = true;
        own.sortingLayerName = layerName;
        own.sortingOrder = order;
    }

    /// <summary>The canvas's sorting order, or 0 without a canvas.</summary>
    public int SortingOrder => (_canvas ?? GetComponent<Canvas>())?.sortingOrder ?? 0;

    /// <summary>
    /// Outside the stack, isTop is not passed on to ShowInternal, so the true given here has no
    /// effect; the same holds for Hide.
    /// </summary>
    public Sequence Show(bool wasTransitioning) => BuildShow(wasTransitioning, stacked: false, isTop: true);

    public Sequence Hide(bool wasTransitioning) => BuildHide(wasTransitioning, stacked: false, isTop: true);

    public Sequence ShowFromStack(bool wasTransitioning, bool isTop) => BuildShow(wasTransitioning, stacked: true, isTop);

    public Sequence HideFromStack(bool wasTransitioning, bool isTop) => BuildHide(wasTransitioning, stacked: true, isTop);

    /// <summary>
    /// Has no check for an already visible menu. IsVisible is true before ShowInstantlyInternal
    /// runs, whereas in the animated show it turns true only after the tween.
    /// </summary>
    public void ShowInstantly()
    {
        PreShow();
        IsVisible = true;
        IsTransitioning = false;
        ShowInstantlyInternal();
        PostShow();
    }

    public void HideInstantly()
    {
        PreHide();
        IsVisible = false;
        IsTransitioning = false;
        HideInstantlyInternal();
        PostHide();
    }

    public void StartTransition() => IsTransitioning = true;

    public void Tick(float deltaTime)
    {
        if (!IsVisible)
            return;
        VisibleElapsedTime += deltaTime;
        TickInternal(deltaTime);
    }

    public void OnAndroidBackButtonClicked() => OnAndroidBackButtonClickedInternal();

    /// <summary>
    /// Tells the listeners first and then the menu's own hook. Nothing here hides the menu; that is
    /// left to whichever of them responds.
    /// </summary>
    public void OnCloseButtonClicked()
    {
        onCloseButtonClicked.Invoke(this);
        OnCloseButtonClickedInternal();
    }

    /// <summary>
    /// The visibility check and the call to the show hook happen while the sequence is built; only
    /// the callbacks wait for playback. A menu halfway through hiding still has IsVisible true, so
    /// it can be shown again only if wasTransitioning is true, which skips the check. A refused
    /// show still returns a sequence, holding just the warning, so callers can chain it without a
    /// null test.
    /// </summary>
    private Sequence BuildShow(bool wasTransitioning, bool stacked, bool isTop)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        var menuName = name;
        if (IsVisible && !wasTransitioning)
        {
            sequence.AppendCallback(() => Log.Warning("#UI# Element " + menuName + " is already visible. Show operation ignored."));
            return sequence;
        }
        sequence.AppendCallback(() =>
        {
            Log.Info("#UI# Trying to show element " + menuName);
            PreShow();
            IsTransitioning = true;
            if (_canvasGroup is not null)
            {
                // While it animates in, the menu takes no input itself but already stops raycasts,
                // so taps do not fall through to what lies behind it.
                _canvasGroup.interactable = false;
                _canvasGroup.blocksRaycasts = true;
            }
        });
        sequence.Append(stacked ? ShowFromStackInternal(wasTransitioning, isTop) : ShowInternal(wasTransitioning));
        sequence.AppendCallback(() =>
        {
            Log.Info("#UI# Element " + menuName + " finished showing.");
            // Set only at the end of the tween, so Tick passes the menu over until then, and
            // PostShow sees the final flags and a time of zero.
            IsVisible = true;
            IsTransitioning = false;
            if (_canvasGroup is not null)
                _canvasGroup.interactable = true;
            VisibleElapsedTime = 0f;
            PostShow();
        });
        return sequence;
    }

    /// <summary>
    /// Mirrors BuildShow. A menu halfway through showing still has IsVisible false, so hiding it
    /// needs wasTransitioning true; otherwise it counts as already hidden.
    /// </summary>
    private Sequence BuildHide(bool wasTransitioning, bool stacked, bool isTop)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        var menuName = name;
        if (!IsVisible && !wasTransitioning)
        {
            sequence.AppendCallback(() => Log.Warning("#UI# Element " + menuName + " is already hidden. Hide operation ignored."));
            return sequence;
        }
        sequence.AppendCallback(() =>
        {
            Log.Info("#UI# Trying to hide element " + menuName);
            PreHide();
            IsTransitioning = true;
            if (_canvasGroup is not null)
                _canvasGroup.interactable = false;
        });
        sequence.Append(stacked ? HideFromStackInternal(wasTransitioning, isTop) : HideInternal(wasTransitioning));
        sequence.AppendCallback(() =>
        {
            Log.Info("#UI# Element " + menuName + " finished hiding.");
            // IsVisible stays true throughout the hide tween, so Tick keeps running until this
            // point.
            IsVisible = false;
            IsTransitioning = false;
            if (_canvasGroup is not null)
            {
                // A hidden menu is kept from pointer hits by blocksRaycasts alone; interactable
                // returns to true here, and the next animated show turns it off again for its own
                // tween.
                _canvasGroup.interactable = true;
                _canvasGroup.blocksRaycasts = false;
            }
            PostHide();
        });
        return sequence;
    }

    protected abstract void InitializeInternal();

    protected abstract void DisposeInternal();

    protected abstract void SubscribeToEventsInternal();

    protected abstract void UnSubscribeToEventsInternal();

    /// <summary>
    /// Called while the outer sequence is being built, before PreShow has run. Work that depends on
    /// PreShow belongs in callbacks of the returned sequence; the same goes for the hide and stack
    /// hooks.
    /// </summary>
    protected abstract Sequence ShowInternal(bool wasTransitioning);

    protected abstract Sequence HideInternal(bool wasTransitioning);

    protected abstract Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop);

    protected abstract Sequence HideFromStackInternal(bool wasTransitioning, bool isTop);

    protected abstract void ShowInstantlyInternal();

    protected abstract void HideInstantlyInternal();

    protected virtual void OnAndroidBackButtonClickedInternal() { }

    protected virtual void PreShow() { }

    protected virtual void PostShow() { }

    protected virtual void PreHide() { }

    protected virtual void PostHide() { }

    protected virtual void TickInternal(float deltaTime) { }

    protected virtual void GainFocusInternal() { }

    protected virtual void LoseFocusInternal() { }

    protected virtual void OnCloseButtonClickedInternal() { }
}
