/*
 * Checks how the engine turns frame lengths into fixed steps and clock values. Clocked counts its
 * FixedUpdate calls and stores the count at each Update, which gives steps per frame because a
 * frame's fixed steps run before its Update. The tests drive frames of chosen lengths and read
 * those lists.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Tests.TestSupport;
using KTime = Kiln.Timing.Time;

namespace Kiln.Tests.Timing;

public sealed class TimeTests : EngineFixture
{
    private sealed class Clocked : Behaviour
    {
        public readonly List<int> StepsPerFrame = new();
        public readonly List<float> FixedDeltas = new();
        public readonly List<float> FrameDeltas = new();
        private int _steps;

        protected override void FixedUpdate()
        {
            _steps++;
            // Inside a fixed step deltaTime reads as the step's length, not the frame's.
            FixedDeltas.Add(KTime.deltaTime);
            Assert.True(KTime.inFixedTimeStep);
        }

        protected override void Update()
        {
            StepsPerFrame.Add(_steps);
            FrameDeltas.Add(KTime.deltaTime);
            _steps = 0;
        }
    }

    /// <summary>
    /// At 30 frames a second a frame lasts 33.3 ms, or 1.67 steps of 20 ms, so it holds one or two.
    /// At 144 it lasts 6.9 ms and holds none or one.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 2)]
    [InlineData(60, 0, 1)]
    [InlineData(144, 0, 1)]
    public void FixedSteps_Should_Total50ASecond_AtAnyFrameRate(int fps, int fewest, int most)
    {
        var c = new GameObject("c").AddComponent<Clocked>();
        Frames(fps, 1f / fps);

        Assert.Equal(50, c.StepsPerFrame.Sum());
        Assert.InRange(c.StepsPerFrame.Min(), fewest, most);
        Assert.InRange(c.StepsPerFrame.Max(), fewest, most);
        Assert.All(c.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(c.FrameDeltas, d => Assert.Equal(1f / fps, d));
        Assert.Equal(fps, KTime.frameCount);
        Assert.Equal(1f, KTime.time, 3);
        Assert.Equal(1f, KTime.fixedTime, 3);
    }

    [Fact]
    public void ALongFrame_Should_BeCutToMaximumDeltaTime()
    {
        var c = new GameObject("c").AddComponent<Clocked>();
        KTime.maximumDeltaTime = 0.1f;
        Engine.Frame(5f);
        Assert.Equal(0.1f, c.FrameDeltas[0]);
        // The 5 second frame counts as 0.1, which is five steps of 0.02. The unscaled delta is cut
        // as well.
        Assert.Equal(5, c.StepsPerFrame[0]);
        Assert.Equal(0.1f, KTime.unscaledDeltaTime);
    }

    [Fact]
    public void TimeScale_Should_StopGameTime_ButNotUnscaledTime()
    {
        var c = new GameObject("c").AddComponent<Clocked>();
        KTime.timeScale = 0f;
        Frames(10);
        Assert.Equal(0, c.StepsPerFrame.Sum());
        Assert.Equal(0f, KTime.time);
        Assert.Equal(10f / 60f, KTime.unscaledTime, 5);
    }

    [Fact]
    public void TargetFrameRate_Should_Default60_AndResetWithANewEngine()
    {
        Assert.Equal(60, Application.targetFrameRate);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Application.targetFrameRate);
        // Constructing an engine puts the static setting back to 60, so a rate chosen under one
        // engine does not carry into the next.
        _ = new Engine();
        Assert.Equal(60, Application.targetFrameRate);
    }
}
