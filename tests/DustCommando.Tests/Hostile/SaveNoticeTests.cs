/*
 * Holds a data folder with one StoredSettings while a second copy of the game starts on it, then
 * follows the notice scene to quitting or playing on. Start builds a headless GameApp from options
 * and a script file, and Where supplies the button positions the script clicks. The constructor
 * takes the folder before each test; tests that need it free dispose firstCopy first. One shared
 * body swaps the second copy for an obstacle that blocks saving, and ImmutableFileFactAttribute
 * skips its chattr variant where that cannot work.
 */
using System.Globalization;
using DustCommando.App.CommandLine;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;

namespace DustCommando.App.Tests.Hostile;

/// <summary>A second copy of the game on a data folder another copy holds says so before the start screen and lets the player quit.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "dc-notice-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly StoredSettings firstCopy;

    /// <summary>
    /// Nothing else in this class makes the data folder before Start writes its script there, so
    /// Start relies on this call having created it.
    /// </summary>
    public SaveNoticeTests() => firstCopy = StoredSettings.Open(data, new PlatformLog());

    public void Dispose()
    {
        // Some tests have already disposed this copy, so StoredSettings has to accept a second
        // Dispose.
        firstCopy.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives a button's centre as "x y" for a click line. It loads the notice in a host of its own
    /// because the script must be written before the app exists. The invariant culture keeps the
    /// decimal mark a point on any machine.
    /// </summary>
    private static string Where(string button)
    {
        var probe = new GameHost();
        GameScenes.Register(probe.Scenes);
        probe.Scenes.LoadImmediately(SaveNoticeScene.Name);
        var at = PointerScript.CentreOf(probe, probe.Scenes.Active.Find("NoticeCanvas/Notice/" + button)!.GetComponent<Button>()!);
        probe.Dispose();
        return $"{at.X.ToString(CultureInfo.InvariantCulture)} {at.Y.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Returns an app that is created but not yet run, so a test can look at the first scene before
    /// calling Run. Extra options go after the common ones, and the caller disposes the app.
    /// </summary>
    private GameApp Start(string script, params string[] more)
    {
        var file = Path.Combine(data, "script.txt");
        File.WriteAllText(file, script);
        var parsed = OptionParser.Parse(["--headless", "--data-dir", data, "--script", file, .. more], data);
        Assert.False(parsed.ShouldExit, parsed.Message);
        var (app, code) = GameApp.Create(parsed.Options!, TextWriter.Null);
        Assert.Equal(0, code);
        return app!;
    }

    [Fact]
    public void The_notice_comes_first_and_quit_ends_the_run()
    {
        using var app = Start($"0.2 click {Where("Quit")}\n5 quit");
        Assert.Equal(SaveNoticeScene.Name, app.Host.Scenes.Active.Name);
        Assert.Equal(0, app.Run());
        // At 60 steps a second the click at 0.2 s falls on frame 12, while the scripted quit at 5
        // s would be frame 300. The range thus shows that the button ended the run.
        Assert.InRange(app.FramesRun, 10, 20);
        Assert.Contains("Save notice: Another copy of the game is running on this data folder. This copy will not save your progress.", app.Log.Lines);
        Assert.Contains(app.Log.Lines, l => l.Contains("is in use by another copy of the game"));
    }

    [Fact]
    public void Playing_on_goes_to_the_scene_the_game_was_to_start_in()
    {
        using (var app = Start($"0.2 click {Where("PlayWithoutSaving")}\n0.4 quit"))
        {
            app.Run();
            Assert.Equal(SceneNames.StartScreen, app.Host.Scenes.Active.Name);
        }
        // The first app is disposed by now, but firstCopy still holds the folder, so the notice
        // comes up again, this time ahead of the requested scene.
        using (var app = Start($"0.2 click {Where("PlayWithoutSaving")}\n0.4 quit", "--scene", GameScenes.Sandbox))
        {
            app.Run();
            Assert.Equal(GameScenes.Sandbox, app.Host.Scenes.Active.Name);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.WeaponSlection)]
    public void Playing_on_without_saving_keeps_the_ad_layer_a_rewarded_video_loads(string? scene)
    {
        // A null scene leaves out --scene and takes the default start. The run lasts 30 s of
        // script time so that the video has time to load.
        using var app = Start($"0.2 click {Where("PlayWithoutSaving")}\n30 quit", scene == null ? [] : ["--scene", scene]);
        app.Run();
        Assert.False(app.Host.Settings!.SavesToDisk);
        var ads = Game.Ads.AdmobAdsManager.Of(app.Host);
        // The pattern also fails on null, so a missing manager and a destroyed one give the same
        // message.
        Assert.True(ads is { IsDestroyed: false }, "no ad manager after playing on without saving");
        Assert.True(ads!.IsRewardedAdReady(), "no rewarded video loaded");
    }

    public enum Obstacle { FolderAtTheFile, ImmutableFile }

    [Fact]
    public void A_folder_at_the_settings_file_is_said_before_the_start_screen_and_clears_once_saving_works() =>
        A_save_that_cannot_happen_is_said_before_the_start_screen_and_clears_once_saving_works(Obstacle.FolderAtTheFile);

    [ImmutableFileFact]
    public void An_immutable_settings_file_is_said_before_the_start_screen_and_clears_once_saving_works() =>
        A_save_that_cannot_happen_is_said_before_the_start_screen_and_clears_once_saving_works(Obstacle.ImmutableFile);

    /// <summary>
    /// Shared by two tests because only the chattr one needs the skipping attribute.
    /// </summary>
    private void A_save_that_cannot_happen_is_said_before_the_start_screen_and_clears_once_saving_works(Obstacle obstacle)
    {
        // Frees the folder, so that the notice can only come from the failing save and not from a
        // second copy.
        firstCopy.Dispose();
        var main = Path.Combine(data, StoredSettings.FileName);
        if (obstacle == Obstacle.FolderAtTheFile) Directory.CreateDirectory(main);
        else
        {
            // chattr needs an existing file, so a score is saved first; leaving the using scope
            // must write it, as there is no Flush.
            using (var s = StoredSettings.Open(data, new PlatformLog())) s.SetInt("LevelScore", 40);
            Assert.True(Chattr("+i", main));
        }
        // The finally clears the flag even after a failed assertion, since an immutable file would
        // keep Dispose from deleting the folder. Clearing it twice does no harm.
        try
        {
            using var app = Start($"0.2 click {Where("PlayWithoutSaving")}\n5 quit");
            Assert.Equal(SaveNoticeScene.Name, app.Host.Scenes.Active.Name);
            var settings = app.Host.Settings!;
            // Run has not been called yet, so creating the app must already have tried a save and
            // noted the failure.
            Assert.True(settings.SaveFailing);
            Assert.Single(app.Log.Lines, l => l.StartsWith($"Settings could not be saved to '{main}' (", StringComparison.Ordinal));

            // the obstacle goes while the game plays on: the next save works and the notice goes
            if (obstacle == Obstacle.FolderAtTheFile) Directory.Delete(main);
            else Chattr("-i", main);
            // 41 differs from the 40 stored earlier, so reading it back at the end proves that
            // this later save reached the disk.
            settings.SetInt("LevelScore", 41);
            app.Run();
            Assert.Contains("Save notice: Your progress cannot be saved right now. The game plays on and saves again as soon as it can.", app.Log.Lines);
            Assert.False(settings.SaveFailing);
            Assert.Null(settings.NotSavingReason);
        }
        finally { if (obstacle == Obstacle.ImmutableFile) Chattr("-i", main); }
        // The app was disposed on leaving the try block, so the folder is free to open again.
        using var again = StoredSettings.Open(data, new PlatformLog());
        Assert.Equal(41, again.GetInt("LevelScore"));
    }

    /// <summary>
    /// A refusal and a missing chattr program both come back as false; callers that only clear the
    /// flag ignore the result.
    /// </summary>
    internal static bool Chattr(string change, string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [change, path]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void The_copy_that_owns_the_folder_starts_straight_on_the_start_screen()
    {
        firstCopy.Dispose();
        using var app = Start("1 quit");
        Assert.Equal(SceneNames.StartScreen, app.Host.Scenes.Active.Name);
    }
}

/// <summary>A test that marks a file immutable; skipped, saying why, where this user or file system cannot.</summary>
public sealed class ImmutableFileFactAttribute : FactAttribute
{
    private static readonly string? WhyNot = Probe();

    public ImmutableFileFactAttribute()
    {
        if (WhyNot != null) Skip = WhyNot;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "immutable files are marked with chattr, on Linux";
        var file = Path.Combine(Path.GetTempPath(), "dc-immutable-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllText(file, "x");
        // The flag is taken off again before deleting, because an immutable file cannot be
        // removed, even by root.
        try { return SaveNoticeTests.Chattr("+i", file) ? null : "chattr +i is refused here (it needs root and a file system that keeps the flag)"; }
        finally
        {
            SaveNoticeTests.Chattr("-i", file);
            File.Delete(file);
        }
    }
}
