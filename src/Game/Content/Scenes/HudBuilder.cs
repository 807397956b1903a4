using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The gameplay HUD and touch controls: health bar top left, crosshair and hit marker in the middle,
/// ammo count and weapon switch on the right, the move pad bottom left, the fire button bottom right
/// with jump, crouch, reload, zoom and grenade around it, pause top right, and a look area over the
/// rest of the screen. Mouse and keys do the same things.
/// </summary>
public static class HudBuilder
{
    public static KitHud Create(Scene scene, PlayerVitals vitals)
    {
        var canvas = UiBuilder.Canvas(scene, "HUD", sortOrder: 10);
        var root = canvas.Owner;
        var hud = root.AddComponent<KitHud>(h => h.vitals = vitals);

        // pain flash under everything
        hud.painFlash = UiBuilder.Image(root, "Pain", Place.Fill(), Color.Clear);

        // health, top left
        var panel = UiBuilder.Panel(root, "Health", Place.TopLeft(20, 18, 300, 44), new Color(0, 0, 0, 0.45f), 8);
        UiBuilder.Icon(panel, "Heart", Place.Left(8, 0, 30, 30), GameIcons.Heart, new Color(0.95f, 0.3f, 0.3f));
        UiBuilder.Image(panel, "Track", Place.Left(46, 0, 190, 14), new Color(0.1f, 0.1f, 0.1f, 0.8f), UiShape.RoundedRect, 4);
        hud.healthFill = UiBuilder.Bar(panel, "Fill", Place.Left(46, 0, 190, 14), new Color(0.35f, 0.85f, 0.35f), FillMethod.Horizontal, 1, UiShape.RoundedRect);
        hud.healthText = UiBuilder.Label(panel, "Value", Place.Right(8, 0, 56, 36), "200", 24, Color.White, TextAlign.Right, bold: true);

        // crosshair ticks and hit marker
        var cross = UiBuilder.Rect(root, "Crosshair", Place.Center(2, 2)).Owner;
        vitals.crosshairImage = cross;
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var img = UiBuilder.Image(cross, "Tick" + i, Place.Center(vertical ? 3 : 14, vertical ? 14 : 3), Color.White);
            hud.crosshair[i] = img.Owner.GetComponent<UiRect>();
            hud.crosshairImages[i] = img;
        }
        UiBuilder.Image(cross, "Dot", Place.Center(3, 3), Color.White.WithAlpha(0.8f), UiShape.Circle);
        // the lock effect: a ring the target lock turns on while the crosshair rests on an enemy
        var lockRing = UiBuilder.Image(root, "CrosshairLock", Place.Center(46, 46), new Color(0.3f, 1f, 0.35f, 0.9f), UiShape.Ring);
        lockRing.Thickness = 3;
        lockRing.Owner.SetActive(false);
        vitals.crosshairLockEffect = lockRing.Owner;
        hud.hitMarker = UiBuilder.Icon(root, "HitMarker", Place.Center(34, 34), UiIcons.Close, Color.White);
        IndicatorHud.Create(root, vitals);

        // ammo, right
        var ammoPanel = UiBuilder.Panel(root, "Ammo", Place.Right(24, -30, 190, 56), new Color(0, 0, 0, 0.45f), 8);
        UiBuilder.Icon(ammoPanel, "Gun", Place.Left(10, 0, 40, 32), GameIcons.Gun, Color.White);
        hud.ammoText = UiBuilder.Label(ammoPanel, "Count", Place.Right(10, 0, 130, 44), "", 30, Color.White, TextAlign.Right, bold: true);
        // grenades left, beside it (the weapon's name and the auto-fire button sit under it)
        var grenadePanel = UiBuilder.Panel(root, "Grenades", Place.Right(222, -30, 84, 56), new Color(0, 0, 0, 0.45f), 8);
        UiBuilder.Icon(grenadePanel, "Grenade", Place.Left(8, 0, 30, 30), GameIcons.Grenade, Color.White);
        hud.grenadeText = UiBuilder.Label(grenadePanel, "Count", Place.Right(10, 0, 36, 44), "", 30, Color.White, TextAlign.Right, bold: true);
        hud.noticeText = UiBuilder.Label(root, "Notice", Place.Center(0, 90, 500, 40), "", 30, new Color(1f, 0.85f, 0.4f), bold: true);

        // touch controls (the mouse presses them too)
        var controls = UiBuilder.Canvas(scene, "ControlFreak", sortOrder: 5);
        var c = controls.Owner;
        UiBuilder.LookArea(c, "Look", Place.Between(new(0.35f, 0f), new(1f, 1f)), 1f);
        var pad = UiBuilder.TouchPad(c, "Move", Place.BottomLeft(60, 50, 230, 230));
        _ = pad;
        UiBuilder.TouchButton(c, "Fire", Place.BottomRight(70, 70, 150, 150), InputAction.Fire, GameIcons.Fire);
        UiBuilder.TouchButton(c, "Jump", Place.BottomRight(245, 60, 86, 86), InputAction.Jump, GameIcons.Jump, TouchButtonMode.Pulse);
        UiBuilder.TouchButton(c, "Crouch", Place.BottomRight(345, 40, 78, 78), InputAction.Crouch, GameIcons.Crouch, TouchButtonMode.Pulse);
        UiBuilder.TouchButton(c, "Reload", Place.BottomRight(235, 165, 78, 78), InputAction.Reload, GameIcons.Reload, TouchButtonMode.Pulse);
        UiBuilder.TouchButton(c, "Zoom", Place.BottomRight(85, 250, 86, 86), InputAction.Zoom, GameIcons.Scope);
        UiBuilder.TouchButton(c, "Grenade", Place.BottomRight(185, 265, 72, 72), InputAction.Grenade, GameIcons.Grenade, TouchButtonMode.Pulse);
        UiBuilder.TouchButton(c, "NextWeapon", Place.Right(70, -110, 90, 70), InputAction.NextWeapon, UiIcons.Next, TouchButtonMode.Pulse);
        UiBuilder.TouchButton(c, "Pause", Place.TopRight(24, 20, 64, 64), InputAction.Pause, UiIcons.Pause, TouchButtonMode.Pulse);
        vitals.hudCanvasObj ??= root;
        CombatHud.Create(root, vitals);
        return hud;
    }
}
