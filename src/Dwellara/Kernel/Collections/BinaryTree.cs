using System;

namespace Dwellara.Kernel.Collections;

/// <summary>
/// Unbalanced search tree of distinct items; its shape follows the order of insertion. The item given to an
/// operation is the one that compares itself with the stored item.
/// </summary>
public class BinaryTree<T> where T : IComparable<T>
{
    private BinaryNode? root;

    public bool IsEmpty => root == null;

    public int NodeCount { get; private set; }

    public int Count()
    {
        return NodeCount;
    }

    /// <exception cref="DuplicateItemException">An equal item is already in the tree.</exception>
    public void Insert(T data)
    {
        ThrowIfNull(data);
        root = Insert(data, root);
    }

    /// <exception cref="ItemNotFoundException">No equal item is in the tree.</exception>
    public void Remove(T data)
    {
        ThrowIfNull(data);
        root = Remove(data, root);
    }

    /// <summary>The stored item equal to <paramref name="data"/>, or the default value.</summary>
    public T Find(T data)
    {
        ThrowIfNull(data);
        return ElementAt(Find(data, root));
    }

    public T FindMin()
    {
        return ElementAt(FindMin(root));
    }

    public T FindMax()
    {
        return ElementAt(FindMax(root));
    }

    /// <exception cref="InvalidOperationException">The tree is empty.</exception>
    public void RemoveMin()
    {
        if (root == null)
        {
            throw new InvalidOperationException("The tree is empty.");
        }

        root = RemoveMin(root);
        NodeCount--;
    }

    public void Clear()
    {
        root = null;
        NodeCount = 0;
    }

    protected BinaryNode Insert(T data, BinaryNode? node)
    {
        if (node == null)
        {
            NodeCount++;
            return new BinaryNode(data);
        }

        var c = data.CompareTo(node.data);
        if (c < 0)
        {
            node.left = Insert(data, node.left);
        }
        else if (c > 0)
        {
            node.right = Insert(data, node.right);
        }
        else
        {
            throw new DuplicateItemException("Duplicated item " + data);
        }

        return node;
    }

    protected BinaryNode? Remove(T data, BinaryNode? node)
    {
        if (node == null)
        {
            throw new ItemNotFoundException("Not found" + data);
        }

        var c = data.CompareTo(node.data);
        if (c < 0)
        {
            node.left = Remove(data, node.left);
            return node;
        }

        if (c > 0)
        {
            node.right = Remove(data, node.right);
            return node;
        }

        NodeCount--;
        if (node.left == null || node.right == null)
        {
            return node.left ?? node.right;
        }

        node.data = FindMin(node.right)!.data;
        node.right = RemoveMin(node.right);
        return node;
    }

    protected BinaryNode? FindMin(BinaryNode? node)
    {
        if (node == null)
        {
            return null;
        }

        while (node.left != null)
        {
            node = node.left;
        }

        return node;
    }

    protected BinaryNode? FindMax(BinaryNode? node)
    {
        if (node == null)
        {
            return null;
        }

        while (node.right != null)
        {
            node = node.right;
        }

        return node;
    }

    /// <summary>Drops the smallest item's node of a present subtree; the count is left to the caller.</summary>
    protected BinaryNode? RemoveMin(BinaryNode node)
    {
        if (node.left != null)
        {
            node.left = RemoveMin(node.left);
            return node;
        }

        return node.right;
    }

    /// <summary>The tree's shape as "item(left,right)", for tests: 5(3(1,4),8).</summary>
    internal string Shape()
    {
        return Shape(root);
    }

    private static string Shape(BinaryNode? node)
    {
        if (node == null)
        {
            return string.Empty;
        }

        if (node.left == null && node.right == null)
        {
            return node.data.ToString() ?? string.Empty;
        }

        return node.data + "(" + Shape(node.left) + "," + Shape(node.right) + ")";
    }

    private BinaryNode? Find(T data, BinaryNode? node)
    {
        while (node != null)
        {
            var c = data.CompareTo(node.data);
            if (c < 0)
            {
                node = node.left;
            }
            else if (c > 0)
            {
                node = node.right;
            }
            else
            {
                return node;
            }
        }

        return null;
    }

    private static T ElementAt(BinaryNode? node)
    {
        return node == null ? default! : node.data;
    }

    // An absent item cannot compare itself with a stored one.
    private static void ThrowIfNull(T data)
    {
        if (data is null)
        {
            throw new ArgumentNullException(nameof(data));
        }
    }

    /// <summary>One item and its two subtrees.</summary>
    protected sealed class BinaryNode
    {
        internal BinaryNode? left;
        internal BinaryNode? right;
        internal T data;

        internal BinaryNode(T data)
        {
            this.data = data;
        }
    }
}
