/*
 * Lays pooled pages out in a container and brings one into view by moving that container sideways.
 * The IContainer must be injected before Initialize, which builds the swipe helper and the pool;
 * the owner then calls SpawnPage for each page and RefreshPagination to match the dots. Swipe ends
 * lead through MoveLeft or MoveRight to SetNewIndex. The current page is not stored here:
 * ActiveIndex reads it from the pagination widget and is -1 without one.
 */
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Widgets;

namespace Dwellara.UI.Framework;

/// <summary>
/// A row of pages the player flips by swiping: each swipe snaps at most one page with a tween and moves the page dots;
/// swipes during a snap are ignored. Pages come from a pool made from one template.
/// </summary>
public class PaginatedContent<T> : Behaviour, HorizontalSwipeHelper.IEventsListener where T : Component
{
    public const float SnapDuration = 0.3f;
    public const float DotDuration = 0.2f;
    public const int PagesMadeInAdvance = 2;

    public T? _pageTemplate;
    public RectTransform? _pageContainer;
    public PaginationWidget? _pagination;
    public RectTransform? _scrollRect;

    private IContainer? _container;
    private InternalPool<T>? _pagePool;
    private readonly List<T> _pageList = new();
    private HorizontalSwipeHelper? _swipeHelper;
    private bool _moveLocked;

    [Inject]
    public void InjectContainer(IContainer container) => _container = container;

    public T? PageTemplate => _pageTemplate;

    public IReadOnlyList<T> PageList => _pageList;

    public bool IsMoveLocked => _moveLocked;

    public int ActiveIndex => _pagination?.CurrentActiveIndex ?? -1;

    public void Initialize(BaseRaycaster? raycaster, Camera? uiCamera)
    {
        _swipeHelper = new HorizontalSwipeHelper(raycaster, uiCamera, _scrollRect!);
        _swipeHelper.Initialize(this);
        _pageList.Clear();
        _pagePool = new InternalPool<T>(_pageTemplate!, _pageContainer!, PagesMadeInAdvance, _container!);
        _pagination?.Initialize(_container!);
    }

    public void Dispose()
    {
        _swipeHelper?.Dispose();
        _swipeHelper = null;
        _pageList.Clear();
        _pagePool?.Dispose();
        _pagination?.Dispose();
    }

    public void SubscribeToEvents() => _swipeHelper?.SubscribeToEvents();

    public void UnsubscribeToEvents() => _swipeHelper?.UnsubscribeToEvents();

    public T SpawnPage()
    {
        var page = _pagePool!.Spawn();
        // Keeps the sibling order equal to the order of _pageList, since a reused page may sit
        // anywhere among the container's children.
        page.transform.SetAsLastSibling();
        _pageList.Add(page);
        return page;
    }

    /// <summary>
    /// Returns the pages to the pool but leaves the dots and the position alone, so
    /// RefreshPagination has to follow.
    /// </summary>
    public void ClearPageList()
    {
        foreach (var page in _pageList)
            _pagePool?.Despawn(page);
        _pageList.Clear();
    }

    public void RefreshPagination()
    {
        _pagination?.Resize(_pageList.Count);
        ResetPosition();
    }

    public void ResetPosition()
    {
        if (_pageContainer is not null)
            _pageContainer.anchoredPosition = new System.Numerics.Vector2(0f, _pageContainer.anchoredPosition.Y);
        _pagination?.ChangeActiveNode(0, 0f);
    }

    public void MoveLeft() => SetNewIndex(ActiveIndex - 1);

    public void MoveRight() => SetNewIndex(ActiveIndex + 1);

    public virtual void OnSwipeStart() { }

    public virtual void OnSwipe(float deltaX) { }

    /// <summary>
    /// Dragging right uncovers the page on the left, so the index goes down.
    /// </summary>
    public virtual void OnSwipeRightEnd() => MoveLeft();

    public virtual void OnSwipeLeftEnd() => MoveRight();

    protected void SetNewIndex(int newIndex)
    {
        if (_moveLocked)
            return;
        // Held until the snap completes, or released at once when there is nothing to move.
        _moveLocked = true;
        // With three pages, -1 becomes 0 and 3 becomes 2, so a swipe past either end lands on the
        // active page and stops below. With no pages, Max keeps the upper bound at 0, because
        // Clamp throws when it is below the lower one.
        newIndex = System.Math.Clamp(newIndex, 0, System.Math.Max(0, _pageList.Count - 1));
        if (newIndex == ActiveIndex || _pageContainer is null)
        {
            _moveLocked = false;
            return;
        }
        // Brings pending layout up to date so that the width read next is current.
        Canvas.ForceUpdateCanvases();
        var width = ((RectTransform)_pageTemplate!.transform).rect.width;
        // The container moves left as the index grows: a width of 800 and index 2 give x = -1600.
        // This lines up only while pages are as wide as the template and have no gaps between
        // them.
        _pageContainer.DOAnchorPosX(-width * newIndex, SnapDuration).OnComplete(() => _moveLocked = false);
        _pagination?.ChangeActiveNode(newIndex, DotDuration);
    }
}
