/*
 * Checks the particle simulation: emission, bursts, playback control, seeding, gravity, simulation
 * spaces, emitter shapes and changes over a particle's life. NewSystem builds a quiet, repeatable
 * system that a test adjusts in its setup callback. The test then emits by hand or lets Frames
 * advance the engine in steps of 1/60 s, and reads the live particles. Expected counts and
 * positions follow from that step, so changing the frame length would upset many of them.
 */
using System.Numerics;
using Kiln.Animation;
using Kiln.Core;
using Kiln.Effects;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Effects;

public sealed class ParticleSystemTests : EngineFixture
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The object is inactive while settings are applied, and activating it starts the system with
    /// them in place. Setup runs after the defaults, so it can override the fixed seed, the zero
    /// rate and the 10 s lifetime, which is long enough that particles do not die unless a test
    /// wants them to. The parent is attached without keeping the world position.
    /// </summary>
    private static ParticleSystem NewSystem(string name = "fx", Action<ParticleSystem>? setup = null, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent.transform, false);
        }
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        ps.startLifetime = new MinMaxFloat(10);
        ps.rateOverTime = 0;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateAndBursts_Should_EmitTheirCounts_UpToMaxParticles()
    {
        var ps = NewSystem(setup: p =>
        {
            p.rateOverTime = 30;
            p.bursts.Add(new ParticleBurst(0.55f, 7));
            p.bursts.Add(new ParticleBurst(0f, 3));
        });
        Frames(30); // 0.5 s: 15 from the rate, the burst at 0, not yet the one at 0.55
        Assert.Equal(15 + 3, ps.particleCount);
        // A full second has now passed: 30 from the rate plus both bursts makes 40, and the 10 s
        // lifetime means none has died.
        Frames(30);
        Assert.Equal(30 + 3 + 7, ps.particleCount);

        // The burst asks for 50, but emission ends at the limit of 5.
        var capped = NewSystem("capped", p => { p.maxParticles = 5; p.bursts.Add(new ParticleBurst(0, 50)); });
        Frames(1);
        Assert.Equal(5, capped.particleCount);
    }

    [Fact]
    public void LoopingSystem_Should_FireItsBurstsEveryCycle_AndAOneShotShouldStopWhenItsParticlesDie()
    {
        var loop = NewSystem("loop", p => { p.duration = 1; p.startLifetime = new MinMaxFloat(0.25f); p.bursts.Add(new ParticleBurst(0.1f, 4)); });
        var once = NewSystem("once", p => { p.duration = 1; p.looping = false; p.startLifetime = new MinMaxFloat(0.5f); p.rateOverTime = 10; });
        int bursts = 0;
        int last = 0;
        // Three seconds cover three cycles of the looping system. Its burst particles live 0.25 s,
        // so the count is back to zero before the next burst, and each rise in the count marks one
        // burst. The one-shot emits for 1 s and its last particle is gone by about 1.5 s, well
        // before the loop ends.
        for (int f = 0; f < 180; f++)
        {
            Frames(1);
            if (loop.particleCount > last)
            {
                bursts++;
            }
            last = loop.particleCount;
        }
        Assert.Equal(3, bursts);
        Assert.True(once.isStopped);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.particleCount);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void StopEmitting_Should_LetTheParticlesOutFinish_WhileStopAndClearEndsAtOnce()
    {
        var ps = NewSystem(setup: p => { p.startLifetime = new MinMaxFloat(1); p.rateOverTime = 60; });
        Frames(30);
        int live = ps.particleCount;
        ps.Stop();
        Assert.False(ps.isEmitting);
        // A system that has stopped emitting still counts as playing while it has live particles;
        // isStopped turns true once the last one dies.
        Assert.True(ps.isPlaying);
        Frames(1);
        Assert.InRange(ps.particleCount, 1, live);
        // 41 frames after the stop the oldest particles are past their 1 s life, while the
        // youngest are about 0.7 s old. The 20 frames after that take the youngest past it too.
        Frames(40);
        Assert.InRange(ps.particleCount, 1, live - 1);
        Frames(20);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Frames(10);
        Assert.True(ps.particleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PlayStopPauseClear_Should_ReachTheChildren_UnlessAskedNotTo()
    {
        var parent = NewSystem("parent", p => p.rateOverTime = 60);
        var child = NewSystem("child", p => p.rateOverTime = 60, parent.gameObject);
        Frames(10);

        // Pausing the parent must freeze the child as well: neither its count nor its first
        // particle's position may change over the next ten frames.
        parent.Pause();
        int frozen = child.particleCount;
        var where = child.particles[0].position;
        Frames(10);
        Assert.True(child.isPaused);
        Assert.Equal(frozen, child.particleCount);
        Assert.Equal(where, child.particles[0].position);

        // Play resumes the child along with the parent. Stopping the parent alone then leaves the
        // child emitting, which the checks on the child depend on.
        parent.Play();
        parent.Stop(withChildren: false);
        Frames(5);
        Assert.False(parent.isEmitting);
        Assert.True(child.isEmitting);

        parent.Clear();
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
        Assert.True(child.isEmitting, "clearing keeps a playing system emitting");
    }

    [Fact]
    public void SameSeed_Should_ReplayTheSameParticles_AndTheAutoSeedShouldFollowTheEngineRandom()
    {
        // Speed, size and the sphere shape all draw on random numbers, so two systems match only
        // if their random sequences do. Setup runs after NewSystem has chosen the fixed seed and
        // can switch the automatic one back on.
        static ParticleSystem Spray(string name, bool auto) => NewSystem(name, p =>
        {
            p.useAutoRandomSeed = auto;
            p.rateOverTime = 50;
            p.startSpeed = new MinMaxFloat(1, 4);
            p.startSize = new MinMaxFloat(0.1f, 0.5f);
            p.shape.type = ParticleShapeType.Sphere;
        });
        var a = Spray("a", false);
        var b = Spray("b", false);
        // The engine's random state is reset just before each automatic system is created, so both
        // take the same seed at that point. Creating both after a single reset would give them
        // different draws.
        Rng.InitState(42);
        var c = Spray("c", true);
        Rng.InitState(42);
        var d = Spray("d", true);
        Frames(20);
        Assert.True(a.particleCount > 5);
        Assert.Equal(a.particles.ToArray(), b.particles.ToArray());
        Assert.Equal(c.particles.ToArray(), d.particles.ToArray());
        Assert.NotEqual(a.particles.ToArray(), c.particles.ToArray());
        Assert.NotEqual(a.particles[0].position, a.particles[1].position);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Gravity_Should_PullDownInTheWorld_WhateverTheEmitterIsTurnedTo(ParticleSimulationSpace space)
    {
        var ps = NewSystem(setup: p =>
        {
            p.simulationSpace = space;
            p.gravityModifier = 1;
            p.startSpeed = new MinMaxFloat(0);
            p.shape.radius = 0;
            // The turn and the scale would bend or stretch the fall if gravity were applied in the
            // emitter's own axes without converting it; both spaces must give the same path in the
            // world.
            p.transform.localRotation = Quat.Euler(90, 0, 0);
            p.transform.localScale = new Vector3(2);
        });
        ps.Emit(1);
        Frames(60);
        // Sixty steps that update speed before position fall 9.81 x 61/120, about 4.99, which is
        // inside the range. Updating position first would give about 4.82 and miss it.
        var pos = ps.WorldPosition(ps.particles[0]);
        // Stepwise Euler lands within a step's worth of ½·g·t².
        Assert.InRange(pos.Y, -0.5f * 9.81f - 0.2f, -0.5f * 9.81f + 0.05f);
        Assert.Equal(0f, pos.X, 3);
        Assert.Equal(0f, pos.Z, 3);
    }

    [Fact]
    public void LocalParticles_Should_MoveWithTheirObject_AndWorldOnesStayBehind()
    {
        var local = NewSystem("local", p => { p.startSpeed = new MinMaxFloat(0); p.shape.radius = 0; });
        var world = NewSystem("world", p => { p.startSpeed = new MinMaxFloat(0); p.shape.radius = 0; p.simulationSpace = ParticleSimulationSpace.World; });
        local.Emit(1);
        world.Emit(1);
        // Both particles are born at the origin with no speed, so any movement seen after this
        // comes from the emitter's own move.
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        Frames(1);
        Near.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.particles[0]));
        Near.Equal(Vector3.Zero, world.WorldPosition(world.particles[0]));
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_Should_BearParticlesInsideThemAndSendThemTheirWay(ParticleShapeType type)
    {
        var ps = NewSystem(setup: p =>
        {
            p.shape.type = type;
            p.shape.angle = 30;
            p.shape.radius = 2;
            p.shape.boxSize = new Vector3(1, 2, 3);
            p.startSpeed = new MinMaxFloat(1);
        });
        ps.Emit(300);
        // Cosine of the cone's half angle, lowered slightly for rounding; a direction lies inside
        // the cone when its Z is at least this.
        float cos30 = MathF.Cos(30 * MathF.PI / 180) - 1e-4f;
        // Staying inside the shape would also hold if all particles were born at the centre and
        // flew straight ahead. This turns true once one of the 300 lies or flies well off that,
        // such as a cone direction more than about 18 degrees from the axis.
        bool spread = false;
        foreach (var p in ps.particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.True(new Vector2(p.position.X, p.position.Y).Length() <= 2.0001f && p.position.Z == 0);
                    Assert.True(dir.Z >= cos30, $"direction {dir} outside the cone");
                    spread |= dir.Z < 0.95f;
                    break;
                case ParticleShapeType.Sphere:
                    Assert.True(p.position.Length() <= 2.0001f);
                    Assert.True(Vector3.Dot(dir, Vector3.Normalize(p.position)) > 0.999f);
                    spread |= dir.Z < -0.5f;
                    break;
                default:
                    // The box is centred on the emitter, so the limits are half of each side of
                    // (1, 2, 3), and its particles all leave along +Z.
                    Assert.True(MathF.Abs(p.position.X) <= 0.5f && MathF.Abs(p.position.Y) <= 1 && MathF.Abs(p.position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    spread |= p.position.Z > 1;
                    break;
            }
        }
        Assert.True(spread, "the shape is used, not just its centre");
    }

    [Fact]
    public void SizeColourAndTile_Should_FollowTheirCurvesOverLife()
    {
        var ps = NewSystem(setup: p =>
        {
            p.startLifetime = new MinMaxFloat(2);
            p.startSize = new MinMaxFloat(0.5f);
            p.startColor = new MinMaxColor(new Color(1, 0.5f, 1, 1));
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 3);
            p.colorOverLifetime = Gradient.Between(Color.white, new Color(0, 1, 1, 0));
            p.textureSheet = new TextureSheet { tilesX = 4, tilesY = 2 };
            p.transform.localScale = new Vector3(2);
        });
        ps.Emit(1);
        Frames(70); // 7/12 of its life
        var q = ps.particles[0];
        float f = 7f / 12;
        Assert.Equal(f, q.lifeFraction, 3);
        // Start size 0.5, times the curve's 1 + 2 x 7/12, times the object's scale of 2: about
        // 2.17.
        Assert.Equal(0.5f * (1 + 2 * f) * 2, ps.CurrentSize(q), 3);
        var c = ps.CurrentColor(q);
        // The colour over life multiplies the start colour: red fades from 1 towards 0, while
        // green keeps its starting 0.5 because the gradient holds it at 1.
        Assert.Equal(1 - f, c.r, 3);
        Assert.Equal(0.5f, c.g, 3);
        Assert.Equal(1 - f, c.a, 3);
        // Eight tiles at 7/12 of life give 4.67, cut down to tile 4. That is the first tile of the
        // second row, hence offset (0, 0.5) and size (0.25, 0.5).
        Assert.Equal(4, ps.CurrentFrame(q));
        Assert.Equal((0f, 0.5f, 0.25f, 0.5f), ps.textureSheet.Tile(4));
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.3f, 0)]
    [InlineData(0.5f, 1f, false, 0.3f, 4)]
    [InlineData(0.99f, 1f, false, 0.3f, 7)]
    [InlineData(0.5f, 2f, false, 0.3f, 0)]
    [InlineData(0.6f, 0f, true, 0.3f, 2)]
    [InlineData(0.5f, 1f, true, 0.9f, 3)]
    public void TextureSheetFrame_Should_StepThroughTheTiles(float life, float cycles, bool randomStart, float random, int expected)
    {
        // The sheet has 8 tiles. Life 0.5 over two cycles reaches step 8 and wraps to 0. With a
        // random start, 0.9 adds 7 to step 4, and 11 wraps to 3; with no cycles, 0.3 alone picks
        // tile 2. The random value is ignored when randomStart is false.
        var sheet = new TextureSheet { tilesX = 4, tilesY = 2, cycles = cycles, randomStartFrame = randomStart };
        Assert.Equal(expected, sheet.Frame(life, random));
    }

    [Fact]
    public void DeactivatingTheObject_Should_ClearIt_AndReactivatingShouldPlayAgainWhenSetToPlayOnAwake()
    {
        var ps = NewSystem(setup: p => p.rateOverTime = 60);
        Frames(10);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        // No frame runs after this, so the restart and the reset of its time must happen during
        // activation itself.
        ps.gameObject.SetActive(true);
        Assert.True(ps.isEmitting);
        Assert.Equal(0f, ps.time);
    }
}
