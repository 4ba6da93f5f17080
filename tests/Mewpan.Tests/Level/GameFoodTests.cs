/*
 * Checks a food's flight and its cooking clock on a bare engine, with no level around it. Carrier
 * builds the engine and one food; a test then starts a flight with Play or the clock with
 * BeginTimeCount, and time moves only through engine.Frame at 1/60 s a call. Results are read from
 * the food's own state and from the finish callback. Game data and the physics step are static, so
 * Carrier resets the game's statics first and the flight test puts the old step back.
 */
using System.Numerics;
using Kiln;
using Kiln.Core;
using Kiln.Physics;
using Kiln.Timing;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Level;

public sealed class GameFoodTests
{
    /// <summary>Steps right after the carrier (added after it) and notes where the flight left it.</summary>
    public sealed class LandingProbe : Behaviour
    {
        public GameFood food = null!;
        public Vector3? landed;

        protected override void FixedUpdate()
        {
            // Keeps the first resting position only; later steps would replace it with wherever
            // physics has taken the released body. Play must come before the first frame, or the
            // start would be noted as the landing.
            if (landed is null && !food.isFlying)
            {
                landed = food.transform.position;
            }
        }
    }

    private static (Engine Engine, GameFood Food) Carrier(Vector3 at)
    {
        GameStatics.Reset();
        GameData.CurGameScale = 1;
        var engine = new Engine();
        var go = new GameObject("Food");
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        // Starts kinematic so that the tests can tell a flight that hands the body to physics
        // (GOOD) from one that keeps it (NONE).
        body.isKinematic = true;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var food = go.AddComponent<GameFood>();
        food.rigid = body;
        return (engine, food);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60)]
    [InlineData(0.015f)]
    public void A_flight_ends_exactly_at_start_plus_offset_whatever_the_step(float step)
    {
        float oldStep = Time.fixedDeltaTime;
        try
        {
            var start = new Vector3(0.3f, 1.59f, -4.86f);
            var offset = new Vector3(0.013f, 0.18f, 2.4310472f);
            var (engine, food) = Carrier(start);
            Time.fixedDeltaTime = step;
            var probe = food.gameObject.AddComponent<LandingProbe>();
            probe.food = food;
            food.Play(offset, GameFoodFlyResult.GOOD);
            int frames = 0;
            float highest = start.Y;
            // The cap of 200 frames turns a flight that never ends into a failed assertion instead
            // of a hang.
            while (food.isFlying && frames++ < 200)
            {
                engine.Frame(1f / 60);
                highest = MathF.Max(highest, food.transform.position.Y);
            }
            Assert.False(food.isFlying);
            // Where the last flight step put it, before physics took over in that step.
            Assert.Equal(start + offset, probe.landed!.Value);
            // The same time whatever the distance, and it rose the arc's height above the straight line.
            Assert.InRange(frames, (int)(GameData.FlyTotalTime * 60) - 2, (int)(GameData.FlyTotalTime * 60) + 2);
            Assert.True(highest > start.Y + food.FlyMaxHeight * 0.9f, $"highest {highest}");
            Assert.False(food.rigid!.isKinematic);
        }
        finally
        {
            Time.fixedDeltaTime = oldStep;
        }
    }

    [Fact]
    public void A_hop_with_no_offset_comes_back_to_its_start_and_reports_NONE_once()
    {
        var start = new Vector3(0, 1.59f, 0);
        var (engine, food) = Carrier(start);
        var reports = new List<GameFoodFinishResult>();
        food.SetFlyFinishCallBack(reports.Add);
        food.Play(Vector3.Zero, GameFoodFlyResult.NONE);
        // 90 frames are 1.5 s, so a second report after the landing would show up in the list.
        for (int i = 0; i < 90; i++)
        {
            engine.Frame(1f / 60);
        }
        Assert.Equal(new[] { GameFoodFinishResult.NONE }, reports);
        Assert.Equal(start, food.transform.position);
        Assert.True(food.rigid!.isKinematic);
    }

    [Fact]
    public void Cooking_shows_the_cooked_effect_at_half_burns_at_full_and_fails_one_running_second_later()
    {
        var (engine, food) = Carrier(Vector3.Zero);
        // Set after Carrier, which begins by resetting the statics.
        GameData.FoodCookTime = 2;
        var model = new GameObject("Model");
        food.SetFoodModle(model.transform, new FoodDataCSV());
        var cooked = new GameObject("Cooked");
        var burnt = new GameObject("Burnt");
        cooked.SetActive(false);
        burnt.SetActive(false);
        food.SetCookVFx(cooked.transform, burnt.transform);
        var reports = new List<GameFoodFinishResult>();
        food.SetFlyFinishCallBack(reports.Add);
        var state = food.food_modle!;
        state.BeginTimeCount();

        // 66 frames are 1.1 s of a 2 s cooking time: past half, short of full.
        for (int i = 0; i < 66; i++)
        {
            engine.Frame(1f / 60);
        }
        Assert.True(cooked.activeSelf, $"progress {state.progress}");
        Assert.False(burnt.activeSelf);

        // Now 126 frames, or 2.1 s: burnt, with about 0.1 s of the grace second used.
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1f / 60);
        }
        Assert.Equal(2, state.state);
        Assert.True(burnt.activeSelf);
        Assert.False(cooked.activeSelf);

        // The grace second is running clock: paused, it waits.
        state.PauseTimeCount();
        // Two paused seconds would outlast the grace second if the clock still ran.
        for (int i = 0; i < 120; i++)
        {
            engine.Frame(1f / 60);
        }
        Assert.Empty(reports);
        state.RemuseTimeCount();
        // With the 0.1 s from before the pause, 61 frames bring the grace time to about 1.12 s.
        for (int i = 0; i < 61; i++)
        {
            engine.Frame(1f / 60);
        }
        Assert.Equal(new[] { GameFoodFinishResult.FAIL }, reports);
        Assert.Equal(3, state.state);
    }
}
