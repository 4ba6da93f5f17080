namespace Mewpan;

/// <summary>
/// The tuning asset ("GameSet/GameSetting.asset"): designers' values that replace the built-in
/// defaults of <see cref="GameData"/> at start-up. Stored as the JSON form of this record.
/// </summary>
public sealed class GameSetting
{
    public const string AssetPath = "GameSet/GameSetting.asset";

    public float FlyMaxHeight = 2.0f;
    public float FlyTotalTime = 0.8f;
    public float CameraLerpSpeed = 0.1f;
    public float CameraPerfectSockTime = 0.5f;
    public float CameraPerfectSockForce = 0.02f;
    public Vector3 RandomFailForce = new(120, 70, 0);
    public float PotToCheckWaitTime = 1.0f;
    public float PotAsyncNextPotRotationSpeed = 0.05f;
    public float PotDisableSpeed = 0.1f;
    public float BaseScale = 0.4165206f;
    public float NotFlyChargeTime = 0.16667f;
    public float ChargeVfxMaxScale = 1.8f;
    public float Round_Angle = 25;
    public float PotRotation3_Speed = 0.2f;
    public int Max_Close_value = 100;
}
