using Kiln.App;
using PlatformSdk.Account;

namespace Mewpan.Tests.TestSupport;

/// <summary>
/// Puts the game's class-wide state back to how a fresh process starts, so that one run in a
/// test never leaks into the next. The asset system, the log writer and the SDK stand-ins keep
/// their state per engine, so a new engine already starts them afresh.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        CSVManager.csv_msg = null;
        DataManager.dm = null;
        DataManager.save_path = null!;
        GameManager.ResetForTests();
        Mewpan.ResManager.ResetForTests();
        PaneManager.ResetForTests();
        GameOverUI.ResetForTests();
        RunTimeGame.ResetForTests();
        GameUI.ResetForTests();
        PauseUI.ResetForTests();
        PageOpener.ResetForTests();
        MenuToast.ResetForTests();
        MenuShade.ResetForTests();
        GameEventManager.Game_Event = null;
        GameSoundManager.sound = null;
        AdBroker.ResetForTests();
        BootText.ResetForTests();
        GameData.ResetForTests();
        CoroutineManager.ResetForTests();
        AccountSdk.Confirmation = IBindConfirmation.AtOnce;
        AppFiles.Current = AppFiles.Disk;
        ResConfig.RequestTimeout = 60;
        ResConfig.RetryDelayFirst = 1f;
        ResConfig.RetryDelayMax = 30f;
        ResConfig.EditorContentRoot = null;
        Settings.Current = Settings.FromValues(new Dictionary<string, string>());
        Clock.UseSystem();
    }
}
