/*
 * Holds compile-time path strings and does no loading or checking itself, so a mistyped path still
 * compiles, and moving or renaming a prefab means editing its string here.
 */
namespace Mewpan;

/// <summary>Addresses (under <see cref="ResConfig.ResPath"/>) of the objects a level loads.</summary>
public static class LevelAssetKeys
{
    public const string Pot_Collider = "Prefabs/Items/PotCollider.prefab";
    public const string Pot_Modle = "Prefabs/Items/Pot.prefab";
    public const string Food_Father = "Prefabs/Items/Food.prefab";
    public const string VFX_Line = "Prefabs/VFX/Parabola.prefab";
    public const string VFX_Charge = "Prefabs/VFX/VFX_ChargeRing.prefab";
    /// <summary>
    /// The prefab's file name is VFX_InPan, so searching the assets for this constant's name does
    /// not find it.
    /// </summary>
    public const string VFX_RedPoint = "Prefabs/VFX/VFX_InPan.prefab";
    public const string VFX_Perfect = "Prefabs/VFX/VFX_Perfect.prefab";
    public const string VFX_Mark = "Prefabs/VFX/VFX_Mark.prefab";
    public const string VFX_Tail = "Prefabs/VFX/VFX_Tail.prefab";
    public const string VFX_PerfectCast = "Prefabs/VFX/VFX_PerfectCast.prefab";
    /// <summary>
    /// Names the VFX_Cooking prefab; the overcooked effect has its own file, VFX_OverCook.
    /// </summary>
    public const string VFX_CookDone = "Prefabs/VFX/VFX_Cooking.prefab";
    public const string VFX_OverCook = "Prefabs/VFX/VFX_OverCook.prefab";
    public const string VFX_Happy = "Prefabs/VFX/VFX_Happy.prefab";
    public const string VFX_UnHappy = "Prefabs/VFX/VFX_UnHappy.prefab";
    public const string CatPlates = "Prefabs/Items/CatPlates.prefab";
}
