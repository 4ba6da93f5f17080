/*
 * Fixes the conventions and arithmetic of Transform with positions and angles worked out by hand.
 * Unrotated, right is +X, up is +Y and forward is +Z; angles are in degrees. The tests cover how
 * local values combine with those of the ancestors, how world values are converted back when set,
 * and how cached world poses and sibling order stay correct as the hierarchy changes. Near.Equal
 * allows for rounding, while Assert.Equal is used where a value must not change at all.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    [Fact]
    public void WorldPose_Should_ComposeParentPositionRotationAndScale()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // Scale is applied first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0),
        // turns to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        child.localPosition = new Vector3(1, 0, 0);
        child.localEulerAngles = new Vector3(0, 90, 0);
        child.localScale = new Vector3(1, 3, 1);

        // A quarter turn to the right takes +X (right) to -Z.
        Near.Equal(new Vector3(1, 2, 1), child.position);
        Near.Equal(new Vector3(0, 180, 0), child.eulerAngles);
        Near.Equal(new Vector3(2, 6, 2), child.lossyScale);
        Near.Equal(child.position, parent.TransformPoint(child.localPosition));
        Near.Equal(child.localPosition, parent.InverseTransformPoint(child.position));

        // Setting the world position undoes the parent's steps in reverse: subtracting (1, 2, 3)
        // leaves (0, 0, 2), turning back gives (-2, 0, 0), and halving gives (-1, 0, 0).
        child.position = new Vector3(1, 2, 5);
        Near.Equal(new Vector3(-1, 0, 0), child.localPosition);
        // To face forward in the world under a parent turned by 90, the child needs -90 locally,
        // which is reported as 270.
        child.rotation = Quaternion.Identity;
        Near.Equal(new Vector3(0, 270, 0), child.localEulerAngles);
    }

    /// <summary>
    /// Each row holds the angles, then the expected forward, right and up. A positive X angle tips
    /// forward down, a positive Y angle turns it to the right, and a positive Z angle lifts the
    /// right side.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0, 0, 1, 0)]
    public void Axes_Should_FollowTheRotation(float x, float y, float z,
        float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near.Equal(new Vector3(fx, fy, fz), t.forward);
        Near.Equal(new Vector3(rx, ry, rz), t.right);
        Near.Equal(new Vector3(ux, uy, uz), t.up);
    }

    [Fact]
    public void LookAt_Should_PointForwardAtTheTarget_KeepingUpUpright()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        // The offset is (3, 4, 0) with length 5, hence a forward of (0.6, 0.8, 0).
        t.LookAt(new Vector3(4, 5, 1));
        Near.Equal(new Vector3(0.6f, 0.8f, 0), t.forward);
        Assert.True(MathF.Abs(t.right.Y) < 1e-5f, "right stays level");

        // Looking straight up makes forward parallel to the up direction, so their cross product
        // is zero and gives no right axis. The result must still be a valid rotation.
        t.LookAt(new Vector3(1, 9, 1));
        Near.Equal(Vector3.UnitY, t.forward);
        Assert.False(float.IsNaN(t.rotation.W));

        var before = t.rotation;
        // A target at the transform's own position gives no direction, so the rotation is left
        // exactly as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    /// <summary>
    /// The X angles stay within 90 degrees of level, for example 350 or 271. Beyond that the same
    /// rotation can be written with other angles, and the numbers read back need not match those
    /// set.
    /// </summary>
    public static TheoryData<Vector3> RoundTripAngles => new()
    {
        new Vector3(0, 0, 0), new Vector3(30, 45, 60), new Vector3(0, 359, 0), new Vector3(350, 10, 0),
        new Vector3(10, 180, 270), new Vector3(300, 200, 100), new Vector3(89, 0, 0), new Vector3(271, 123, 45),
        new Vector3(0.5f, 0.25f, 359.5f),
    };

    [Theory]
    [MemberData(nameof(RoundTripAngles))]
    public void EulerAngles_Should_RoundTripInDegrees(Vector3 degrees)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = degrees;
        var back = t.eulerAngles;
        for (int i = 0; i < 3; i++)
        {
            // The upper bound keeps 360 itself out of the range.
            Assert.InRange(back[i], 0f, 359.9999f);
        }
        Near.Equal(degrees, back, 0.02f);
    }

    [Fact]
    public void EulerAngles_Should_WrapIntoZeroTo360_AndSurviveGimbalLock()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(-30, 400, -10);
        Near.Equal(new Vector3(330, 40, 350), t.eulerAngles, 0.02f);

        // At an X angle of 90, the Y and Z angles turn about the same axis, so many triples
        // describe one rotation. The test therefore compares the rebuilt rotation, not the angles.
        var locked = Quat.Euler(90, 30, 20);
        t.rotation = locked;
        var e = t.eulerAngles;
        Near.Equal(locked, Quat.Euler(e));
    }

    [Fact]
    public void SetParent_Should_KeepTheWorldPose_OrTheLocalValues()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 1, 1);
        a.eulerAngles = new Vector3(0, 30, 0);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 1, 1);

        a.SetParent(parent);
        Near.Equal(new Vector3(1, 1, 1), a.position);
        Near.Equal(new Vector3(0, 30, 0), a.eulerAngles, 0.02f);
        // The world scale stays 1 under a parent scaled by 2, so the local scale must have become
        // 0.5.
        Near.Equal(Vector3.One, a.lossyScale);
        Assert.Same(parent, a.parent);
        Assert.Equal(1, parent.childCount);

        b.SetParent(parent, worldPositionStays: false);
        Near.Equal(new Vector3(1, 1, 1), b.localPosition);
        // The kept local (1, 1, 1) doubles to (2, 2, 2), turns to (2, 2, -2), and moves by 5 along
        // X.
        Near.Equal(new Vector3(7, 2, -2), b.position);

        a.SetParent(null);
        Near.Equal(new Vector3(1, 1, 1), a.position);
        Assert.Same(a, a.root);
        // b is still a child of parent, so this would close a loop and leave walks up the
        // hierarchy without an end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void CachedWorldPose_Should_FollowEveryAncestorChange_AndReparenting()
    {
        var top = new GameObject("top").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 0, 1);
        Near.Equal(new Vector3(0, 0, 1), leaf.position);
        // Reading the position above has filled the cache, so later changes have to invalidate a
        // value already in use.
        int seen = leaf.version;
        Assert.Equal(seen, leaf.version);

        top.localPosition = new Vector3(10, 0, 0);
        Near.Equal(new Vector3(10, 0, 1), leaf.position);
        Assert.True(leaf.version > seen, "a grandparent's move changes the leaf's version");
        seen = leaf.version;

        // Two changes before a read: the second must reach the leaf although the first already marked it.
        mid.localEulerAngles = new Vector3(0, 90, 0);
        top.localScale = new Vector3(2, 2, 2);
        // The leaf's (0, 0, 1) turns to (1, 0, 0) at mid, doubles at top, and moves by 10. Missing
        // the second change would leave 11.
        Near.Equal(new Vector3(12, 0, 0), leaf.position);
        Near.Equal(new Vector3(2, 2, 2), leaf.lossyScale);
        Near.Equal(new Vector3(0, 90, 0), leaf.eulerAngles, 0.02f);
        Near.Equal(new Vector3(0, 0, 1), leaf.InverseTransformPoint(leaf.TransformPoint(new Vector3(0, 0, 1))));
        Assert.True(leaf.version > seen);
        seen = leaf.version;

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(0, 5, 0);
        mid.SetParent(other, worldPositionStays: false);
        // mid keeps its quarter turn but loses top's scale and offset: (1, 0, 0) + (0, 5, 0).
        Near.Equal(new Vector3(1, 5, 0), leaf.position);
        Assert.True(leaf.version > seen, "re-parenting changes the version");
        seen = leaf.version;

        // Setting a value it already has, or reading, is no change.
        top.localPosition = new Vector3(10, 0, 0);
        leaf.localPosition = new Vector3(0, 0, 1);
        _ = leaf.localToWorldMatrix;
        Assert.Equal(seen, leaf.version);
        Assert.Equal(seen, leaf.version);
    }

    [Fact]
    public void SiblingOrder_Should_GoByReference_EvenAmongDestroyedSiblings()
    {
        var parent = new GameObject("p").transform;
        // The array keeps creation order whatever happens to the siblings, so kids[0] is "a"
        // throughout.
        var kids = new[] { "a", "b", "c" }.Select(n =>
        {
            var t = new GameObject(n).transform;
            t.SetParent(parent);
            return t;
        }).ToArray();
        kids[0].SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, parent.Children.Select(c => c.name));
        kids[0].SetAsFirstSibling();
        Assert.Equal(2, kids[2].GetSiblingIndex());

        // Destroyed objects all compare equal to null, and so to each other.
        KilnObject.Destroy(parent.gameObject);
        Engine.Frame(1f / 60);
        // A search by == or Equals would stop at the first destroyed sibling and give 0 instead of
        // 2.
        Assert.Equal(2, kids[2].GetSiblingIndex());
        kids[1].SetAsLastSibling();
        Assert.Equal(new[] { "a", "c", "b" }, parent.Children.Select(c => c.name));
    }
}
