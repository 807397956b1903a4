using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// An ammo display of the HUD: the weapons write the magazine and reserve counts, whether magazines
/// are shown, and whether the text is visible; the HUD draws <see cref="Text"/>.
/// </summary>
public sealed class AmmoDisplay : Component
{
    public int bulletsLeft;
    public int ammo;
    /// <summary>Show "magazine / reserve" (true) or only the reserve (grenades, bows).</summary>
    public bool showMags = true;
    public bool textEnabled = true;

    /// <summary>What the display reads now, e.g. "24 / 90".</summary>
    public string Text
    {
        get
        {
            if (cachedLeft != bulletsLeft || cachedAmmo != ammo || cachedMags != showMags || cachedText == null)
            {
                cachedLeft = bulletsLeft;
                cachedAmmo = ammo;
                cachedMags = showMags;
                cachedText = showMags ? $"{bulletsLeft} / {ammo}" : ammo.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return cachedText;
        }
    }

    // the HUD reads the text every frame; it is only rebuilt when a count changes
    private int cachedLeft = int.MinValue, cachedAmmo = int.MinValue;
    private bool cachedMags;
    private string? cachedText;
}
