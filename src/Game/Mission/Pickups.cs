using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Mission;

/// <summary>
/// Cash a killed soldier leaves: it drops in from above where he fell, and the player walking into it
/// collects its value into the balance.
/// </summary>
public sealed class CashPick : Component
{
    /// <summary>Seconds from the pick-up to the pickup's removal.</summary>
    public const float RemoveDelay = 0.3f;

    public int a = 100;
    public AudioClip? coin;

    private bool collected;

    protected override void OnStarted() => Owner.Position += new Vector3(1, 5, 1);

    protected override void OnTriggerEnter(Collider other)
    {
        // one payment per pickup, however often the player steps in before it is gone
        if (collected || (other.Owner.Root.Tag != "Player" && other.Owner.Tag != "Player")) return;
        collected = true;
        GetComponent<AudioSource>()?.PlayOneShot(coin);
        Host.Log.Write("sound pick up coin");
        if (Owner.ChildCount > 2) Owner.GetChild(2).SetActive(true);
        Invoke(nameof(IsDestroy), RemoveDelay);
        var s = Host.Settings;
        s?.AddInt(Keys.LevelScore, a);
    }

    public void IsDestroy() => Destroy(Owner);
}

/// <summary>A fall volume: whatever falls into it tagged "fail" ends the mission 5 s later.</summary>
public sealed class failChecker : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Host.Log.Write("Collision is" + other.Owner.Name);
        if (other.Owner.Tag != "fail") return;
        var d = GameDialogs.Of(Host);
        if (d == null) return;
        d.PauseBtn?.SetActive(false);
        d.GameFail(GameDialogs.DeathFailDelay);
    }
}

/// <summary>Reinforcements: the player walking in switches on a set of enemies and clears what is listed to go.</summary>
public sealed class WaveTrigger : Component
{
    public List<SceneObject> enemiesToSpawn = new();
    public List<SceneObject> ObjectsToDistroy = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        if (enemiesToSpawn.Count > 0)
        {
            foreach (var e in enemiesToSpawn) e.SetActive(true);
            Owner.SetActive(false);
        }
        foreach (var o in ObjectsToDistroy) o.SetActive(false);
    }
}

/// <summary>A jump in a cut scene: a "Jump" tagged collider sets the animator's flag.</summary>
public sealed class CutScene : Component
{
    public Animator? Anim;

    protected override void OnTriggerEnter(Collider other)
    {
        Host.Log.Write("Jump Trigger");
        if (other.Owner.Tag != "Jump") return;
        Anim?.SetBool("Jump", true);
        Host.Log.Write("Anim Jump");
    }
}

/// <summary>
/// The parachute intro's landing: the falling player touching the "close" volume near the ground
/// sends the helicopter away and hands over to the real player on his landing spot.
/// </summary>
public sealed class Parachuteclose : Component
{
    public SceneObject? Helicopter, player, playerFall, playerPos, Message;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "close") return;
        Land();
    }

    /// <summary>The hand-over from the falling view to the player.</summary>
    public void Land()
    {
        Helicopter?.SetActive(false);
        Message?.SetActive(false);
        player?.SetActive(true);
        playerFall?.SetActive(false);
        if (player != null && playerPos != null)
        {
            if (player.GetComponent<DustCommando.Platform.Kit.PlayerMovement>() is { } movement) movement.Teleport(playerPos.Position, playerPos.EulerAngles.Y);
            else
            {
                player.Position = playerPos.Position;
                player.Rotation = playerPos.Rotation;
            }
        }
        Host.Log.Write("Helicopter and Parachute closed");
    }
}

/// <summary>The parachute opening: the falling player passing the "Detuction" height opens the chute.</summary>
public sealed class Parashot : Component
{
    public SceneObject? parashoot;
    /// <summary>The landing of the same intro, whose views the opening switches.</summary>
    public Parachuteclose? landing;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Detuction") return;
        var i = landing is { IsDestroyed: false } ? landing : null;
        i?.playerFall?.SetActive(true);
        i?.Message?.SetActive(false);
        parashoot?.SetActive(true);
        i?.player?.SetActive(false);
        Host.Log.Write("Parachute Opens");
    }
}

/// <summary>Enables a climbing trigger once anything reaches this one.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public Collider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.Enabled = true;
    }
}

/// <summary>
/// The story intro: while it plays the controls, header and pause button stay away; reaching its end
/// (an "End" volume) or the skip button hands the scene over to the player and the mission panel.
/// </summary>
#pragma warning disable CS8981 // the story intro's component keeps its own name
public sealed class storyend : Component
#pragma warning restore CS8981
{
    public SceneObject? story, gameplay, player, fpschar, standpos;
    public SceneObject? controls;

    private bool ended;

    protected override void OnStarted()
    {
        controls = Host.FindWithTag("controls");
        controls?.SetActive(false);
    }

    protected override void Update()
    {
        var d = GameDialogs.Of(Host);
        if (d == null) return;
        d.HeaderThingsCanvas?.SetActive(false);
        d.PauseBtn?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Host.Log.Write("Collision is" + other.Owner.Name);
        if (other.Owner.Tag == "End") skipall();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Host.Log.Write("Collision is" + collision.Other.Owner.Name);
        if (collision.Other.Owner.Tag == "End") skipall();
    }

    /// <summary>The story's end, or its skip button.</summary>
    public void skipall()
    {
        if (ended) return;
        ended = true;
        player?.SetActive(true);
        story?.SetActive(false);
        var d = GameDialogs.Of(Host);
        d?.HeaderThingsCanvas?.SetActive(true);
        d?.PauseBtn?.SetActive(true);
        controls?.SetActive(true);
        gameplay?.SetActive(true);
        if (fpschar == null) return;
        Host.Log.Write("delay in skip button");
        Invoke(nameof(delay), 0.1f);
    }

    public void delay()
    {
        if (fpschar == null || player == null) return;
        fpschar.SetParent(player);
        if (standpos != null)
        {
            fpschar.Position = standpos.Position;
            fpschar.Rotation = standpos.Rotation;
        }
    }
}

/// <summary>A corpse that goes after 5 s, its death animation played at <see cref="animationSpeed"/>.</summary>
public sealed class DestroyObject : Component
{
    public float animationSpeed = 1f;

    protected override void OnStarted()
    {
        if (GetComponent<ClipAnimation>() is { } anim) anim.Speed = animationSpeed;
        Destroy(Owner, 5f);
    }
}

/// <summary>A corpse that goes after 6 s, its death animation slowed to 0.3.</summary>
public sealed class DestroyObject_1 : Component
{
    protected override void OnStarted()
    {
        Destroy(Owner, 6f);
        if (GetComponent<ClipAnimation>() is { } anim) anim.Speed = 0.3f;
    }
}

/// <summary>Turns its object about the vertical axis, 50° a second.</summary>
public sealed class ObjectRotaion : Component
{
    public const float DegreesPerSecond = 50f;
    protected override void Update() => Owner.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}

/// <summary>Turns its object about the depth axis by <see cref="speed"/> degrees a second.</summary>
#pragma warning disable CS8981 // the prop's component keeps its own name
public sealed class planetrotate : Component
#pragma warning restore CS8981
{
    public int speed;
    protected override void Update() => Owner.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}

/// <summary>
/// Puts the game's own pointer (<see cref="cursor"/>, its tip on the top-left pixel) in place of the
/// system's arrow when it starts; it stays for the run and shows whenever the cursor is free.
/// </summary>
public sealed class CursorChanger : Component
{
    public CursorImage? cursor;

    protected override void OnStarted() => Input.SetCursor(cursor, Vector2.Zero);
}

/// <summary>A sprite animation: the frame shown follows game time at <see cref="framesPerSecond"/>.</summary>
public sealed class GIF_Manager : Component
{
    public string?[] Frames = [];
    public float framesPerSecond = 10f;

    private Image? image;

    protected override void OnCreated() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (Frames.Length == 0 || image == null) return;
        int index = (int)(Time.Time * framesPerSecond) % Frames.Length;
        if (index < 0) index += Frames.Length;
        if (Frames[index] is { } frame) image.Icon = frame;
    }
}
