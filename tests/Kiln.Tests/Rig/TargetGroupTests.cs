/*
 * Checks that a TargetGroup finds the weighted centre and bounding sphere of its members, and that
 * its own object follows that centre. Center and BoundingSphere answer straight after a member is
 * added or removed, while the object's move and the dropping of a destroyed member are checked
 * after a frame.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Rig;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rig;

public sealed class TargetGroupTests : EngineFixture
{
    private static Transform Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.transform;
    }

    [Fact]
    public void The_centre_is_weighted_and_the_sphere_holds_every_weighted_member()
    {
        var group = new GameObject("Target Group").AddComponent<TargetGroup>();
        var pot0 = Point("Pot0", new Vector3(0, 0, 0));
        var pot1 = Point("Pot1", new Vector3(0, 0, 10));
        group.AddMember(pot0, 0.45f, 1.5f);
        group.AddMember(pot1, 0.55f, 1.5f);
        Near.Equal(new Vector3(0, 0, 5.5f), group.Center);
        var (centre, radius) = group.BoundingSphere;
        Near.Equal(new Vector3(0, 0, 5.5f), centre);
        // The radius is the largest distance from the centre plus that member's own radius: Pot0
        // gives 5.5 + 1.5 = 7, Pot1 only 4.5 + 1.5 = 6.
        Assert.Equal(5.5f + 1.5f, radius, 4);

        // The last pot with weight 0 and a cat with weight 1: only the cat counts.
        group.RemoveAllMembers();
        var cat = Point("Cat1", new Vector3(2, 1, 20));
        group.AddMember(pot1, 0f, 1.5f);
        group.AddMember(cat, 1f, 1.5f);
        Near.Equal(cat.position, group.Center);
        Assert.Equal(1.5f, group.BoundingSphere.Radius, 4);

        // Adding a member again updates it; removing and destroying members drops them.
        group.AddMember(pot1, 1f, 0.5f);
        Assert.Equal(2, group.targets.Count);
        Near.Equal((cat.position + pot1.position) / 2, group.Center);
        KilnObject.Destroy(cat.gameObject);
        Frames(1);
        Near.Equal(pot1.position, group.Center);
        group.RemoveMember(pot1);
        Assert.True(group.IsEmpty);
        // With no members left, the centre falls back to the group object's own position.
        Near.Equal(group.transform.position, group.Center);
    }

    [Fact]
    public void The_group_object_moves_to_the_centre_each_frame()
    {
        var group = new GameObject("Target Group").AddComponent<TargetGroup>();
        var a = Point("A", new Vector3(-2, 0, 0));
        group.AddMember(a, 1, 1);
        group.AddMember(Point("B", new Vector3(2, 0, 4)), 3, 1);
        Frames(1);
        // Weights are divided by their sum: x is (-2 * 1 + 2 * 3) / 4 = 1 and z is 4 * 3 / 4 = 3.
        Near.Equal(new Vector3(1, 0, 3), group.transform.position);
        a.position = new Vector3(-6, 0, 0);
        Frames(1);
        Near.Equal(new Vector3(0, 0, 3), group.transform.position);
    }
}
