using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The level manager: turns the gameplay scene into the selected mission before anything else in it
/// starts (the mode's map, sky and fog, the player on the level's spawn marker, the briefing, the
/// barrier of the early levels), switches the level's enemy group on when the mission starts, and
/// keeps the HUD's enemy counter.
/// </summary>
public sealed class LevelManger : Component
{
    public const string FogColour = "#C5AB78";
    /// <summary>Level indices from this one on are fought beyond the barrier.</summary>
    public const int WallLevels = 10;

    /// <summary>Map environments: [0] mode 1, [1] mode 3, [2] mode 2.</summary>
    public SceneObject?[] Enviroments = new SceneObject?[3];
    /// <summary>Skies, in the order of <see cref="Enviroments"/>.</summary>
    public SkyStyle?[] skyBox = new SkyStyle?[3];
    public SceneObject?[] PlayerposMode2 = [], PlayerposMode3 = [], PlayerposMode5 = [];
    public SceneObject?[] ActiveLevels2 = [], ActiveLevels5 = [], ActiveLevels3 = [];
    public SceneObject? fpsPlayer;
    public Label? texttarget;
    public SceneObject? wall;

    public int remainder;
    public int totalenemies;
    public bool totalcheck;

    /// <summary>The environment copies made at set-up, in set-up order.</summary>
    public readonly List<SceneObject> CreatedEnvironments = new();

    private int shownRemaining = int.MinValue, shownTotal = int.MinValue;

    public static LevelManger? Of(GameHost host) => SceneParts.Of(host).Get<LevelManger>();

    /// <summary>The level manager's set-up comes before every other component of the scene starts.</summary>
    public override int CreationOrder => -1000;

    private static readonly (string key, int env, System.Numerics.Vector3 at, bool fogOff)[] SetUpTable =
    [
        (Keys.Mode1, 0, new(-298f, -89.11f, 132.8f), false),
        (Keys.Mode2, 2, new(600f, 0f, 0f), true),
        (Keys.Mode3, 1, new(-247f, 0f, 51f), false),
    ];

    /// <summary>The briefing of a level index (the same in every mode); null for a negative index.</summary>
    public static string? Briefing(int level) => level switch
    {
        < 0 => null,
        0 => "You are enter in the base Follow Map to Kill the Terrorists in the Danger zone!",
        1 => "This Mission has high priority.The more dangerous terrorist in the zone, Try to blast barrels for instant target kill. Follow Map to Kill the Terrorists!",
        2 => "Be carefull and Kill the Terrorists in the Danger zone!",
        3 => "Target area coverd by enemies.You have to clear all the way.",
        4 => "This Mission has top priority because all of our main targets are here Try to blast barrels for instant target kill.",
        5 => "Target area is coverd by enemies. You have to clear all the ways. Follow Map to Kill the Terrorists in the Danger zone!",
        6 => "All enemies are outside. Be carefull. You have to clear all the way.Kill all the Terrorists in the Danger zone!",
        _ => "Follow Map to Kill the Terrorists in the Danger zone!",
    };

    protected override void OnCreated()
    {
        totalcheck = true;
        remainder = GlobalScripts.Of(Host).CurrLevelIndex;
        var s = Host.Settings;
        var render = Owner.Scene.Render;
        foreach (var (key, env, at, fogOff) in SetUpTable)
        {
            if (s == null || s.GetInt(key) != 1) continue;
            var template = env < Enviroments.Length ? Enviroments[env] : null;
            if (template != null) CreatedEnvironments.Add(Host.Instantiate(template, at, System.Numerics.Quaternion.Identity));
            if (env < skyBox.Length && skyBox[env] != null) render.Sky = skyBox[env];
            if (fogOff) render.Fog = false;
            else if (TryParseColour(FogColour, out var fog)) render.FogColor = fog;
            var markers = key == Keys.Mode1 ? PlayerposMode2 : key == Keys.Mode2 ? PlayerposMode3 : PlayerposMode5;
            PutPlayerOn(At(markers, remainder));
        }
        Host.Log.Write("Level is " + remainder.ToString(CultureInfo.InvariantCulture));
        var briefing = Briefing(remainder);
        if (briefing == null) return;
        var typewriter = AutoType.Of(Host);
        if (typewriter != null) typewriter.message1 = briefing;
        if (remainder >= WallLevels) wall?.SetActive(false);
    }

    /// <summary>An HTML colour text; a text that does not parse leaves the colour as it was.</summary>
    public static bool TryParseColour(string text, out Color colour)
    {
        try
        {
            colour = Color.FromHex(text);
            return true;
        }
        catch (FormatException)
        {
            colour = default;
            return false;
        }
    }

    protected override void OnStarted()
    {
        // the counter follows the tracker's count as it changes, out of the total it took the first time
        var tracker = ObjectiveHandler.Of(Host);
        if (tracker == null)
        {
            ShowEnemies(null);
            return;
        }
        tracker.EnemiesChanged += ShowEnemies;
        if (tracker.Started) ShowEnemies(tracker);
    }

    private static SceneObject? At(SceneObject?[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;

    private void PutPlayerOn(SceneObject? marker)
    {
        if (marker == null || fpsPlayer == null) return;
        var movement = fpsPlayer.GetComponent<PlayerMovement>();
        float yaw = marker.EulerAngles.Y;
        // the rig's heading lives in its view (the body stays upright and unturned), so the marker's turn goes there
        if (movement != null) movement.Teleport(marker.Position, yaw);
        else
        {
            fpsPlayer.Position = marker.Position;
            fpsPlayer.Rotation = marker.Rotation;
        }
    }

    /// <summary>Switches on this level's enemy group of every selected mode.</summary>
    public void enemiesOn()
    {
        var s = Host.Settings;
        if (s == null) return;
        if (s.GetInt(Keys.Mode1) == 1) At(ActiveLevels2, remainder)?.SetActive(true);
        if (s.GetInt(Keys.Mode2) == 1) At(ActiveLevels5, remainder)?.SetActive(true);
        if (s.GetInt(Keys.Mode3) == 1) At(ActiveLevels3, remainder)?.SetActive(true);
    }

    /// <summary>Puts the player on this level's spawn marker again (for scene controls) and logs its rotation.</summary>
    public void PlayerPositions()
    {
        var s = Host.Settings;
        if (s == null) return;
        SceneObject? marker = null;
        if (s.GetInt(Keys.Mode1) == 1) marker = At(PlayerposMode2, remainder);
        if (s.GetInt(Keys.Mode2) == 1) marker = At(PlayerposMode5, remainder);
        if (s.GetInt(Keys.Mode3) == 1) marker = At(PlayerposMode3, remainder);
        if (marker == null) return;
        PutPlayerOn(marker);
        Host.Log.Write(marker.Rotation.ToString());
    }

    private void ShowEnemies(ObjectiveHandler? tracker)
    {
        int remaining = tracker?.Enemies ?? 0;
        if (totalcheck)
        {
            totalenemies = remaining;
            totalcheck = false;
        }
        if (texttarget == null || (remaining == shownRemaining && totalenemies == shownTotal)) return;
        shownRemaining = remaining;
        shownTotal = totalenemies;
        texttarget.Text = remaining.ToString(CultureInfo.InvariantCulture) + " / " + totalenemies.ToString(CultureInfo.InvariantCulture);
    }
}
