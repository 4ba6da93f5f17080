namespace Mewpan;

/// <summary>What the player record needs of any collectable's table row.</summary>
public readonly record struct ItemRow(string serial_no, ObjUnlockType unlock_type, string unlock_value, string icon, int sort, int score);
