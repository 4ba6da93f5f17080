namespace Mewpan;

/// <summary>The kind of a reward, and so the table its serial number belongs to.</summary>
public enum RewardType
{
    COIN = 0,
    POT = 1,
    FOOD = 2,
    CLOTH = 3,
    PLATE = 4,
    Cat = 5,
}
