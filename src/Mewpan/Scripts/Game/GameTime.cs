/*
 * Adds up frame time until the marks at 180, 300 and 600 seconds are all flagged, then stops
 * counting.
 */
namespace Mewpan;

/// <summary>Counts play time and reports the three, five and ten minute milestones once each.</summary>
public sealed class GameTime : Behaviour
{
    public float game_time;
    public bool three_min_send;
    public bool five_min_send;
    public bool ten_min_send;

    protected override void Update()
    {
        if (three_min_send && five_min_send && ten_min_send)
        {
            return;
        }
        game_time += Time.deltaTime;
        // At most one mark goes out per frame, so a jump from 0 to 700 seconds reports them over
        // three frames. Each flag is set even when Game_Event is null.
        if (!three_min_send && game_time > 180f)
        {
            three_min_send = true;
            GameEventManager.Game_Event?.GamePlayThreeMin();
        }
        else if (!five_min_send && game_time > 300f)
        {
            five_min_send = true;
            GameEventManager.Game_Event?.GamePlayFiveMin();
        }
        else if (!ten_min_send && game_time > 600f)
        {
            ten_min_send = true;
            GameEventManager.Game_Event?.GamePlayTenMin();
        }
    }
}
