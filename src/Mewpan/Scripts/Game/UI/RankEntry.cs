namespace Mewpan;

/// <summary>One row of the rank board: whose picture, the name shown, the score and whether it is the player.</summary>
public readonly record struct RankEntry(string icon_sno, string name, int score, bool is_player);
