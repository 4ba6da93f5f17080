namespace Mewpan;

/// <summary>The addresses of the game's sounds in "DefaultPackage" (under the resource path); cats name their own in their table row.</summary>
public static class GameSounds
{
    public const string Bgm = "Vol/bgm.mp3";
    public const string Click = "Vol/click.mp3";
    public const string Cooking = "Vol/cooking.mp3";
    public const string Overcook = "Vol/overcook.mp3";
    public const string Success = "Vol/success.mp3";
    public const string Fail = "Vol/fail.mp3";
    public const string Gacha = "Vol/gacha.mp3";
    public const string GachaGet = "Vol/gacha_get.mp3";

    /// <summary>Spare effects for a perfect landing and for coins paid out.</summary>
    public const string Perfect = "Vol/perfect.mp3";
    public const string Coins = "Vol/coins.mp3";

    /// <summary>The pan flicking the food up, the food dropping into a pan, the food landing on a plate.</summary>
    public const string Toss = "Vol/toss.mp3";
    public const string Catch = "Vol/catch.mp3";
    public const string Plate = "Vol/plate.mp3";
}
