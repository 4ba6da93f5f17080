namespace Kiln.Tests.Physics;

/// <summary>
/// The test assembly's entry point: "physics-replay" runs <see cref="ReplayScene"/> and prints its
/// hash, so a test can compare runs in separate processes. The test runner itself never calls it.
/// </summary>
public static class ReplayProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "physics-replay")
        {
            Console.WriteLine(ReplayScene.Run().Hash);
            return 0;
        }
        Console.Error.WriteLine("usage: Kiln.Tests physics-replay");
        return 2;
    }
}
