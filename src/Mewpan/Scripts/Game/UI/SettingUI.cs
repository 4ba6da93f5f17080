/*
 * Shows and changes the two volumes held in the player record, which is where the switches take
 * their state from. Init finds the buttons and their controllers and wires the clicks; each
 * OpenView then redraws from the record before sliding in. A click goes through SetMusic or
 * SetSfx, which applies the volume to the sound manager, stores it, redraws through UpdateUI and
 * saves the record.
 */
namespace Mewpan;

/// <summary>
/// The settings pop-up: music and sound-effect switches, each a pair of buttons of which only
/// the one that changes the current state can be pressed. A choice is heard at once and saved.
/// </summary>
public sealed class SettingUI : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_music_on = null!;
    public GButton btn_music_off = null!;
    public GButton btn_sfx_on = null!;
    public GButton btn_sfx_off = null!;
    /// <summary>
    /// Nullable, unlike the buttons: without its controller a button loses only its changing look,
    /// since UpdateUI sets touchable separately.
    /// </summary>
    public Controller? btn_music_on_con;
    public Controller? btn_music_off_con;
    public Controller? btn_sfx_on_con;
    public Controller? btn_sfx_off_con;

    public override void Init()
    {
        MenuLayout.PopUp(view);
        btn_close = (GButton)GetChild("btn_close")!;
        btn_music_on = (GButton)GetChild("btn_switch_on")!;
        btn_music_off = (GButton)GetChild("btn_switch_off")!;
        btn_sfx_on = (GButton)GetChild("btn_switch_on_1")!;
        btn_sfx_off = (GButton)GetChild("btn_switch_off_1")!;
        btn_music_on_con = GetController("btn_switch_on", "c1");
        btn_music_off_con = GetController("btn_switch_off", "c1");
        btn_sfx_on_con = GetController("btn_switch_on_1", "c1");
        btn_sfx_off_con = GetController("btn_switch_off_1", "c1");
        btn_close.onClick.Add(Btn_CloseView);
        btn_music_on.onClick.Add(Btn_MusicOn);
        btn_music_off.onClick.Add(Btn_MusicOff);
        btn_sfx_on.onClick.Add(Btn_SfxOn);
        btn_sfx_off.onClick.Add(Btn_SfxOff);
    }

    public override void OpenView()
    {
        base.OpenView();
        UpdateUI();
        MenuLayout.SlideIn(this);
    }

    /// <summary>
    /// Exactly one button of each pair is pressable. With m = 1, "on" gets index 0 and is locked
    /// while "off" gets index 1; with m = 0.5 or 0 it is the reverse.
    /// </summary>
    public void UpdateUI()
    {
        var data = GameData.player_data;
        float m = data.sound_volume, s = data.sfx_volume;
        btn_music_on_con?.SetSelectedIndex(m != 1 ? 1 : 0);
        btn_music_off_con?.SetSelectedIndex(m == 1 ? 1 : 0);
        btn_sfx_on_con?.SetSelectedIndex(s != 1 ? 1 : 0);
        btn_sfx_off_con?.SetSelectedIndex(s == 1 ? 1 : 0);
        // A volume that is neither 0 nor 1 (an edited record) leaves "on" pressable, so the switch is never stuck.
        btn_music_on.touchable = m != 1;
        btn_music_off.touchable = m == 1;
        btn_sfx_on.touchable = s != 1;
        btn_sfx_off.touchable = s == 1;
    }

    public void Btn_MusicOn() => SetMusic(1);

    public void Btn_MusicOff() => SetMusic(0);

    public void Btn_SfxOn() => SetSfx(1);

    public void Btn_SfxOff() => SetSfx(0);

    private void SetMusic(float volume)
    {
        GameSoundManager.sound?.SetSoundVolume(volume);
        // Must be stored before UpdateUI, which reads the volume back from the record. With no
        // sound manager the choice is still stored and saved.
        GameData.player_data.sound_volume = volume;
        UpdateUI();
        DataManager.Init().SaveData(GameData.player_data);
    }

    private void SetSfx(float volume)
    {
        GameSoundManager.sound?.SetSfxVolume(volume);
        GameData.player_data.sfx_volume = volume;
        UpdateUI();
        DataManager.Init().SaveData(GameData.player_data);
    }

    public void Btn_CloseView()
    {
        UISound.PlayBtnClickSfx();
        MenuLayout.SlideOut(this);
    }
}
