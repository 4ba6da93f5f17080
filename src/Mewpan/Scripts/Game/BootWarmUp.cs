namespace Mewpan;

/// <summary>
/// First uses the boot's finishing stage would otherwise pay on the main thread (the serializer's
/// metadata for the record and the tuning asset, the XML reader, the system's random source),
/// made on a worker while the boot waits for the SDKs. Touches no game state; a failure here only
/// leaves the cost where it was.
/// </summary>
public static class BootWarmUp
{
    public static void Start()
    {
        _ = Task.Run(static () =>
        {
            try
            {
                Json.Options.GetTypeInfo(typeof(PlayerData));
                Json.FromJson<GameSetting>(Json.ToJson(new GameSetting()));
                System.Xml.Linq.XDocument.Parse("<?xml version=\"1.0\" encoding=\"utf-8\"?><resources><string name=\"a\">b</string></resources>");
                System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
            }
            catch (Exception)
            {
                // Nothing depends on the warm-up.
            }
        });
    }
}
