namespace Mewpan;

/// <summary>
/// The one flow every rewarded placement follows: with no advert ready, an error line and the
/// toast "暂无广告"; otherwise count the click, report it, save, show; on the reward report it,
/// count it and grant. Every answer (reward or close) makes the screen touchable again.
/// </summary>
public static class AdPlacement
{
    /// <summary>
    /// Runs a rewarded placement on <paramref name="manager"/> (<see cref="AdBroker.video_ad"/> or
    /// <see cref="AdBroker.gacha_ad"/>; an empty slot counts as no advert ready). Returns whether
    /// the advert was shown.
    /// </summary>
    /// <param name="notReadyLog">The error line when no advert is ready ("暂无广告" or "无广告").</param>
    /// <param name="reward">The placement's reward, run once on an earned reward.</param>
    /// <param name="setTouchable">Makes the placement's screen untouchable (false) while the advert runs and touchable again (true); null where the screen stays touchable.</param>
    /// <param name="countsReward">False for the sign-in bonus, which neither reports nor counts the finished advert.</param>
    public static bool ShowRewarded(AppVideoManager? manager, string notReadyLog, Action reward, Action<bool>? setTouchable = null, bool countsReward = true)
    {
        if (manager is null || !manager.IsVideoReady())
        {
            Debug.LogError(notReadyLog);
            Tools.ShowToast("暂无广告");
            return false;
        }
        setTouchable?.Invoke(false);
        var data = GameData.player_data;
        data.ad_click_time = data.ad_click_time == long.MaxValue ? long.MaxValue : data.ad_click_time + 1;
        GameEventManager.Game_Event?.OnClick_ADButton(data.ad_finish_count + 1);
        DataManager.Init().SaveData(data);
        manager.ShowVideoAd(ok =>
        {
            setTouchable?.Invoke(true);
            if (!ok)
            {
                return;
            }
            if (countsReward)
            {
                GameEventManager.Game_Event?.FinishGetADReward();
                if (data.ad_finish_count < int.MaxValue)
                {
                    data.ad_finish_count++;
                }
            }
            reward();
        });
        return true;
    }
}
