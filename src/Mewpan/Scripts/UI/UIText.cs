namespace Mewpan;

/// <summary>Fixed texts the screens put numbers after.</summary>
public static class UIText
{
    public const string RANK_INFO = "No.";
    public const string SING_INFO = "Day ";
}
