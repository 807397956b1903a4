using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Mission;

/// <summary>
/// Applies the sound switch when the scene starts, and keeps the alarm a scene control can turn off.
/// </summary>
public sealed class GameController : Component
{
    public AudioSource? alarmAudioSource;
    public bool isAlarmedOn;

    protected override void OnCreated()
    {
        var s = Host.Settings;
        if (s != null && s.HasKey(Keys.Volume)) Progress.ApplySoundSwitch(s, Host.Audio);
    }

    public void TurnOffAlarm()
    {
        if (!isAlarmedOn) return;
        isAlarmedOn = false;
        alarmAudioSource?.Stop();
    }
}
