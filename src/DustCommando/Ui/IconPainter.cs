/*
 * Drawing starts in Paint, which fits a square into the target rectangle, stores its position,
 * size and two colours in fields, and picks the shapes by name. The icon methods give coordinates
 * from 0 to 1 in that square, and P and S turn them into positions and lengths just before raylib
 * or UiListPainter draws them. Because the helpers read those fields, they only make sense during
 * a Paint call, and two calls on one instance must not overlap. Shapes cover one another in call
 * order, so cut-outs come after the body they sit on. Weapon names take a second step through
 * WeaponIcon, which combines shared silhouettes with small extras.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace DustCommando.App.Ui;

/// <summary>
/// Paints the named icons of <see cref="UiIcons"/> and <see cref="GameIcons"/> from a few flat shapes each, in the largest square
/// that fits the rectangle. Cut-outs (keyholes, eyes, doors) are drawn in a dimmed shade of the colour.
/// An unknown name paints a ring with a dot rather than nothing, so a typo shows.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Top left corner of the square being painted, in the same units as the rectangle given to
    /// Paint. It holds the values of the latest Paint call only.
    /// </summary>
    private Vector2 origin;
    private float side;
    /// <summary>
    /// The shade is an ordinary colour painted on top, not a hole, so whatever lies behind the icon
    /// does not show through a cut-out any more than through the body.
    /// </summary>
    private RColor colour, shade;

    /// <summary>The icon names this painter draws.</summary>
    public static readonly string[] Known =
    [
        UiIcons.Lock, UiIcons.Star, UiIcons.StarEmpty, UiIcons.Pause, UiIcons.Play, GameIcons.Gun, GameIcons.Crosshair, UiIcons.Arrow,
        UiIcons.Back, UiIcons.Next, UiIcons.Previous, GameIcons.Coin, UiIcons.Gear, UiIcons.Sound, UiIcons.Mute, UiIcons.Close,
        UiIcons.Check, GameIcons.Grenade, GameIcons.Reload, GameIcons.Jump, GameIcons.Crouch, GameIcons.Scope, GameIcons.Knife, GameIcons.Cart,
        GameIcons.Target, GameIcons.Skull, GameIcons.Heart, UiIcons.Home, UiIcons.Restart, GameIcons.Video, GameIcons.Gift, GameIcons.Shield,
        GameIcons.Flash, GameIcons.Fire, UiIcons.Grid,
        GameIcons.M1911, GameIcons.Deagle, GameIcons.M4, GameIcons.M16, GameIcons.ScarL, GameIcons.M416, GameIcons.Ak47, GameIcons.GoldAk,
        GameIcons.Ump, GameIcons.PumpShotgun, GameIcons.CombatShotgun, GameIcons.Sniper, GameIcons.Bow, GameIcons.Fist,
    ];

    /// <summary>
    /// A null name matches no case and ends in the default ring and dot, like an unknown one. Known
    /// is not consulted here, so a new icon needs both an entry in that list and a case in this
    /// switch.
    /// </summary>
    public void Paint(string? name, RectF r, RColor c)
    {
        side = MathF.Min(r.Width, r.Height);
        // Half of the leftover length goes on either side, which centres the square. A rectangle
        // at (10, 20) of 100 by 60 gives side 60 and origin (30, 20).
        origin = new Vector2(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2);
        colour = c;
        // Each channel is cut to 35 percent and truncated, so 255 becomes 89. Alpha is kept, which
        // lets the cut-outs fade together with the icon.
        shade = new RColor((byte)(c.R * 0.35f), (byte)(c.G * 0.35f), (byte)(c.B * 0.35f), c.A);
        switch (name)
        {
            case UiIcons.Lock: Lock(); break;
            case UiIcons.Star: Star(true); break;
            case UiIcons.StarEmpty: Star(false); break;
            case UiIcons.Pause: Box(0.22f, 0.18f, 0.42f, 0.82f); Box(0.58f, 0.18f, 0.78f, 0.82f); break;
            case UiIcons.Play: Tri(P(0.28f, 0.15f), P(0.28f, 0.85f), P(0.85f, 0.5f)); break;
            case GameIcons.Gun: Gun(); break;
            // These names must also have a case in WeaponIcon. That switch has no default, so a
            // name listed only here would paint nothing instead of the fallback ring.
            case GameIcons.M1911 or GameIcons.Deagle or GameIcons.M4 or GameIcons.M16 or GameIcons.ScarL or GameIcons.M416 or GameIcons.Ak47
                or GameIcons.GoldAk or GameIcons.Ump or GameIcons.PumpShotgun or GameIcons.CombatShotgun or GameIcons.Sniper or GameIcons.Bow or GameIcons.Fist:
                WeaponIcon(name); break;
            case GameIcons.Crosshair: Crosshair(); break;
            case UiIcons.Arrow: Arrow(); break;
            case UiIcons.Back: Line(0.8f, 0.5f, 0.25f, 0.5f, 0.12f); Chevron(0.48f, false); break;
            case UiIcons.Next: Chevron(0.62f, true); break;
            case UiIcons.Previous: Chevron(0.38f, false); break;
            case GameIcons.Coin: Coin(); break;
            case UiIcons.Gear: Gear(); break;
            // Both arcs are centred on (0.5, 0.5), the middle of the speaker's open edge, and span
            // 50 degrees above and below the horizontal, so the waves seem to leave the cone.
            case UiIcons.Sound: Speaker(); Arc(0.5f, 0.5f, 0.2f, 0.07f, -50, 50); Arc(0.5f, 0.5f, 0.36f, 0.07f, -50, 50); break;
            case UiIcons.Mute: Speaker(); Line(0.62f, 0.36f, 0.9f, 0.64f, 0.08f); Line(0.62f, 0.64f, 0.9f, 0.36f, 0.08f); break;
            case UiIcons.Close: Line(0.2f, 0.2f, 0.8f, 0.8f, 0.14f); Line(0.2f, 0.8f, 0.8f, 0.2f, 0.14f); break;
            case UiIcons.Check: Line(0.15f, 0.52f, 0.4f, 0.78f, 0.14f); Line(0.4f, 0.78f, 0.86f, 0.24f, 0.14f); break;
            case GameIcons.Grenade: Grenade(); break;
            case GameIcons.Reload: CircleArrow(true); break;
            case UiIcons.Restart: CircleArrow(false); break;
            // Jump and Crouch share the same ground bar at 0.84 to 0.92. Only the direction of the
            // arrow above it tells them apart, so change the bar in both.
            case GameIcons.Jump: Box(0.15f, 0.84f, 0.85f, 0.92f); Line(0.5f, 0.72f, 0.5f, 0.3f, 0.12f); Tri(P(0.25f, 0.38f), P(0.75f, 0.38f), P(0.5f, 0.08f)); break;
            case GameIcons.Crouch: Box(0.15f, 0.84f, 0.85f, 0.92f); Line(0.5f, 0.1f, 0.5f, 0.5f, 0.12f); Tri(P(0.25f, 0.44f), P(0.75f, 0.44f), P(0.5f, 0.74f)); break;
            case GameIcons.Scope: Ring(0.5f, 0.5f, 0.4f, 0.07f); Line(0.5f, 0.05f, 0.5f, 0.95f, 0.04f); Line(0.05f, 0.5f, 0.95f, 0.5f, 0.04f); Dot(0.5f, 0.5f, 0.06f); break;
            case GameIcons.Knife: Knife(); break;
            case GameIcons.Cart: Cart(); break;
            case GameIcons.Target: Ring(0.5f, 0.5f, 0.44f, 0.08f); Ring(0.5f, 0.5f, 0.28f, 0.08f); Dot(0.5f, 0.5f, 0.1f); break;
            case GameIcons.Skull: Skull(); break;
            case GameIcons.Heart: Heart(); break;
            // The walls start at 0.48, slightly above the roof's base at 0.5, so rounding to
            // pixels cannot open a seam between them. The door is painted last to lie over the
            // wall.
            case UiIcons.Home: Tri(P(0.08f, 0.5f), P(0.92f, 0.5f), P(0.5f, 0.1f)); Box(0.2f, 0.48f, 0.8f, 0.9f); Box(0.42f, 0.62f, 0.58f, 0.9f, shade); break;
            case GameIcons.Video: Rounded(0.08f, 0.2f, 0.92f, 0.8f, 0.1f); Tri(P(0.4f, 0.34f), P(0.4f, 0.66f), P(0.66f, 0.5f), shade); break;
            case GameIcons.Gift: Gift(); break;
            case GameIcons.Shield: Shield(); break;
            case GameIcons.Flash: Poly(P(0.58f, 0.05f), P(0.22f, 0.55f), P(0.46f, 0.55f), P(0.4f, 0.95f), P(0.78f, 0.42f), P(0.54f, 0.42f)); break;
            case GameIcons.Fire: Fire(); break;
            case UiIcons.Grid: Rounded(0.12f, 0.12f, 0.46f, 0.46f, 0.08f); Rounded(0.54f, 0.12f, 0.88f, 0.46f, 0.08f); Rounded(0.12f, 0.54f, 0.46f, 0.88f, 0.08f); Rounded(0.54f, 0.54f, 0.88f, 0.88f, 0.08f); break;
            default: Ring(0.5f, 0.5f, 0.4f, 0.08f); Dot(0.5f, 0.5f, 0.1f); break;
        }
    }

    // ---- building blocks, in the unit square (x right, y down) ----

    private Vector2 P(float x, float y) => origin + new Vector2(x, y) * side;
    /// <summary>
    /// For lengths such as widths, radii and thicknesses. It leaves out the origin that P adds, so
    /// using one in place of the other would shift or wrongly size the shape.
    /// </summary>
    private float S(float v) => v * side;

    private void Box(float x0, float y0, float x1, float y1) => Box(x0, y0, x1, y1, colour);

    /// <summary>
    /// Takes two corners, left and top before right and bottom, while raylib wants a position and a
    /// size. Swapped corners would give a negative width or height.
    /// </summary>
    private void Box(float x0, float y0, float x1, float y1, RColor c) =>
        Raylib.DrawRectangleRec(new Rectangle(P(x0, y0), S(x1 - x0), S(y1 - y0)), c);

    /// <summary>
    /// The colour is nullable because an instance field cannot be a default parameter value; null
    /// means the current icon colour.
    /// </summary>
    private void Rounded(float x0, float y0, float x1, float y1, float radius, RColor? c = null)
    {
        float w = x1 - x0, h = y1 - y0;
        // Raylib takes roundness as a share of half the shorter side, not as a length. The Video
        // body has radius 0.1 and height 0.6, so it passes 0.2 / 0.6 = 0.33. Both values are in
        // unit coordinates, so the scale cancels out and S is not needed.
        Raylib.DrawRectangleRounded(new Rectangle(P(x0, y0), S(w), S(h)), radius * 2 / MathF.Min(w, h), 6, c ?? colour);
    }

    private void Dot(float x, float y, float r, RColor? c = null) => UiListPainter.Disc(P(x, y), S(r), c ?? colour);

    /// <summary>
    /// Here r is the outer edge and the thickness grows inwards, so r 0.4 with thickness 0.07
    /// covers 0.33 to 0.4. Arc differs: its r is the middle of the band. Changing a Ring into an
    /// Arc therefore needs a new radius.
    /// </summary>
    private void Ring(float x, float y, float r, float thickness, RColor? c = null) =>
        Raylib.DrawRing(P(x, y), S(r - thickness), S(r), 0, 360, UiListPainter.CircleSegments(S(r), 48), c ?? colour);

    /// <summary>Part of a ring; degrees run clockwise from the right.</summary>
    private void Arc(float x, float y, float r, float thickness, float from, float to) =>
        Raylib.DrawRing(P(x, y), S(r - thickness / 2), S(r + thickness / 2), from, to, UiListPainter.CircleSegments(S(r + thickness / 2), 32, to - from), colour);

    /// <summary>
    /// The round ends reach half the thickness past both points. The Close strokes run from 0.2 to
    /// 0.8 at thickness 0.14, so they really cover about 0.13 to 0.87. Allow for that near the
    /// border of the square.
    /// </summary>
    private void Line(float x0, float y0, float x1, float y1, float thickness, RColor? c = null)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var col = c ?? colour;
        UiListPainter.Stroke(a, b, S(thickness), col);
        // round the joints so two strokes meet cleanly
        UiListPainter.Disc(a, S(thickness) / 2, col);
        UiListPainter.Disc(b, S(thickness) / 2, col);
    }

    /// <summary>
    /// Corners go to raylib in the order given. The icons use both windings, Play counter-clockwise
    /// and the filled star clockwise on screen, so back-face culling must not be discarding one of
    /// them while icons are drawn.
    /// </summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col) => Raylib.DrawTriangle(a, b, c, col);
    private void Tri(Vector2 a, Vector2 b, Vector2 c) => Tri(a, b, c, colour);

    /// <summary>A polygon filled as a fan from its first corner (fine for the star-free convex-ish shapes here).</summary>
    private void Poly(params ReadOnlySpan<Vector2> pts)
    {
        // Five corners give the triangles 0-1-2, 0-2-3 and 0-3-4; fewer than three corners draw
        // nothing. The fill matches the outline only if the whole shape can be seen from the first
        // corner, so the choice of starting corner matters.
        for (int i = 1; i + 1 < pts.Length; i++) Tri(pts[0], pts[i], pts[i + 1]);
    }

    private void Chevron(float x, bool right)
    {
        // The x passed in is the tip, and the arms trail behind it. Next has its tip at 0.62, so
        // its arms start at 0.62 - 0.22 = 0.40.
        float d = right ? -0.22f : 0.22f;
        Line(x + d, 0.22f, x, 0.5f, 0.13f);
        Line(x, 0.5f, x + d, 0.78f, 0.13f);
    }

    // ---- weapon icons of the ammo box: side views, muzzle to the right ----

    private void WeaponIcon(string name)
    {
        // Most cases call a shared silhouette and then add boxes placed against its fixed
        // coordinates, so moving a part in Pistol or Carbine means checking the extras here too.
        switch (name)
        {
            case GameIcons.M1911: Pistol(slide: 0.5f, thick: 0.14f); break;
            // Pistol puts the front sight at 0.77 to 0.80 for this slide length; the extra box
            // continues it at the same height to 0.86.
            case GameIcons.Deagle: Pistol(slide: 0.62f, thick: 0.18f); Box(0.8f, 0.3f, 0.86f, 0.34f); break;
            case GameIcons.M4: Carbine(barrel: 0.2f, handle: false, longStock: false); Box(0.28f, 0.3f, 0.6f, 0.34f); break;
            case GameIcons.M16: Carbine(barrel: 0.28f, handle: true, longStock: true); break;
            case GameIcons.ScarL: Carbine(barrel: 0.2f, handle: false, longStock: false); Box(0.24f, 0.28f, 0.66f, 0.36f); Box(0.05f, 0.42f, 0.2f, 0.5f); break;
            case GameIcons.M416: Carbine(barrel: 0.22f, handle: false, longStock: false); Box(0.28f, 0.3f, 0.64f, 0.34f); Poly(P(0.6f, 0.5f), P(0.58f, 0.66f), P(0.64f, 0.66f), P(0.66f, 0.5f)); break;
            case GameIcons.Ak47: Kalashnikov(folding: false); break;
            // Differs from Ak47 in the stock alone. Any gold tint has to come from the colour the
            // caller passes to Paint.
            case GameIcons.GoldAk: Kalashnikov(folding: true); break;
            case GameIcons.Ump:
                Box(0.12f, 0.34f, 0.72f, 0.52f);                                                   // body
                Box(0.72f, 0.4f, 0.86f, 0.46f);                                                    // barrel
                Box(0.46f, 0.52f, 0.56f, 0.8f);                                                    // straight magazine
                Poly(P(0.24f, 0.52f), P(0.2f, 0.72f), P(0.3f, 0.72f), P(0.33f, 0.52f));             // grip
                Box(0.02f, 0.38f, 0.12f, 0.44f); Box(0.02f, 0.38f, 0.05f, 0.56f);                   // folding stock
                break;
            case GameIcons.PumpShotgun: Shotgun(pump: true); break;
            case GameIcons.CombatShotgun: Shotgun(pump: false); break;
            case GameIcons.Sniper:
                Box(0.18f, 0.4f, 0.6f, 0.5f);                                                      // receiver
                Box(0.6f, 0.43f, 0.98f, 0.47f);                                                    // long barrel
                Rounded(0.3f, 0.26f, 0.62f, 0.34f, 0.03f); Box(0.58f, 0.24f, 0.66f, 0.36f);        // scope and bell
                Box(0.38f, 0.34f, 0.42f, 0.4f); Box(0.52f, 0.34f, 0.56f, 0.4f);                     // rings
                Poly(P(0.02f, 0.42f), P(0.02f, 0.64f), P(0.12f, 0.64f), P(0.2f, 0.5f), P(0.2f, 0.4f)); // stock
                Box(0.42f, 0.5f, 0.5f, 0.62f);                                                     // magazine
                Line(0.78f, 0.47f, 0.72f, 0.64f, 0.025f); Line(0.78f, 0.47f, 0.84f, 0.64f, 0.025f); // bipod
                break;
            case GameIcons.Bow:
                // The string below is fitted to the ends of this arc. At 62 degrees they lie at x
                // = 0.18 + 0.42 * cos 62 = 0.38 and y = 0.5 ± 0.37, which is where the line from
                // 0.13 to 0.87 runs. Change the radius or angle and the string must follow.
                Arc(0.18f, 0.5f, 0.42f, 0.07f, -62, 62);                                            // limbs
                Line(0.38f, 0.13f, 0.38f, 0.87f, 0.02f);                                            // string
                Line(0.2f, 0.5f, 0.92f, 0.5f, 0.035f);                                              // arrow
                Tri(P(0.98f, 0.5f), P(0.88f, 0.44f), P(0.88f, 0.56f));
                Tri(P(0.2f, 0.5f), P(0.12f, 0.42f), P(0.16f, 0.5f)); Tri(P(0.2f, 0.5f), P(0.12f, 0.58f), P(0.16f, 0.5f));
                break;
            case GameIcons.Fist:
                Rounded(0.26f, 0.3f, 0.74f, 0.72f, 0.12f);                                          // knuckles
                Rounded(0.2f, 0.46f, 0.36f, 0.7f, 0.07f);                                           // thumb
                // Three dark grooves at x 0.40, 0.51 and 0.62 split the block into four fingers.
                // They must come after the block, or it would cover them.
                for (int i = 0; i < 3; i++) Line(0.4f + i * 0.11f, 0.32f, 0.4f + i * 0.11f, 0.5f, 0.02f, shade);
                Box(0.34f, 0.72f, 0.68f, 0.9f);                                                     // wrist
                break;
        }
    }

    /// <summary>
    /// The slide is a length to the right from x 0.2 and thick is its height down from y 0.34. The
    /// grip hangs from the slide's lower edge and the sight follows the muzzle, while the trigger
    /// guard stays in place.
    /// </summary>
    private void Pistol(float slide, float thick)
    {
        Box(0.2f, 0.34f, 0.2f + slide, 0.34f + thick);                                              // slide
        Poly(P(0.24f, 0.34f + thick), P(0.18f, 0.86f), P(0.34f, 0.86f), P(0.4f, 0.34f + thick));    // grip
        Ring(0.46f, 0.58f, 0.07f, 0.03f);                                                          // trigger guard
        Box(0.2f + slide - 0.05f, 0.3f, 0.2f + slide - 0.02f, 0.34f);                               // front sight
    }

    /// <summary>
    /// The barrel is the length beyond the handguard's end at x 0.7.
    /// </summary>
    private void Carbine(float barrel, bool handle, bool longStock)
    {
        Box(0.2f, 0.36f, 0.7f, 0.5f);                                                              // receiver and handguard
        Box(0.7f, 0.41f, 0.7f + barrel, 0.45f);                                                    // barrel
        // The flash hider straddles the muzzle. With the M16's barrel of 0.28 it covers 0.94 to
        // 1.0, exactly the edge of the square, so a longer barrel would paint outside the icon.
        Box(0.66f + barrel, 0.39f, 0.72f + barrel, 0.47f);                                          // flash hider
        Poly(P(0.4f, 0.5f), P(0.36f, 0.78f), P(0.46f, 0.78f), P(0.49f, 0.5f));                      // magazine
        Poly(P(0.26f, 0.5f), P(0.22f, 0.7f), P(0.3f, 0.7f), P(0.33f, 0.5f));                        // grip
        if (longStock) Poly(P(0.02f, 0.38f), P(0.02f, 0.62f), P(0.1f, 0.62f), P(0.2f, 0.48f), P(0.2f, 0.38f));
        else { Box(0.06f, 0.38f, 0.2f, 0.44f); Box(0.04f, 0.38f, 0.09f, 0.6f); }                    // collapsible stock
        // A bar on two posts that reach down to the receiver's top at 0.36, then a separate front
        // sight standing on the barrel.
        if (handle) { Box(0.34f, 0.26f, 0.52f, 0.3f); Box(0.34f, 0.26f, 0.37f, 0.36f); Box(0.49f, 0.26f, 0.52f, 0.36f); Box(0.72f, 0.3f, 0.74f, 0.41f); }
    }

    private void Kalashnikov(bool folding)
    {
        Box(0.24f, 0.36f, 0.66f, 0.48f);                                                           // receiver
        Box(0.66f, 0.4f, 0.96f, 0.44f);                                                            // barrel
        Box(0.56f, 0.33f, 0.82f, 0.36f);                                                           // gas tube
        Box(0.86f, 0.32f, 0.88f, 0.4f);                                                            // front sight
        // Two extra corners bend the outline into a curve. The shape stays convex, so the fan from
        // its first corner fills it exactly.
        Poly(P(0.44f, 0.48f), P(0.46f, 0.66f), P(0.56f, 0.84f), P(0.63f, 0.78f), P(0.54f, 0.48f));  // curved magazine
        Poly(P(0.3f, 0.48f), P(0.26f, 0.68f), P(0.34f, 0.68f), P(0.37f, 0.48f));                    // grip
        // Three strokes form an open frame, with the receiver's rear edge at x 0.24 closing it.
        // The rounded line ends join the two corners at the back.
        if (folding) { Line(0.06f, 0.42f, 0.24f, 0.42f, 0.03f); Line(0.06f, 0.42f, 0.06f, 0.58f, 0.03f); Line(0.06f, 0.58f, 0.24f, 0.46f, 0.03f); }
        else Poly(P(0.02f, 0.46f), P(0.02f, 0.64f), P(0.12f, 0.62f), P(0.24f, 0.48f), P(0.24f, 0.38f));
    }

    private void Shotgun(bool pump)
    {
        Box(0.22f, 0.36f, 0.46f, 0.5f);                                                            // receiver
        Box(0.46f, 0.37f, 0.98f, 0.43f);                                                           // barrel
        Box(0.46f, 0.45f, 0.86f, 0.49f);                                                           // tube magazine
        // The pump sleeve overlaps the tube magazine above and below, 0.43 to 0.53 against 0.45 to
        // 0.49, so it stands out in the same colour.
        if (pump) Rounded(0.56f, 0.43f, 0.76f, 0.53f, 0.03f);                                      // pump
        else Poly(P(0.28f, 0.5f), P(0.24f, 0.7f), P(0.32f, 0.7f), P(0.35f, 0.5f));                  // pistol grip
        Poly(P(0.02f, 0.42f), P(0.02f, 0.66f), P(0.12f, 0.64f), P(0.22f, 0.5f), P(0.22f, 0.38f));   // stock
        Ring(0.34f, 0.56f, 0.05f, 0.025f);                                                         // trigger guard
    }

    // ---- the icons ----

    private void Lock()
    {
        // Degrees run clockwise from the right, so 180 to 360 is the upper half: the shackle's
        // bow.
        Arc(0.5f, 0.45f, 0.2f, 0.09f, 180, 360);
        // Straight legs continue the bow. Its radius 0.2 around 0.5 puts them at x 0.3 and 0.7,
        // and 0.045 is half its thickness of 0.09. They reach into the body, so no gap shows where
        // the parts meet.
        Box(0.3f - 0.045f, 0.45f, 0.3f + 0.045f, 0.5f);
        Box(0.7f - 0.045f, 0.45f, 0.7f + 0.045f, 0.5f);
        Rounded(0.18f, 0.45f, 0.82f, 0.92f, 0.08f);
        Dot(0.5f, 0.63f, 0.065f, shade);
        Box(0.475f, 0.63f, 0.525f, 0.78f, shade);
    }

    private void Star(bool filled)
    {
        // The centre is a little low because a five-pointed star reaches further up than down:
        // 0.47 to the top tip but 0.47 * cos 36 = 0.38 to the lower ones. From 0.53 it covers
        // about 0.06 to 0.91.
        var c = P(0.5f, 0.53f);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 puts the first tip at the top, as y grows downwards. Steps of 36
            // degrees alternate between outer tips on even i and inner corners on odd i.
            float a = (-90 + i * 36) * MathX.Deg2Rad;
            float r = S(i % 2 == 0 ? 0.47f : 0.2f);
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The fan starts at the centre, from which the whole star is visible; Poly would start at
        // a tip and spill into the notches. The modulo joins the last point to the first. The
        // outline is kept at least 1.5 wide, which takes effect when the square is smaller than
        // about 21.
        if (filled)
            for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10]);
        else
            for (int i = 0; i < 10; i++) UiListPainter.Stroke(pts[i], pts[(i + 1) % 10], MathF.Max(1.5f, S(0.07f)), colour);
    }

    private void Gun()
    {
        // The magazine and both grips start from this box's lower edge at 0.5, and the rail and
        // sight end on or near its top, so moving it means moving them as well.
        Box(0.05f, 0.36f, 0.7f, 0.5f);          // receiver
        Box(0.7f, 0.4f, 0.97f, 0.46f);          // barrel
        Box(0.88f, 0.33f, 0.92f, 0.4f);         // front sight
        Poly(P(0.05f, 0.36f), P(0.05f, 0.62f), P(0.16f, 0.62f), P(0.22f, 0.5f), P(0.22f, 0.36f)); // stock
        Poly(P(0.42f, 0.5f), P(0.38f, 0.78f), P(0.5f, 0.78f), P(0.54f, 0.5f)); // magazine
        Poly(P(0.28f, 0.5f), P(0.25f, 0.68f), P(0.33f, 0.68f), P(0.36f, 0.5f)); // grip
        Box(0.3f, 0.3f, 0.52f, 0.36f);          // sight rail
    }

    private void Crosshair()
    {
        // The four strokes cross this ring and stop short of the middle, leaving a clear space
        // around the centre dot.
        Ring(0.5f, 0.5f, 0.32f, 0.06f);
        Line(0.5f, 0.02f, 0.5f, 0.3f, 0.06f);
        Line(0.5f, 0.7f, 0.5f, 0.98f, 0.06f);
        Line(0.02f, 0.5f, 0.3f, 0.5f, 0.06f);
        Line(0.7f, 0.5f, 0.98f, 0.5f, 0.06f);
        Dot(0.5f, 0.5f, 0.045f);
    }

    /// <summary>Points up; the command's rotation turns it.</summary>
    private void Arrow()
    {
        Tri(P(0.5f, 0.06f), P(0.14f, 0.48f), P(0.86f, 0.48f));
        // The shaft starts at 0.46, inside the head whose base is at 0.48, which avoids a seam
        // when the icon is rotated.
        Box(0.38f, 0.46f, 0.62f, 0.94f);
    }

    private void Coin()
    {
        Dot(0.5f, 0.5f, 0.45f);
        // The dark ring covers radius 0.31 to 0.36, leaving a full-colour rim out to the coin's
        // edge at 0.45.
        Ring(0.5f, 0.5f, 0.36f, 0.05f, shade);
        Box(0.455f, 0.28f, 0.545f, 0.72f, shade);
        Box(0.36f, 0.34f, 0.62f, 0.41f, shade);
        Box(0.38f, 0.47f, 0.62f, 0.53f, shade);
        Box(0.38f, 0.59f, 0.64f, 0.66f, shade);
    }

    private void Gear()
    {
        var c = P(0.5f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            // Push and pop keep the tooth's rotation from leaking into later shapes or replacing a
            // transform the caller has set. The move to the centre comes before the rotation, so
            // the teeth turn about the gear's middle and not about the screen's corner.
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.X, c.Y, 0);
            Rlgl.Rotatef(i * 45, 0, 0, 1);
            // Coordinates are relative to the gear's centre here, so only S is used; P would add
            // the origin a second time. The tooth covers radius 0.27 to 0.47, and its inner end is
            // hidden by the disc of 0.33 drawn afterwards.
            Raylib.DrawRectangleRec(new Rectangle(-S(0.08f), -S(0.47f), S(0.16f), S(0.2f)), colour);
            Rlgl.PopMatrix();
        }
        Dot(0.5f, 0.5f, 0.33f);
        Dot(0.5f, 0.5f, 0.13f, shade);
    }

    private void Speaker()
    {
        Box(0.1f, 0.38f, 0.26f, 0.62f);
        // The cone overlaps the box by 0.02 and ends at x 0.5, which leaves the right half free
        // for the waves of Sound or the cross of Mute.
        Poly(P(0.24f, 0.38f), P(0.24f, 0.62f), P(0.5f, 0.84f), P(0.5f, 0.16f));
    }

    private void Grenade()
    {
        Dot(0.5f, 0.6f, 0.32f);
        Box(0.4f, 0.18f, 0.6f, 0.32f);
        Poly(P(0.58f, 0.2f), P(0.58f, 0.28f), P(0.84f, 0.44f), P(0.86f, 0.38f)); // lever
        Ring(0.34f, 0.18f, 0.09f, 0.035f);                                           // pin ring
        // Dark grooves over the finished body; drawn earlier, the disc would hide them.
        Line(0.3f, 0.6f, 0.7f, 0.6f, 0.04f, shade);
        Line(0.5f, 0.36f, 0.5f, 0.86f, 0.04f, shade);
    }

    private void CircleArrow(bool clockwise)
    {
        Arc(0.5f, 0.52f, 0.32f, 0.1f, clockwise ? -60 : -120, clockwise ? 230 : -410 + 360);
        // arrow head at the open end of the arc
        float end = (clockwise ? -60 : -120) * MathX.Deg2Rad;
        var tip = P(0.5f, 0.52f) + new Vector2(MathF.Cos(end), MathF.Sin(end)) * S(0.32f);
        // A unit vector along the circle: with y downwards, growing angles turn clockwise, so the
        // other direction is its negative. At -60 degrees the clockwise one is about (0.87, 0.5).
        // Together with the normal, which points out from the centre, it places the head's corners
        // without separate coordinates for each direction.
        var tangent = clockwise ? new Vector2(-MathF.Sin(end), MathF.Cos(end)) : new Vector2(MathF.Sin(end), -MathF.Cos(end));
        var normal = new Vector2(MathF.Cos(end), MathF.Sin(end));
        Tri(tip - tangent * S(0.2f) + normal * S(0.16f), tip - tangent * S(0.2f) - normal * S(0.16f), tip + tangent * S(0.06f));
    }

    private void Knife()
    {
        Poly(P(0.1f, 0.9f), P(0.2f, 0.98f), P(0.42f, 0.76f), P(0.32f, 0.66f));        // handle
        Box(0.3f, 0.6f, 0.34f, 0.64f);
        Line(0.28f, 0.58f, 0.46f, 0.76f, 0.07f);                                        // guard
        Poly(P(0.38f, 0.6f), P(0.46f, 0.68f), P(0.94f, 0.08f), P(0.78f, 0.14f));        // blade
    }

    private void Cart()
    {
        Line(0.04f, 0.18f, 0.18f, 0.18f, 0.07f);
        Poly(P(0.18f, 0.26f), P(0.28f, 0.64f), P(0.82f, 0.64f), P(0.94f, 0.26f));
        // The frame starts at the basket's lower left corner, and the rounded ends of the two
        // strokes join it to the rail above the wheels.
        Line(0.28f, 0.64f, 0.22f, 0.76f, 0.06f);
        Line(0.22f, 0.76f, 0.84f, 0.76f, 0.06f);
        Dot(0.32f, 0.88f, 0.07f);
        Dot(0.76f, 0.88f, 0.07f);
    }

    private void Skull()
    {
        Dot(0.5f, 0.42f, 0.36f);
        Rounded(0.3f, 0.55f, 0.7f, 0.9f, 0.06f);
        Dot(0.36f, 0.45f, 0.1f, shade);
        Dot(0.64f, 0.45f, 0.1f, shade);
        Tri(P(0.5f, 0.56f), P(0.45f, 0.66f), P(0.55f, 0.66f), shade);
        // The tooth gaps run down to 0.9, the jaw's lower edge, so they cut its outline instead of
        // floating inside it.
        Box(0.4f, 0.76f, 0.43f, 0.9f, shade);
        Box(0.485f, 0.76f, 0.515f, 0.9f, shade);
        Box(0.57f, 0.76f, 0.6f, 0.9f, shade);
    }

    private void Heart()
    {
        Dot(0.32f, 0.36f, 0.22f);
        Dot(0.68f, 0.36f, 0.22f);
        // Fills the space below and between the lobes. Its side corners at x 0.1 and 0.9 match the
        // outer edges of the discs (0.32 - 0.22 and 0.68 + 0.22), so resize both together.
        Poly(P(0.1f, 0.42f), P(0.5f, 0.9f), P(0.9f, 0.42f), P(0.5f, 0.3f));
    }

    private void Gift()
    {
        Box(0.14f, 0.46f, 0.86f, 0.92f);
        Box(0.08f, 0.32f, 0.92f, 0.46f);
        // Drawn after box and lid so that one ribbon crosses both. The loops below reach to 0.34,
        // just into the lid's top at 0.32, so the bow looks tied on.
        Box(0.45f, 0.32f, 0.55f, 0.92f, shade);
        Ring(0.38f, 0.24f, 0.1f, 0.05f);
        Ring(0.62f, 0.24f, 0.1f, 0.05f);
    }

    /// <summary>
    /// Convex and symmetric about x 0.5, so the fan from the top corner fills it with four
    /// triangles and no spill.
    /// </summary>
    private void Shield() =>
        Poly(P(0.5f, 0.05f), P(0.12f, 0.2f), P(0.14f, 0.55f), P(0.5f, 0.95f), P(0.86f, 0.55f), P(0.88f, 0.2f));

    private void Fire()
    {
        Dot(0.5f, 0.66f, 0.28f);
        // The base is nearly as wide as the disc at that height, 0.23 to 0.77, so the flame's
        // sides run into the round bottom without a step.
        Tri(P(0.23f, 0.62f), P(0.77f, 0.62f), P(0.52f, 0.04f));
        Tri(P(0.6f, 0.45f), P(0.78f, 0.62f), P(0.76f, 0.22f));
        // The inner flame repeats the disc and triangle at about half the size in the shade, and
        // has to come after the outer one.
        Dot(0.5f, 0.74f, 0.14f, shade);
        Tri(P(0.37f, 0.72f), P(0.63f, 0.72f), P(0.5f, 0.42f), shade);
    }
}
