using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Combat;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The "Training" scene as free practice: the training range with its shooting lanes, the player at
/// the firing line, a row of soldiers downrange to shoot at (they stand and watch), blast barrels
/// beside them, and the pause menu, whose menu button leads home. The guided course takes this
/// scene's place when it is built; the range and its markers stay.
/// </summary>
public static class TrainingRangeScene
{
    /// <summary>Where the player starts, in map coordinates, facing down the lanes (+Z).</summary>
    public static readonly Vector2 FiringLine = new(0, -4);

    /// <summary>The practice soldiers, one per lane and one behind the wall's gap, in map coordinates.</summary>
    public static readonly (float X, float Z, bool Heavy)[] Targets =
    [
        (-24, 30, false), (-8, 38, false), (8, 26, false), (24, 34, true), (0, 48, true),
    ];

    public const string Hint = "FREE PRACTICE  -  shoot the soldiers downrange, head shots count four times";
    public const float HintSeconds = 6f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, SceneObject> templates = new();

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var map = Maps.Training;
        var template = templates.GetValue(host, h => EnvironmentBuilder.CreateTemplate(h, map));
        // the training manager makes the range's copy when it is created, before anything starts
        var manager = scene.CreateObject("TrainingGameManager").AddComponent<TrainingGameManager>(t => t.Enviroment = template);
        EnvironmentBuilder.ApplySkyAndFog(scene.Render, map);
        var ground = new MapHeights(map);
        var kit = KitTemplates.For(host);

        var range = scene.CreateObject("Targets");
        for (int i = 0; i < Targets.Length; i++)
        {
            var (x, z, heavy) = Targets[i];
            var at = map.Origin + new Vector3(x, map.HeightAt(x, z), z);
            // facing the firing line
            var o = host.Instantiate(heavy ? kit.Heavy : kit.Soldier, at, MathX.FromEuler(0, 180, 0), range);
            o.Name = "Target " + (i + 1);
            if (o.GetComponent<NpcBrain>() is { } brain)
            {
                brain.ground = ground;
                brain.standWatch = true;
            }
            // the range's soldiers are targets: they do not shoot back
            if (o.GetComponent<NPCAttack>() is { } gun) gun.Enabled = false;
        }
        foreach (var x in new[] { -16f, 16f })
        {
            var at = map.Origin + new Vector3(x, map.HeightAt(x, 32), 32);
            host.Instantiate(kit.Barrel, at, Quaternion.Identity, range).Name = "Barrel";
        }

        var start = map.Origin + new Vector3(FiringLine.X, map.HeightAt(FiringLine.X, FiringLine.Y) + 0.05f, FiringLine.Y);
        // the range is no level: the player has the hit points of the level last chosen
        int hitPoints = MissionTables.PlayerHitPoints(PlaygroundScene.ActiveModes(host.Settings)[^1], GlobalScripts.Of(host).CurrLevelIndex);
        var player = PlayerRig.Create(scene, start, 0, mission: true, ground, hitPoints);
        HudBuilder.Create(scene, player.GetComponent<PlayerVitals>()!);
        var controls = scene.Find("ControlFreak");
        manager.Sensitivity = controls;
        PausePanel(scene, manager);
        var music = scene.CreateObject("Sound");
        music.AddComponent<AudioSource>(a => { a.Clip = GameSounds.WindLoop(); a.Loop = true; a.SpatialBlend = 0; a.Volume = 0.35f; a.PlayOnAwake = true; });

        // above the touch controls, whose look area would take the press
        var hintCanvas = MenuStyle.Canvas(scene, "TrainingHint", sortOrder: 20);
        var hint = UiBuilder.Panel(hintCanvas.Owner, "Hint", Place.Top(0, 86, 900, 56), MenuStyle.Night, corner: 12);
        UiBuilder.Label(hint, "Text", Place.Fill(16, 0, 16, 0), Hint, 22, Color.White, bold: true).AutoShrink = true;
        hint.AddComponent<FadeAfter>(f => f.Seconds = HintSeconds);
        // the way home, beside the pause button (the pause menu's own exit quits the game)
        var home = hintCanvas.Owner.AddComponent<Menus.player_selection>();
        UiBuilder.IconButton(hintCanvas.Owner, "Home", Place.TopRight(96, 20, 64, 64), UiIcons.Home, home.backtbtn, MenuStyle.Shade)
            .ClickSound = MenuStyle.Click(hintCanvas.Owner);

        // Esc and the pause button open the range's own pause dialog; the kit's menu stays for testing
        scene.CreateObject("MainMunu").AddComponent<MainMunu>(m => m.useMainMenu = false);
    }

    /// <summary>The range's pause dialog: resume, home, the sound switch and the look sensitivity.</summary>
    private static void PausePanel(Scene scene, TrainingGameManager manager)
    {
        var canvas = MenuStyle.Canvas(scene, "TrainingPause", sortOrder: 30).Owner;
        var shade = MenuStyle.ShadeCover(canvas, "PausePanel");
        manager.pausePanel = shade;
        var box = UiBuilder.Dialog(shade, "Box", Place.Center(0, 10, 560, 440));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 24, 420, 60), "TRAINING PAUSED");
        var click = MenuStyle.Click(canvas);
        MenuStyle.ActionButton(box, "Resume", Place.Top(0, 110, 400, 74), "RESUME", manager.Resume, UiIcons.Play).ClickSound = click;
        bool on = (scene.Host.Settings?.GetInt(Keys.Volume) ?? 1) == 1;
        UiBuilder.Icon(box, "SoundIcon", Place.TopLeft(50, 212, 40, 40), UiIcons.Sound, MenuStyle.Sand);
        UiBuilder.Label(box, "SoundLabel", Place.TopLeft(104, 212, 200, 40), "SOUND", 24, Color.White, TextAlign.Left, bold: true);
        Toggle? sound = null;
        sound = UiBuilder.Toggle(box, "Sound", Place.TopRight(50, 214, 130, 40), on ? "ON" : "OFF", isOn: on, onChanged: isOn =>
        {
            manager.Sound(isOn);
            if (sound!.Owner.FindChild("Text")?.GetComponent<Label>() is { } t) t.Text = isOn ? "ON" : "OFF";
        });
        UiBuilder.Label(box, "SensitivityLabel", Place.TopLeft(50, 272, 300, 40), "LOOK SENSITIVITY", 24, Color.White, TextAlign.Left, bold: true);
        float stored = scene.Host.Settings?.GetFloat(Keys.Sensitivity) ?? 0;
        Slider? slider = null;
        slider = UiBuilder.Slider(box, "Sensitivity", Place.TopStrip(40, 318, 50, 50), MainMenuScene.SensitivityMin, MainMenuScene.SensitivityMax,
            stored > 0 ? stored : MainMenuScene.SensitivityDefault, _ => manager.OnSensitivityValueChange(slider!));
        UiBuilder.Button(box, "Home", Place.Bottom(0, 24, 240, 56), "MAIN MENU", manager.Home, UiIcons.Home, MenuStyle.SlateLight).ClickSound = click;
        shade.SetActive(false);
    }
}
