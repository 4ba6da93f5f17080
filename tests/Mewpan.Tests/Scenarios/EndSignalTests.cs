using System.Diagnostics;
using System.Text.Json;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Scenarios;

public class EndSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task EndSignal_Should_QuitLikeClosingTheWindow_SavingTheCloseTime(string signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var folder = new TempFolder();
        string data = folder.File("data");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameBuild.MewpanDll(), "--headless", "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var saw = new TaskCompletionSource();
        var stdout = Task.Run(async () =>
        {
            while (await game.StandardOutput.ReadLineAsync() is string line)
            {
                if (line.Contains("BeginGame", StringComparison.Ordinal))
                {
                    saw.TrySetResult();
                }
            }
        });
        try
        {
            var first = await Task.WhenAny(saw.Task, game.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == saw.Task, "the level never began: " + (game.HasExited ? await stderr : "still running"));
            using (var kill = Process.Start("kill", new[] { "-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            {
                await kill.WaitForExitAsync();
            }
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(patience.Token);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
            }
        }
        await stdout;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "playerdata.json")));
        Assert.NotEqual(-1, save.RootElement.GetProperty("last_close_time").GetInt64());
        Assert.Empty(Directory.GetFiles(data, "*.tmp*"));
    }
}
