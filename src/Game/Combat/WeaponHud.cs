using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// Keeps the HUD's weapon parts on the weapon in hand: its icon and name in the ammo box, and the
/// scope picture (with the held model out of sight) while a scoped weapon aims down its sights.
/// </summary>
public sealed class WeaponHud : Component
{
    /// <summary>Field of view at or under which aiming means looking through a scope.</summary>
    public const float ScopeFieldOfView = 25f;

    public PlayerVitals? vitals;
    public Image? icon;
    public Label? weaponName;
    public SceneObject? scope;
    private WeaponBehavior? shown;
    private bool scoped;
    private SceneObject? hiddenModel;

    protected override void AfterUpdate()
    {
        var w = vitals?.inventory?.CurrentWeapon as WeaponBehavior;
        if (w != shown)
        {
            shown = w;
            if (icon != null)
            {
                icon.Icon = w?.ammoIcon ?? Content.GameIcons.Gun;
                icon.Color = w?.ammoIconColor ?? Color.White;
            }
            if (weaponName != null) weaponName.Text = w == null || w.unarmed ? "" : w.displayName;
        }
        bool scope = w != null && w.zoomFOV <= ScopeFieldOfView && (vitals?.zoomed ?? false) && !GlobalScripts.Of(Host).isOneFire;
        if (scope != scoped)
        {
            scoped = scope;
            this.scope?.SetActive(scope);
            // through the scope the rifle itself is out of view
            hiddenModel?.SetActive(true);
            hiddenModel = scope ? w?.weaponMesh : null;
            hiddenModel?.SetActive(false);
        }
    }
}
