/*
 * Checks how a line renderer stores its points and evaluates them. One line is taken through world
 * and local space, width and colour lookups, and growing and shrinking of its point list.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Effects;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Effects;

public sealed class LineRendererTests : EngineFixture
{
    [Fact]
    public void Points_Should_BeKeptInTheirSpace_WithWidthAndColourAlongTheLine()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(2, new Vector3(0, 2, 0));
        line.widthCurve = AnimationCurve.Linear(0, 1, 1, 0);
        // The multiplier scales the curve: halfway along, the curve gives 0.5, and 0.5 x 0.5 is
        // the 0.25 expected below.
        line.widthMultiplier = 0.5f;
        line.colorGradient = Gradient.Between(Color.red, Color.blue);

        Near.Equal(new Vector3(0, 2, 0), line.WorldPosition(2));
        line.useWorldSpace = false;
        Near.Equal(new Vector3(10, 2, 0), line.WorldPosition(2));
        Near.Equal(new Vector3(10, 0, 0), line.WorldPosition(1)); // a new point starts at the origin
        Assert.Equal(0.25f, line.WidthAt(0.5f), 5);
        Assert.Equal(new Color(0.5f, 0, 0.5f), line.ColorAt(0.5f));

        // Start and end widths are final widths: the middle is 0.15, not halved again by the
        // multiplier set above.
        line.startWidth = 0.2f;
        line.endWidth = 0.1f;
        Assert.Equal(0.15f, line.WidthAt(0.5f), 5);

        line.positionCount = 2;
        // Valid indices stop at positionCount - 1, whereas SetPositions resizes the list to the
        // array it is given.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        line.SetPositions(new[] { Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ });
        Assert.Equal(4, line.positionCount);
        Assert.Equal(Vector3.UnitZ, line.GetPosition(3));
    }
}
