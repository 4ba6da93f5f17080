/*
 * Checks that the physics replay ends in the same state however it is run, by comparing pose
 * hashes. The replay runs twice in this process, in two child processes started by RunChild, and
 * once after a stretch of empty frames.
 */
using System.Diagnostics;
using System.Numerics;

namespace Kiln.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void A_replay_gives_the_same_poses_bit_for_bit_in_this_process_and_in_two_others()
    {
        var first = ReplayScene.Run();
        var second = ReplayScene.Run();
        // Guards against an empty success: a replay in which nothing moved would also give equal
        // hashes.
        Assert.True(Vector3.Distance(first.Food, new Vector3(0, 1.5f, 0)) > 1, $"the food moved ({first.Food})");
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.Hash, RunChild());
        Assert.Equal(first.Hash, RunChild());
    }

    [Fact]
    public void A_world_that_stood_empty_first_replays_the_same_poses()
    {
        // The boot and the menu step a world with nothing in it before a level fills it.
        Assert.Equal(ReplayScene.Run().Hash, ReplayScene.Run(emptyFramesFirst: 50).Hash);
    }

    private static string RunChild()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ReplayProgram).Assembly.Location);
        start.ArgumentList.Add("physics-replay");
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting first could hang, because a child
        // blocks once a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the replay process finished");
        Assert.True(p.ExitCode == 0, $"replay process failed: {stderr.Result}");
        return stdout.Result.Trim();
    }
}
