/*
 * Assembles the main menu in code: objects are created, placed from a layout table and connected
 * to the controllers that run them. Build makes the canvas and the MainMenu controller first, then
 * hands both to one builder per panel; the builders store their objects in the controller's fields
 * and pass its methods as click handlers, so those fields are the state they share. The order of
 * the builders matters, because the mission panel reads the mode panel from the controller and the
 * daily reward looks up a button made with the main panel. The mode and mission panels start
 * hidden. Modes are numbered from 0 in arrays here but from 1 in object names and in calls to
 * Progress.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Audio;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds the "MainMenu" scene: the outpost backdrop, the menu music, and the menu canvas with the
/// main panel, the mode panel, the mission selection with its loading screen, settings, rating and
/// the exit dialog, all wired to <see cref="MainMenu"/> and <see cref="MissionOneSelection"/>.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The game modes as the menu presents them.</summary>
    public static readonly (string Title, string Blurb, Color Tint)[] Modes =
    [
        ("DESERT ASSAULT", "Storm the desert base", Color.FromHex("#C98A3A")),
        ("CANYON RAID", "Strike in the open canyon", Color.FromHex("#4F7BA8")),
        ("SANDSTORM", "Fight blind in the storm", Color.FromHex("#9C5A3A")),
    ];

    /// <summary>
    /// The counts in both messages are plain text, not taken from the unlock rule, so a change to
    /// that rule has to be repeated here by hand.
    /// </summary>
    public const string LockedModeTwo = "LOCKED!  Clear 6 missions of Desert Assault to open Canyon Raid.";
    public const string LockedModeThree = "LOCKED!  Clear 12 missions of Desert Assault or 6 of Canyon Raid to open Sandstorm.";

    /// <summary>Seconds the level-to-shop loading bar takes.</summary>
    public const int ShopLoadSeconds = 3;

    /// <summary>Slider range of the look sensitivity, and the value shown before the player has set one.</summary>
    public const float SensitivityMin = 0.2f, SensitivityMax = 3f, SensitivityDefault = 1f;

    public static void Build(Scene scene)
    {
        // The layout table maps string keys such as "play" or "mode-1" to places. A key used below
        // has to exist in it under exactly that spelling.
        var L = MenuLayouts.MainMenu;
        MenuBackdrop.DesertBase(scene);

        var music = scene.CreateObject(SceneNames.GameMusicObject);
        music.AddComponent<AudioSource>(a => { a.Clip = GameSounds.MenuMusic(); a.Channel = AudioChannel.Music; a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.55f; });

        var canvas = MenuStyle.Canvas(scene, "MenuCanvas", mode: CanvasRenderMode.Camera);
        var root = canvas.Owner;
        // The controller has to exist before any panel is built, since the builders bind buttons
        // to its methods and write their objects into its fields.
        var menu = root.AddPart<MainMenu>(m => m.MenuCanvas = canvas);
        menu.buttonSound = MenuStyle.ClickSource(root);
        // One click action is shared by the builders that set ClickSound themselves. It is
        // separate from buttonSound, the source the controller keeps for its own use.
        var click = MenuStyle.Click(root);

        // BuildModePanel must run before BuildLevelPanel, which reads menu.modePanel, and
        // BuildMainPanel before BuildDailyReward, which finds its button by the path
        // MainPanel/Links/Daily. Swapping either pair leaves the later builder with a null
        // reference.
        BuildMainPanel(root, menu, click, L);
        BuildModePanel(root, menu, L);
        BuildLevelPanel(root, menu, L);
        BuildSettings(root, menu);
        BuildRating(root, click, L);
        BuildExitDialog(root, menu, L);
        BuildDailyReward(root, L);
    }

    /// <summary>
    /// Fills menu.mainMenu and menu.score. The rating and daily panels do not exist yet at this
    /// point, so their two buttons are created without a handler and get one at the end that
    /// searches when pressed.
    /// </summary>
    private static void BuildMainPanel(SceneObject root, MainMenu menu, Action click, MenuLayout L)
    {
        var panel = UiBuilder.Panel(root, "MainPanel", Place.Fill());
        menu.mainMenu = panel;
        // the banner at the top while the menu is up; an interstitial and a rewarded video are fetched meanwhile
        MenuStyle.AdSlot(panel, "Ad_MainMenu").AddComponent<new_AD_Call>(a => { a.Bann = true; a.Load_Int = true; a.Load_Rew = true; });

        var title = UiBuilder.Rect(panel, "Title", L["title"]).Owner;
        // The shadow is the same text in a rectangle moved, not resized: insets of 4 on the left
        // and top and -4 on the right and bottom shift it 4 units both ways. It is created before
        // the bright text so that it lies underneath.
        UiBuilder.Label(title, "Shadow", Place.Fill(4, 4, -4, -4), "DUST COMMANDO", 78, Color.FromHex("#00000088"), bold: true).AutoShrink = true;
        UiBuilder.Label(title, "Text", Place.Fill(), "DUST COMMANDO", 78, MenuStyle.Sand, bold: true).AutoShrink = true;
        UiBuilder.Label(panel, "Subtitle", L["subtitle"], "DESERT OPERATIONS", 26, Color.White.WithAlpha(0.85f), bold: true);

        menu.score = MenuStyle.CashCounter(panel, "Cash", L["cash"]);
        UiBuilder.IconButton(panel, "Settings", L["settings"], UiIcons.Gear, menu.SettingButton, MenuStyle.SlateLight);

        var campaign = UiBuilder.Panel(panel, "Campaign", L["campaign"], MenuStyle.Night);
        UiBuilder.Image(campaign, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        UiBuilder.Label(campaign, "Heading", Place.TopStrip(50, 16, 20, 20), "COMMANDO", 30, MenuStyle.Sand, TextAlign.Left, bold: true);
        // The insets keep the rows clear of their neighbours: the heading ends at 16 + 50 = 66,
        // above the 72 at the top, and the button reaches 18 + 60 = 78 from the bottom, below the
        // 92 kept free there.
        var ranks = UiBuilder.Rect(campaign, "Progress", Place.Fill(20, 72, 20, 92)).Owner;
        UiBuilder.Arrange(ranks, LayoutKind.Vertical, 10);
        // Bars and Counts are parallel lists filled by the loop: entry m of both belongs to mode m
        // + 1, so a row must add to both, in mode order.
        var progress = campaign.AddComponent<CampaignProgress>();
        for (int m = 0; m < 3; m++)
        {
            var row = UiBuilder.Rect(ranks, "Mode" + (m + 1), Place.Sized(0, 36)).Owner;
            // The right inset of 150 is the space of the other two items: the count takes the last
            // 56 units, and the bar is 90 wide starting 60 from the edge, 60 + 90 = 150.
            UiBuilder.Label(row, "Name", Place.Fill(0, 0, 150, 0), Modes[m].Title, 20, Color.White, TextAlign.Left, bold: true).AutoShrink = true;
            var bar = UiBuilder.ProgressBar(row, "Bar", Place.Right(60, 0, 90, 12));
            bar.FillColor = Modes[m].Tint;
            var count = UiBuilder.Label(row, "Count", Place.Right(0, 0, 56, 36), "0/0", 20, Color.White.WithAlpha(0.8f), TextAlign.Right);
            progress.Bars.Add(bar);
            progress.Counts.Add(count);
        }
        var selection = campaign.AddComponent<player_selection>();
        var campaignButton = UiBuilder.Button(campaign, "CampaignButton", Place.Bottom(0, 18, 300, 60), "CAMPAIGN", selection.nextbtn, GameIcons.Target, MenuStyle.Olive);
        campaignButton.ClickSound = click;

        var play = MenuStyle.ActionButton(panel, "Play", L["play"], "PLAY", menu.modePlay, UiIcons.Play);
        play.Caption!.FontSize = 52;
        // The lower-cased object name doubles as the layout key, so "Store" is placed by
        // L["store"]; renaming a button here means renaming its key too. The cast on the first
        // entry fixes the tuple's third type as Action, to which the second method converts.
        foreach (var (name, text, op, icon) in new[] { ("Store", "STORE", (Action)menu.Store, GameIcons.Cart), ("Training", "TRAINING", menu.Training, GameIcons.Target) })
            UiBuilder.Button(panel, name, L[name.ToLowerInvariant()], text, op, icon, MenuStyle.Olive).Caption!.FontSize = 22;

        var links = UiBuilder.Rect(panel, "Links", L["links"]).Owner;
        UiBuilder.Arrange(links, LayoutKind.Horizontal, 14, stretchCross: false);
        // the daily prize comes first in the row, in the accent colour, with a dot while a prize waits
        var daily = UiBuilder.IconButton(links, "Daily", Place.Sized(72, 72), GameIcons.Gift, null, MenuStyle.Sand);
        // Relies on IconButton naming its picture child "Icon" and giving it an Image. If either
        // changed, building the menu would fail here with a null reference.
        daily.Owner.FindChild("Icon")!.GetComponent<Image>()!.Color = MenuStyle.Ink;
        // Starts hidden. BuildDailyReward later fetches this object by the name "Badge" and gives
        // it to DailyRewardPanel, which then controls it.
        UiBuilder.Image(daily.Owner, "Badge", Place.TopRight(-2, -2, 22, 22), MenuStyle.Danger, UiShape.Circle).Owner.SetActive(false);
        var rate = UiBuilder.IconButton(links, "Rate", Place.Sized(72, 72), UiIcons.Star, null, MenuStyle.SlateLight);
        rate.ClickSound = click;
        var privacy = UiBuilder.IconButton(links, "Privacy", Place.Sized(72, 72), GameIcons.Shield, menu.Privacy, MenuStyle.SlateLight);
        // more games and feedback have no page in this build, so they get no button; every icon says what it is
        foreach (var (b, text) in new[] { (daily, "DAILY"), (rate, "RATE"), (privacy, "PRIVACY") })
            UiBuilder.Label(b.Owner, "Caption", Place.Bottom(0, -22, 110, 20), text, 16, Color.White, bold: true);
        // on the hub the back key asks to leave the game, as a desktop game's Esc does; any panel open over
        // the menu covers this button, so the key closes that panel first
        UiBuilder.IconButton(panel, "Exit", L["exit"], UiIcons.Close, menu.Exit, MenuStyle.Danger).Owner.AddComponent<BackKey>();
        UiBuilder.Label(panel, "Version", L["version"], "v1.0", 16, Color.White.WithAlpha(0.45f));
        // the rating panel is built later; the button finds it when pressed
        rate.OnClick.Add(() => root.FindChild("RatingPanel")?.SetActive(true));
        daily.ClickSound = click;
        // The panel component is added to the root later, by BuildDailyReward, so it is looked up
        // at the press and not now. Without the component the press does nothing.
        daily.OnClick.Add(() => root.GetComponent<DailyRewardPanel>()?.Open());
    }

    /// <summary>
    /// Fills the controller's mode fields: the panel, its cash label, the three cards, the launch
    /// bar and the two alerts. The panel is created inactive.
    /// </summary>
    private static void BuildModePanel(SceneObject root, MainMenu menu, MenuLayout L)
    {
        var panel = UiBuilder.Panel(root, "ModePanel", Place.Fill(), active: false);
        menu.modePanel = panel;
        MenuStyle.Title(panel, "Title", L["mode-title"], "SELECT MODE");
        MenuStyle.BackButton(panel, "Back", L["mode-back"], menu.modeBack);
        menu.modeScore = MenuStyle.CashCounter(panel, "Cash", L["mode-cash"]);

        // The position in this array is the zero-based mode index that a card passes to
        // SelectMode, so cards have to be stored in mode order.
        menu.modeButtons = new SceneObject[3];
        for (int m = 0; m < 3; m++) menu.modeButtons[m] = ModeCard(panel, menu, m, L["mode-" + (m + 1)]);

        var play = UiBuilder.Rect(panel, "PlayBar", L["mode-play"]).Owner;
        // The bar starts hidden. The controller receives both the bar (Play_Btn) and the button
        // inside it (LaunchMission); the button cannot be seen while its parent bar is inactive.
        play.SetActive(false);
        menu.Play_Btn = play;
        var launch = MenuStyle.ActionButton(play, "LaunchMission", Place.Fill(), "NEXT", menu.MissionPlay, UiIcons.Next);
        launch.ClickSound = MenuStyle.Click(root);
        menu.LaunchMission = launch.Owner;

        // Mode 1 has no alert, so this array is one behind the cards: entry 0 is for mode 2 and
        // entry 1 for mode 3. Both alerts use the same place and would overlap if shown together.
        menu.AlertPanel = [Alert(panel, "AlertModeTwo", L["mode-alert"], LockedModeTwo), Alert(panel, "AlertModeThree", L["mode-alert"], LockedModeThree)];
    }

    /// <summary>
    /// Builds the card for zero-based mode m. The card object carries both the artwork and the
    /// button, and its three children are state markers that the controller reaches by position, so
    /// nothing may be inserted before or between them.
    /// </summary>
    private static SceneObject ModeCard(SceneObject panel, MainMenu menu, int m, Place place)
    {
        int index = m;
        var (title, blurb, tint) = Modes[m];
        var card = UiBuilder.Rect(panel, "Mode" + (m + 1), place).Owner;
        // the card's face is its own graphic, so the three markers below paint over it
        card.AddComponent<ModeCardArt>(a =>
        {
            // Number and LevelCount take the mode counted from 1: for m = 2 the card shows number
            // 3 and the level count of mode 3.
            a.Title = title; a.Blurb = blurb; a.Tint = tint; a.Number = m + 1; a.Levels = Progress.LevelCount(m + 1);
            a.Picture = MapStillScene.PictureName(m + 1);
            a.Emblem = m == 2 ? GameIcons.Skull : m == 1 ? GameIcons.Crosshair : GameIcons.Target;
        });
        var button = card.AddComponent<Button>();
        button.OnClick.Add(() => menu.SelectMode(index));
        // child 0: highlight, child 1: lock, child 2: "selected" marker (the controller relies on this order)
        var highlight = MenuStyle.Outline(card, "Highlight", MenuStyle.Sand, 6, 10);
        highlight.SetActive(false);
        var lockCover = UiBuilder.Panel(card, "Lock", Place.Fill(), MenuStyle.Shade, corner: 14);
        // padlock and word sit on the art box, so the mode's title stays readable under the shade
        UiBuilder.Icon(lockCover, "Padlock", Place.Center(0, -88, 88, 88), UiIcons.Lock, Color.White);
        UiBuilder.Label(lockCover, "LockedText", Place.Center(0, -14, 240, 36), "LOCKED", 26, Color.White, bold: true);
        if (m == 0) lockCover.SetActive(false); // mode 1 is always open
        // The negative offsets push the 56-unit disc 12 units past the card's top right corner.
        // This must stay the third child.
        var selected = UiBuilder.Rect(card, "Selected", Place.TopRight(-12, -12, 56, 56)).Owner;
        UiBuilder.Image(selected, "Disc", Place.Fill(), MenuStyle.OliveBright, UiShape.Circle);
        UiBuilder.Icon(selected, "Check", Place.Fill(10), UiIcons.Check, Color.White);
        selected.SetActive(false);
        return card;
    }

    private static SceneObject Alert(SceneObject panel, string name, Place place, string text)
    {
        var alert = UiBuilder.Panel(panel, name, place, MenuStyle.Danger.WithAlpha(0.92f), active: false);
        UiBuilder.Icon(alert, "Padlock", Place.Left(18, 0, 48, 48), UiIcons.Lock, Color.White);
        // The left inset of 80 clears the padlock, which ends at 18 + 48 = 66, and leaves a gap of
        // 14. The messages are long sentences, hence the wrapping and shrinking below.
        var l = UiBuilder.Label(alert, "Text", Place.Fill(80, 6, 20, 6), text, 24, Color.White, TextAlign.Left, bold: true);
        l.Wrap = true;
        l.AutoShrink = true;
        return alert;
    }

    /// <summary>
    /// Builds one scrolling grid of missions per mode, in the same place and hidden, and gives the
    /// grids and their buttons to MissionOneSelection, which decides what is shown. Needs
    /// menu.modePanel to be set already.
    /// </summary>
    private static void BuildLevelPanel(SceneObject root, MainMenu menu, MenuLayout L)
    {
        // the selection opens over the mode panel, which stays up behind it: the panel covers it
        var panel = UiBuilder.Panel(root, "LevelPanel", Place.Fill(), Color.FromHex("#0E121880"), corner: 0, active: false);
        menu.levelPanel = panel;
        panel.AddComponent<CoverWhileShown>(c => c.Behind = UiBuilder.Group(menu.modePanel));
        var selection = panel.AddPart<MissionOneSelection>(s => s.modePanel = menu.modePanel);
        selection.buttonSound = MenuStyle.ClickSource(panel);
        MenuStyle.Title(panel, "Title", L["level-title"], "SELECT MISSION");
        MenuStyle.BackButton(panel, "Back", L["level-back"], selection.OnBtnBack);
        selection.score = MenuStyle.CashCounter(panel, "Cash", L["level-cash"]);

        selection.levelSelections = new SceneObject[3];
        // Jagged because the modes can differ in length: contents[m] gets as many entries as
        // Progress reports for mode m + 1.
        var contents = new SceneObject[3][];
        for (int m = 0; m < 3; m++)
        {
            var list = UiBuilder.ScrollList(panel, "Mode" + (m + 1) + "Levels", L["level-list"], LayoutKind.Grid, 16, new Vector2(170, 105));
            list.Owner.SetActive(false);
            selection.levelSelections[m] = list.Owner;
            int count = Progress.LevelCount(m + 1);
            contents[m] = new SceneObject[count];
            for (int i = 0; i < count; i++) contents[m][i] = LevelButton(list.Content!.Owner, selection, m, i);
        }
        // The selection keeps the buttons in three separate fields, so a fourth mode would need a
        // new field here as well as a longer loop.
        selection.levelsContent1 = contents[0];
        selection.levelsContent2 = contents[1];
        selection.levelsContent3 = contents[2];

        // The cover is a child of the root, not of this panel, so hiding the mission panel does
        // not hide it. It is built inactive; activating it starts the three-second bar, which
        // leads to the weapon scene.
        selection.loading = LoadingPanels.SceneLoader<MainLoadingSlider>(root, "LevelLoading", SceneNames.WeaponSlection, ShopLoadSeconds, "PREPARING YOUR ARMOURY", L["loading-box"]);
    }

    /// <summary>
    /// Both mode and level count from 0. The tile shows level + 1, while SelectLevel receives the
    /// raw index, so the tile reading 1 selects level 0.
    /// </summary>
    private static SceneObject LevelButton(SceneObject content, MissionOneSelection selection, int mode, int level)
    {
        int index = level;
        var b = UiBuilder.Button(content, "Level" + (level + 1), Place.Sized(170, 105), "", () => selection.SelectLevel(index), color: Color.White);
        // locked until the selection opens it: not interactable, lock shown, image dimmed; white is the open look
        b.Interactable = false;
        // A white disabled tint leaves the look of a locked tile to the image colour set next,
        // instead of dimming it a second time.
        b.DisabledTint = Color.White;
        b.Owner.GetComponent<Image>()!.Color = MenuStyle.Locked;
        var ink = Color.FromHex("#1E2630");
        // child 0: the number, child 1: the lock (the selection hides it), then the caption and the stripe;
        // number and caption are in dark ink, which reads on the grey of a locked mission as on the white of an open one
        UiBuilder.Label(b.Owner, "Number", Place.Fill(0, 2, 0, 36), (level + 1).ToString(), 44, ink, bold: true).Outline = Color.Clear;
        var lockBadge = UiBuilder.Panel(b.Owner, "Lock", Place.TopRight(6, 6, 38, 38), MenuStyle.Night, corner: 19);
        UiBuilder.Icon(lockBadge, "Padlock", Place.Fill(7), UiIcons.Lock, Color.White);
        var caption = UiBuilder.Label(b.Owner, "Caption", Place.BottomStrip(24, 10), "MISSION", 16, ink.WithAlpha(0.85f), bold: true);
        caption.Outline = Color.Clear;
        UiBuilder.Image(b.Owner, "Stripe", Place.BottomStrip(5, 0, 14, 14), MainMenuScene.Modes[mode].Tint, UiShape.RoundedRect, 2);
        // a won mission shows the player's record in the caption's place: best time and most health left
        var record = UiBuilder.Rect(b.Owner, "Record", Place.BottomStrip(24, 10)).Owner;
        // The record line is packed into the 170-unit tile: clock 12 to 28, time 32 to 94, heart
        // 96 to 112, health 114 to 164. Widening one item means moving those after it.
        UiBuilder.Icon(record, "ClockIcon", Place.Left(12, 0, 16, 16), GameIcons.Reload, ink);
        var time = UiBuilder.Label(record, "Time", Place.Left(32, 0, 62, 24), "", 17, ink, TextAlign.Left, bold: true);
        UiBuilder.Icon(record, "HeartIcon", Place.Left(96, 0, 16, 16), GameIcons.Heart, MenuStyle.Danger);
        var health = UiBuilder.Label(record, "Health", Place.Left(114, 0, 50, 24), "", 17, ink, TextAlign.Left, bold: true);
        time.Outline = health.Outline = Color.Clear;
        record.SetActive(false);
        b.Owner.AddComponent<MissionTileRecord>(r =>
        {
            // The record takes the mode counted from 1 but the level counted from 0: the first
            // mission of the first mode is mode 1, level 0.
            r.mode = mode + 1; r.level = level; r.caption = caption; r.record = record; r.time = time; r.health = health; r.lockBadge = lockBadge;
        });
        b.Owner.AddComponent<ScalePulse>(p => p.Enabled = false);
        return b.Owner;
    }

    private static void BuildSettings(SceneObject root, MainMenu menu) => menu.Setting = SettingsScreenBuilder.Build(root).Owner;

    /// <summary>
    /// The panel's name "RatingPanel" is what the RATE button searches for. If the two names
    /// differ, that button silently does nothing.
    /// </summary>
    private static void BuildRating(SceneObject root, Action click, MenuLayout L)
    {
        var shade = MenuStyle.ShadeCover(root, "RatingPanel");
        var box = UiBuilder.Dialog(shade, "Box", L["rating-box"]);
        var rating = box.AddComponent<Ratingss>(r => r.Rating = shade);
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 26, 520, 56), "RATE DUST COMMANDO");
        UiBuilder.Label(box, "Ask", Place.Top(0, 96, 540, 34), "How do you like the game?", 24, Color.White.WithAlpha(0.85f));
        // The row is exactly as wide as its content: five stars of 84 and four gaps of 14 give 420
        // + 56 = 476.
        var row = UiBuilder.Rect(box, "Stars", Place.Top(0, 146, 5 * 84 + 4 * 14, 84)).Owner;
        UiBuilder.Arrange(row, LayoutKind.Horizontal, 14, stretchCross: false);
        rating.Stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // A fresh variable per pass, because the handler captures it. Capturing i would make
            // every star report the loop's final value plus one instead of its own rating.
            int stars = i + 1;
            var star = UiBuilder.Button(row, "Star" + stars, Place.Sized(84, 84), "", () => rating.Rate(stars), color: Ratingss.StarOff);
            // The button's own background image is turned into the star, so colouring that one
            // image recolours the star and no child icon is needed.
            var img = star.Owner.GetComponent<Image>()!;
            img.Shape = UiShape.Icon;
            img.Icon = UiIcons.Star;
            img.PreserveAspect = true;
            star.ClickSound = click;
            rating.Stars[i] = star;
        }
        rating.Thankyou = UiBuilder.Label(box, "Thankyou", Place.Top(0, 244, 540, 34), "Thank you for your rating!", 24, MenuStyle.Cash, bold: true).Owner;
        rating.Thankyou.SetActive(false);
        var submit = MenuStyle.ActionButton(box, "Submit", Place.Bottom(0, 24, 260, 64), "SUBMIT", rating.onSubmit);
        submit.ClickSound = click;
        rating.submitBtn = submit.Owner;
        rating.submitBtn.SetActive(false);
        // The cross runs the same onSubmit as the submit button, so that method is also reached
        // when no star has been picked. The back key goes this way too.
        var close = UiBuilder.IconButton(box, "Close", Place.TopRight(16, 16, 56, 56), UiIcons.Close, rating.onSubmit, MenuStyle.Danger);
        close.ClickSound = click;
        close.Owner.AddComponent<BackKey>();
    }

    private static void BuildExitDialog(SceneObject root, MainMenu menu, MenuLayout L)
    {
        var shade = MenuStyle.ShadeCover(root, "ExitDialog");
        menu.dialogexit = shade;
        MenuStyle.AdSlot(shade, "Ad_ExitDialog").AddComponent<MediumBannerHandler>();
        var box = UiBuilder.Dialog(shade, "Box", L["exit-box"]);
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Danger, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 26, 360, 56), "EXIT GAME?");
        UiBuilder.Label(box, "Ask", Place.Top(0, 102, 500, 60), "Leaving the battlefield already, commando?", 24, Color.White.WithAlpha(0.85f)).Wrap = true;
        UiBuilder.Button(box, "Yes", Place.BottomLeft(40, 30, 220, 70), "YES", menu.ButtonYes, color: MenuStyle.Danger);
        // The back key sits on NO, so pressing it in the dialog returns to the menu. Since the
        // same key opens the dialog from the hub, a repeated press does not quit the game.
        MenuStyle.ActionButton(box, "No", Place.BottomRight(40, 30, 220, 70), "NO", menu.ButtonNo).Owner.AddComponent<BackKey>();
    }

    private static void BuildDailyReward(SceneObject root, MenuLayout L)
    {
        var shade = MenuStyle.ShadeCover(root, "DailyRewardPanel");
        shade.AddComponent<AudioSource>();
        // the glue that books every claimed prize is subscribed while this screen is up
        shade.AddComponent<IntegrationDailyRewards>();
        var box = UiBuilder.Dialog(shade, "Box", L["daily-box"]);
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 26, 420, 56), "DAILY REWARD");
        UiBuilder.Label(box, "Ask", Place.Top(0, 92, 700, 32), "Come back every day: the prize grows each day in a row.", 22, Color.White.WithAlpha(0.85f));

        // The component lives on the root, where the DAILY button looks for it, and not on the
        // cover it shows and hides. Its arrays and claim button are assigned further down, so code
        // running during this call would find them not yet filled.
        var panel = root.AddComponent<DailyRewardPanel>(p =>
        {
            p.Panel = shade;
            p.OpenButton = root.FindChild("MainPanel/Links/Daily")!;
            p.Badge = p.OpenButton.FindChild("Badge")!;
            p.claimSound = GameSounds.Cash();
        });
        var close = UiBuilder.IconButton(box, "Close", Place.TopRight(16, 16, 56, 56), UiIcons.Close, panel.Close, MenuStyle.Danger);
        close.ClickSound = MenuStyle.Click(root);
        close.Owner.AddComponent<BackKey>();

        int days = DailyRewardsService.Prizes.Count;
        const float tileW = 118, tileH = 170, gap = 14;
        // The row's width follows the number of prizes: seven, for example, would need 7 * 118 + 6
        // * 14 = 910 units. The dialog's size comes from the layout table and does not grow with
        // it.
        var row = UiBuilder.Rect(box, "Days", Place.Top(0, 146, days * tileW + (days - 1) * gap, tileH)).Owner;
        UiBuilder.Arrange(row, LayoutKind.Horizontal, gap, stretchCross: false);
        // The three arrays share the day index with DailyRewardsService.Prizes, so entry d in each
        // one describes the tile labelled d + 1.
        panel.Collected = new SceneObject[days];
        panel.Today = new SceneObject[days];
        panel.Pulses = new ScalePulse?[days];
        for (int d = 0; d < days; d++)
        {
            var prize = DailyRewardsService.Prizes[d];
            bool last = d == days - 1;
            var tile = UiBuilder.Panel(row, "Day" + (d + 1), Place.Sized(tileW, tileH), last ? MenuStyle.SandDark : MenuStyle.SlateLight, corner: 14);
            UiBuilder.Label(tile, "Name", Place.TopStrip(34, 8), "DAY " + (d + 1), 20, last ? Color.White : MenuStyle.Sand, bold: true);
            UiBuilder.Icon(tile, "Coin", Place.Center(0, 2, 56, 56), GameIcons.Coin, MenuStyle.Gold);
            UiBuilder.Label(tile, "Amount", Place.BottomStrip(36, 10), "+" + prize.reward, 24, Color.White, bold: true);
            var today = MenuStyle.Outline(tile, "Today", MenuStyle.Gold, 5, 6);
            today.SetActive(false);
            // Created after the tile's other content so that its shade and check mark cover the
            // name, coin and amount of a claimed day.
            var collected = UiBuilder.Panel(tile, "Collected", Place.Fill(), MenuStyle.Shade, corner: 14, active: false);
            UiBuilder.Image(collected, "Disc", Place.Center(0, 0, 64, 64), MenuStyle.OliveBright, UiShape.Circle);
            UiBuilder.Icon(collected, "Check", Place.Center(0, 0, 40, 40), UiIcons.Check, Color.White);
            panel.Collected[d] = collected;
            panel.Today[d] = today;
            panel.Pulses[d] = tile.AddComponent<ScalePulse>(p => { p.Enabled = false; p.Amount = 0.06f; });
        }

        var claim = MenuStyle.ActionButton(box, "Claim", Place.Bottom(0, 28, 380, 72), DailyRewardPanel.ClaimText, panel.ClaimToday, GameIcons.Gift);
        claim.DisabledTint = Color.White.WithAlpha(0.45f);
        panel.Claim = claim;
        // Depends on ActionButton naming its label child "Text". The panel keeps the label so that
        // it can change the wording after the button is built.
        panel.ClaimCaption = claim.Owner.FindChild("Text")!.GetComponent<Label>()!;
    }
}
