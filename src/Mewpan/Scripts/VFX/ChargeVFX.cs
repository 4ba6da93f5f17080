namespace Mewpan;

/// <summary>The ring under the pan while charging: grows with the charge and tilts with the pan.</summary>
public sealed class ChargeVFX : Behaviour
{
    private float _pitch = 359;

    public void SetStart(Vector3 position, Vector3 facing)
    {
        ChargeTilt.Start(transform, position, facing, ref _pitch);
        SetChargeValue(0);
    }

    public void SetChargeValue(float charge)
    {
        float max = GameData.PotChargeMax <= 0 ? 1 : GameData.PotChargeMax;
        float s = 1 + (GameData.ChargeVfxMaxScale - 1) * charge / max;
        transform.localScale = Vector3.One * GameData.BaseScale * GameData.CurGameScale * s;
        ChargeTilt.Lower(transform, ref _pitch);
    }
}
