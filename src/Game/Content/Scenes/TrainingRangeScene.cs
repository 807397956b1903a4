using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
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
        var env = host.Instantiate(template, map.Origin, Quaternion.Identity);
        EnvironmentBuilder.ApplySkyAndFog(scene.Render, map);
        var ground = env.GetComponent<MapGround>()!;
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
        }
        foreach (var x in new[] { -16f, 16f })
        {
            var at = map.Origin + new Vector3(x, map.HeightAt(x, 32), 32);
            host.Instantiate(kit.Barrel, at, Quaternion.Identity, range).Name = "Barrel";
        }

        var start = map.Origin + new Vector3(FiringLine.X, map.HeightAt(FiringLine.X, FiringLine.Y) + 0.05f, FiringLine.Y);
        var player = PlayerRig.Create(scene, start, 0, mission: true, ground);
        HudBuilder.Create(scene, player.GetComponent<PlayerVitals>()!);

        // above the touch controls, whose look area would take the press
        var hintCanvas = MenuStyle.Canvas(scene, "TrainingHint", sortOrder: 20);
        var hint = UiBuilder.Panel(hintCanvas.Owner, "Hint", Place.Top(0, 86, 900, 56), MenuStyle.Night, corner: 12);
        UiBuilder.Label(hint, "Text", Place.Fill(16, 0, 16, 0), Hint, 22, Color.White, bold: true).AutoShrink = true;
        hint.AddComponent<FadeAfter>(f => f.Seconds = HintSeconds);
        // the way home, beside the pause button (the pause menu's own exit quits the game)
        var home = hintCanvas.Owner.AddComponent<Menus.player_selection>();
        UiBuilder.IconButton(hintCanvas.Owner, "Home", Place.TopRight(96, 20, 64, 64), UiIcons.Home, home.backtbtn, MenuStyle.Shade)
            .ClickSound = MenuStyle.Click(hintCanvas.Owner);

        scene.CreateObject("MainMunu").AddComponent<MainMunu>();
    }
}
