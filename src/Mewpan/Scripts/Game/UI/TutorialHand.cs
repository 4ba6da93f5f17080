namespace Mewpan;

/// <summary>The tutorial's pointing hand ("part_hand") on a page: hidden, untouchable, its tapping transition ready.</summary>
public static class TutorialHand
{
    /// <summary>Adds a hand to <paramref name="view"/>; none when the package lacks the part (the page then guides without it).</summary>
    public static (GComponent? Hand, Transition? Anim) Add(GComponent view)
    {
        if (UIPackage.CreateObject("Page", "part_hand") is not GComponent hand)
        {
            return (null, null);
        }
        view.AddChild(hand);
        hand.touchable = false;
        hand.visible = false;
        return (hand, hand.GetTransition("t0"));
    }

    /// <summary>Where the fingertip sits in the hand's own units (the drawn hand is 200 by 250).</summary>
    public static readonly Vector2 Fingertip = new(81f, 8f);

    /// <summary>
    /// Turns the hand by <paramref name="degrees"/> (clockwise, negative tilts the finger left) and
    /// moves it so its fingertip touches <paramref name="tip"/> in its parent's units.
    /// </summary>
    public static void PointAt(GComponent hand, Vector2 tip, float degrees)
    {
        hand.SetPivot(0f, 0f);
        hand.rotation = degrees;
        float a = degrees * MathF.PI / 180f;
        var turned = new Vector2(
            Fingertip.X * MathF.Cos(a) - Fingertip.Y * MathF.Sin(a),
            Fingertip.X * MathF.Sin(a) + Fingertip.Y * MathF.Cos(a));
        hand.SetXY(tip.X - turned.X, tip.Y - turned.Y);
    }
}
