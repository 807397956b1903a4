using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The kit's bullet time: for a moment of real time the world runs slowed, so a kill the player earned
/// (a killing headshot whose location rolls its chance) plays out slowly. It starts only while time
/// runs at its normal pace, so it never lifts a pause, a dialog or the frozen world of the slow-motion
/// bullet; a pause holds it, and it hands the pace back only when nothing else set another meanwhile.
/// </summary>
public sealed class BulletTime : Component
{
    /// <summary>The world's pace while bullet time runs.</summary>
    public const float Scale = 0.3f;
    /// <summary>Real seconds it lasts, pauses not counted.</summary>
    public const float RealSeconds = 1.2f;

    private float left;

    /// <summary>Bullet time runs now.</summary>
    public bool Running { get; private set; }

    /// <summary>Starts bullet time on <paramref name="host"/>; false (nothing changed) unless time ran at its normal pace.</summary>
    public static bool Start(GameHost host)
    {
        if (host.Clock.TimeScale != 1f) return false;
        var time = host.FindComponent<BulletTime>() ?? host.ActiveScene.CreateObject("BulletTime").AddComponent<BulletTime>();
        time.Running = true;
        time.left = RealSeconds;
        host.Clock.TimeScale = Scale;
        host.Log.Write("Bullet time");
        return true;
    }

    protected override void Update()
    {
        if (!Running) return;
        float pace = Time.TimeScale;
        // paused: bullet time waits with the world
        if (pace == 0) return;
        // something else set the pace (a resume, a hit that ends slow motion): it is theirs now
        if (pace != Scale)
        {
            Running = false;
            return;
        }
        left -= Time.UnscaledDeltaTime;
        if (left > 0) return;
        Running = false;
        Time.TimeScale = 1f;
    }
}
