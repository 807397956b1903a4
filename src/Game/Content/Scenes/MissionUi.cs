/*
 * Builds the in-mission interface in code and wires it to GameDialogs, whose methods serve as
 * button callbacks. Build puts GameDialogs on the root canvas first, then makes the header,
 * banners and dialogs on separate canvases, and stores the finished pieces in fields of
 * GameDialogs or returns them in MissionUiParts. The panel methods work on that one shared
 * GameDialogs object, so the order of calls in Build matters. The touch controls are optional:
 * without them the tutorial still gets its cards, but no buttons to reveal.
 */
using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Audio;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>What the mission's interface hands to the controllers that fill it.</summary>
public sealed class MissionUiParts
{
    /// <summary>
    /// The canvas that carries GameDialogs and the tutorial controller. Its members are required,
    /// so a field added to this class must also be filled where Build creates the object, or the
    /// code does not compile. The story intro switches this root off, and the parachute intro hangs
    /// its jump message under it.
    /// </summary>
    public required SceneObject root;
    public required GameDialogs dialogs;
    public required Label counter, clock, bannerText, checkpointText, timeUpText, objectiveLine;
    public required Image banner;
    public required Minimap minimap;
    public required AutoType typewriter;
    /// <summary>The level's record, weighed when the mission is won (the tracker is handed to it).</summary>
    public required SuccessRecord record;
}

/// <summary>
/// The mission's interface, drawn like the menus: the header (mission clock, enemy counter, current
/// objective, pause button) and the minimap under the health bar; the objective, checkpoint,
/// time-up and headshot banners; the mission panel with the typed briefing, the start button and the
/// countdown bar; the pause, success and fail dialogs and the cash panel the success dialog offers.
/// </summary>
public static class MissionUi
{
    /// <summary>
    /// Indexed by mode minus one; Mode does the conversion and keeps it in range.
    /// </summary>
    public static readonly string[] ModeNames = ["DESERT ASSAULT", "CANYON RAID", "SANDSTORM"];

    /// <summary>Where the header sits: below the top edge, clear of where a banner ad would be.</summary>
    public const float HeaderTop = 14;

    /// <summary>
    /// Call it once the HUD and the touch controls are in the scene, because it looks the controls
    /// up by name and places the minimap inside the HUD. The mission must have at least one
    /// objective, whose title fills the header from the start. The sort orders put the header at
    /// 12, the banners at 16, the root at 20 and the dialogs at 30, below the story's 40.
    /// </summary>
    public static MissionUiParts Build(Scene scene, MissionLevel mission, KitHud hud, PlayerVitals vitals)
    {
        var host = scene.Host;
        var root = MenuStyle.Canvas(scene, "MissionCanvas", sortOrder: 20).Owner;
        var dialogs = root.AddPart<GameDialogs>();
        // Must be set before the panels are built: FailPanel copies it from here into its
        // FailReason.
        dialogs.vitals = vitals;
        dialogs.buttonSound = GameSounds.UiClick();
        dialogs.GoSound = MissionSounds.RadioChatter();
        dialogs.headShotSound = GameSounds.HeadshotDing();

        // ---- the HUD the player sees in play ----
        var hudRoot = hud.Owner;
        dialogs.FPS_UICanvas = hudRoot;
        // May be null when the scene has no touch controls, hence the conditional calls below and
        // the check in Tutorial.
        var controls = scene.Find("ControlFreak");
        dialogs.ControlFreak = controls;
        dialogs.Sensitivity = controls;
        // the mission's pause button replaces the touch controls' own
        controls?.FindChild("Pause")?.SetActive(false);
        // The controls start hidden, and GameDialogs holds the reference to them. Tutorial still
        // looks up their buttons by name afterwards.
        controls?.SetActive(false);

        var header = MenuStyle.Canvas(scene, "HeaderThingsCanvas", sortOrder: 12).Owner;
        dialogs.HeaderThingsCanvas = header;
        // The clock and the counter mirror each other round the centre: offsets of -96 and 96 are
        // 192 apart, and a width of 176 leaves a gap of 16. Change the width and the offsets
        // together.
        var clockPill = UiBuilder.Panel(header, "Clock", Place.Top(-96, HeaderTop, 176, 50), MenuStyle.Night, corner: 25);
        UiBuilder.Icon(clockPill, "Icon", Place.Left(12, 0, 28, 28), GameIcons.Reload, MenuStyle.Sand);
        var clock = UiBuilder.Label(clockPill, "Time", Place.Fill(46, 0, 14, 0), "00:00", 30, Color.White, TextAlign.Center, bold: true);
        var counterPill = UiBuilder.Panel(header, "Enemies", Place.Top(96, HeaderTop, 176, 50), MenuStyle.Night, corner: 25);
        UiBuilder.Icon(counterPill, "Icon", Place.Left(12, 0, 28, 28), GameIcons.Skull, MenuStyle.Danger);
        var counter = UiBuilder.Label(counterPill, "Count", Place.Fill(46, 0, 14, 0), "0 / 0", 30, Color.White, TextAlign.Center, bold: true);
        // The pills above end at HeaderTop + 50, so an offset of 58 leaves 8 between the rows.
        var objectivePill = UiBuilder.Panel(header, "Objective", Place.Top(0, HeaderTop + 58, 520, 34), MenuStyle.Night.WithAlpha(0.7f), corner: 17);
        // Later changes go through the ObjectiveLine component and the label returned in
        // MissionUiParts; this is the text before either has acted.
        var objectiveLine = UiBuilder.Label(objectivePill, "Text", Place.Fill(14, 0, 14, 0), mission.Objectives[0].Title, 20, MenuStyle.Sand, bold: true);
        objectiveLine.AutoShrink = true;
        objectivePill.AddComponent<ObjectiveLine>(l => l.text = objectiveLine);
        var pause = UiBuilder.IconButton(header, "PauseBtn", Place.TopRight(24, HeaderTop + 6, 64, 64), UiIcons.Pause, dialogs.OnTapPause, MenuStyle.Shade);
        dialogs.PauseBtn = pause.Owner;

        // the minimap sits under the health bar
        var mapHolder = UiBuilder.Rect(hudRoot, "miniMap", Place.TopLeft(20, 74, 190, 190)).Owner;
        var minimap = mapHolder.AddComponent<Minimap>();
        dialogs.miniMap = mapHolder;
        // The holder is hidden until shown through GameDialogs, while the Minimap component itself
        // goes back to the caller in MissionUiParts.
        mapHolder.SetActive(false);

        // ---- banners over the play ----
        var banners = MenuStyle.Canvas(scene, "Banners", sortOrder: 16).Owner;
        // This canvas sorts above the header and below the dialogs, so an open dialog covers a
        // banner that is still showing. The banners are created inactive, and their code reaches
        // them through GameDialogs or MissionUiParts.
        var bannerObj = UiBuilder.Panel(banners, "ObjectiveBanner", Place.Top(0, 150, 700, 96), MenuStyle.Night, corner: 14, active: false);
        var banner = bannerObj.GetComponent<Image>()!;
        // The background starts fully transparent on top of being inactive, so activating the
        // object is not enough: whoever shows the banner has to raise the alpha of this image as
        // well.
        banner.Color = MenuStyle.Night.WithAlpha(0);
        UiBuilder.Label(bannerObj, "Caption", Place.TopStrip(30, 8), "NEW OBJECTIVE", 20, MenuStyle.Sand, bold: true);
        var bannerText = UiBuilder.Label(bannerObj, "Text", Place.Fill(20, 36, 20, 10), "", 34, Color.White, bold: true);
        bannerText.AutoShrink = true;

        var checkBox = UiBuilder.Panel(banners, "Checkpoint", Place.Top(0, 250, 560, 54), MenuStyle.Olive, corner: 12, active: false);
        var checkpointText = UiBuilder.Label(checkBox, "Text", Place.Fill(16, 0, 16, 0), "", 26, Color.White, bold: true);
        checkpointText.AutoShrink = true;

        var timeUpBox = UiBuilder.Panel(banners, "TimeUp", Place.Center(0, -80, 620, 100), MenuStyle.Danger, corner: 16, active: false);
        var timeUpText = UiBuilder.Label(timeUpBox, "Text", Place.Fill(20, 0, 20, 0), "", 40, Color.White, bold: true);
        timeUpText.AutoShrink = true;

        var headshot = UiBuilder.Panel(banners, "HeadShot", Place.Center(0, -150, 360, 70), MenuStyle.Sand, corner: 14, active: false);
        UiBuilder.Icon(headshot, "Icon", Place.Left(18, 0, 40, 40), GameIcons.Skull, MenuStyle.Ink);
        UiBuilder.Label(headshot, "Text", Place.Fill(64, 0, 14, 0), "HEADSHOT!", 36, MenuStyle.Ink, bold: true).Outline = Color.Clear;
        dialogs.headShotAnim = headshot;

        var statement = UiBuilder.Panel(banners, "SuccessStatement", Place.Center(0, -40, 760, 150), MenuStyle.Night, corner: 18, active: false);
        UiBuilder.Image(statement, "Stripe", Place.TopStrip(6), MenuStyle.Cash, UiShape.RoundedRect, 3);
        UiBuilder.Icon(statement, "Check", Place.Left(30, 0, 80, 80), UiIcons.Check, MenuStyle.Cash);
        UiBuilder.Label(statement, "Text", Place.Fill(130, 20, 30, 60), "MISSION ACCOMPLISHED", 48, Color.White, TextAlign.Left, bold: true).AutoShrink = true;
        UiBuilder.Label(statement, "Sub", Place.BottomStrip(44, 16, 130, 30), "Extraction is on its way, commando.", 24, Color.White.WithAlpha(0.8f), TextAlign.Left);
        statement.AddComponent<AutoTypeSuccessStatement>();
        dialogs.successStatement = statement;

        // ---- the dialogs ----
        var dialogCanvas = MenuStyle.Canvas(scene, "DialogCanvas", sortOrder: 30).Owner;
        // The panels register themselves in GameDialogs as they are built; the typewriter and the
        // record are returned because MissionUiParts needs them too.
        var typewriter = MissionPanel(dialogCanvas, dialogs, mission, vitals);
        PausePanel(dialogCanvas, dialogs, host, mission);
        var record = SuccessPanel(dialogCanvas, dialogs, mission);
        FailPanel(dialogCanvas, dialogs, mission);

        // the gameplay music the pause stops and the resume starts again, and the ambience the dialogs end
        var music = scene.CreateObject("Sound");
        music.AddComponent<AudioSource>(a => { a.Clip = GameSounds.WindLoop(); a.Loop = true; a.SpatialBlend = 0; a.Volume = 0.35f; a.PlayOnAwake = true; });
        dialogs.gamePlaysound = music;

        // Comes after the header exists, since the cards hang under it, while the controller goes
        // on the root.
        Tutorial(root, header, controls);

        return new MissionUiParts
        {
            root = root, dialogs = dialogs, counter = counter, clock = clock, banner = banner, bannerText = bannerText,
            checkpointText = checkpointText, timeUpText = timeUpText, objectiveLine = objectiveLine, minimap = minimap,
            typewriter = typewriter, record = record,
        };
    }

    /// <summary>
    /// Modes count from 1 and the names from 0. The clamp turns a mode out of range into the
    /// nearest name: 0 gives the first and 7 the last.
    /// </summary>
    private static string Mode(MissionLevel m) => ModeNames[Math.Clamp(m.Mode - 1, 0, 2)];

    /// <summary>
    /// Uses the invariant culture, so the device's language settings cannot change how the numbers
    /// look.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the panel shown before play: the typed briefing, the orders, and the two ways to
    /// start, at once or after the countdown. The returned typewriter writes into the briefing
    /// label, which stays empty until then.
    /// </summary>
    private static AutoType MissionPanel(SceneObject parent, GameDialogs dialogs, MissionLevel mission, PlayerVitals vitals)
    {
        // shown by the dialogs when they start (after a story intro, only then)
        var shade = UiBuilder.Panel(parent, "MissionPanel", Place.Fill(), MenuStyle.Night.WithAlpha(0.55f), corner: 0, active: false);
        dialogs.missionPanel = shade;
        var box = UiBuilder.Dialog(shade, "Box", Place.Center(0, 10, 900, 500));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        UiBuilder.Label(box, "Mode", Place.TopLeft(40, 26, 400, 28), Mode(mission), 22, MenuStyle.Sand, TextAlign.Left, bold: true);
        // The index counts from 0, so index 4 reads MISSION 5. The other dialogs number it the
        // same way.
        UiBuilder.Label(box, "Title", Place.TopLeft(40, 54, 500, 56), "MISSION " + Number(mission.Index + 1), 46, Color.White, TextAlign.Left, bold: true);
        UiBuilder.Image(box, "Underline", Place.TopLeft(40, 112, 180, 5), MenuStyle.Sand, UiShape.RoundedRect, 2.5f);

        // the briefing, typed in on the left
        var brief = UiBuilder.Panel(box, "Briefing", Place.TopLeft(40, 140, 500, 230), MenuStyle.Slate, corner: 12);
        UiBuilder.Label(brief, "Caption", Place.TopLeft(18, 12, 300, 26), "BRIEFING", 20, MenuStyle.Sand, TextAlign.Left, bold: true);
        var text = UiBuilder.Label(brief, "Text", Place.Fill(18, 44, 18, 14), "", 24, Color.White, TextAlign.Left);
        text.Wrap = true;
        text.VAlign = TextVAlign.Top;
        // The pause is per letter: at 0.03 seconds, a briefing of 200 letters takes about 6
        // seconds to type.
        var typewriter = shade.AddPart<AutoType>(t => { t.missionText = text; t.keyStroke = GameSounds.TypingTick(); t.letterPause = 0.03f; });
        shade.AddComponent<AudioSource>(a => { a.SpatialBlend = 0; a.Volume = 0.4f; });

        // what the mission asks, on the right
        var facts = UiBuilder.Panel(box, "Orders", Place.TopRight(40, 140, 280, 230), MenuStyle.Slate, corner: 12);
        UiBuilder.Label(facts, "Caption", Place.TopLeft(18, 12, 240, 26), "OBJECTIVES", 20, MenuStyle.Sand, TextAlign.Left, bold: true);
        float y = 46;
        // Lists at most four objectives, since the panel has a fixed height and the time and
        // health stand at its foot; further ones are left out. Rows start at 46 and step by 34, so
        // the second is at 80 and the third at 114.
        for (int i = 0; i < mission.Objectives.Count && i < 4; i++)
        {
            var o = mission.Objectives[i];
            // Kill and rescue have icons of their own; any other type, including one added later,
            // falls back to the shield.
            string icon = o.Type == ObjectiveTypes.Kill ? GameIcons.Target : o.Type == ObjectiveTypes.Rescue ? GameIcons.Heart : GameIcons.Shield;
            UiBuilder.Icon(facts, "Icon" + i, Place.TopLeft(18, y + 4, 22, 22), icon, Color.White.WithAlpha(0.85f));
            var l = UiBuilder.Label(facts, "Objective" + i, Place.TopLeft(48, y, 220, 30), o.Title, 18, Color.White, TextAlign.Left, bold: true);
            l.AutoShrink = true;
            y += 34;
        }
        int minutes = mission.TimeLimit / 60, seconds = mission.TimeLimit % 60;
        UiBuilder.Label(facts, "Time", Place.BottomLeft(18, 44, 250, 26), "TIME  " + TimeController.Format(minutes, seconds), 20, Color.White.WithAlpha(0.8f), TextAlign.Left, bold: true);
        UiBuilder.Label(facts, "Health", Place.BottomLeft(18, 14, 250, 26), "HEALTH  " + Number(mission.HitPoints), 20, Color.White.WithAlpha(0.8f), TextAlign.Left, bold: true);

        var start = MenuStyle.ActionButton(box, "Start", Place.BottomRight(40, 30, 280, 76), "START", dialogs.StartGame, UiIcons.Play);
        _ = start;
        var auto = UiBuilder.Button(box, "AutoStart", Place.BottomLeft(40, 36, 240, 64), "COUNTDOWN", dialogs.StartCountdown, GameIcons.Reload, MenuStyle.SlateLight);
        _ = auto;
        // the countdown bar fills over ten real seconds with the game clock stopped, then starts the mission
        var loading = UiBuilder.Rect(box, "Loading", Place.Bottom(-10, 40, 300, 60)).Owner;
        // sized, not stretched: the bar takes its thickness and its figure's size from the place's height,
        // and it stays a little short of the start button on its right
        var (bar, percent) = MenuStyle.LoadingBar(loading, "Bar", Place.Center(260, 60));
        loading.AddComponent<LoadingSlider>(s => { s.loading = bar; s.loadingpercent = percent; });
        // Hidden until the countdown is chosen. It has to be reachable through GameDialogs,
        // because the COUNTDOWN button calls a method there and not the bar itself.
        loading.SetActive(false);
        dialogs.loading = loading;
        return typewriter;
    }

    /// <summary>
    /// Gives the pause, success and fail dialogs their shared frame. It hands back two objects: the
    /// box, to which the caller adds content, and the shade behind it. The shade is what callers
    /// register in GameDialogs, because switching the box alone would leave the cover over the
    /// screen.
    /// </summary>
    private static SceneObject DialogBox(SceneObject parent, string name, Place place, Color stripe, string title, out SceneObject shade)
    {
        shade = MenuStyle.ShadeCover(parent, name);
        var box = UiBuilder.Dialog(shade, "Box", place);
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), stripe, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 24, 520, 60), title);
        return box;
    }

    /// <summary>
    /// Reads the stored volume and sensitivity once, while building, to set the toggle and the
    /// slider; later changes run through the callbacks to GameDialogs.
    /// </summary>
    private static void PausePanel(SceneObject parent, GameDialogs dialogs, GameHost host, MissionLevel mission)
    {
        // right of centre, so the bottom-left corner stays free for the medium rectangle
        var box = DialogBox(parent, "PausedPanel", Place.Center(150, 10, 600, 560), MenuStyle.Sand, "PAUSED", out var shade);
        dialogs.pausedPanel = shade;
        MenuStyle.AdSlot(shade, "Ad_Pause").AddComponent<MediumBannerHandler>();
        UiBuilder.Label(box, "Mission", Place.Top(0, 92, 520, 30), Mode(mission) + "  ·  MISSION " + Number(mission.Index + 1), 22, Color.White.WithAlpha(0.8f), bold: true);
        // every other setting (controls, view, sound channels, graphics, comfort) is one click away
        UiBuilder.Button(box, "Settings", Place.TopRight(24, 26, 56, 56), "", dialogs.OpenSettings, UiIcons.Gear, MenuStyle.SlateLight);

        MenuStyle.ActionButton(box, "Resume", Place.Top(0, 136, 420, 76), "RESUME", dialogs.OnTapResume, UiIcons.Play);
        // Restart and menu share the width of the resume button: two of 204 with a gap of 12 make
        // 420.
        UiBuilder.Button(box, "Restart", Place.Top(-108, 226, 204, 64), "RESTART", dialogs.OnTapRestart, GameIcons.Reload, MenuStyle.SlateLight);
        UiBuilder.Button(box, "Main", Place.Top(108, 226, 204, 64), "MENU", dialogs.OnTapMain, UiIcons.Home, MenuStyle.SlateLight);

        UiBuilder.Icon(box, "SoundIcon", Place.TopLeft(50, 318, 40, 40), UiIcons.Sound, MenuStyle.Sand);
        UiBuilder.Label(box, "SoundLabel", Place.TopLeft(104, 318, 200, 40), "SOUND", 24, Color.White, TextAlign.Left, bold: true);
        // Sound counts as on just for a stored value of 1. Without a settings store the fallback
        // is 1, so the toggle then reads ON.
        bool on = (host.Settings?.GetInt(Keys.Volume) ?? 1) == 1;
        // Declared before it is created because the callback captures the variable and passes the
        // toggle itself to GameDialogs. The variable is still null while UiBuilder.Toggle runs, so
        // the callback relies on being called only after that.
        Toggle? sound = null;
        sound = UiBuilder.Toggle(box, "Sound", Place.TopRight(50, 320, 130, 40), on ? "ON" : "OFF", isOn: on, onChanged: isOn =>
        {
            dialogs.Sound(sound!);
            // The caption is a separate child label, so it is rewritten by hand on each change; if
            // the toggle has no such child, the caption step is skipped.
            if (sound!.Owner.FindChild("Text")?.GetComponent<Label>() is { } t) t.Text = isOn ? "ON" : "OFF";
        });

        UiBuilder.Icon(box, "SensitivityIcon", Place.TopLeft(50, 378, 40, 40), GameIcons.Crosshair, MenuStyle.Sand);
        UiBuilder.Label(box, "SensitivityLabel", Place.TopLeft(104, 378, 300, 40), "LOOK SENSITIVITY", 24, Color.White, TextAlign.Left, bold: true);
        // Zero or less means nothing usable is stored, and a missing settings store gives 0 as
        // well; both lead to the default. A stored value above zero is passed on as it is.
        float stored = host.Settings?.GetFloat(Keys.Sensitivity) ?? 0;
        // The same two-step creation as the sound toggle: the callback ignores the number it gets
        // and passes the slider, which must exist by then.
        Slider? slider = null;
        slider = UiBuilder.Slider(box, "Sensitivity", Place.TopStrip(40, 428, 50, 50), MainMenuScene.SensitivityMin, MainMenuScene.SensitivityMax,
            stored > 0 ? stored : MainMenuScene.SensitivityDefault, _ => dialogs.OnSensitivityValueChange(slider!));

        UiBuilder.Button(box, "Weapons", Place.BottomLeft(50, 24, 230, 54), "WEAPONS", dialogs.Weapons, GameIcons.Gun, MenuStyle.Olive);
        // the kit's test menu, kept for testing (cheats, game types)
        UiBuilder.Button(box, "TestMenu", Place.BottomRight(50, 24, 230, 54), "TEST MENU", dialogs.OpenTestMenu, UiIcons.Grid, MenuStyle.Slate);
    }

    /// <summary>
    /// Adds one line of a result table, with icon, caption and figure. The figure comes out through
    /// the last parameter, starting at 0, so the caller can register it in GameDialogs, which fills
    /// it in later. Rows are 48 high, so successive values of y need to differ by more than that.
    /// </summary>
    private static SceneObject StatRow(SceneObject box, string name, float y, string icon, string caption, Color colour, out Label value)
    {
        var row = UiBuilder.Panel(box, name, Place.Top(0, y, 460, 48), MenuStyle.Slate, corner: 10);
        UiBuilder.Icon(row, "Icon", Place.Left(14, 0, 30, 30), icon, colour);
        UiBuilder.Label(row, "Caption", Place.Left(56, 0, 220, 40), caption, 22, Color.White.WithAlpha(0.85f), TextAlign.Left, bold: true);
        value = UiBuilder.Label(row, "Value", Place.Right(16, 0, 170, 40), "0", 28, colour, TextAlign.Right, bold: true);
        return row;
    }

    /// <summary>
    /// Builds the dialog for a won mission and returns the record keeper, which Build passes on in
    /// MissionUiParts so that the level's tracker can be given to it afterwards.
    /// </summary>
    private static SuccessRecord SuccessPanel(SceneObject parent, GameDialogs dialogs, MissionLevel mission)
    {
        var box = DialogBox(parent, "SuccessPanel", Place.Center(0, 20, 640, 600), MenuStyle.Cash, "MISSION COMPLETE", out var shade);
        dialogs.successPanel = shade;
        var successAds = MenuStyle.AdSlot(shade, "Ad_Success");
        // Sets Load_Rew besides the two flags the fail dialog uses; this is the dialog with a
        // button for a rewarded video.
        successAds.AddComponent<new_AD_Call>(a => { a.Bann = true; a.Load_Int = true; a.Load_Rew = true; });
        successAds.AddComponent<MissionEndBreak>();
        UiBuilder.Label(box, "Mission", Place.Top(0, 92, 520, 30), Mode(mission) + "  ·  MISSION " + Number(mission.Index + 1), 22, Color.White.WithAlpha(0.8f), bold: true);
        StatRow(box, "Earned", 126, GameIcons.Coin, "CASH EARNED", MenuStyle.Gold, out var earned);
        StatRow(box, "Balance", 178, GameIcons.Cart, "BALANCE", MenuStyle.Cash, out var balance);
        StatRow(box, "Kills", 230, GameIcons.Skull, "ENEMIES KILLED", Color.White, out var kills);
        StatRow(box, "Headshots", 282, GameIcons.Target, "HEADSHOTS", Color.White, out var heads);
        // the player's record on this level, and whether this win broke it
        var record = UiBuilder.Label(box, "Record", Place.Top(0, 336, 560, 30), "", 21, MenuStyle.Gold, bold: true);
        record.AutoShrink = true;
        // The keeper identifies the level by its mode, counted from 1, and its index, counted from
        // 0, unlike the mission number printed above, which is index + 1.
        var keeper = box.AddComponent<SuccessRecord>(r => { r.text = record; r.mode = mission.Mode; r.level = mission.Index; });
        // The four figures go to the success fields; FailPanel fills a separate pair, enemyKillsf
        // and headShotsf, so the two dialogs never share a label.
        dialogs.LevelScore = earned;
        dialogs.TotalScore = balance;
        dialogs.enemyKills = kills;
        dialogs.headShots = heads;

        MenuStyle.ActionButton(box, "Next", Place.Top(0, 372, 460, 76), "NEXT MISSION", dialogs.OnTapNext, UiIcons.Next);
        UiBuilder.Button(box, "Bonus", Place.Top(0, 458, 460, 54), "WATCH VIDEO: 3× CASH", dialogs.OpenCashPanel, GameIcons.Video, MenuStyle.Olive);
        UiBuilder.Button(box, "Restart", Place.BottomLeft(40, 22, 170, 52), "REPLAY", dialogs.OnTapRestart, GameIcons.Reload, MenuStyle.SlateLight);
        UiBuilder.Button(box, "Weapons", Place.Bottom(0, 22, 180, 52), "WEAPONS", dialogs.Weapons, GameIcons.Gun, MenuStyle.SlateLight);
        UiBuilder.Button(box, "Main", Place.BottomRight(40, 22, 170, 52), "MENU", dialogs.OnTapMain, UiIcons.Home, MenuStyle.SlateLight);

        // Hung under the success shade and not under the canvas, so it cannot be seen once the
        // success dialog is closed.
        CashPanel(shade, dialogs);
        return keeper;
    }

    /// <summary>
    /// Builds the offer to watch a video for more cash. GiveRewardvideoAd sits on the box and
    /// drives it through the fields set here, while GameDialogs opens and closes the panel as a
    /// whole. The texts with zeros are placeholders until that component writes to them.
    /// </summary>
    private static void CashPanel(SceneObject parent, GameDialogs dialogs)
    {
        var shade = MenuStyle.ShadeCover(parent, "CashPanel");
        dialogs.cashPanel = shade;
        var box = UiBuilder.Dialog(shade, "Box", Place.Center(0, 20, 600, 420));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Gold, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 24, 480, 56), "TRIPLE YOUR CASH");
        var panel = box.AddComponent<GiveRewardvideoAd>();
        var reward = UiBuilder.Rect(box, "LevelReward", Place.Top(0, 100, 520, 110)).Owner;
        panel.LevelReward = reward;
        panel.currRewardText = UiBuilder.Label(reward, "Cash", Place.TopStrip(50), "0  Cash", 34, MenuStyle.Gold, bold: true);
        panel.TotalCash = UiBuilder.Label(reward, "Total", Place.BottomStrip(44), "0  TotalCash", 24, Color.White.WithAlpha(0.85f), bold: true);
        // Starts inactive, so no bonus figure can be read before there is one; the component gets
        // both the panel and its label.
        var bonus = UiBuilder.Panel(box, "NewReward", Place.Top(0, 214, 520, 60), MenuStyle.Olive, corner: 12, active: false);
        panel.NewReward = bonus;
        panel.NewRewardText = UiBuilder.Label(bonus, "Bonus", Place.Fill(12, 0, 12, 0), "0  Cash", 30, Color.White, bold: true);
        var watch = MenuStyle.ActionButton(box, "Watch", Place.Bottom(0, 96, 380, 70), "WATCH VIDEO", panel.WatchRevardVideo, GameIcons.Video);
        panel.RewardButton = watch;
        UiBuilder.Button(box, "Close", Place.Bottom(0, 24, 220, 54), "CLOSE", dialogs.CloseCashPanel, UiIcons.Close, MenuStyle.SlateLight);

        // Fills the whole box, to cover the offer while a video is being fetched.
        var loading = UiBuilder.Panel(box, "LoadingPanel", Place.Fill(), MenuStyle.Night, corner: 16, active: false);
        panel.LoadingPanel = loading;
        panel.loadCircle = UiBuilder.Icon(loading, "Spinner", Place.Center(0, -50, 90, 90), GameIcons.Reload, MenuStyle.Sand).Owner;
        // The minus sign turns the spinner the opposite way to the helicopter's rotor, at one turn
        // in 1.5 seconds. The counter shares its centre but is its sibling, so the figure does not
        // turn with it.
        panel.loadCircle.AddComponent<Spin>(s => s.degreesPerSecond = -240);
        panel.LoadingCounterText = UiBuilder.Label(loading, "Counter", Place.Center(0, -50, 80, 60), "8", 40, Color.White, bold: true);
        panel.loadingVideoText = UiBuilder.Label(loading, "LoadingVideo", Place.Center(0, 50, 500, 40), "Loading video...", 26, Color.White, bold: true).Owner;
        // Stands in the same place as the loading text, so the two must not be active together;
        // that is why this one starts switched off. The failure text sits 50 lower and can appear
        // beside either.
        panel.internetprob = UiBuilder.Label(loading, "NoInternet", Place.Center(0, 50, 500, 40), "No internet connection", 26, MenuStyle.Danger, bold: true).Owner;
        panel.internetprob.SetActive(false);
        panel.videoLoadingFailed = UiBuilder.Label(loading, "Failed", Place.Center(0, 100, 500, 40), "No video right now. Try again soon!", 24, MenuStyle.Danger, bold: true).Owner;
        panel.videoLoadingFailed.SetActive(false);
    }

    /// <summary>
    /// Builds the dialog for a lost mission, like the success one but without cash, record or video
    /// offer.
    /// </summary>
    private static void FailPanel(SceneObject parent, GameDialogs dialogs, MissionLevel mission)
    {
        var box = DialogBox(parent, "FailedPanel", Place.Center(0, 20, 600, 470), MenuStyle.Danger, "MISSION FAILED", out var shade);
        dialogs.failedPanel = shade;
        var failAds = MenuStyle.AdSlot(shade, "Ad_Fail");
        failAds.AddComponent<new_AD_Call>(a => { a.Bann = true; a.Load_Int = true; });
        failAds.AddComponent<MissionEndBreak>();
        UiBuilder.Label(box, "Mission", Place.Top(0, 92, 520, 30), Mode(mission) + "  ·  MISSION " + Number(mission.Index + 1), 22, Color.White.WithAlpha(0.8f), bold: true);
        var reason = UiBuilder.Label(box, "Reason", Place.Top(0, 128, 520, 34), "", 24, MenuStyle.Sand, bold: true);
        // The reason stays empty until FailReason fills it, and it gets the player's vitals for
        // that. They come from GameDialogs, which is why Build sets them before it makes any
        // panel.
        box.AddComponent<FailReason>(f => { f.text = reason; f.vitals = dialogs.vitals; });
        StatRow(box, "Kills", 176, GameIcons.Skull, "ENEMIES KILLED", Color.White, out var kills);
        StatRow(box, "Headshots", 232, GameIcons.Target, "HEADSHOTS", Color.White, out var heads);
        dialogs.enemyKillsf = kills;
        dialogs.headShotsf = heads;
        MenuStyle.ActionButton(box, "Restart", Place.Top(0, 306, 440, 76), "RETRY MISSION", dialogs.OnTapRestart, GameIcons.Reload);
        UiBuilder.Button(box, "Weapons", Place.BottomLeft(60, 24, 220, 54), "WEAPONS", dialogs.Weapons, GameIcons.Gun, MenuStyle.SlateLight);
        UiBuilder.Button(box, "Main", Place.BottomRight(60, 24, 220, 54), "MENU", dialogs.OnTapMain, UiIcons.Home, MenuStyle.SlateLight);
    }

    /// <summary>The tutorial's instruction cards above the controls, and the on-screen buttons it reveals in order.</summary>
    private static void Tutorial(SceneObject root, SceneObject header, SceneObject? controls)
    {
        // low in the middle, between the move pad and the buttons, under the ring of damage arrows round the crosshair
        var holder = UiBuilder.Rect(header, "Tutorial", Place.Bottom(0, 12, 440, 3 * 46 + 2 * 6)).Owner;
        // on the always-active root, so it sets the layout when the scene starts; the cards show with the header
        var tutorial = root.AddComponent<TutorialController>();
        root.AddComponent<TutorialCardsInPlay>(c => c.cards = holder);
        // Makes one card per step, with the card's position in the list equal to its step number;
        // TutorialHint gets the same number, so the two must stay in line. The cards start
        // inactive.
        for (int i = 0; i < TutorialHint.Steps.Length; i++)
        {
            // solid, so the gun and the world never show through a card
            var card = UiBuilder.Panel(holder, "Tutorial" + i, Place.Bottom(0, 0, 440, 46), MenuStyle.Night.WithAlpha(1), corner: 12, active: false);
            var step = TutorialHint.Steps[i];
            UiBuilder.Icon(card, "Icon", Place.Left(14, 0, 30, 30), step.Icon, MenuStyle.Sand);
            var label = UiBuilder.Label(card, "Text", Place.Fill(56, 0, 14, 0), step.Touch, 21, Color.White, TextAlign.Left, bold: true);
            label.AutoShrink = true;
            card.AddComponent<TutorialHint>(h => { h.step = i; h.text = label; });
            // Every card was created at the same spot; the vertical arrangement after the loop is
            // what stacks them, 6 apart. The holder's height of 150 has room for three at once.
            tutorial.TutorialControl[i] = card;
        }
        UiBuilder.Arrange(holder, LayoutKind.Vertical, 6, stretchCross: false);
        if (controls == null) return;
        // The position in this list is the index under which the controller finds the button, so
        // reordering it changes the order of the tutorial. The names must match the children of
        // the touch controls; a name that is not found leaves its slot without a button.
        string[] order = ["Move", "Fire", "Reload", "Jump", "Crouch", "Zoom", "Grenade"];
        for (int i = 0; i < order.Length; i++) tutorial.ControlsButtons[i] = controls.FindChild(order[i]);
    }
}
