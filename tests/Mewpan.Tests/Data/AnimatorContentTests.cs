/*
 * Checks the shipped animator controllers against the names the scripts rely on, then plays the
 * cat's controller to see how its states follow each other. The first test only parses each file
 * and looks names up. The second needs a running Engine, an Animator with clips and a fixed frame
 * step, because transitions happen as frames pass.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Core;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Data;

public sealed class AnimatorContentTests
{
    // The states and parameters the game's scripts play and set on each model.
    public static TheoryData<string, string[], string[]> Controllers => new()
    {
        { "Food.controller", new[] { "Fly" }, new[] { "finish:Trigger", "finish2:Trigger" } },
        { "Pan.controller", new[] { "Jump", "PerfectHit" }, Array.Empty<string>() },
        { "PerfectVFX.controller", new[] { "Hitted" }, Array.Empty<string>() },
        { "Cat.controller", new[] { "Jump", "StandUp", "ToLookLeft", "ToLookRight", "Eating", "Failed" }, new[] { "IdleType:Float", "Eating:Bool", "JumpContinue:Bool" } },
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Controller_Should_HaveTheStatesAndParametersTheGameUses(string file, string[] states, string[] parameters)
    {
        var path = Path.Combine(GameBuild.ContentDir, "Animators", file);
        var c = AnimatorController.Parse(File.ReadAllText(path), path);
        foreach (var s in states)
        {
            // FindState gives a negative index for an unknown name, so zero is a valid hit.
            Assert.True(c.FindState(s) >= 0, $"{file} lacks state {s}");
        }
        foreach (var p in parameters)
        {
            // Each entry is name:type, so "IdleType:Float" asks for a parameter IdleType of type
            // Float. The type has to match as well as the name.
            var (name, type) = (p.Split(':')[0], Enum.Parse<AnimatorParameterType>(p.Split(':')[1]));
            Assert.Contains(c.parameters, x => x.name == name && x.type == type);
        }
    }

    [Fact]
    public void CatController_Should_ReturnToIdleAfterOneJump_KeepJumpingWhileAsked_AndEatWhileEating()
    {
        var engine = new Engine();
        try
        {
            var path = Path.Combine(GameBuild.ContentDir, "Animators", "Cat.controller");
            var cat = new GameObject("Cat");
            var animator = cat.AddComponent<Animator>();
            foreach (var name in new[] { "Idle0", "Idle1", "Jump", "StandUp", "ToLookLeft", "ToLookRight", "Eating", "Failed" })
            {
                var clip = new AnimationClip(name);
                // The last key at 0.5 s makes each clip half a second long. At 1/60 s a frame, 60
                // frames therefore cover two clip lengths and 120 cover four.
                clip.SetPositionCurve("", CurveInterpolation.Linear, new[] { 0f, 0.5f }, new[] { Vector3.Zero, Vector3.One });
                animator.AddClip(clip);
            }
            animator.runtimeAnimatorController = AnimatorController.Parse(File.ReadAllText(path), path);
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    engine.Frame(1f / 60);
                }
            }

            animator.Play("Jump");
            Frames(60);
            // One second is enough for a single jump and the way back to Idle.
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

            animator.Play("Jump");
            animator.SetBool("JumpContinue", true);
            Frames(120);
            // The repeat can be caught in the middle of a transition, so Jump may be the current
            // state or the next one.
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump") || animator.GetNextAnimatorStateInfo(0).IsName("Jump"));

            // The flag is cleared first, so that a pending request to keep jumping does not
            // compete with Eating.
            animator.SetBool("JumpContinue", false);
            animator.Play("Eating");
            animator.SetBool("Eating", true);
            Frames(120);
            // After four clip lengths the state still holds, so the Eating flag keeps it going and
            // not the length of the clip.
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Eating"));
            animator.SetBool("Eating", false);
            Frames(60);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
        finally
        {
            // The engine is shut down even after a failed assertion, so that it does not carry
            // over into another test.
            engine.Shutdown();
        }
    }
}
