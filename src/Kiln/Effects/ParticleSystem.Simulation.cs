/*
 * Moves the particle system through time: Simulate ages the live particles, then emits the new
 * ones that fall due within the step. Emission runs on _time, which counts the start delay and
 * wraps at each cycle, while _nextBurst and _emitCarry remember which bursts and what fraction of
 * a particle are still to come. Both Emit methods end in Spawn, which fills the next free slot of
 * _particles. Live particles stay packed in the first _count slots, in no fixed order.
 */
using System.Numerics;
using Kiln.Core;

namespace Kiln.Effects;

public sealed partial class ParticleSystem
{
    private static readonly Vector3 s_gravity = new(0, -9.81f, 0);

    /// <summary>Advances this system alone by <paramref name="deltaTime"/> seconds (times <see cref="simulationSpeed"/>); the engine calls it once a frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (!_playing || _paused || !(deltaTime > 0))
        {
            return;
        }
        float dt = deltaTime * simulationSpeed;
        if (!(dt > 0))
        {
            return;
        }
        var tr = transform;
        float scale = ScaleFactor(tr);
        Vector3 gravity = s_gravity * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0)
        {
            // Local particles are drawn through the object's pose: gravity must point down in the world.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(tr.rotation)) / scale;
        }
        // Ageing comes before emission because Spawn already advances newborns to the end of this
        // step; the other way round they would age twice.
        Age(dt, gravity);
        if (_emitting)
        {
            Emit(dt, tr, gravity);
        }
        // Emission has ended and the last particle is gone, so later calls return early.
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system is emitting.</summary>
    public void Emit(int count)
    {
        // A stopped system must be marked playing, or Simulate would never age these particles.
        // _emitting is left alone, so this alone starts no steady emission.
        if (!_playing)
        {
            _random = new ParticleRandom(useAutoRandomSeed ? (uint)Rng.Range(1, int.MaxValue) : randomSeed);
            _playing = true;
        }
        var tr = transform;
        var m = tr.localToWorldMatrix;
        var rot = tr.rotation;
        float scale = ScaleFactor(tr);
        for (int i = 0; i < count; i++)
        {
            Spawn(in m, rot, scale, 0, Vector3.Zero);
        }
    }

    private void Age(float dt, Vector3 gravity)
    {
        var ps = _particles;
        int n = _count;
        Vector3 dv = gravity * dt;
        for (int i = 0; i < n;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter to the picture: fill the hole from the end.
                p = ps[--n];
                // i stays put, so the particle just moved into this slot is aged too.
                continue;
            }
            p.velocity += dv;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
        _count = n;
    }

    private void Emit(float dt, Transform tr, Vector3 gravity)
    {
        float before = _time;
        _time += dt;
        float from = before - startDelay;
        float to = _time - startDelay;
        if (to <= 0)
        {
            return;
        }
        // The step in which the delay runs out counts only from its end: with a delay of 1, going
        // from 0.9 to 1.1 emits for 0 to 0.1.
        from = MathF.Max(from, 0);
        var m = tr.localToWorldMatrix;
        var rot = tr.rotation;
        float scale = ScaleFactor(tr);
        // The floor makes each pass below take off at least a millisecond; a zero duration would
        // loop for ever.
        float length = MathF.Max(duration, 1e-3f);
        // One pass per cycle touched. With a length of 1, from 0.8 and to 2.5, the spans are 0.8
        // to 1, 0 to 1 and 0 to 0.5, with to falling from 2.5 to 1.5 to 0.5 so that ages stay
        // right.
        while (true)
        {
            float end = MathF.Min(to, length);
            EmitSpan(from, end, to, in m, rot, scale, gravity);
            if (to < length)
            {
                return;
            }
            if (!looping)
            {
                _emitting = false;
                return;
            }
            // A new cycle: its bursts fire again.
            from = 0;
            to -= length;
            _time -= length;
            _nextBurst = 0;
        }
    }

    // Emits for the cycle times [from, end); particles born earlier in the step have already aged.
    private void EmitSpan(float from, float end, float now, in Matrix4x4 m, Quaternion rot, float scale, Vector3 gravity)
    {
        if (end <= from && !(from == 0 && end == 0))
        {
            return;
        }
        // Relies on bursts being in time order: the walk stops at the first one not yet due, and
        // one dated before the span is passed over without firing.
        while (_nextBurst < bursts.Count && bursts[_nextBurst].time < end)
        {
            var b = bursts[_nextBurst++];
            if (b.time < from)
            {
                continue;
            }
            for (int k = 0; k < b.count; k++)
            {
                Spawn(in m, rot, scale, now - b.time, gravity);
            }
        }
        if (rateOverTime <= 0)
        {
            return;
        }
        float exact = _emitCarry + (end - from) * rateOverTime;
        // Frame times do not add up exactly: 30 a second for a second must still give 30.
        int count = (int)(exact + 1e-3f);
        // Keeps the fraction for the next step: at 30 a second, a 1/60 s step gives 0.5, so every
        // second step emits one. The carry may dip just below zero after the rounding above, which
        // evens out later.
        _emitCarry = exact - count;
        for (int k = 0; k < count; k++)
        {
            // Spread over the span so a slow frame does not bunch them.
            float born = from + (end - from) * (k + 0.5f) / count;
            // Two particles over 0 to 0.1 are born at 0.025 and 0.075, so they start aged 0.075
            // and 0.025.
            Spawn(in m, rot, scale, now - born, gravity);
        }
    }

    private void Spawn(in Matrix4x4 m, Quaternion rot, float scale, float preAge, Vector3 gravity)
    {
        int max = Math.Max(0, maxParticles);
        // Follows a changed maxParticles; shrinking drops the particles past the new end.
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
        if (_count >= max)
        {
            return;
        }
        // The order of draws from here on decides what a seed produces, so moving one changes
        // replays.
        shape.Sample(ref _random, out var pos, out var dir);
        var vel = dir * startSpeed.Pick(ref _random);
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, m);
            vel = Vector3.Transform(vel, rot) * scale;
        }
        float life = startLifetime.Pick(ref _random);
        // Also drops a particle that would have died within the step, before it takes a slot.
        if (!(life > 0) || preAge >= life)
        {
            return;
        }
        preAge = MathF.Max(preAge, 0);
        // The slot may hold a dead particle's values, so every field has to be set below.
        ref var p = ref _particles[_count++];
        p.lifetime = life;
        p.age = preAge;
        p.velocity = vel + gravity * preAge;
        // Constant acceleration in closed form: from rest under gravity -10, a preAge of 0.1 gives
        // velocity -1 and offset -0.05.
        p.position = pos + vel * preAge + 0.5f * gravity * preAge * preAge;
        p.startSize = startSize.Pick(ref _random);
        p.angularVelocity = rotationOverLifetime.Pick(ref _random);
        p.rotation = startRotation.Pick(ref _random) + p.angularVelocity * preAge;
        p.startColor = startColor.Pick(ref _random);
        p.random = _random.NextFloat();
    }

    private static float ScaleFactor(Transform tr)
    {
        var s = tr.lossyScale;
        // One size for uneven scales: (1, 1, -4) gives 2. The floor below keeps the division of
        // gravity finite.
        float f = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        return f > 1e-6f ? f : 1e-6f;
    }
}
