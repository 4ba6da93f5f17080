namespace Mewpan;

/// <summary>What the two fashion pages share: the layout, the tutorial hand, the lock panel of a locked thing and the reward pop-up.</summary>
public static class FashionLayout
{
    /// <summary>Scales the view to 90 % of the screen's width and parks it just off the right edge, centred in height.</summary>
    public static void Place(BaseUI ui)
    {
        var view = ui.view;
        float s = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(s, s);
        view.SetXY(GRoot.inst.width + 1, GRoot.inst.height * 0.5f - s * view.height * 0.5f);
    }

    public static (GComponent Hand, Transition? Anim) Hand(GComponent view)
    {
        var (hand, anim) = TutorialHand.Add(view);
        return (hand ?? throw new InvalidOperationException("the UI package has no part_hand"), anim);
    }

    /// <summary>The lock panel of a locked thing: 6 price, 5 advert, 3 level, 2 gift box, 4 sign-in; no unlock type leaves it.</summary>
    public static void ShowLock(Controller lock_con, GTextField lv_lock_info, GTextField buy_coin, in ItemRow row)
    {
        switch (row.unlock_type)
        {
            case ObjUnlockType.COIN:
                lock_con.selectedIndex = 6;
                buy_coin.text = row.unlock_value ?? "";
                break;
            case ObjUnlockType.ADS:
                lock_con.selectedIndex = 5;
                break;
            case ObjUnlockType.LV:
                lock_con.selectedIndex = 3;
                lv_lock_info.text = row.unlock_value ?? "";
                break;
            case ObjUnlockType.Draw:
                lock_con.selectedIndex = 2;
                break;
            case ObjUnlockType.Sign:
                lock_con.selectedIndex = 4;
                break;
        }
    }

    /// <summary>The reward pop-up with the thing's icon and a count of 1; <paramref name="onClose"/> runs when it closes.</summary>
    public static void ShowReward(string? icon, Action? onClose)
    {
        if (!PageScreens.Exists("page_gacha_get"))
        {
            onClose?.Invoke();
            return;
        }
        var result = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        result.SetShowResult(icon ?? "", 1);
        result.close_callback = onClose;
        if (!result.IsOpen)
        {
            PaneManager.OpenUI(result);
        }
    }

    /// <summary>Puts the hand at the centre of an object of the page.</summary>
    public static void PointAt(GComponent view, GComponent hand, Transition? anim, GObject target)
    {
        var centre = new Vector2(target.width * 0.5f, target.height * 0.5f);
        var p = target.parent == view ? new Vector2(target.x, target.y) + centre : view.GlobalToLocal(target.LocalToGlobal(centre));
        hand.visible = true;
        hand.SetXY(p.X, p.Y);
        view.SetChildIndex(hand, view.numChildren - 1);
        if (anim is { playing: false })
        {
            anim.Play(-1, 0f, null);
        }
    }

    public static void OpenGuide(BaseUI? guide, int page)
    {
        if (guide is null)
        {
            return;
        }
        if (!guide.IsOpen)
        {
            PaneManager.OpenUI(guide);
        }
        // A tip the guide page does not have leaves the one it shows.
        if (guide.view.GetController("c1") is Controller tips && page >= 0 && page < tips.pageCount)
        {
            tips.selectedIndex = page;
        }
    }

    public static void CloseGuide(BaseUI? guide)
    {
        if (guide is { IsOpen: true })
        {
            PaneManager.CloseUI(guide);
        }
    }
}
