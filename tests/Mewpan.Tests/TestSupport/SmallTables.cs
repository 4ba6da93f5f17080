/*
 * Holds CSV texts for cats, clothes, pots, plates, foods and signs, and Put registers them through
 * GameDataScope.PutTable with the game's own parsers. The tables refer to each other by serial
 * number, such as a cat's favourite foods or a sign reward, so a changed number has to be changed
 * wherever it is named. Each text starts with its header line, and cells are parted by commas.
 */
namespace Mewpan.Tests.TestSupport;

/// <summary>A few rows per collectable table, enough to show ordering, ownership and unlock rules.</summary>
public static class SmallTables
{
    /// <summary>
    /// Row 2003 comes first although its sort is 3, so file order and sort order differ. Cat 2001
    /// lists two foods as 5001=5002 because a comma would start a new column. Unlock types cover
    /// NULL, LV with value 3 and Draw without a value.
    /// </summary>
    public const string Cats =
        "serial_no,big,min,stand,once,loop,eat,jump_loop,idle,eat_speed,jump_speed,nutrition,unlock_type,unlock_value,icon,sort,favourite_foods,score,sound\n" +
        "2003,b,m,20,50,30,2,2=3,2=3,1,1,100,NULL,,i3,3,5001,10,v\n" +
        "2001,b,m,20,50,30,2,2=3,2=3,1,1,100,NULL,,i1,1,5001=5002,10,v\n" +
        "2002,b,m,20,50,30,2,2=3,2=3,1,1,100,NULL,,i2,2,5002,10,v\n" +
        "2004,b,m,20,50,30,2,2=3,2=3,1,1,120,LV,3,i4,4,5002,15,v\n" +
        "2005,b,m,20,50,30,2,2=3,2=3,1,1,0,Draw,,i5,5,5001,30,v\n";

    public const string Clothes =
        "serial_no,big,min,mask,unlock_type,unlock_value,icon,sort,score\n" +
        "3001,b,m,k,NULL,,i,1,5\n" +
        "3002,b,m,k,COIN,25,i,2,7\n" +
        "3003,b,m,k,LV,3,i,3,9\n";

    /// <summary>
    /// Rows 1002 and 1001 are swapped against their sort order, and pot 1003 has the price "abc",
    /// which is not a number.
    /// </summary>
    public const string Pots =
        "serial_no,mat,scale,perfect,good,random,unlock_type,unlock_value,icon,sort,score\n" +
        "1002,m,1,0.2,0.6,1,COIN,120,i,2,15\n" +
        "1001,m,1,0.2,0.6,1,NULL,,i,1,10\n" +
        "1003,m,1,0.2,0.6,1,COIN,abc,i,3,20\n";

    public const string Plates =
        "serial_no,mat,scale,unlock_type,unlock_value,icon,sort,score\n" +
        "4001,m,1,NULL,,i,1,8\n" +
        "4002,m,1,LV,3,i,2,10\n";

    /// <summary>
    /// Food 5003 has the unlock level "x", the non-numeric counterpart for LV of the pot priced
    /// "abc".
    /// </summary>
    public const string Foods =
        "serial_no,name,path,cook_scale,nutrition,unlock_type,unlock_value,icon,sort,score\n" +
        "5001,Fish,p,1,5,NULL,,i,1,5\n" +
        "5002,Shrimp,p,1,30,COIN,20,i,2,6\n" +
        "5003,Egg,p,1,8,LV,x,i,3,8\n";

    /// <summary>
    /// Day 2 stands before day 1. The reward of day 1 names clothing 3002 from the table above,
    /// while coin rewards carry serial number 0.
    /// </summary>
    public const string Signs =
        "serial_no,sign_day,reward_type,reward_serialno,reward_count,ad_reward_type,ad_reward_serialno,ad_reward_count\n" +
        "8002,2,COIN,0,50,COIN,0,100\n" +
        "8001,1,CLOTH,3002,1,COIN,0,100\n";

    /// <summary>Registers the six tables a player record is built from.</summary>
    public static void Put()
    {
        GameDataScope.PutTable(GameData.CatCSV, Cats, GameCSVParse.ParseCatCSV);
        GameDataScope.PutTable(GameData.ClotheCSV, Clothes, GameCSVParse.ParseClotheCSV);
        GameDataScope.PutTable(GameData.PotCSV, Pots, GameCSVParse.ParsePotCSV);
        GameDataScope.PutTable(GameData.PlateCSV, Plates, GameCSVParse.ParseCatPlateCSV);
        GameDataScope.PutTable(GameData.FoodCSV, Foods, GameCSVParse.ParseFoodCSV);
        GameDataScope.PutTable(GameData.SignCSV, Signs, GameCSVParse.ParseSignCSV);
    }
}
