/*
 * Checks the arithmetic of throwing with worked numbers: how a charge is judged, the flight
 * direction, the cat the pan faces, the feeding throw and the arc. These are plain static calls
 * that need no engine. The long-press test does need frames, so it starts an engine through
 * EngineScope, sets the touches and then steps a frame for the detector to see them.
 */
using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Input;

namespace Mewpan.Tests.Level;

public sealed class ThrowJudgeTests
{
    // A pot of radius 1 centred 4 units ahead on +z: rim 1 short of the centre, handle end 2 beyond it.
    private static readonly ThrowJudge.Target Next = new(
        Center: new(0, 0, 4), Star: new(0, 0, 3), HandleEnd: new(0, 0, 6), Radius: 1f,
        Perfect: 0.25f, Good: 0.5f, Random: 1f, CurrentHandleEnd: new(0, 0, 1.5f));

    private static readonly Vector3 Dir = new(0, 0, 1);

    /// <summary>
    /// The miss is taken as a fraction of the radius, here 1: 4.3 is 0.3 off, past 0.25 but under
    /// 0.5, so GOOD; 3.3 is 0.7 off, under 1, so RANDOM, which moves the food to Star at z = 3. The
    /// landing stays at the raw charge even where the offset is corrected.
    /// </summary>
    [Theory]
    [InlineData(4.1f, GameFoodFlyResult.PERFECT, 0f, 0.1f, 4f)]     // 0.1 radius off: into the centre whatever the charge
    [InlineData(4.25f, GameFoodFlyResult.HANDLE, 0f, 0.15f, 4.25f)] // exactly on the perfect fraction: not GOOD, the beyond-the-rim rules
    [InlineData(4.3f, GameFoodFlyResult.GOOD, 0f, 0.18f, 4.3f)]
    [InlineData(3.3f, GameFoodFlyResult.RANDOM, 0f, 0.18f, 3f)]     // onto the rim
    [InlineData(5.5f, GameFoodFlyResult.HANDLE, 0f, 0.15f, 5.5f)]   // between the rim and the handle end
    [InlineData(6.5f, GameFoodFlyResult.TOHARD, 0f, 0f, 7.2f)]      // beyond the handle end
    [InlineData(2.5f, GameFoodFlyResult.TOSOFT, 0f, 0f, 2.7f)]      // short of the rim
    [InlineData(1.0f, GameFoodFlyResult.TOSOFT, 0f, -0.2f, 2.7f)]   // short of the current pot's handle end too: it drops
    public void A_jump_is_judged_by_where_the_charge_lands(float charge, GameFoodFlyResult want, float x, float y, float z)
    {
        var (result, offset, landing) = ThrowJudge.Jump(Vector3.Zero, Dir, charge, chargeSpeed: 1f, frameTime: 1f / 60, Next);
        Assert.Equal(want, result);
        Assert.Equal(new Vector3(0, 0, charge), landing);
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(y, offset.Y, 4);
        Assert.Equal(z, offset.Z, 4);
    }

    [Fact]
    public void A_release_after_less_than_ten_frames_of_charge_is_a_hop_back()
    {
        // 0.1 s at speed 1 is below 1 x 1/60 x 10 = 0.167.
        Assert.Equal(GameFoodFlyResult.NONE, ThrowJudge.Jump(Vector3.Zero, Dir, 0.1f, 1f, 1f / 60, Next).Result);
        Assert.Equal(GameFoodFlyResult.TOSOFT, ThrowJudge.Jump(Vector3.Zero, Dir, 0.17f, 1f, 1f / 60, Next).Result);
    }

    [Fact]
    public void The_fly_direction_is_shortened_when_the_next_pot_is_higher()
    {
        // The way to (3, 4, 0) is 5 long, so its unit vector is (0.6, 0.8, 0), and dropping the
        // height leaves 0.6. A caller turning distance into charge must divide by the squared
        // length, as LevelWorld does: 3 x 0.6 / 0.36 = 5.
        var dir = ThrowJudge.FlyDirection(Vector3.Zero, new Vector3(3, 4, 0));
        Assert.Equal(new Vector3(0.6f, 0, 0), dir);
        // Equal points have no direction, and the result is zero rather than NaN.
        Assert.Equal(Vector3.Zero, ThrowJudge.FlyDirection(Vector3.One, Vector3.One));
    }

    /// <summary>
    /// The middle cat holds the yaws strictly inside 12.5 either way. A yaw of -26 lies past the
    /// first cat's side yet gives 2, so the last cat also takes what the other two leave.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0)]
    [InlineData(0f, 1)]
    [InlineData(20f, 2)]
    [InlineData(-26f, 2)]
    [InlineData(-12.5f, 2)]  // exactly the half angle goes to the last cat
    [InlineData(12.5f, 2)]
    [InlineData(340f, 0)]    // -20 seen as a full turn
    [InlineData(-360f, 1)]
    public void The_swinging_pan_picks_the_cat_by_its_yaw(float yaw, int cat)
        => Assert.Equal(cat, ThrowJudge.CatAt(yaw, 25f));

    [Theory]
    [InlineData(GameFoodFlyResult.TOHARD, 6f)]
    [InlineData(GameFoodFlyResult.TOSOFT, 4f)]
    [InlineData(GameFoodFlyResult.PERFECT, 5f)]
    public void A_feeding_throw_flies_past_short_of_or_onto_the_plate(GameFoodFlyResult result, float reach)
    {
        var food = new Vector3(1, 0.5f, 1);
        var plate = new Vector3(1, 0.5f, 6);
        var offset = ThrowJudge.Feed(result, food, plate, plateRestY: 0.75f);
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(reach, offset.Z, 4);
        // The height is the same for all three results: 0.25 is plateRestY 0.75 less the shared
        // height 0.5, which gives -0.2.
        Assert.Equal(0.05f - 0.25f, offset.Y, 4);
    }

    [Fact]
    public void Points_on_the_arc_start_and_end_at_the_ends_and_rise_at_the_middle()
    {
        var a = new Vector3(0, 1, 0);
        var b = new Vector3(4, 0, 0);
        Assert.Equal(a, ParabolaMath.GetPointOnParabola(a, b, 2f, -1f));
        Assert.Equal(b, ParabolaMath.GetPointOnParabola(a, b, 2f, 2f));
        var mid = ParabolaMath.GetPointOnParabola(a, b, 2f, 0.5f);
        Assert.Equal(2f, mid.X, 4);
        // The rise counts from the start's height, giving 3; counted from the middle of the
        // straight line it would be 2.5.
        Assert.Equal(a.Y + 2f, mid.Y, 4);
    }

    [Fact]
    public void A_press_that_moves_too_far_stops_holding_but_still_ends()
    {
        using var engine = new EngineScope();
        var detector = new GameObject("press").AddComponent<LongPressDetector>();
        int started = 0, holding = 0, ended = 0;
        detector.onLongPressStarted += () => started++;
        detector.onLongPressing += () => holding++;
        detector.onLongPressEnded += () => ended++;

        InputState.SetTouches(new[] { new Touch(0, new Vector2(100, 100), TouchPhase.Began) });
        engine.Frame();
        InputState.SetTouches(new[] { new Touch(0, new Vector2(105, 100), TouchPhase.Moved) });
        engine.Frame();
        engine.Frame();
        // Three frames give one start and two holds, as a drift of 5 units is still allowed; at 11
        // units the holding stops.
        Assert.Equal((1, 2, 0), (started, holding, ended));
        InputState.SetTouches(new[] { new Touch(0, new Vector2(111, 100), TouchPhase.Moved) });
        engine.Frame();
        Assert.Equal(2, holding);
        InputState.SetTouches(new[] { new Touch(0, new Vector2(111, 100), TouchPhase.Ended) });
        engine.Frame();
        Assert.Equal((1, 2, 1), (started, holding, ended));
    }

    private sealed class EngineScope : IDisposable
    {
        private readonly Engine _engine = new();

        public void Frame() => _engine.Frame(1f / 60);

        public void Dispose() => _engine.Shutdown();
    }
}
