/*
 * Shows the charge as the material's alpha and a tilt: SetStart places the point and resets both,
 * then each SetChargeValue call lowers the pitch one more step, whatever the charge.
 */
namespace Mewpan;

/// <summary>The red aiming point in the pan: fades in with the charge.</summary>
public sealed class ChargeRedPointVFX : Behaviour
{
    public Material? mat;
    public float alpha;

    private float _pitch = 359;

    protected override void Awake() => transform.localScale = Vector3.One * GameData.BaseScale * GameData.CurGameScale;

    public void SetStart(Vector3 position, Vector3 facing)
    {
        ChargeTilt.Start(transform, position, facing, ref _pitch);
        SetChargeValue(0);
    }

    public void SetChargeValue(float charge)
    {
        // A maximum of zero or less counts as 1, which keeps the division defined.
        float max = GameData.PotChargeMax <= 0 ? 1 : GameData.PotChargeMax;
        alpha = Math.Clamp(charge / max, 0, 1);
        if (mat is not null)
        {
            var c = mat.color;
            mat.color = new Color(c.r, c.g, c.b, alpha);
        }
        ChargeTilt.Lower(transform, ref _pitch);
    }
}
