/*
 * Checks how virtual cameras follow, aim and frame, and how a CameraBrain puts the winning one's
 * view on the real camera. Each test places targets and cameras, runs frames of a fixed length,
 * and compares the result with a value worked out from elapsed time. Changes to targets,
 * priorities or the enabled flag are checked after the next frame. A camera's first frame goes
 * straight to its goal, so tests run one before moving a target to see damping.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Rig;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Rig;

public sealed class VirtualCameraTests : EngineFixture
{
    private static VirtualCamera Vcam(string name, Vector3 at, int priority = 10)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        return v;
    }

    private static (Camera Camera, CameraBrain Brain) RealCamera()
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        return (cam, go.AddComponent<CameraBrain>());
    }

    [Fact]
    public void Follow_damping_closes_the_gap_smoothly_and_converges()
    {
        var target = new GameObject("Food").transform;
        var v = Vcam("Virtual Camera", Vector3.Zero);
        v.follow = target;
        v.followOffset = new Vector3(0, 2, -6);
        v.positionDamping = 0.25f;
        Frames(1);
        // The camera started at the origin, so reaching the full offset in one frame shows that
        // damping is skipped at first.
        Near.Equal(new Vector3(0, 2, -6), v.State.Position);

        target.position = new Vector3(10, 0, 0);
        var gaps = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            Engine.Frame(1f / 60);
            gaps.Add(Vector3.Distance(v.State.Position, new Vector3(10, 2, -6)));
        }
        // After one damping time about a third of the gap is left; every frame closes some more.
        Assert.InRange(gaps[14], 10 * MathF.Exp(-1) - 0.3f, 10 * MathF.Exp(-1) + 0.3f);
        Assert.All(gaps.Zip(gaps.Skip(1)), p => Assert.True(p.Second < p.First));
        // 120 frames are 2 s, or eight damping times, leaving about 10 * exp(-8) = 0.003.
        Assert.True(gaps[^1] < 0.01f, $"converged ({gaps[^1]})");
        Near.Equal(v.State.Position, v.transform.position);
    }

    [Fact]
    public void Rotation_damping_turns_towards_the_look_at_target_at_any_frame_rate()
    {
        // Returns the angle in degrees still left to turn after the given frames. The target jumps
        // from +Z to +X, so the turn starts at 90 degrees.
        float Angle(float dt, int frames)
        {
            var v = Vcam("V", Vector3.Zero);
            var target = new GameObject("T").transform;
            target.position = new Vector3(0, 0, 10);
            v.lookAt = target;
            v.rotationDamping = 0.3f;
            Frames(1);
            target.position = new Vector3(10, 0, 0);
            Frames(frames, dt);
            var forward = Vector3.Transform(Vector3.UnitZ, v.State.Rotation);
            KilnObject.Destroy(v.gameObject);
            KilnObject.Destroy(target.gameObject);
            // Carries out both Destroy calls without letting time pass, so the next run starts
            // without this camera and target.
            Frames(1, 0);
            // Rounding can take the dot product just past 1, for which Acos gives NaN, hence the
            // clamp.
            return MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.UnitX), -1, 1)) * 180 / MathF.PI;
        }
        float at60 = Angle(1f / 60, 18);   // 0.3 s
        float at30 = Angle(1f / 30, 9);    // 0.3 s
        // One damping time leaves 90 / e, about 33 degrees, with a wide margin; the closer check
        // is the next one, that both frame rates agree.
        Assert.InRange(at60, 90 * MathF.Exp(-1) - 8, 90 * MathF.Exp(-1) + 8);
        Assert.Equal(at60, at30, 1);
        Assert.True(Angle(1f / 60, 300) < 0.1f);
    }

    [Fact]
    public void Looking_at_a_group_aims_at_its_centre_and_widens_to_frame_it()
    {
        var groupGo = new GameObject("Target Group");
        var group = groupGo.AddComponent<TargetGroup>();
        var a = new GameObject("A").transform;
        a.position = new Vector3(-1, 0, 10);
        var b = new GameObject("B").transform;
        b.position = new Vector3(1, 0, 10);
        group.AddMember(a, 1, 0.5f);
        group.AddMember(b, 1, 0.5f);
        var v = Vcam("Virtual Camera", Vector3.Zero);
        v.lookAt = groupGo.transform;
        v.rotationDamping = 0;
        v.groupFramingSize = 0.5f;
        Frames(1);
        Near.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, v.State.Rotation));
        // Sphere radius 1.5 at distance 10 fills half the height: tan(fov/2) = 1.5 / (10 * 0.5).
        float expected = 2 * MathF.Atan(1.5f / 5f) * 180 / MathF.PI;
        Assert.Equal(expected, v.State.FieldOfView, 2);

        b.position = new Vector3(7, 0, 10);
        Frames(1);
        Near.Equal(Vector3.Normalize(new Vector3(3, 0, 10)), Vector3.Transform(Vector3.UnitZ, v.State.Rotation), 1e-3f);
        // The centre is now (3, 0, 10) and the radius 4 + 0.5 = 4.5. Framing that would take more
        // than 80 degrees, so the camera's maximum applies.
        Assert.Equal(v.maximumFieldOfView, v.State.FieldOfView, 3);
    }

    [Fact]
    public void The_brain_shows_the_highest_priority_and_blends_with_an_ease()
    {
        var (camera, brain) = RealCamera();
        brain.blendDuration = 0.5f;
        var low = Vcam("Low", new Vector3(0, 0, 0), priority: 10);
        low.fieldOfView = 40;
        Frames(1);
        // There is no earlier view to blend from, so the first camera is shown at once despite the
        // blend duration.
        Assert.Same(low, brain.ActiveVirtualCamera);
        Near.Equal(Vector3.Zero, camera.transform.position);
        Assert.Equal(40, camera.fieldOfView);

        var high = Vcam("High", new Vector3(10, 0, 0), priority: 20);
        high.fieldOfView = 60;
        var xs = new List<float>();
        // 30 frames of 1/60 s are exactly the blend duration, so the last one must land on the new
        // camera and end the blend.
        for (int i = 0; i < 30; i++)
        {
            Engine.Frame(1f / 60);
            xs.Add(camera.transform.position.X);
        }
        Assert.Same(high, brain.ActiveVirtualCamera);
        // Halfway through the time, an ease-in-out blend is halfway there; it starts and ends slowly.
        Assert.Equal(5f, xs[14], 1);
        Assert.True(xs[0] < 0.2f && xs[1] - xs[0] < xs[15] - xs[14]);
        Assert.True(xs[28] - xs[27] < xs[15] - xs[14]);
        Assert.Equal(10f, xs[^1]);
        Assert.Equal(60f, camera.fieldOfView);
        Assert.False(brain.IsBlending);

        // Lowering the priority goes back; a cut goes at once.
        brain.blendCurve = BlendCurve.Cut;
        high.priority = 0;
        Frames(1);
        Assert.Equal(0f, camera.transform.position.X);
    }

    [Fact]
    public void A_blend_cut_short_carries_on_from_where_the_view_was()
    {
        var (camera, brain) = RealCamera();
        brain.blendCurve = BlendCurve.Linear;
        brain.blendDuration = 1f;
        var a = Vcam("A", new Vector3(0, 0, 0), priority: 10);
        Frames(1);
        var b = Vcam("B", new Vector3(10, 0, 0), priority: 20);
        Frames(30);
        float mid = camera.transform.position.X;
        Assert.InRange(mid, 4.5f, 5.5f);
        // Disabling the camera takes it out of the choice, so A wins again while the blend to B is
        // only half done.
        b.enabled = false;
        Frames(1);
        // The new blend starts at the half-way view. One frame covers about 5 / 60 = 0.08 towards
        // A, so a jump to either camera would fall outside the range.
        Assert.InRange(camera.transform.position.X, mid - 0.3f, mid);
        Frames(60);
        // Together with the frame before, 61 frames exceed the 1 s blend, so the position is
        // exactly A's.
        Assert.Equal(0f, camera.transform.position.X);
        Assert.Same(a, brain.ActiveVirtualCamera);
    }
}
