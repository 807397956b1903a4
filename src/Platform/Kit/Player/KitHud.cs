using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// Keeps the gameplay HUD in step with the player rig each frame: health bar and count, ammo count, grenades left,
/// the crosshair (spread with movement, hidden while aiming down the sights), the hit marker, the
/// red flash when hurt, and the reload and death notices. Texts are rebuilt only when their value changes.
/// </summary>
public sealed class KitHud : Component
{
    public PlayerVitals? vitals;
    public Image? healthFill;
    public Label? healthText;
    public Label? ammoText;
    /// <summary>Grenades left in the mission.</summary>
    public Label? grenadeText;
    public Label? weaponText;
    public Label? noticeText;
    public Image? hitMarker;
    public Image? painFlash;
    /// <summary>The four crosshair ticks: up, down, left, right.</summary>
    public UiRect?[] crosshair = new UiRect?[4];
    public Image?[] crosshairImages = new Image?[4];

    private int shownHealth = int.MinValue, shownGrenades = int.MinValue;

    private static void Show(Image img, bool on)
    {
        if (img.Owner.ActiveSelf != on) img.Owner.SetActive(on);
    }
    private string shownNotice = "";

    // the counts the HUD shows, made once: a hit changes the health every time and must not make a string
    private static readonly string[] counts = MakeCounts(1000);

    private static string[] MakeCounts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private static string CountText(int n) => n >= 0 && n < counts.Length ? counts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void AfterUpdate()
    {
        var v = vitals;
        if (v == null) return;
        if (healthFill != null)
        {
            float f = v.maximumHitPoints > 0 ? v.hitPoints / v.maximumHitPoints : 0;
            healthFill.FillAmount = f;
            healthFill.Color = f > 0.5f ? new Color(0.35f, 0.85f, 0.35f) : f > 0.25f ? new Color(0.95f, 0.75f, 0.2f) : new Color(0.95f, 0.25f, 0.2f);
        }
        int hp = (int)MathF.Ceiling(v.hitPoints);
        if (hp != shownHealth && healthText != null)
        {
            shownHealth = hp;
            healthText.Text = CountText(hp);
        }
        var display = v.ammoUiObj?.GetComponent<AmmoDisplay>();
        if (ammoText != null && display != null)
        {
            ammoText.Text = display.textEnabled ? display.Text : "";
        }
        int grenades = v.inventory?.GrenadesLeft ?? 0;
        if (grenades != shownGrenades && grenadeText != null)
        {
            shownGrenades = grenades;
            grenadeText.Text = CountText(grenades);
        }
        var weapon = v.inventory?.CurrentWeapon;
        bool aiming = v.ironsights?.zoomed ?? false;
        float spread = 10f + MathF.Min(20f, (v.movement?.horizontalSpeed ?? 0) * 2.5f) + (v.movement != null && !v.movement.grounded ? 10f : 0);
        if (v.movement != null && v.movement.crouched) spread *= 0.7f;
        for (int i = 0; i < 4; i++)
        {
            var r = crosshair[i];
            if (r == null) continue;
            float dx = i == 2 ? -spread : i == 3 ? spread : 0, dy = i == 0 ? -spread : i == 1 ? spread : 0;
            r.AnchoredPosition = new System.Numerics.Vector2(dx, dy);
            var img = crosshairImages[i];
            if (img != null) Show(img, !(aiming || weapon == null || weapon.unarmed));
        }
        if (hitMarker != null) Show(hitMarker, v.HitMarkerShowing);
        if (painFlash != null)
        {
            float t = 1 - MathX.Clamp01((Time.Time - v.lastPainTime) / PlayerVitals.PainFlashTime);
            float a = v.dead ? 0.45f : 0.35f * t;
            painFlash.Color = new Color(0.8f, 0.05f, 0.02f, a);
            // a clear full-screen image still costs a full-screen blend in the software renderer
            Show(painFlash, a > 0.004f);
        }
        if (noticeText != null)
        {
            string notice = v.dead ? "You are dead" : weapon != null && weapon.IsReloading ? "Reloading" : "";
            if (notice != shownNotice) { shownNotice = notice; noticeText.Text = notice; }
        }
    }
}
