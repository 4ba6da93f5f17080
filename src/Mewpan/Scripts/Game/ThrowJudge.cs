namespace Mewpan;

/// <summary>
/// Where a jump throw lands and what that makes of it, and which cat a swinging pan points at:
/// the level's judging as plain functions of positions, so it can be checked without a scene.
/// </summary>
public static class ThrowJudge
{
    /// <summary>The measuring points of the pot a throw aims at, and of the pot it leaves.</summary>
    public readonly record struct Target(
        Vector3 Center, Vector3 Star, Vector3 HandleEnd, float Radius,
        float Perfect, float Good, float Random, Vector3 CurrentHandleEnd);

    /// <summary>The direction a charge pushes the food: horizontal parts over the full 3D distance to the next pot's centre.</summary>
    public static Vector3 FlyDirection(Vector3 food, Vector3 nextCenter)
    {
        var v = nextCenter - food;
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : new Vector3(v.X / length, 0f, v.Z / length);
    }

    /// <summary>
    /// Judges a released charge: the result and the flight offset handed to the food. A charge of
    /// less than about ten frames is <see cref="GameFoodFlyResult.NONE"/> (a hop back into the same pot).
    /// </summary>
    public static (GameFoodFlyResult Result, Vector3 Offset, Vector3 Landing) Jump(Vector3 food, Vector3 flyDir, float charge, float chargeSpeed, float frameTime, in Target next)
    {
        if (charge < chargeSpeed * frameTime * 10f)
        {
            return (GameFoodFlyResult.NONE, Vector3.Zero, food);
        }
        var landing = food + flyDir * charge;
        float miss = next.Radius > 0f ? Vector3.Distance(landing, next.Center) / next.Radius : float.PositiveInfinity;
        if (miss < next.Perfect)
        {
            return (GameFoodFlyResult.PERFECT, new Vector3(next.Center.X - food.X, 0.1f, next.Center.Z - food.Z), landing);
        }
        if (next.Perfect < miss && miss < next.Good)
        {
            return (GameFoodFlyResult.GOOD, new Vector3(flyDir.X * charge, 0.18f, flyDir.Z * charge), landing);
        }
        if (next.Good < miss && miss < next.Random)
        {
            return (GameFoodFlyResult.RANDOM, new Vector3(next.Star.X - food.X, 0.18f, next.Star.Z - food.Z), landing);
        }
        float c = Vector3.DistanceSquared(landing, food);
        float s = Vector3.DistanceSquared(next.Star, food);
        float h = Vector3.DistanceSquared(next.HandleEnd, food);
        if (s < c && c < h)
        {
            return (GameFoodFlyResult.HANDLE, new Vector3(flyDir.X * charge, 0.15f, flyDir.Z * charge), landing);
        }
        if (c < s)
        {
            float rim = MathF.Sqrt(s);
            float drop = c < Vector3.DistanceSquared(next.CurrentHandleEnd, food) ? -0.2f : 0f;
            return (GameFoodFlyResult.TOSOFT, new Vector3(rim * flyDir.X * 0.9f, drop, rim * flyDir.Z * 0.9f), landing);
        }
        float beyond = MathF.Sqrt(h);
        return (GameFoodFlyResult.TOHARD, new Vector3(beyond * flyDir.X * 1.2f, 0f, beyond * flyDir.Z * 1.2f), landing);
    }

    /// <summary>
    /// The cat a pan turned to <paramref name="yawDegrees"/> points at, for a swing of ±<paramref name="roundAngle"/>:
    /// 0 on the far negative side, 1 in the middle half, 2 otherwise (the half-angle itself included).
    /// </summary>
    public static int CatAt(float yawDegrees, float roundAngle)
    {
        float a = yawDegrees % 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }
        float r = roundAngle;
        if (-r < a && a < -r / 2f)
        {
            return 0;
        }
        return -r / 2f < a && a < r / 2f ? 1 : 2;
    }

    /// <summary>
    /// The flight offset of a feeding throw from the food to a plate: one unit beyond it when too
    /// hard, one short when too soft, straight onto it when perfect; its height meets the plate's resting point.
    /// </summary>
    public static Vector3 Feed(GameFoodFlyResult result, Vector3 food, Vector3 plate, float plateRestY)
    {
        var toPlate = plate - food;
        float d = toPlate.Length();
        var u = d <= 0.00001f ? Vector3.Zero : toPlate / d;
        float y = 0.05f - MathF.Abs(food.Y - plateRestY);
        return result switch
        {
            GameFoodFlyResult.TOHARD => new Vector3((d + 1f) * u.X, y, (d + 1f) * u.Z),
            GameFoodFlyResult.TOSOFT => new Vector3((d - 1f) * u.X, y, (d - 1f) * u.Z),
            // Straight onto the plate from wherever the food starts (the final pan need not stand at the origin).
            _ => new Vector3(toPlate.X, y, toPlate.Z),
        };
    }
}
