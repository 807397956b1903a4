using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Platform.Kit;

/// <summary>A headless playground: a host with stored settings, the scene for a mode and level, and small input helpers.</summary>
public sealed class Playground
{
    public GameHost Host { get; }
    public SceneObject Player { get; private set; } = null!;
    public PlayerMovement Movement => Player.GetComponent<PlayerMovement>()!;
    public PlayerVitals Vitals => Player.GetComponent<PlayerVitals>()!;
    public SmoothMouseLookOld Look => Player.FindChild("MainCamera")!.GetComponent<SmoothMouseLookOld>()!;
    public WeaponInventory Inventory => Player.FindChild("MainCamera/Weapons")!.GetComponent<WeaponInventory>()!;

    public Playground(int mode, int level, Action<StoredSettings>? settings = null, Action<GlobalScripts>? run = null)
    {
        var store = new StoredSettings();
        store.SetInt(Keys.ModeKey(mode), 1);
        settings?.Invoke(store);
        Host = new GameHost(new HostOptions { Settings = store });
        GlobalScripts.Of(Host).CurrLevelIndex = level;
        run?.Invoke(GlobalScripts.Of(Host));
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadImmediately(PlaygroundScene.Name);
        Player = Host.FindWithTag("Player")!;
        Host.Step(1 / 60f);
    }

    public void Step(float seconds) => Host.Step(seconds);

    public void Hold(InputAction a, bool down = true) => Host.Input.Next.Set(a, down);

    /// <summary>Holds the move stick at (x, forward) for <paramref name="seconds"/>, then lets go.</summary>
    public void Walk(Vector2 stick, float seconds)
    {
        Host.Input.Next.Move = stick;
        Step(seconds);
        Host.Input.Next.Move = Vector2.Zero;
    }

    /// <summary>Presses an action for one frame.</summary>
    public void Press(InputAction a)
    {
        Hold(a);
        Step(1 / 60f);
        Hold(a, false);
        Step(1 / 60f);
    }

    /// <summary>Turns the view straight at a world point (as a scripted move does) and lets it settle.</summary>
    public void AimAt(Vector3 point)
    {
        var cam = Player.FindChild("MainCamera")!;
        var d = point - cam.Position;
        Look.rotationX = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        Look.rotationY = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        Look.recoilX = Look.recoilY = 0;
        Look.playerMovedTime = Host.Clock.Time;
        Step(1 / 60f);
    }

    public List<NpcDamageReceiver> Soldiers() => Host.FindComponents<NpcDamageReceiver>();

    /// <summary>Takes the soldiers' guns away, for tests that count the player's own hit points.</summary>
    public Playground Disarm()
    {
        foreach (var gun in Host.FindComponents<DustCommando.Game.Combat.NPCAttack>(includeInactive: true)) gun.Enabled = false;
        return this;
    }
}
