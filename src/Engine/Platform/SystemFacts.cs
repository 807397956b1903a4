using System.Diagnostics;

namespace DustCommando.Engine;

/// <summary>Facts about the machine and the few things the game asks of the operating system.</summary>
public interface ISystemFacts
{
    /// <summary>Physical memory in megabytes.</summary>
    int SystemMemoryMB { get; }
    /// <summary>True when the network can be reached.</summary>
    bool IsReachable { get; }
    /// <summary>Opens a web address in the system browser. Returns false when it was refused.</summary>
    bool OpenUrl(string url);
    /// <summary>Called when the game quits.</summary>
    void OnQuit();

    /// <summary>An address <see cref="OpenUrl"/> accepted but no browser then showed (the opener gave up); false when there is none.</summary>
    bool TryTakeFailedUrl(out string url)
    {
        url = "";
        return false;
    }
}

/// <summary>The real machine: memory from the OS, reachability unless told offline, URLs opened without a shell.</summary>
public sealed class DefaultSystemFacts : ISystemFacts
{
    public bool Offline { get; set; }
    public List<string> OpenedUrls { get; } = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> failed = new();

    public bool TryTakeFailedUrl(out string url) => failed.TryDequeue(out url!);
    /// <summary>When false, URLs are recorded but no browser is started (tests, headless runs).</summary>
    public bool LaunchBrowser { get; set; }

    public int SystemMemoryMB
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                        return (int)(kb / 1024);
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
            return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        }
    }

    public bool IsReachable => !Offline && NetworkWatch.Available;

    /// <summary>
    /// Starts watching the network on a worker thread, so the first question (the ad layer's first load,
    /// seconds into a scene) finds the answer ready instead of paying for the system's first walk.
    /// </summary>
    public static void WatchNetworkSoon() => ThreadPool.QueueUserWorkItem(static _ => _ = NetworkWatch.Available);

    /// <summary>
    /// Whether any network interface is up. Asking the system walks every interface and its addresses
    /// (tens of KB of garbage per question on Linux), and the game asks at every ad load, show and timed
    /// retry, so the answer is read once and then kept up to date by the system's change notices, which
    /// arrive on their own thread. Where the notices are not available, every question asks the system.
    /// </summary>
    private static class NetworkWatch
    {
        private static volatile bool available;
        private static readonly bool watched = Watch();

        public static bool Available => watched ? available : Read();

        private static bool Read()
        {
            try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
            catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
        }

        private static bool Watch()
        {
            try
            {
                System.Net.NetworkInformation.NetworkChange.NetworkAvailabilityChanged += (_, e) => available = e.IsAvailable;
                // an address coming or going can change the answer without an availability notice
                System.Net.NetworkInformation.NetworkChange.NetworkAddressChanged += (_, _) => available = Read();
                available = Read();
                return true;
            }
            catch (Exception e) when (e is PlatformNotSupportedException or System.Net.NetworkInformation.NetworkInformationException) { }
            return false;
        }
    }

    public bool OpenUrl(string url)
    {
        // only web addresses: anything else (a path, a command) is refused rather than handed to the OS
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else
            {
                // without a desktop session or its opener there is no browser to hand the page to
                if (Environment.GetEnvironmentVariable("DISPLAY") is null or "" && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null or "") return false;
                if (!OnPath("xdg-open")) return false;
                psi.FileName = "xdg-open";
            }
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var p = Process.Start(psi);
            if (p == null) return false;
            string address = uri.AbsoluteUri;
            // the opener says only by its exit code that it found no browser; that is told later, off this thread
            _ = Task.Run(() =>
            {
                using (p)
                {
                    if (p.WaitForExit(10_000) && p.ExitCode != 0) failed.Enqueue(address);
                }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public void OnQuit() { }

    private static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try { if (File.Exists(Path.Combine(dir, program))) return true; }
            catch (ArgumentException) { }
        }
        return false;
    }
}
