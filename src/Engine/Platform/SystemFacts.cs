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
}

/// <summary>The real machine: memory from the OS, reachability unless told offline, URLs opened without a shell.</summary>
public sealed class DefaultSystemFacts : ISystemFacts
{
    public bool Offline { get; set; }
    public List<string> OpenedUrls { get; } = new();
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

    public bool IsReachable => !Offline && System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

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
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    public void OnQuit() { }
}
