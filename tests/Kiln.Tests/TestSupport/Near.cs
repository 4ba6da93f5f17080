/*
 * Compares vectors by distance and rotations by the absolute dot product of their normalised
 * forms, failing the test when the difference exceeds a tolerance.
 */
using System.Numerics;

namespace Kiln.Tests.TestSupport;

public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"expected {expected}, got {actual}");
        }
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Equal turns have a dot of 1 or -1, giving a difference of 0.
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
        {
            Assert.Fail($"expected {expected}, got {actual}");
        }
    }
}
