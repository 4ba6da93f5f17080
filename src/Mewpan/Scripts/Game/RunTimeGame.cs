namespace Mewpan;

/// <summary>The level runtime: one per activation of the play scene.</summary>
public sealed class RunTimeGame : Behaviour
{
    public LoadingUI? loadingui;
    public bool can_control;
    public GameState state = GameState.IDLE;
    public GameState pause_state = GameState.IDLE;

    /// <summary>Builds level <paramref name="Lv"/> behind the loading page.</summary>
    public void Build(int Lv, LoadingUI? ui)
    {
        loadingui = ui;
        can_control = false;
        var row = CSVManager.Init().GetData<LvDataCSV>(GameData.LvCSV).GetData("Lv" + Lv);
        var player = GameData.player_data;
        GameData.SetLvData(Lv, row, player.tutorial_progress);
        if (player.select_cat is null || player.select_cat.Count < 3 || player.select_cat.Any(string.IsNullOrEmpty))
        {
            player.select_cat = new List<string> { "2001", "2002", "2003" };
        }
        Debug.Log("Lv" + Lv + " build");
    }
}
