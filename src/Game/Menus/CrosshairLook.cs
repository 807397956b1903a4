using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Menus;

/// <summary>
/// Gives the HUD's crosshair the player's style and colour: the four ticks, a centre dot, both, or
/// a small circle. It runs after the HUD each frame, so the crosshair still hides while aiming down
/// the sights and still turns to the lock colour while it rests on an enemy.
/// </summary>
public sealed class CrosshairLook : Component
{
    public const float RingSize = 22;

    public KitHud Hud = null!;
    private Image? dot;
    private Image ring = null!;
    /// <summary>The crosshair's colour while a target is locked.</summary>
    private static readonly Color Locked = Color.FromHex("#4DFF59");

    private PlayerOptions options = null!;

    protected override void OnCreated()
    {
        options = PlayerOptions.For(Host);
        dot = Owner.FindChild("Dot")?.GetComponent<Image>();
        ring = UiBuilder.Image(Owner, "Ring", Place.Center(RingSize, RingSize), Color.White, UiShape.Ring);
        ring.Thickness = 2;
    }

    protected override void AfterUpdate()
    {
        int style = options.Choice(OptionTable.CrosshairStyle);
        var colour = OptionTable.CrosshairColourValues[options.Choice(OptionTable.CrosshairColour)];
        if (Hud.vitals?.crosshairLockEffect is { ActiveInHierarchy: true }) colour = Locked;
        // the crosshair shows as the HUD shows it: not while aiming down the sights, not unarmed
        var v = Hud.vitals;
        var weapon = v?.inventory?.CurrentWeapon;
        bool shown = v != null && !(v.ironsights?.zoomed ?? false) && weapon != null && !weapon.unarmed;
        bool ticks = style is 0 or 2, centre = style is 1 or 2, circle = style == 3;
        foreach (var tick in Hud.crosshairImages)
        {
            if (tick == null) continue;
            tick.Enabled = shown && ticks;
            tick.Color = colour;
        }
        if (dot != null)
        {
            dot.Enabled = shown && centre;
            dot.Color = colour.WithAlpha(0.9f);
        }
        ring.Enabled = shown && circle;
        ring.Color = colour;
    }
}
