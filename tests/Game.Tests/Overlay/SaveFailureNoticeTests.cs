/*
 * Makes real saves fail in a temporary folder and checks that the on-screen strip, the settings'
 * failure flag and the log follow. The host is stepped and drawn by hand, so saves and the notice
 * advance only when Frames runs.
 */
using DustCommando.Engine;
using DustCommando.Game.Overlay;

namespace DustCommando.Game.Tests.Overlay;

/// <summary>Saving that starts failing mid-session is shown on screen until it works again.</summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    /// <summary>
    /// A random suffix keeps runs from sharing a folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dc-save-fails-" + Guid.NewGuid().ToString("N")[..8]);
    private string Main => Path.Combine(dir, StoredSettings.FileName);

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail the test during clean-up.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_strip_shows_while_saves_fail_and_goes_when_a_save_works_again()
    {
        Directory.CreateDirectory(dir);
        var log = new PlatformLog();
        using var settings = StoredSettings.Open(dir, log);
        using var host = new GameHost(new HostOptions { Settings = settings, Log = log });
        host.Scenes.Register("Menu", _ => { });
        host.Scenes.LoadImmediately("Menu");
        var notice = SaveFailureNotice.Install(host);
        void Frames(float seconds)
        {
            for (float t = 0; t < seconds; t += 0.1f)
            {
                host.Step(0.1f);
                host.DrawUi();
            }
        }

        settings.SetInt("LevelScore", 1);
        Frames(0.5f);
        Assert.False(notice.Showing);
        Assert.True(File.Exists(Main));

        // a folder where the file goes: the rename of every save fails
        File.Delete(Main);
        Directory.CreateDirectory(Main);
        settings.SetInt("LevelScore", 2);
        Frames(0.5f);
        Assert.True(settings.SaveFailing);
        Assert.True(notice.Showing);
        Assert.Contains(host.DrawUi().Commands, c => c.Text == SaveFailureNotice.Title);
        Frames(3);
        Assert.True(notice.Showing, "the strip went away while saving still fails");
        // Over three seconds of failing the log still holds a single line about it.
        Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));

        Directory.Delete(Main);
        // No value is set after the obstacle goes, so the save left pending has to be tried again
        // by stepping alone.
        Frames(1.5f);
        Assert.False(settings.SaveFailing);
        Assert.False(notice.Showing);
        Assert.Contains($"Settings are saved to '{Main}' again.", log.Lines);
    }
}
