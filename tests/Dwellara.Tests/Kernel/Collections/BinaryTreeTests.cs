/*
 * Pins the behaviour of BinaryTree: insertion, lookup, removal, clearing and the answers it gives
 * when empty. Most tests build a tree through the Tree helper, change it once or more, then
 * compare Shape and Count, so both the links and the stored count are checked after a change.
 * Shape writes an item followed by its children as (left,right), leaves a missing child blank and
 * gives a leaf no brackets. Expected shapes therefore depend on the order in which the items were
 * inserted.
 */
using System;
using Dwellara.Kernel.Collections;
using Xunit;

namespace Dwellara.Tests.Kernel.Collections;

public sealed class BinaryTreeTests
{
    /// <summary>
    /// Inserts in argument order, and that order decides the shape: the first item becomes the root
    /// and nothing is rebalanced afterwards.
    /// </summary>
    private static BinaryTree<int> Tree(params int[] items)
    {
        var tree = new BinaryTree<int>();
        foreach (var item in items)
        {
            tree.Insert(item);
        }

        return tree;
    }

    [Fact]
    public void Insert_BuildsASearchTree_WithMinMaxAndFind()
    {
        var tree = Tree(5, 3, 8, 1, 4);

        Assert.Equal(5, tree.Count());
        Assert.Equal(5, tree.NodeCount);
        Assert.False(tree.IsEmpty);
        Assert.Equal(1, tree.FindMin());
        Assert.Equal(8, tree.FindMax());
        Assert.Equal(4, tree.Find(4));
        // An absent item gives the default value, so for int a result of 0 does not tell a stored
        // 0 from a miss.
        Assert.Equal(0, tree.Find(7));
        Assert.Equal("5(3(1,4),8)", tree.Shape());
    }

    [Fact]
    public void Insert_Duplicate_IsRefusedAndLeavesTheCount()
    {
        var tree = Tree(5);

        var error = Assert.Throws<DuplicateItemException>(() => tree.Insert(5));

        Assert.Equal("Duplicated item 5", error.Message);
        Assert.Equal(1, tree.Count());
    }

    /// <summary>
    /// A node with two children takes the smallest item of its right subtree: removing 3 lifts 4,
    /// which leaves 4(1,), and removing the root 5 lifts 8, which leaves the right side blank.
    /// Removing the leaves 1 and 8 just blanks their place.
    /// </summary>
    [Theory]
    [InlineData(3, "5(4(1,),8)", 4)]
    [InlineData(1, "5(3(,4),8)", 4)]
    [InlineData(8, "5(3(1,4),)", 4)]
    [InlineData(5, "8(3(1,4),)", 4)]
    public void Remove_ReplacesTheNodeAsTheRulesSay(int removed, string shape, int count)
    {
        var tree = Tree(5, 3, 8, 1, 4);

        tree.Remove(removed);

        Assert.Equal(shape, tree.Shape());
        Assert.Equal(count, tree.Count());
    }

    [Fact]
    public void Remove_InSequence_CountsDown()
    {
        var tree = Tree(5, 3, 8, 1, 4);

        tree.Remove(3);
        Assert.Equal(4, tree.Count());
        tree.Remove(1);
        Assert.Equal(3, tree.Count());
        tree.Remove(8);
        Assert.Equal(2, tree.Count());
        Assert.Equal("5(4,)", tree.Shape());
    }

    /// <summary>
    /// The empty array covers removal with no root at all; the other case searches past existing
    /// nodes before it fails.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 5, 3, 8 }, 7)]
    public void Remove_MissingItem_RaisesNotFoundAndLeavesTheCount(int[] items, int missing)
    {
        var tree = Tree(items);

        var error = Assert.Throws<ItemNotFoundException>(() => tree.Remove(missing));

        Assert.Equal("Not found" + missing, error.Message);
        Assert.Equal(items.Length, tree.Count());
    }

    [Fact]
    public void RemoveMin_AtTheRoot_MakesTheRightChildTheRoot()
    {
        // These inserts give 2(,5(4,7)), so the minimum is the root itself and has no left child.
        // Its whole right subtree must move up unchanged.
        var tree = Tree(2, 5, 4, 7);

        tree.RemoveMin();

        Assert.Equal("5(4,7)", tree.Shape());
        Assert.Equal(3, tree.Count());
    }

    [Fact]
    public void RemoveMin_OnAnEmptyTree_IsRefused()
    {
        Assert.Throws<InvalidOperationException>(() => new BinaryTree<int>().RemoveMin());
    }

    [Fact]
    public void EmptyTree_GivesDefaults()
    {
        var tree = new BinaryTree<string>();

        Assert.True(tree.IsEmpty);
        Assert.Equal(0, tree.Count());
        Assert.Null(tree.FindMin());
        Assert.Null(tree.FindMax());
        Assert.Null(tree.Find("x"));
    }

    [Fact]
    public void Find_ReturnsTheStoredObject()
    {
        var stored = new string('a', 2);
        var tree = new BinaryTree<string>();
        tree.Insert(stored);

        // The lookup text is equal but a separate object, so the test passes only if the tree
        // hands back its own instance.
        Assert.Same(stored, tree.Find(new string('a', 2)));
    }

    [Fact]
    public void Clear_EmptiesTheTree()
    {
        var tree = Tree(5, 3, 8);

        tree.Clear();

        Assert.True(tree.IsEmpty);
        Assert.Equal(0, tree.Count());
        Assert.Equal(0, tree.FindMin());
    }

    [Fact]
    public void SortedInsertion_FormsAChain()
    {
        Assert.Equal("1(,2(,3))", Tree(1, 2, 3).Shape());
    }

    [Fact]
    public void AbsentItems_AreRefused()
    {
        var tree = new BinaryTree<string>();

        Assert.Throws<ArgumentNullException>(() => tree.Insert(null!));
        Assert.Throws<ArgumentNullException>(() => tree.Find(null!));
    }
}
