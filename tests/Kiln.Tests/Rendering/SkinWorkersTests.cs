/*
 * Checks that SkinWorkers.Run calls its delegate once for each index, returns only when all pieces
 * are done, and still works after a piece has thrown.
 */
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class SkinWorkersTests
{
    [Fact]
    public void Every_piece_runs_once_per_call_and_a_failure_comes_back_after_the_others_finished()
    {
        var runs = new int[257];
        for (int call = 1; call <= 3; call++)
        {
            // Pieces may run on several threads, hence the interlocked count.
            SkinWorkers.Run(runs.Length, i => Interlocked.Increment(ref runs[i]));
            Assert.All(runs, n => Assert.Equal(call, n));
        }

        var after = new int[64];
        var e = Assert.Throws<InvalidOperationException>(() => SkinWorkers.Run(after.Length, i =>
        {
            if (i == 5)
            {
                throw new InvalidOperationException("piece 5");
            }
            Interlocked.Increment(ref after[i]);
        }));
        Assert.Equal("piece 5", e.Message);
        // 63 of 64: the failure of piece 5 kept no other piece from running.
        Assert.Equal(63, after.Sum());

        // The helpers are back asleep and take the next call's work as before.
        SkinWorkers.Run(runs.Length, i => Interlocked.Increment(ref runs[i]));
        Assert.All(runs, n => Assert.Equal(4, n));
    }
}
