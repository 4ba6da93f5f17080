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
}
