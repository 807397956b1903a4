/*
 * Measures a whole interface frame on a 1920 by 1080 host with two canvases, a HUD and a shop list
 * of 30 items. Setup builds both, puts a held pointer on the screen and runs one frame before
 * timing starts. Each measured call then changes the health slider, the ammo label and the
 * pointer, runs a frame and builds the draw list, so it never repeats the previous call's input.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Benchmarks.UI;

/// <summary>
/// One frame of a gameplay-sized interface: a HUD with touch controls, labels and bars, plus a
/// shop-like scroll list, laid out, hit-tested under a held pointer and painted.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameHost host = null!;
    private Slider health = null!;
    private Label ammo = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { ScreenSize = new Vector2(1920, 1080) });
        var hud = UiBuilder.Canvas(host.ActiveScene, "Hud").Owner;
        UiBuilder.LookArea(hud, "Look", Place.RightStrip(640));
        UiBuilder.TouchPad(hud, "Move", Place.BottomLeft(40, 40, 240, 240));
        UiBuilder.TouchButton(hud, "Fire", Place.BottomRight(40, 40, 140, 140), InputAction.Fire, GameIcons.Fire);
        string[] icons = [GameIcons.Jump, GameIcons.Crouch, GameIcons.Reload, GameIcons.Scope, GameIcons.Grenade, GameIcons.Knife];
        // Lays the buttons out in rows of three: i = 4 gives column 1, row 1, so offsets 300 and
        // 140. InputAction.Jump + i pairs each icon with an action by position, so the order of
        // icons must follow the enum's order from Jump on.
        for (int i = 0; i < icons.Length; i++)
            UiBuilder.TouchButton(hud, icons[i], Place.BottomRight(200 + (i % 3) * 100, 40 + (i / 3) * 100, 90, 90), InputAction.Jump + i, icons[i], TouchButtonMode.Pulse);
        health = UiBuilder.Slider(hud, "Health", Place.TopLeft(20, 20, 300, 24));
        health.Interactable = false;
        ammo = UiBuilder.Label(hud, "Ammo", Place.Right(40, 0, 200, 60), "30 / 120", 36);
        UiBuilder.Label(hud, "Clock", Place.Top(0, 10, 200, 40), "02:00");
        UiBuilder.Label(hud, "Enemies", Place.Top(0, 50, 200, 30), "7 / 12");
        UiBuilder.IconButton(hud, "Pause", Place.TopRight(20, 20, 70, 70), UiIcons.Pause);
        var banner = UiBuilder.Dialog(hud, "Objective", Place.Top(0, 100, 600, 60));
        UiBuilder.Label(banner, "Text", Place.Fill(10), "Secure the area and eliminate every hostile in the base", 22).AutoShrink = true;

        var shop = UiBuilder.Canvas(host.ActiveScene, "Shop", 1).Owner;
        var list = UiBuilder.ScrollList(shop, "Weapons", Place.LeftStrip(400, 20, 120, 120), background: Color.Black.WithAlpha(0.4f));
        for (int i = 0; i < 30; i++)
        {
            var item = UiBuilder.Button(list.Content!.Owner, "Weapon" + i, Place.Sized(0, 90), "Weapon " + i, icon: GameIcons.Gun);
            UiBuilder.Icon(item.Owner, "Lock", Place.Right(10, 0, 30, 30), UiIcons.Lock);
        }
        host.Input.Next.Pointer = new Vector2(1500, 500);
        host.Input.Next.PointerHeld = true;
        host.Frame(1 / 60f);
    }

    [Benchmark]
    public int LayoutPointerAndPaint()
    {
        frame++;
        // Cycles through 0 to 0.99 in steps of 0.01; frame 150 gives 0.5.
        health.Value = (frame % 100) / 100f;
        // Alternates by odd and even frame, so the label's text differs from the previous call's
        // each time.
        ammo.Text = (frame & 1) == 0 ? "30 / 120" : "29 / 120";
        host.Input.Next.LookDelta = Vector2.Zero;
        // The pointer creeps from x = 1500 to 1519, then jumps back.
        host.Input.Next.Pointer = new Vector2(1500 + (frame % 20), 500);
        host.Frame(1 / 60f);
        return host.DrawUi().Commands.Count;
    }
}
