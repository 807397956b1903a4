using System.Numerics;
using DustCommando.App.Input;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.App.Tests.Input;

/// <summary>
/// A mission playground driven by an input script the way the headless loop drives it: each frame
/// the device picture is cleared, the script plays onto it and the binding table resolves it.
/// </summary>
internal sealed class ScriptedPlayground
{
    public GameHost Host { get; }
    public SceneObject Player { get; }
    public PlayerMovement Movement => Player.GetComponent<PlayerMovement>()!;
    public PlayerVitals Vitals => Player.GetComponent<PlayerVitals>()!;
    public SmoothMouseLookOld Look => Player.FindChild("MainCamera")!.GetComponent<SmoothMouseLookOld>()!;
    public WeaponInventory Inventory => Player.FindChild("MainCamera/Weapons")!.GetComponent<WeaponInventory>()!;
    public AimDownSights Sights => Player.FindChild("MainCamera/Weapons")!.GetComponent<AimDownSights>()!;
    public WeaponBehavior Gun => (WeaponBehavior)Inventory.CurrentWeapon!;
    public TargetLock Lock => Player.FindChild("MainCamera")!.GetComponent<TargetLock>()!;
    private InputMapper Mapper => Player.GetComponent<InputMapper>()!;

    private readonly HashSet<string> seen = [];

    public ScriptedPlayground(Action<StoredSettings>? settings = null, Action<GlobalScripts>? run = null)
    {
        var store = new StoredSettings();
        store.SetInt(Keys.ModeKey(1), 1);
        settings?.Invoke(store);
        Host = new GameHost(new HostOptions { Settings = store });
        GlobalScripts.Of(Host).CurrLevelIndex = 0;
        run?.Invoke(GlobalScripts.Of(Host));
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadImmediately(PlaygroundScene.Name);
        Player = Host.FindWithTag("Player")!;
        Host.Step(1 / 60f);
    }

    /// <summary>Runs <paramref name="script"/> for <paramref name="seconds"/>; its times count from now.</summary>
    public void Play(string script, float seconds)
    {
        var router = new InputRouter(BindingTable.Default, new ScriptPlayer(InputScript.Parse(script)));
        float start = Host.Clock.UnscaledTime;
        var next = Host.Input.Next;
        while (Host.Clock.UnscaledTime - start < seconds - 1e-4f)
        {
            Array.Clear(next.Actions);
            Array.Clear(next.Keys);
            next.Move = Vector2.Zero;
            next.PointerHeld = false;
            router.Route(next, Host.Clock.UnscaledTime - start);
            Host.Step(1 / 60f);
            Record();
        }
    }

    private void Record()
    {
        var m = Mapper;
        if (m.meleePress) seen.Add("melee");
        if (m.fireModePress) seen.Add("fire mode");
        if (m.flashlightPress) seen.Add("flashlight");
        if (m.autoFirePress) seen.Add("auto-fire");
        foreach (var a in (InputAction[])[InputAction.Submit, InputAction.Cancel, InputAction.FullScreen, InputAction.Screenshot])
            if (Host.Input.Down(a)) seen.Add(a.ToString());
    }

    /// <summary>The kit reported this press (or the host this action) on some frame of the run.</summary>
    public bool Saw(string what) => seen.Contains(what);
}

/// <summary>
/// Every control of the README's controls table, pressed by a script through the binding table, does
/// what the table says in a mission. Controls with no effect on the weapon drawn first (the flashlight,
/// confirm, the window keys) are checked where the game would read them.
/// </summary>
public class ControlsInPlayTests
{
    // the weapon is drawn and ready by then
    private const float Ready = 0.6f;
    /// <summary>Reloads wait until the scene has settled for two seconds.</summary>
    private const float Settled = 2.3f;

    /// <summary>A control's script, how long it runs, and a check armed before the run.</summary>
    internal sealed record Case(string Script, float Seconds, Func<ScriptedPlayground, Func<bool>> Arrange, bool OwnsWeapons = false);

    private static Func<bool> Moved(ScriptedPlayground p, Vector3 way)
    {
        var from = p.Player.Position;
        return () =>
        {
            // the view's heading decides where forward is
            var cam = p.Player.FindChild("MainCamera")!;
            var forward = Vector3.Normalize(cam.Forward with { Y = 0 });
            var right = Vector3.Normalize(cam.Right with { Y = 0 });
            var want = forward * way.Z + right * way.X;
            var moved = (p.Player.Position - from) with { Y = 0 };
            return Vector3.Dot(moved, want) > 1f && moved.Length() < Vector3.Dot(moved, want) * 1.2f;
        };
    }

    private static Case Walk(string key, Vector3 way) =>
        new($"{Ready} keydown {key}\n{Ready + 0.6f} keyup {key}", Ready + 0.8f, p => Moved(p, way));

    private static Case Press(string key, Func<ScriptedPlayground, Func<bool>> arrange, float seconds = 0.3f, bool owns = false) =>
        new($"{Ready} keydown {key}\n{Ready + 0.1f} keyup {key}", Ready + seconds, arrange, owns);

    private static Case Seen(string key, string what) => Press(key, p => () => p.Saw(what));

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Mouse: look"] = new($"{Ready} look 200 0", Ready + 0.4f, p => { float h = p.Look.rotationX; return () => p.Look.rotationX > h + 2; }),
        ["W: move forward"] = Walk("W", new(0, 0, 1)),
        ["S: move back"] = Walk("S", new(0, 0, -1)),
        ["A: move left"] = Walk("A", new(-1, 0, 0)),
        ["D: move right"] = Walk("D", new(1, 0, 0)),
        ["Up: move forward"] = Walk("Up", new(0, 0, 1)),
        ["Down: move back"] = Walk("Down", new(0, 0, -1)),
        ["Left: move left"] = Walk("Left", new(-1, 0, 0)),
        ["Right: move right"] = Walk("Right", new(1, 0, 0)),
        ["Left button: fire"] = new($"{Ready} buttondown Left\n{Ready + 0.3f} buttonup Left", Ready + 0.4f,
            p => { int shots = p.Gun.shotsFired; return () => p.Gun.shotsFired > shots; }),
        ["Right button: zoom"] = new($"{Ready} buttondown Right", Ready + 0.3f, p => () => p.Sights.zoomed),
        ["R: reload"] = new($"{Settled} keydown R\n{Settled + 0.1f} keyup R", Settled + 0.3f, p => { p.Gun.bulletsLeft = 1; return () => p.Gun.IsReloading; }),
        ["Space: jump"] = Press("Space", p => { float y = p.Player.Position.Y; return () => p.Player.Position.Y > y + 0.2f; }),
        ["C: crouch"] = Press("C", p => () => p.Movement.crouched),
        ["Z: prone"] = Press("Z", p => () => p.Movement.prone),
        ["Left Shift: sprint"] = new($"{Ready} keydown LeftShift\n{Ready} keydown W", Ready + 0.5f, p => () => p.Movement.sprintActive),
        // owned in slot order: 1 pistol (slot 2), 2 UMP (4), 3 AK (5, drawn first), 4 sniper (7)
        ["4: choose weapon"] = Press("4", p => () => p.Inventory.currentWeapon == 7, owns: true),
        ["1: choose weapon"] = Press("1", p => () => p.Inventory.currentWeapon == 2, owns: true),
        ["Wheel up: next weapon"] = new($"{Ready} wheel 1", Ready + 0.1f, p => () => p.Inventory.currentWeapon == 7, OwnsWeapons: true),
        ["Wheel down: previous weapon"] = new($"{Ready} wheel -1", Ready + 0.1f, p => () => p.Inventory.currentWeapon == 4, OwnsWeapons: true),
        ["G: grenade"] = Press("G", p => { int n = p.Inventory.GrenadesLeft; return () => p.Inventory.GrenadesLeft == n - 1; }),
        ["Esc: pause"] = Press("Escape", p => () => p.Vitals.paused),
        ["V: melee"] = Press("V", p => { float t = p.Gun.lastMeleeTime; return () => p.Gun.lastMeleeTime > t; }),
        // the AK drawn first fires automatic; the control makes it semi-automatic
        ["B: fire mode"] = Press("B", p => () => p.Gun.Traits.semiAuto),
        ["F: flashlight"] = Seen("F", "flashlight"),
        ["T: auto-fire"] = Press("T", p => () => p.Lock.auto),
        ["Esc: back"] = Seen("Escape", "Cancel"),
        ["Enter: confirm"] = Seen("Enter", "Submit"),
        ["F11: full screen"] = Seen("F11", "FullScreen"),
        ["F12: screenshot"] = Seen("F12", "Screenshot"),
    };

    public static TheoryData<string> Controls => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_does_in_play_what_the_controls_table_says(string control)
    {
        var c = Cases[control];
        // bought in the shop, the AK-47 chosen there: the mission starts with it in hand
        var p = c.OwnsWeapons
            ? new ScriptedPlayground(s => { s.SetInt(Keys.M4, 1); s.SetInt(Keys.Snipper, 1); s.SetInt(Keys.UMP, 1); s.SetInt(Keys.AK47, 1); }, g => g.weaponIndex = 5)
            : new ScriptedPlayground();
        var check = c.Arrange(p);
        p.Play(c.Script, c.Seconds);
        Assert.True(check(), $"{control}: no effect after the script");
        Assert.Equal(0, p.Host.ErrorCount);
    }

    [Fact]
    public void Nothing_pressed_leaves_the_player_where_it_stands_with_its_weapon()
    {
        var p = new ScriptedPlayground();
        var at = p.Player.Position;
        int weapon = p.Inventory.currentWeapon;
        p.Play("", 1.2f);
        Assert.True(Vector3.Distance(at with { Y = 0 }, p.Player.Position with { Y = 0 }) < 0.05f);
        Assert.Equal(weapon, p.Inventory.currentWeapon);
        Assert.False(p.Vitals.paused || p.Movement.crouched || p.Movement.prone);
    }

    [Fact]
    public void A_scripted_W_walks_exactly_as_far_as_the_move_stick_held_forward()
    {
        var keyed = new ScriptedPlayground();
        var from = keyed.Player.Position;
        keyed.Play("0 keydown W", 1f);
        var stick = new ScriptedPlayground();
        stick.Play("0 move 0 1", 1f);
        Assert.True(Vector3.Distance(from, keyed.Player.Position) > 2f);
        Assert.Equal(stick.Player.Position.X, keyed.Player.Position.X, 3);
        Assert.Equal(stick.Player.Position.Z, keyed.Player.Position.Z, 3);
    }
}
