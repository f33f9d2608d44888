/*
 * Checks the arithmetic and the hierarchy rules of Transform: conversion between local and world
 * space, reparenting, rotation, aiming and sibling order. The conversion tests share a parent that
 * is moved, turned and scaled at once, so leaving out one of the three shows in the numbers.
 * AssertClose, taken from the quaternion tests, allows for rounding where rotations are involved,
 * while Assert.Equal demands the exact value.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;
using static Dwellara.Engine.Tests.Mathematics.QuatTests;

namespace Dwellara.Engine.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// The quarter turn about y carries local +z to world +x, and the scale doubles it, so local
    /// (0, 0, 1) lands at (10 + 2, 0, 0). Call it after the TestEngine exists.
    /// </summary>
    private static Transform MakeParent()
    {
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void LocalPose_UnderRotatedScaledParent_MapsToWorld()
    {
        using var t = new TestEngine();
        var parent = MakeParent();
        var child = new GameObject("Child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        AssertClose(new Vector3(12, 0, 0), child.position);
        AssertClose(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertClose(new Vector3(1, 0, 0), child.forward);
        Assert.Equal(new Vector3(2, 2, 2), child.lossyScale);
        // A vector takes scale and rotation but no position, giving length 2; a direction takes
        // rotation alone and keeps length 1.
        AssertClose(new Vector3(2, 0, 0), parent.TransformVector(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(1, 0, 0), parent.TransformDirection(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void SetParent_WorldPositionStays_KeepsWorldPose_OtherwiseKeepsLocalValues()
    {
        using var t = new TestEngine();
        var parent = MakeParent();
        var kept = new GameObject("Kept").transform;
        kept.position = new Vector3(10, 0, 4);
        kept.rotation = Quat.Euler(0, 90, 0);

        kept.SetParent(parent);

        AssertClose(new Vector3(10, 0, 4), kept.position);
        // The world offset from the parent is (0, 0, 4). Undoing the quarter turn makes it (-4, 0,
        // 0), and halving for the scale makes it (-2, 0, 0).
        AssertClose(new Vector3(-2, 0, 0), kept.localPosition);
        Assert.Equal(new Vector3(0, 0, 0), kept.localEulerAngles);
        // World scale 1 under a parent of scale 2 needs a local scale of 0.5.
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), kept.localScale);

        var local = new GameObject("Local").transform;
        local.localPosition = new Vector3(0, 0, 1);
        local.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(0, 0, 1), local.localPosition);
        AssertClose(new Vector3(12, 0, 0), local.position);

        // Detaching uses the default, which keeps the world position, so the local position turns
        // into (12, 0, 0).
        local.SetParent(null);
        AssertClose(new Vector3(12, 0, 0), local.position);
        Assert.Null(local.parent);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_Throws()
    {
        using var t = new TestEngine();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.SetParent(a);

        // A cycle, or an object as its own parent, is refused before anything changes: the old
        // parent link is still intact below.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.parent);
        Assert.Same(a, b.root);
    }

    [Fact]
    public void Rotate_InSelfAndWorldSpace_AndSettableForward()
    {
        using var t = new TestEngine();
        var tr = new GameObject("T").transform;
        tr.rotation = Quat.Euler(90, 0, 0);

        // Pitched by 90, the object looks straight down, so a turn about the world's y axis leaves
        // forward alone and swings right from +x to -z.
        tr.Rotate(0, 90, 0, Space.World);
        AssertClose(new Vector3(0, -1, 0), tr.forward);
        AssertClose(new Vector3(0, 0, -1), tr.right);

        tr.rotation = Quat.Euler(90, 0, 0);
        // The default is the object's own space, where the same turn happens before the pitch:
        // forward goes to +x, which the pitch about x does not move.
        tr.Rotate(0, 90, 0);
        AssertClose(new Vector3(1, 0, 0), tr.forward);

        // The length of 5 does not matter, only the direction, which is a half turn about y.
        tr.forward = new Vector3(0, 0, -5);
        Assert.Equal(new Vector3(0, 180, 0), tr.eulerAngles);
    }

    [Fact]
    public void LookAt_TurnsForwardToTheTarget_AndIgnoresItsOwnPosition()
    {
        using var t = new TestEngine();
        var tr = new GameObject("T").transform;
        tr.position = new Vector3(1, 0, 1);

        tr.LookAt(new Vector3(1, 0, -3));
        AssertClose(new Vector3(0, 0, -1), tr.forward);

        // A target at its own position gives no direction, so the rotation has to stay as it was.
        tr.LookAt(tr.position);
        AssertClose(new Vector3(0, 0, -1), tr.forward);
    }

    [Fact]
    public void SiblingIndex_MovesChildrenWithinTheirParent()
    {
        using var t = new TestEngine();
        var parent = new GameObject("P").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(parent);
        b.SetParent(parent);
        c.SetParent(parent);

        // Moves c ahead of a and b, which already puts a at index 1; setting that index again must
        // not disturb the order.
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);

        Assert.Equal("c,a,b", string.Join(",", parent.GetChild(0).name, parent.GetChild(1).name, parent.GetChild(2).name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));
    }
}
