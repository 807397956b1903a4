using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The combat parts of the gameplay HUD: the lock marker that closes round an enemy under the
/// crosshair, the auto-fire button with its radial fill, the current weapon's icon and name beside the
/// ammo count, and the sniper's scope picture while it aims down the sights.
/// </summary>
public static class CombatHud
{
    public static readonly Color LockColor = new(1f, 0.32f, 0.22f, 0.95f);

    /// <summary>Adds the combat HUD to the HUD canvas <paramref name="hud"/> and wires the rig's target lock to it.</summary>
    public static WeaponHud Create(SceneObject hud, PlayerVitals vitals)
    {
        // lock marker: four corner brackets round the crosshair
        var marker = UiBuilder.Rect(hud, "TargetLock", Place.Center(64, 64)).Owner;
        foreach (var (x, y) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            UiBuilder.Image(marker, "H", Place.Center(x * 24, y * 30, 16, 3), LockColor);
            UiBuilder.Image(marker, "V", Place.Center(x * 30, y * 24, 3, 16), LockColor);
        }
        UiBuilder.Image(marker, "Pip", Place.Center(0, -40, 8, 8), LockColor, UiShape.Circle);
        marker.SetActive(false);

        // the vitals take their references when created, after the scene is built: find the lock from the player
        var lockOn = vitals.Owner.FindChild("MainCamera")?.GetComponent<TargetLock>();

        // auto fire: a round button under the ammo box, its ring emptying while the power-up runs; it stays
        // on screen with the mouse too (T does the same), since its ring is the power-up's clock
        var button = UiBuilder.IconButton(hud, "AutoFire", Place.Right(84, 62, 62, 62), GameIcons.Target, () => lockOn?.Auto(), new Color(0, 0, 0, 0.45f)).Owner;
        var fill = UiBuilder.Bar(button, "Fill", Place.Fill(-5), new Color(1f, 0.78f, 0.2f, 0.95f), FillMethod.Radial, 1, UiShape.Ring);
        fill.Thickness = 5;
        UiBuilder.Label(button, "Label", Place.Bottom(0, -20, 110, 22), "AUTO (T)", 15, Color.White, bold: true);
        if (lockOn != null)
        {
            lockOn.targetLockImage = marker;
            lockOn.autoButton = button;
            lockOn.autoFill = fill;
        }

        // sniper scope: a dark surround with the reticle, shown while the sniper aims
        var scope = UiBuilder.Rect(hud, "Scope", Place.Fill()).Owner;
        UiBuilder.Image(scope, "Left", Place.Between(new(0, 0), new(0.5f, 1), 0, 0, 330, 0), Color.Black);
        UiBuilder.Image(scope, "Right", Place.Between(new(0.5f, 0), new(1, 1), 330, 0, 0, 0), Color.Black);
        // a ring wide enough to black out the corners beside the lens as well
        var ring = UiBuilder.Image(scope, "Ring", Place.Center(1100, 1100), Color.Black, UiShape.Ring);
        ring.Thickness = 238;
        UiBuilder.Image(scope, "Lens", Place.Center(624, 624), new Color(0.2f, 0.35f, 0.45f, 0.08f), UiShape.Circle);
        UiBuilder.Image(scope, "CrossH", Place.Center(620, 2), Color.Black);
        UiBuilder.Image(scope, "CrossV", Place.Center(2, 620), Color.Black);
        UiBuilder.Image(scope, "PostL", Place.Center(-200, 0, 180, 7), Color.Black);
        UiBuilder.Image(scope, "PostR", Place.Center(200, 0, 180, 7), Color.Black);
        UiBuilder.Image(scope, "PostB", Place.Center(0, 200, 7, 180), Color.Black);
        UiBuilder.Image(scope, "Dot", Place.Center(5, 5), new Color(0.9f, 0.15f, 0.1f), UiShape.Circle);
        scope.SetActive(false);

        var ammoPanel = hud.FindChild("Ammo");
        var icon = ammoPanel?.FindChild("Gun")?.GetComponent<Image>();
        Label? name = null;
        if (ammoPanel != null)
        {
            name = UiBuilder.Label(ammoPanel, "Weapon", Place.Bottom(0, -24, 190, 22), "", 17, new Color(1f, 1f, 1f, 0.85f), TextAlign.Right, bold: true);
            name.AutoShrink = true;
        }
        return hud.AddComponent<WeaponHud>(h =>
        {
            h.vitals = vitals;
            h.icon = icon;
            h.weaponName = name;
            h.scope = scope;
        });
    }
}
