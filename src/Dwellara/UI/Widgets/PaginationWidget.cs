/*
 * Keeps one dot per page and marks at most one index as current. Initialize has to come first
 * because it builds the pool that Resize draws from; Resize then sets the number of pages, and
 * ChangeActiveNode moves the mark. Positions in the node list match page indexes, and an index of
 * -1 means that no dot is current.
 */
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Utils;

namespace Dwellara.UI.Widgets;

/// <summary>The row of page dots under a paged list; dots come from a pool so paging makes no objects.</summary>
public class PaginationWidget : Behaviour
{
    public const int _INITIAL_POOL_SIZE = 5;

    public PaginationNodeWidget? _nodeTemplate;
    public Transform? _nodeContainer;
    public bool _showIfSinglePage = true;

    private readonly List<PaginationNodeWidget> _nodes = new();
    private InternalPool<PaginationNodeWidget>? _nodePool;
    private int _length;
    private int _currentActiveIndex = -1;

    public int CurrentActiveIndex => _currentActiveIndex;

    public int Length => _length;

    public IReadOnlyList<PaginationNodeWidget> Nodes => _nodes;

    /// <summary>
    /// Also true when no dot is current and there is at least one page, as -1 is below length - 1.
    /// </summary>
    public bool CanGoRight => _currentActiveIndex < _length - 1;

    public bool CanGoLeft => _currentActiveIndex > 0;

    /// <summary>The dots already under the container join the pool and start as the current dots, inactive.</summary>
    public void Initialize(IContainer container)
    {
        var parent = _nodeContainer ?? transform;
        _nodes.Clear();
        // Collected before the pool is built on the same parent, so that dots the pool might place
        // there are not mistaken for existing ones.
        foreach (var existing in parent.GetComponentsInChildren<PaginationNodeWidget>(includeInactive: true))
            _nodes.Add(existing);
        _nodePool = new InternalPool<PaginationNodeWidget>(_nodeTemplate!, parent, _INITIAL_POOL_SIZE, container);
        foreach (var node in _nodes)
        {
            node.gameObject.SetActive(true);
            node.SetInactive(0f);
        }
        _currentActiveIndex = -1;
    }

    public void Dispose()
    {
        // Dots go back while the pool still exists.
        ClearNodeList();
        _nodePool?.Dispose();
        _nodePool = null;
    }

    public void Resize(int length)
    {
        ClearNodeList();
        _length = length;
        for (var i = 0; i < length; i++)
        {
            var node = _nodePool!.Spawn();
            // A reused dot may sit anywhere among its siblings; moving each to the end makes the
            // order on screen match the list.
            node.transform.SetAsLastSibling();
            // A reused dot may still show as active from its last use.
            node.SetInactive(0f);
            _nodes.Add(node);
        }
        _currentActiveIndex = -1;
        // A single page hides the row unless _showIfSinglePage is set, which also keeps it visible
        // for zero pages.
        gameObject.SetActive(length > 1 || _showIfSinglePage);
    }

    /// <summary>The current dot turns off; the dot at index, when there is one, turns on and becomes current.</summary>
    public void ChangeActiveNode(int index, float duration)
    {
        DeactivateCurrentNode(duration);
        ActivateNode(index, duration);
    }

    public void DeactivateCurrentNode(float duration)
    {
        // Leaves the current index as it is; ActivateNode is what moves it.
        if (IsValid(_currentActiveIndex))
            _nodes[_currentActiveIndex].SetInactive(duration);
    }

    public void ActivateNode(int index, float duration)
    {
        if (!IsValid(index))
            return;
        _nodes[index].SetActive(duration);
        _currentActiveIndex = index;
    }

    public void ClearNodeList()
    {
        foreach (var node in _nodes)
            _nodePool?.Despawn(node);
        _nodes.Clear();
        _currentActiveIndex = -1;
    }

    private bool IsValid(int index) => index >= 0 && index < _nodes.Count;
}
