using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>
/// One mission as a player starts it: a fresh run with an in-memory store that has the mode selected
/// and its levels open, the gameplay scene of the real build list loaded for a mode and level, and
/// helpers that step the clocks, click the interface and shoot soldiers through their hit locations.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public const float Frame = PointerScript.FrameTime;

    public GameHost Host { get; }
    public StoredSettings Saved { get; }

    public MissionRig(int mode, int level, Action<StoredSettings>? settings = null, int? seed = 5, Action<GlobalScripts>? run = null)
    {
        Saved = new StoredSettings();
        Saved.SetInt(Keys.ModeKey(mode), 1);
        Saved.SetInt(Keys.TankOf(mode), level + 1);
        Saved.SetInt(Keys.Volume, 1);
        settings?.Invoke(Saved);
        Host = new GameHost(new HostOptions { Settings = Saved });
        GlobalScripts.Of(Host).CurrLevelIndex = level;
        run?.Invoke(GlobalScripts.Of(Host));
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadImmediately(SceneNames.GamePlay);
        PointerScript.Frame(Host);
        // without a seed of its own the mission draws from the run's chance, as a played one does
        if (seed is { } own) Dialogs.Seed(own);
    }

    public GameDialogs Dialogs => GameDialogs.Of(Host)!;
    public ObjectiveHandler Tracker => ObjectiveHandler.Of(Host)!;
    public TimeController Timer => TimeController.Of(Host)!;
    public LevelManger Level => LevelManger.Of(Host)!;
    public SceneObject Player => Host.ActiveScene.FindIncludingInactive("Player")!;
    public PlayerVitals Vitals => Player.GetComponent<PlayerVitals>()!;
    public MissionPhase Phase => Dialogs.Phases.Current;
    public int Cash => Saved.GetInt(Keys.LevelScore);
    public List<string> Log => Host.Log.Lines.ToList();

    /// <summary>Runs frames of real and game time for <paramref name="seconds"/>, painting each one.</summary>
    public void Wait(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < n; i++) PointerScript.Frame(Host);
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in Host.ActiveScene.Roots)
            if (r.Name == parts[0])
                return (parts.Length == 1 ? r : r.FindChild(parts[1]))
                    ?? throw new InvalidOperationException($"no '{parts[1]}' under '{parts[0]}'");
        throw new InvalidOperationException($"no root '{parts[0]}'");
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public string Text(string path) => Find(path).GetComponent<Label>()!.Text;

    /// <summary>Clicks a button where it is painted, as a player would.</summary>
    public void Click(string path) => PointerScript.Click(Host, Find(path).GetComponent<Button>()!);

    /// <summary>
    /// Taps a button of the HUD as a touch would: while the mission is played the mouse is the look
    /// and holds the cursor, so HUD buttons are reached by touch (or their key).
    /// </summary>
    public void Tap(string path)
    {
        Find(path).GetComponent<Button>()!.Press();
        Wait(Frame);
    }

    public const string Start = "DialogCanvas/MissionPanel/Box/Start";

    /// <summary>Clicks the mission panel's start button and lets a frame pass.</summary>
    public MissionRig Begin()
    {
        Click(Start);
        Wait(Frame);
        return this;
    }

    /// <summary>The soldiers that are out and alive, in the order they were registered.</summary>
    public List<NpcDamageReceiver> LiveSoldiers() =>
        (EnemiesFinder.Of(Host)?.Enemies ?? new())
            .Where(e => !e.IsDestroyed && e.ActiveInHierarchy)
            .Select(e => e.GetComponent<NpcDamageReceiver>()!)
            .Where(r => r.IsAlive).ToList();

    /// <summary>Shoots a soldier as the player's weapons do: a hit on his torso (or head) location from <paramref name="range"/> away.</summary>
    public void Shoot(NpcDamageReceiver soldier, bool head = false, float range = 8f, float damage = 1000f)
    {
        var location = soldier.Owner.GetComponentsInChildren<HitLocation>(includeInactive: true).First(h => h.isHead == head);
        var from = soldier.Owner.Position + new Vector3(0, 1.5f, -range);
        location.ApplyDamage(damage, Vector3.UnitZ, from, Player, isPlayer: true, isExplosion: false);
    }

    /// <summary>Kills every soldier out now, one frame apart.</summary>
    public int KillAll(bool head = false)
    {
        int n = 0;
        foreach (var s in LiveSoldiers())
        {
            Shoot(s, head);
            n++;
            Wait(Frame);
        }
        return n;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
