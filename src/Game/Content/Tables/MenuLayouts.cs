/*
 * Holds the placement tables for the menu, shop and start screens as text and turns each into a
 * MenuLayout the first time its property is read. MenuLayout.Parse checks the whole table then, so
 * a bad row throws at that first read rather than at program start. The parsed layout is kept in a
 * static field and shared by later readers, who look elements up by the names in the first column.
 */
namespace DustCommando.Game.Content;

/// <summary>
/// The screens' layouts in 1280×720 reference units. Offsets are measured inward from the named edge
/// or corner ("center" moves right and down); the top 64 units stay clear for the banner ad.
/// </summary>
public static class MenuLayouts
{
    /// <summary>
    /// The panels and dialogs share one table, and Parse rejects a repeated name, hence prefixes
    /// such as "mode-" and "level-". Overlap is not checked, so neighbours must be kept apart by
    /// hand: store (195 wide, offset 275) and training (195 wide, offset 70) leave a gap of 10 and
    /// together match play's width of 400. The level-list row is a "fill", so its numbers are
    /// margins, leaving 1280 − 220 = 1060 by 720 − 190 = 530.
    /// </summary>
    public const string MainMenuText = """
        element        | place        | x    | y    | w    | h
        # main panel
        title          | top          | 0    | 70   | 620  | 96
        subtitle       | top          | 0    | 166  | 520  | 34
        cash           | top-right    | 24   | 80   | 250  | 60
        settings       | top-left     | 24   | 80   | 64   | 64
        campaign       | left         | 56   | 40   | 380  | 300
        play           | right        | 70   | 0    | 400  | 124
        store          | right        | 275  | 128  | 195  | 92
        training       | right        | 70   | 128  | 195  | 92
        links          | bottom-left  | 24   | 40   | 420  | 72
        exit           | bottom-right | 24   | 22   | 72   | 72
        version        | bottom       | 0    | 12   | 300  | 24
        # mode panel
        mode-title     | top          | 0    | 70   | 560  | 72
        mode-back      | top-left     | 24   | 80   | 64   | 64
        mode-cash      | top-right    | 24   | 80   | 250  | 60
        mode-1         | center       | -340 | 20   | 300  | 390
        mode-2         | center       | 0    | 20   | 300  | 390
        mode-3         | center       | 340  | 20   | 300  | 390
        mode-play      | bottom-right | 40   | 24   | 330  | 84
        mode-alert     | bottom       | -180 | 24   | 760  | 84
        # mission selection
        level-title    | top          | 0    | 70   | 560  | 72
        level-back     | top-left     | 24   | 80   | 64   | 64
        level-cash     | top-right    | 24   | 80   | 250  | 60
        level-list     | fill         | 110  | 160  | 110  | 30
        # dialogs
        settings-box   | center       | 0    | 20   | 640  | 440
        exit-box       | center       | 0    | -40  | 560  | 300
        rating-box     | center       | 0    | 20   | 620  | 380
        daily-box      | center       | 0    | 20   | 1000 | 470
        loading-box    | bottom       | 0    | 70   | 760  | 120
        """;

    /// <summary>
    /// The buy and select rows hold the same rectangle, so a change to one normally belongs in the
    /// other. Their left edge is 1280 − 60 − 280 = 940, and price ends at 1280 − 360 = 920, 20
    /// units short of it.
    /// </summary>
    public const string ShopText = """
        element        | place        | x    | y    | w    | h
        back           | top-left     | 24   | 80   | 64   | 64
        title          | top          | 0    | 70   | 420  | 72
        cash           | top-right    | 24   | 80   | 250  | 60
        weapon-name    | top-left     | 60   | 170  | 460  | 60
        stats          | left         | 60   | 66   | 440  | 250
        previous       | left         | 530  | 0    | 84   | 84
        next           | right        | 44   | 0    | 84   | 84
        lock           | center       | 200  | 150  | 70   | 70
        price          | bottom-right | 360  | 40   | 260  | 80
        buy            | bottom-right | 60   | 40   | 280  | 88
        select         | bottom-right | 60   | 40   | 280  | 88
        message        | top-right    | 24   | 156  | 560  | 56
        free-cash      | bottom-left  | 60   | 96   | 300  | 64
        counter        | top          | 0    | 150  | 200  | 30
        loading-box    | bottom       | 0    | 70   | 760  | 120
        """;

    public const string StartText = """
        element        | place        | x    | y    | w    | h
        consent        | center       | 0    | 0    | 760  | 440
        splash-logo    | center       | 0    | -30  | 520  | 260
        splash-game    | center       | 0    | -130 | 960  | 260
        """;

    /// <summary>
    /// Null until first use; if Parse throws, the field stays null and the next read parses again.
    /// </summary>
    private static MenuLayout? mainMenu, shop, start;

    /// <summary>
    /// The first argument becomes the layout's Name, which begins the error for an unknown element.
    /// </summary>
    public static MenuLayout MainMenu => mainMenu ??= MenuLayout.Parse("main menu layout", MainMenuText);
    public static MenuLayout Shop => shop ??= MenuLayout.Parse("shop layout", ShopText);
    public static MenuLayout Start => start ??= MenuLayout.Parse("start screen layout", StartText);
}
