/*
 * Plants an obstacle at the path given to --screenshot or --record and checks that option parsing
 * alone turns it down, with a one-line message and the usage exit code. Plant makes the obstacle
 * and returns the path to pass, Says gives the words the message must hold, and Cases pairs
 * options with obstacles. Two further tests cover a link replaced by a real file, and the built
 * game started without display variables. Each test case works in its own folder, made by the
 * constructor and removed by Dispose, because xUnit builds a new instance per case.
 */
using System.Diagnostics;
using DustCommando.App.CommandLine;
using DustCommando.App.Tests.Support;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Hostile;

/// <summary>The files a run writes where it is told (--screenshot, --record): checked before the first frame, written without following what is there.</summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dc-outputs-" + Guid.NewGuid().ToString("N")[..8]);

    public OutputFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public enum Planted { LinkToAFile, DanglingLink, Folder, Pipe, DevNull, MissingFolder, FileAsFolder }

    private string Plant(Planted planted, string extension)
    {
        var path = Path.Combine(dir, "out" + extension);
        switch (planted)
        {
            case Planted.LinkToAFile:
                File.WriteAllText(Path.Combine(dir, "target"), "x");
                File.CreateSymbolicLink(path, Path.Combine(dir, "target"));
                break;
            case Planted.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            case Planted.Folder: Directory.CreateDirectory(path); break;
            case Planted.Pipe:
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            // /dev/null is already there, so the recording case plants nothing and hands over the
            // device itself.
            case Planted.DevNull: return extension == ".png" ? Path.Combine(dir, "null.png") : "/dev/null";
            // Not even the first of the three folders is made, so the test can check afterwards
            // that parsing created none of them.
            case Planted.MissingFolder: return Path.Combine(dir, "no", "such", "folder", "out" + extension);
            case Planted.FileAsFolder:
                // A regular file stands where the path needs a folder, as in plain/out.rec.
                File.WriteAllText(Path.Combine(dir, "plain"), "x");
                return Path.Combine(dir, "plain", "out" + extension);
        }
        return path;
    }

    /// <summary>
    /// Both kinds of link expect the same words, so the entry itself has to be examined and not
    /// what it points to.
    /// </summary>
    private static string Says(Planted planted) => planted switch
    {
        Planted.LinkToAFile or Planted.DanglingLink => "is a link, not a file",
        Planted.Folder => "is a folder, not a file",
        Planted.Pipe or Planted.DevNull => "is a pipe or a device, not a file",
        Planted.MissingFolder => "does not exist",
        _ => "is not a folder",
    };

    public static TheoryData<string, Planted> Cases()
    {
        var cases = new TheoryData<string, Planted>();
        // Plant has no device to offer for a .png, so that pair is left out: 2 options by 7 kinds,
        // less one, gives 13 cases.
        foreach (var option in new[] { "--screenshot", "--record" })
            foreach (var planted in Enum.GetValues<Planted>())
                if (!(option == "--screenshot" && planted == Planted.DevNull)) cases.Add(option, planted);
        return cases;
    }

    [PosixTheory]
    [MemberData(nameof(Cases))]
    public void A_link_folder_pipe_device_or_missing_folder_gets_one_line_and_exit_code_2(string option, Planted planted)
    {
        var path = Plant(planted, option == "--record" ? ".rec" : ".png");
        var o = OptionParser.Parse(option == "--record" ? ["--headless", option, path] : [option, path], dir);
        Assert.True(o.ShouldExit, $"{option} {planted} was accepted");
        Assert.Equal(OptionParser.UsageExitCode, o.ExitCode);
        Assert.DoesNotContain('\n', o.Message!);
        Assert.StartsWith($"Option '{option}': ", o.Message);
        Assert.Contains(Says(planted), o.Message);
        // nothing was made on the way
        Assert.False(Directory.Exists(Path.Combine(dir, "no")));
    }

    [Fact]
    public void A_file_written_replacing_lands_whole_and_a_link_at_the_name_is_replaced_not_followed()
    {
        var target = Path.Combine(dir, "target");
        File.WriteAllText(target, "keep me");
        var path = Path.Combine(dir, "shot.png");
        File.CreateSymbolicLink(path, target);
        LocalFile.WriteReplacing(path, "new picture"u8);
        // Reading the text back would follow a link and still succeed, so the kind of the entry is
        // checked first.
        Assert.Equal(EntryKind.RegularFile, LocalFile.Probe(path));
        Assert.Equal("new picture", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(target));
        // The whole folder is listed to show that no temporary file stays behind; sorting makes
        // the order of the listing irrelevant.
        Assert.Equal(["shot.png", "target"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("--scene", "Moon", "no scene named 'Moon'")]
    [InlineData("--screenshot", "/nonexistent/shot.png", "the folder '/nonexistent' does not exist")]
    public void With_no_display_a_wrong_option_is_still_the_one_reported(string option, string value, string says)
    {
        var run = BuiltGame.Run([option, value, "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(OptionParser.UsageExitCode, run.ExitCode);
        Assert.Contains(says, run.Error);
        // The option has to be checked before a window is tried, or the missing display would be
        // reported instead.
        Assert.DoesNotContain("Cannot open a window", run.Error);
        Assert.False(Directory.Exists("/nonexistent"));
    }
}
