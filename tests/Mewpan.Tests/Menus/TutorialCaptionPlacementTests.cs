/*
 * Checks the choice between the low and high position of the tutorial caption, given the height a
 * pointing hand sits at and the rectangles that should stay visible. Each row feeds one layout to
 * ChooseHigh and names its reason, which becomes the failure message.
 */
using Kiln.Rendering;

namespace Mewpan.Tests.Menus;

public sealed class TutorialCaptionPlacementTests
{
    // The caption page's bubble and cat low on a 1920-high root; high is 1050 further up (240..630).
    private static readonly Rect Low = new(90, 1290, 900, 390);

    /// <summary>
    /// Stands for no hand on screen: negative infinity lies above both caption positions.
    /// </summary>
    private const float NoHand = float.NegativeInfinity;

    /// <summary>
    /// Low covers y 1290 to 1680. In the two-pan row the pans overlap low by 300 x 80 = 24000 and
    /// high by 300 x 300 = 90000, so low wins. In the tie row both overlaps are 100 x 100.
    /// </summary>
    [Theory]
    [InlineData("nothing in the way", NoHand, new float[0], false)]
    [InlineData("the hand reaches into the low caption", 1300f, new float[0], true)]
    [InlineData("the hand points at the top", 300f, new float[0], false)]
    [InlineData("the hand points at the bottom bar", 1850f, new float[0], true)]
    [InlineData("the pan in play sits low", NoHand, new[] { 300f, 1200f, 400f, 300f }, true)]
    [InlineData("a pan either way: the lesser overlap", NoHand, new[] { 300f, 1600f, 300f, 100f, 300f, 300f, 300f, 300f }, false)]
    [InlineData("the hand outweighs any pan", 1300f, new[] { 100f, 240f, 900f, 390f }, true)]
    [InlineData("a tie stays low", NoHand, new[] { 300f, 1580f, 100f, 100f, 300f, 530f, 100f, 100f }, false)]
    [InlineData("a rectangle beside the caption does not move it", NoHand, new[] { 1000f, 1300f, 80f, 300f }, false)]
    public void The_caption_goes_where_it_hides_neither_the_hand_nor_what_the_step_is_about(string why, float hand_y, float[] rects, bool high)
    {
        var clear = new List<Rect>();
        // Attribute arguments cannot hold Rect values, so the rectangles arrive flattened as x, y,
        // width, height; the array length must be a multiple of four.
        for (int i = 0; i < rects.Length; i += 4)
        {
            clear.Add(new Rect(rects[i], rects[i + 1], rects[i + 2], rects[i + 3]));
        }
        Assert.True(high == TutorialUI.ChooseHigh(Low, TutorialUI.HighShift, hand_y, clear), why);
    }
}
