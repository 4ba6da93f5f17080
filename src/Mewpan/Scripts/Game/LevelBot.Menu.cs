using Kiln.App;
using Kiln.Input;

namespace Mewpan;

// Outside a level the bot uses the pointer as a player would: it presses where the tutorial's
// hand points once the hand has come to rest, the result page's button for how the level went,
// start on a free menu, and the close button of a page it has no use for.
public sealed partial class LevelBot
{
    /// <summary>Frames the hand must stay in one place (a page slides in) before the bot presses there.</summary>
    public const int HandRestFrames = 20;

    /// <summary>Frames the bot waits after a press before it looks for the next one.</summary>
    public const int PressGapFrames = 30;

    private bool _press_down;
    private int _press_gap;
    private Vector2 _hand_at = new(float.NaN, float.NaN);
    private int _hand_rest;
    private int _start_progress = int.MinValue;
    private bool _tutorial_reported;

    /// <summary>Lets go of last frame's press; true while a press is under way or just ended.</summary>
    private bool PressUnderWay()
    {
        if (_press_down)
        {
            InputState.SetButton(0, false);
            _press_down = false;
            _press_gap = PressGapFrames;
            return true;
        }
        return _press_gap > 0 && _press_gap-- > 0;
    }

    /// <summary>Puts the finger down on the centre of <paramref name="target"/>; it lifts next frame.</summary>
    private void Press(GObject target) => PressAt(TutorialUI.CentreInRoot(target));

    private void PressAt(Vector2 root)
    {
        var design = GRoot.inst.RootToScreen(root) / Screen.DesignScale;
        InputState.MousePosition = Screen.DesignToScreen(design);
        InputState.SetButton(0, true);
        _press_down = true;
        _hand_rest = 0;
    }

    /// <summary>One line when the tutorial ends during this run.</summary>
    private void NoteTutorial()
    {
        var data = GameData.player_data;
        if (data is null)
        {
            return;
        }
        if (_start_progress == int.MinValue)
        {
            _start_progress = data.tutorial_progress;
        }
        if (!_tutorial_reported && _start_progress < 27 && data.tutorial_progress >= 27)
        {
            _tutorial_reported = true;
            const string line = "autoplay tutorial finished";
            lines.Add(line);
            Debug.Log(line);
        }
    }

    /// <summary>The point a showing tutorial hand rests on, on the topmost page that shows one and takes touches.</summary>
    private static Vector2? HandPoint()
    {
        if (!GRoot.exists)
        {
            return null;
        }
        var root = GRoot.inst;
        for (int i = root.numChildren - 1; i >= 0; i--)
        {
            if (root.GetChildAt(i) is not GComponent page || !page.internalVisible || !page.touchable)
            {
                continue;
            }
            foreach (var child in page.children)
            {
                if (child is GComponent { visible: true } hand && hand.resourceURL.EndsWith("/part_hand", StringComparison.Ordinal))
                {
                    return hand.LocalToRoot(Vector2.Zero);
                }
            }
        }
        return null;
    }

    /// <summary>True once the hand has rested <see cref="HandRestFrames"/> frames at the same point.</summary>
    private bool HandAtRest(Vector2 point)
    {
        if (Vector2.DistanceSquared(point, _hand_at) > 1f)
        {
            _hand_at = point;
            _hand_rest = 0;
        }
        return ++_hand_rest >= HandRestFrames;
    }

    /// <summary>The menus: follow the hand, else start the next level, else close what is in the way.</summary>
    private void Menus()
    {
        if (HandPoint() is Vector2 hand)
        {
            if (HandAtRest(hand))
            {
                PressAt(hand);
            }
            return;
        }
        _hand_rest = 0;
        var top = GRoot.exists ? GRoot.inst.topPage as GComponent : null;
        if (top is null || !top.touchable)
        {
            return;
        }
        var menu = PaneManager.GetUI<MainUI>("Page", "page_index");
        if (top == menu.view || top.name == "page_guide")
        {
            if (menu.IsOpen && menu.view.touchable && menu.btn_start.touchable && menu.btn_start.onStage)
            {
                Press(menu.btn_start);
            }
            return;
        }
        // A pop-up the bot has no use for (the day's sign-in) is closed.
        if (top.GetChild("btn_close") is GObject { visible: true, touchable: true } close)
        {
            Press(close);
        }
    }

    /// <summary>On the result page: the hand's button, else home while the tutorial goes on in the menus, else next level or replay.</summary>
    private void PressResult(GameOverUI page, bool won)
    {
        if (HandPoint() is Vector2 hand)
        {
            PressAt(hand);
            return;
        }
        int progress = GameData.player_data.tutorial_progress;
        Press(progress is >= 5 and < 27 ? page.backhome : won ? page.next_lv : page.replay);
    }
}
