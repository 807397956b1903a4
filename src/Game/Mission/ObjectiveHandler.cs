using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.State;
using DustCommando.Platform;

namespace DustCommando.Game.Mission;

/// <summary>A scene object that belongs to an objective: shown when the objective begins.</summary>
public sealed class AssociatedObject
{
    /// <summary>Deactivate this object when the objective after its own begins.</summary>
    public bool DisableOnNext;
    public SceneObject? AObject;
}

/// <summary>One objective of a level; for a kill objective the number of its objects is the number of kills it needs.</summary>
public sealed class Objective
{
    public ObjectiveTypes type;
    public AssociatedObject[] AsociatedObjects = [];
    /// <summary>What the HUD and the banner call it ("KILL 4 ENEMIES", "SECURE THE FUEL DEPOT").</summary>
    public string title = "";
}

/// <summary>The objectives of a level, in the order they must be completed.</summary>
public sealed class Level
{
    public Objective[] All = [];
}

/// <summary>
/// The objective tracker: the current objective of the mission, the kills it still needs, the banner
/// that announces each new objective, checkpoint messages, and the hand-over to the success dialog
/// once the last objective is done.
/// </summary>
public sealed class ObjectiveHandler : Component, IKillsLeft
{
    /// <summary>Real seconds from the last objective to the success statement (the won phase waits them).</summary>
    public const float SuccessDelay = 5f;

    public Level[] AllObjectives = [];
    /// <summary>Kills the first objective of each level needs, in mode 1, 2 and 3.</summary>
    public int[] Counter = [], Counter1 = [], Counter2 = [];
    /// <summary>The objective banner; its alpha is animated.</summary>
    public Image? toFade;
    /// <summary>The banner's words (the new objective's title).</summary>
    public Label? bannerText;
    /// <summary>The checkpoint message; its parent object is the box shown and hidden.</summary>
    public Label? lastcheckpointtext;

    public int currentLevel;
    public bool Started;
    public int Progress;
    public int Enemies;
    int IKillsLeft.Enemies => Enemies;
    public bool fading, fadeIn, fadeOut;

    /// <summary>Raised once when the last objective is complete (the mission is won from here on).</summary>
    public event Action<ObjectiveHandler>? Completed;
    /// <summary>Raised at every objective switch, with the new objective.</summary>
    public event Action<ObjectiveHandler, Objective>? ObjectiveBegan;
    /// <summary>Raised whenever <see cref="Enemies"/> changes: set at start or by a new kill objective, or one down by a kill.</summary>
    public event Action<ObjectiveHandler>? EnemiesChanged;

    public static ObjectiveHandler? Of(GameHost host) => SceneParts.Of(host).Get<ObjectiveHandler>();

    /// <summary>The objectives of this mission's level (none when the table has no such level).</summary>
    public Objective[] Objectives => currentLevel >= 0 && currentLevel < AllObjectives.Length ? AllObjectives[currentLevel].All : [];

    /// <summary>The objective being worked on, or null once all are done.</summary>
    public Objective? Current => Progress >= 0 && Progress < Objectives.Length ? Objectives[Progress] : null;

    /// <summary>Every objective of the mission is done.</summary>
    public bool IsComplete => Progress >= Objectives.Length;

    protected override void OnStarted()
    {
        Host.Settings?.SetInt(Keys.gunselection, 0);
        Started = true;
        Progress = 0;
        currentLevel = GlobalScripts.Of(Host).CurrLevelIndex;
        var s = Host.Settings;
        if (s == null) return;
        // a later selected mode overrides an earlier one, as the level manager's set-up does
        if (s.GetInt(Keys.Mode1) == 1) Enemies = At(Counter, currentLevel);
        if (s.GetInt(Keys.Mode2) == 1) Enemies = At(Counter1, currentLevel);
        if (s.GetInt(Keys.Mode3) == 1) Enemies = At(Counter2, currentLevel);
        EnemiesChanged?.Invoke(this);
    }

    private static int At(int[] table, int index) => index >= 0 && index < table.Length ? table[index] : 0;

    /// <summary>Arms the tracker when the mission starts.</summary>
    public void InitObjeiveMech()
    {
        Started = true;
        Progress = 0;
    }

    /// <summary>The kill report of one enemy death: counted against a kill objective only.</summary>
    public void EnemyKilled()
    {
        var o = Current;
        if (o == null || o.type != ObjectiveTypes.Kill) return;
        Enemies -= 1;
        EnemiesChanged?.Invoke(this);
        if (Enemies > 0) return;
        Advance();
    }

    /// <summary>Completes the current objective whatever its type (secure and rescue areas call it).</summary>
    public void Progressed() => Advance();

    private void Advance()
    {
        Progress += 1;
        if (Progress < Objectives.Length)
        {
            toFade?.Owner.SetActive(true);
            if (bannerText != null) bannerText.Text = Objectives[Progress].title;
            fading = true;
            fadeIn = true;
            fadeOut = false;
            return;
        }
        // the mission is won: its phase brings the success statement
        if (Progress == Objectives.Length) Completed?.Invoke(this);
    }

    protected override void Update()
    {
        if (!Started || !fading || toFade == null) return;
        float dt = Time.DeltaTime;
        var c = toFade.Color;
        if (fadeIn)
        {
            if (c.A < 1) toFade.Color = c.WithAlpha(c.A + dt);
            if (toFade.Color.A >= 1)
            {
                fadeIn = false;
                fadeOut = true;
                SwitchObjective();
            }
        }
        else if (fadeOut)
        {
            if (c.A > 0) toFade.Color = c.WithAlpha(c.A - dt);
            if (toFade.Color.A <= 0)
            {
                fading = fadeIn = fadeOut = false;
                toFade.Owner.SetActive(false);
            }
        }
        if (bannerText != null) bannerText.Color = bannerText.Color.WithAlpha(MathX.Clamp01(toFade.Color.A));
    }

    /// <summary>At the banner's peak: the previous objective's passing objects go, the new one's come.</summary>
    private void SwitchObjective()
    {
        var all = Objectives;
        if (Progress <= 0 || Progress >= all.Length) return;
        foreach (var a in all[Progress - 1].AsociatedObjects)
            if (a.DisableOnNext) a.AObject?.SetActive(false);
        var next = all[Progress];
        foreach (var a in next.AsociatedObjects) a.AObject?.SetActive(true);
        if (next.type == ObjectiveTypes.Kill) Enemies = next.AsociatedObjects.Length;
        ObjectiveBegan?.Invoke(this, next);
        if (next.type == ObjectiveTypes.Kill) EnemiesChanged?.Invoke(this);
    }

    /// <summary>Shows a checkpoint message 3 s from now for 12 s.</summary>
    public void checklastobjective(string text)
    {
        if (lastcheckpointtext != null) lastcheckpointtext.Text = text;
        Invoke(nameof(on_highlightedtext), 3f);
        Invoke(nameof(off_highlightedtext), 15f);
    }

    /// <summary>Shows a message 0.1 s from now for 4.9 s.</summary>
    public void settextontext(string? text = null)
    {
        if (lastcheckpointtext != null) lastcheckpointtext.Text = text ?? "";
        Invoke(nameof(on_highlightedtext), 0.1f);
        Invoke(nameof(off_highlightedtext), 5f);
    }

    public void on_highlightedtext() => lastcheckpointtext?.Owner.Parent?.SetActive(true);
    public void off_highlightedtext() => lastcheckpointtext?.Owner.Parent?.SetActive(false);
}
