using System.Numerics;
using Kiln.Animation;
using Kiln.Core;

namespace Kiln.Tests.Animation;

/// <summary>An object "Rig" with an animator and a child "Body" whose x each test clip holds at its own value.</summary>
internal sealed class AnimRig
{
    public AnimRig(string controllerJson, params AnimationClip[] clips)
    {
        Root = new GameObject("Rig");
        Body = new GameObject("Body");
        Body.transform.SetParent(Root.transform, false);
        Animator = Root.AddComponent<Animator>();
        foreach (var c in clips)
        {
            Animator.AddClip(c);
        }
        Animator.runtimeAnimatorController = AnimatorController.Parse(controllerJson, "test.controller");
    }

    public GameObject Root { get; }

    public GameObject Body { get; }

    public Animator Animator { get; }

    public float X => Body.transform.localPosition.X;

    public string State => Animator.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>A clip of <paramref name="length"/> seconds holding Body at x = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? AnimationWrapMode.Loop : AnimationWrapMode.Clamp };
        clip.SetPositionCurve("Body", CurveInterpolation.Linear, new[] { 0f, length }, new[] { new Vector3(x, 0, 0), new Vector3(x, 0, 0) });
        return clip;
    }

    /// <summary>A clip moving Body's x from 0 to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Ramp(string name, float to, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? AnimationWrapMode.Loop : AnimationWrapMode.Clamp };
        clip.SetPositionCurve("Body", CurveInterpolation.Linear, new[] { 0f, length }, new[] { Vector3.Zero, new Vector3(to, 0, 0) });
        return clip;
    }
}
