using DustCommando.Engine;

namespace DustCommando.Game.Analytics;

/// <summary>
/// The single place every ad step is named. Reporting stays on the device: the two offline show
/// events write a line, every other value has no visible effect.
/// </summary>
public sealed class AdmobGA_Helper
{
    /// <summary>The reporting of <paramref name="host"/>'s run.</summary>
    public static AdmobGA_Helper Of(GameHost host) => host.Services.Get<AdmobGA_Helper>();

    /// <summary>Raised for every value reported, valid or not; diagnostics and tests listen here (a new run starts with none).</summary>
    public event Action<AdmobGAEvents>? Reported;

    /// <summary>Reports one ad event. Not gated by any switch, connectivity or initialisation.</summary>
    public void GA_Log(AdmobGAEvents log)
    {
        Reported?.Invoke(log);
        switch (log)
        {
            case AdmobGAEvents.InterstialOffline:
                Logging.Write("QZ >> Admob_iad_ShowCall_Offline");
                break;
            case AdmobGAEvents.StaticInterstialOffline:
                Logging.Write("QZ >> Admob_iadStatic_ShowCall_Offline");
                break;
        }
    }

    /// <summary>The ad layer's analytics sink for a named event. Deliberately not connected to the analytics service: no ad event leaves the device.</summary>
    public static void LogGAEvent(string log) => _ = log;
}
