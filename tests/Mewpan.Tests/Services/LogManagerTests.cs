/*
 * Checks the text log that LogManager keeps in the data folder: name, header, entries, stacks,
 * size limit, footer and behaviour when writing fails. Most tests add a LogManager to a
 * ServiceWorld, log through Debug and read the file back with FileText; the crash test runs a real
 * headless host instead. The world's fixed clock makes file names and stamps predictable. Expected
 * text is put together from Header, Rule and Dashes, so a change of format must be made there too.
 */
using System.Text;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;

namespace Mewpan.Tests.Services;

public class LogManagerTests
{
    private const string Rule = "========================================";
    private const string Dashes = "----------------------------------------";

    /// <summary>
    /// The device and version values repeat what ServiceWorld hands to the engine, so the two must
    /// change together. The header closes with a rule and an empty line.
    /// </summary>
    private static string Header(string when) =>
        $"===== 日志开始 {when} =====\n应用名称: Mewpan\n应用版本: 1.2.3\nKiln版本: {Application.kilnVersion}\n" +
        $"平台: LinuxPlayer\n设备型号: Test Model\n设备名称: test-box\n操作系统: TestOS 1\n{Rule}\n\n";

    /// <summary>
    /// Decodes strictly: malformed UTF-8 throws instead of turning into a replacement character, so
    /// a character cut in half fails the test.
    /// </summary>
    private static string FileText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "the log file starts with a BOM");
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    [Fact]
    public void File_Should_HoldHeaderEntriesStacksAndFooter_ByteForByte()
    {
        using var world = new ServiceWorld();
        var log = world.Add<LogManager>("LogManager");
        Assert.Same(log, LogManager.Instance);
        Assert.Equal(Path.Combine(world.DataDir, "GameLog_20240131_235958.txt"), log.GetLogFilePath());

        // Only the first writer lives; a second one removes its own object.
        var second = world.Add<LogManager>("LogManager2");
        // The duplicate's object is gone only once a frame has run.
        world.Frames(1);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(log, LogManager.Instance);

        // Entries are stamped 23:59:59 and the footer, written at start plus 5 s, 00:00:03 on the
        // next day. The file keeps the name it got at the start.
        world.Now = ServiceWorld.Start.AddSeconds(1);
        Debug.Log("line one\nline two");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Debug.Assert(false, "must hold");
        // Stack text differs between machines and builds, so the expected file borrows it from the
        // world's own record; the check below makes sure that it is a real stack.
        var errorStack = world.Log.Single(l => l.Text == "broken").Stack;
        var assertStack = world.Log.Single(l => l.Type == LogType.Assert).Stack;
        Assert.Contains(nameof(File_Should_HoldHeaderEntriesStacksAndFooter_ByteForByte), errorStack);
        world.Now = ServiceWorld.Start.AddSeconds(5);
        world.Shutdown();

        // Only the Error and Assert entries carry a stack line, and the line break inside a
        // message is kept as it is.
        var expected = Header("2024-01-31 23:59:58")
            + $"[23:59:59] [Log] line one\nline two\n{Dashes}\n"
            + $"[23:59:59] [Warning] careful\n{Dashes}\n"
            + $"[23:59:59] [Error] broken\n堆栈跟踪: {errorStack}\n{Dashes}\n"
            + $"[23:59:59] [Assert] Assertion failed: must hold\n堆栈跟踪: {assertStack}\n{Dashes}\n"
            + "\n===== 日志结束 2024-02-01 00:00:03 =====\n";
        Assert.Equal(expected, FileText(log.GetLogFilePath()));
        // Shutdown clears the static instance, so the next world's LogManager is not taken for a
        // duplicate.
        Assert.Null(LogManager.Instance);
    }

    [Fact]
    public void TwoStartsInOneSecond_Should_AppendToOneFile()
    {
        var first = new ServiceWorld();
        ServiceWorld? second = null;
        try
        {
            first.Add<LogManager>("LogManager");
            first.Shutdown();
            // Same folder and 600 ms later is still the same second, hence the same file name. The
            // initialiser moves the clock before the LogManager is added.
            second = new ServiceWorld(first.DataDir) { Now = ServiceWorld.Start.AddMilliseconds(600) };
            var log = second.Add<LogManager>("LogManager");
            Debug.Log("again");

            Assert.Single(Directory.GetFiles(first.DataDir, "GameLog_*.txt"));
            // The second world is still running, so its part has no footer, yet its entry can
            // already be read from disk.
            Assert.Equal(
                Header("2024-01-31 23:59:58") + "\n===== 日志结束 2024-01-31 23:59:58 =====\n"
                + Header("2024-01-31 23:59:58") + $"[23:59:58] [Log] again\n{Dashes}\n",
                FileText(log.GetLogFilePath()));
        }
        finally
        {
            // The worlds share one folder: the first disposal deletes it, and the other accepts
            // that it is gone.
            second?.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void HugeMessages_Should_BeCutToALineOf64KiBWithTheFullSize()
    {
        using var world = new ServiceWorld();
        var log = world.Add<LogManager>("LogManager");
        // The repeated character takes 3 bytes in UTF-8, so the full size is 6 + 300,000 bytes. A
        // limit counted in characters would let far too much through.
        Debug.Log("保存" + new string('名', 100_000));
        // 70,000 single bytes and a 4-byte emoji give the 70004 named in the note.
        Debug.LogError(new string('x', 70_000) + "😺");
        Debug.Log("small after");
        world.Shutdown();

        var entries = FileText(log.GetLogFilePath()).Split('\n');
        // The limit holds for the finished line, with its time, type and cut note included.
        Assert.All(entries, line => Assert.True(Encoding.UTF8.GetByteCount(line) <= 64 * 1024, $"a line of {Encoding.UTF8.GetByteCount(line)} bytes"));
        Assert.Contains(entries, l => l.StartsWith("[23:59:58] [Log] 保存名名") && l.EndsWith($"[cut: the full message was {6 + 300_000} bytes]"));
        Assert.Contains(entries, l => l.StartsWith("[23:59:58] [Error] xxx") && l.EndsWith("[cut: the full message was 70004 bytes]"));
        Assert.Contains("[23:59:58] [Log] small after", entries);
        Assert.Equal("short", LogManager.Limit("short"));
    }

    [Fact]
    public void FailingWriter_Should_ReportOnce_NotFeedItself_AndStaySubscribed()
    {
        using var world = new ServiceWorld();
        var log = world.Add<LogManager>("LogManager");
        var path = log.GetLogFilePath();
        // A folder in the file's place makes the write fail.
        File.Delete(path);
        Directory.CreateDirectory(path);

        Debug.Log("lost");
        // The failure report is itself a log message. Were it sent to the file, it would fail and
        // report again, so exactly one message may follow "lost".
        var afterLost = world.Log.SkipWhile(l => l.Text != "lost").Skip(1).ToList();
        var report = Assert.Single(afterLost);
        Assert.Equal(LogType.Error, report.Type);
        Assert.StartsWith("写入日志文件失败: ", report.Text);
        Assert.True(report.Text.Length > "写入日志文件失败: ".Length, "the report carries the failure's message");

        Directory.Delete(path);
        Debug.Log("back");
        // The header went with the deleted file and is not repeated: the writer opens the path
        // anew and adds only the entry.
        Assert.Equal($"[23:59:58] [Log] back\n{Dashes}\n", FileText(path));
    }

    [Fact]
    public void EscapingException_Should_BeLoggedWithItsStack_BeforeTheHostExitsNonZero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mewpan-services", Guid.NewGuid().ToString("N"));
        try
        {
            // Copies the real game definition and replaces only its boot step, which throws after
            // the scene has loaded, when a LogManager is there to record it.
            var game = MewpanGame.Definition with
            {
                Boot = static (engine, _) =>
                {
                    MewpanGame.LoadBootScene(engine);
                    ThrowFromBoot();
                },
            };
            int exit = new HeadlessHost().Run(new HostOptions { Headless = true, Frames = 5, DataDir = dir }, game);

            Assert.Equal(ExitCodes.Crash, exit);
            var text = File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "GameLog_*.txt")));
            int at = text.IndexOf("] [Exception] InvalidOperationException: boot went wrong\n堆栈跟踪: ", StringComparison.Ordinal);
            Assert.True(at > 0, text);
            // The text from the match on starts inside the message line, so index 1 is the stack
            // line below it.
            var stackLine = text[at..].Split('\n')[1];
            Assert.Contains(nameof(ThrowFromBoot), stackLine);
            Assert.Contains("===== 日志结束 ", text[at..]);
        }
        finally
        {
            // The clock is static, so it is put back for the tests that follow.
            Clock.UseSystem();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// Kept as a named method so that its name can be looked for in the logged stack.
    /// </summary>
    private static void ThrowFromBoot() => throw new InvalidOperationException("boot went wrong");

    /// <summary>
    /// On the Android platform the toast call is really tried and fails here, which must end in one
    /// error line and not in an exception.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, LogType.Log, "Toast仅在Android设备上可用：暂无广告")]
    [InlineData(RuntimePlatform.WindowsPlayer, LogType.Log, "Toast仅在Android设备上可用：暂无广告")]
    [InlineData(RuntimePlatform.Android, LogType.Error, "调用Toast失败：")]
    public void ShowToast_Should_OnlyLog_AndNeverThrow(RuntimePlatform platform, LogType kind, string expectedStart)
    {
        using var world = new ServiceWorld(platform: platform);
        Tools.ShowToast("暂无广告");
        var line = Assert.Single(world.Log);
        Assert.Equal(kind, line.Type);
        Assert.StartsWith(expectedStart, line.Text);
    }
}
