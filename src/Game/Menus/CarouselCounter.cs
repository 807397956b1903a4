/*
 * Polls the shop's index every update and rewrites the label only when it has changed.
 */
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>Shows "3 / 12" for the shop's carousel position.</summary>
public sealed class CarouselCounter : Component
{
    public WeaponSlection Shop = null!;
    public Label Text = null!;

    /// <summary>
    /// Starts at -1 so index 0 still triggers the first write.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        if (Shop.index == shown) return;
        shown = Shop.index;
        Text.Text = (shown + 1) + " / " + Shop.Weapons.Length;
    }
}
