namespace Mewpan;

/// <summary>Sound effects for screens: plays nothing when there is no sound manager yet.</summary>
public static class UISound
{
    public const string ClickSfx = GameSounds.Click;

    public static void PlaySfx(string address) => GameSoundManager.sound?.PlaySfx(address, false);

    public static void PlayBtnClickSfx() => PlaySfx(ClickSfx);
}
