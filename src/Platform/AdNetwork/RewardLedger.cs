using System.Globalization;
using System.Text;
using DustCommando.Engine;

namespace DustCommando.Platform.AdNetwork;

/// <summary>One reward the network granted: its id (1, 2, ... in the order granted), the ad unit and the kind of ad.</summary>
public readonly record struct RewardGrant(long Id, string Kind, string AdUnitId);

/// <summary>
/// The network's own record of the rewards it granted, as a server keeps them for its verification
/// callbacks: one line per grant, appended and synced to the disk before the game hears of the reward, so
/// a game that dies between the notice and its credit finds the grant on its next start and claims it
/// then. A line cut off by a crash was never announced and is not a grant.
/// </summary>
public sealed class RewardLedger
{
    public const string FileName = "ad-rewards.ledger";
    public const string RewardedKind = "rewarded";
    public const string RewardedInterstitialKind = "rewarded-interstitial";

    private readonly object gate = new();
    private readonly string path;
    private readonly PlatformLog? log;
    private bool toldFailure;

    public RewardLedger(string folder, PlatformLog? log = null)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
    }

    public string FilePath => path;

    /// <summary>Every grant on record, oldest first.</summary>
    public IReadOnlyList<RewardGrant> Grants()
    {
        lock (gate) return Read();
    }

    /// <summary>The last read found the ledger there but could not read it: an empty <see cref="Grants"/> then says nothing.</summary>
    public bool Unreadable { get; private set; }

    /// <summary>
    /// Records a grant and returns its id once it is on the disk; 0 when it cannot be recorded (the reward is
    /// still announced, it just cannot be recovered after a crash).
    /// </summary>
    public long Grant(string kind, string adUnitId)
    {
        lock (gate)
        {
            try
            {
                // read back the last id each time: another copy of the game may have granted since
                var grants = Read();
                long id = grants.Count == 0 ? 1 : grants[^1].Id + 1;
                var line = Encoding.UTF8.GetBytes(Line(id, kind, adUnitId));
                using var file = LocalFile.OpenAppend(path);
                file.Write(line);
                file.Sync();
                toldFailure = false;
                return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!toldFailure) log?.Write($"Ad network: reward ledger '{path}' cannot be written ({e.Message}); rewards are still paid but not kept for recovery.");
                toldFailure = true;
                return 0;
            }
        }
    }

    private static string Line(long id, string kind, string unit)
    {
        var body = string.Create(CultureInfo.InvariantCulture, $"grant {id} {kind} {unit}");
        return body + " " + Crc32Hex(body) + "\n";
    }

    private List<RewardGrant> Read()
    {
        var list = new List<RewardGrant>();
        string text;
        Unreadable = false;
        try { text = File.Exists(path) ? LocalFile.ReadText(path, 64 << 20) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable = true;
            return list;
        }
        // only whole lines: a line cut short by a crash has no newline (or no matching check) and never counted
        int end = text.LastIndexOf('\n');
        if (end < 0) return list;
        foreach (var line in text[..end].Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts.Length != 5 || parts[0] != "grant") continue;
            if (Crc32Hex(string.Join(' ', parts[..4])) != parts[4]) continue;
            if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long id)) continue;
            if (list.Count > 0 && id <= list[^1].Id) continue;
            list.Add(new RewardGrant(id, parts[2], parts[3]));
        }
        return list;
    }

    private static string Crc32Hex(string s) =>
        System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(s)).ToString("x8", CultureInfo.InvariantCulture);
}
