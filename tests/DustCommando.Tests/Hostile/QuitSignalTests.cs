using System.Diagnostics;
using DustCommando.App.Tests.Support;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Hostile;

/// <summary>A logout or a service stop sends the running game a signal; it quits as the close button would.</summary>
public class QuitSignalTests
{
    [PosixTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_quit_signal_saves_the_pending_settings_and_exits_cleanly(string signal)
    {
        var data = Path.Combine(Path.GetTempPath(), "dc-signal-" + Guid.NewGuid().ToString("N")[..8]);
        // the child inherits what this process ignores (a runner started under nohup ignores SIGHUP);
        // the game is started with the default dispositions so the test sees the game's own handling
        var psi = new ProcessStartInfo("env")
        {
            ArgumentList = { "--default-signal=HUP,TERM", "dotnet", BuiltGame.DllPath, "--headless", "--scene", "Sandbox", "--mode", "2", "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(psi)!;
        _ = game.StandardError.ReadToEndAsync();
        string? line;
        while ((line = game.StandardOutput.ReadLine()) != null && !line.StartsWith("Start-up:", StringComparison.Ordinal)) { }
        Assert.NotNull(line);

        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var rest = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(20_000)) { game.Kill(); Assert.Fail("the game did not quit on the signal"); }

        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"Quit: SIG{signal} received; saving and closing.", await rest);
        var log = new PlatformLog();
        using (var saved = StoredSettings.Open(data, log)) Assert.Equal(1, saved.GetInt("Mode2"));
        Assert.Empty(log.Lines);
        Directory.Delete(data, recursive: true);
    }
}
