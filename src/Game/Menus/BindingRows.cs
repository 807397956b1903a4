/*
 * Builds the controls page's binding list in one pass and keeps no state of its own. Build takes
 * the rows from the host's PlayerBindings, and each slot button's click passes its row and slot
 * index to the screen's Listen. The captions go into a BindingRowView, which the screen receives
 * through AddBindingRow.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The key-binding rows of the settings screen's controls page: a heading, then one row per action
/// and move direction with its two slots; a slot clicked waits for the next key or mouse button.
/// </summary>
public static class BindingRows
{
    public const float SlotWidth = 210;

    public static void Build(SceneObject content, SettingsScreen screen)
    {
        var heading = UiBuilder.Rect(content, "Bindings", Place.Sized(0, 50)).Owner;
        UiBuilder.Label(heading, "Title", Place.Left(10, 4, 400, 44), "KEY BINDINGS", 24, MenuStyle.Sand, TextAlign.Left, bold: true);
        UiBuilder.Label(heading, "Primary", Place.Right(14 + SlotWidth + 10, 4, SlotWidth, 44), "PRIMARY", 18, Color.White.WithAlpha(0.7f), bold: true);
        UiBuilder.Label(heading, "Secondary", Place.Right(14, 4, SlotWidth, 44), "SECONDARY", 18, Color.White.WithAlpha(0.7f), bold: true);

        var bindings = PlayerBindings.For(content.Scene.Host);
        foreach (var r in bindings.Rows)
        {
            var row = UiBuilder.Panel(content, "Bind " + r.Name, Place.Sized(0, SettingsScreenBuilder.RowHeight), MenuStyle.Slate, corner: 10);
            UiBuilder.Label(row, "Label", Place.Left(20, 0, 470, SettingsScreenBuilder.RowHeight), r.Label, 22, Color.White, TextAlign.Left, bold: true).AutoShrink = true;
            var view = row.AddComponent<BindingRowView>(v => v.Row = r);
            view.Slots = new Label[PlayerBindings.Slots];
            for (int s = 0; s < PlayerBindings.Slots; s++)
            {
                // A for loop's variable is shared by its passes, so without this copy a later
                // click would send the final count, not this button's index.
                int slot = s;
                // Measured from the right edge, so slot 0 is leftmost: with two slots, 14 + 220 =
                // 234 and then 14, matching the PRIMARY and SECONDARY headings.
                float right = 14 + (PlayerBindings.Slots - 1 - s) * (SlotWidth + 10);
                var b = UiBuilder.Button(row, "Slot" + (s + 1), Place.Right(right, 0, SlotWidth, 44), "—", () => screen.Listen(r, slot), color: MenuStyle.SlateLight);
                var caption = b.Caption!;
                caption.FontSize = 20;
                view.Slots[s] = caption;
            }
            // Handed over once its captions are filled in.
            screen.AddBindingRow(view);
        }
    }
}
