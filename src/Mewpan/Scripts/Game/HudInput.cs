namespace Mewpan;

/// <summary>
/// The desktop's touches for the level: the left mouse button and a held Space are the finger on
/// the HUD's touch area, Esc opens the pause page and closes it again.
/// </summary>
public static class HudInput
{
    public static void Read(RunTimeGame game, GameUI ui)
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (game.state == GameState.GAME_PAUSE)
            {
                (ui.pause_page ?? new PauseUI()).Btn_GoOn();
            }
            else if (ui.IsOpen)
            {
                ui.Btn_PauseGame();
            }
            return;
        }
        if (!ui.IsOpen || game.state == GameState.GAME_PAUSE)
        {
            return;
        }
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))
        {
            ui.OnTouchBegin();
        }
        else if ((Input.GetMouseButtonUp(0) || Input.GetKeyUp(KeyCode.Space)) && !Input.GetMouseButton(0) && !Input.GetKey(KeyCode.Space))
        {
            ui.OnTouchEnd();
        }
    }
}
