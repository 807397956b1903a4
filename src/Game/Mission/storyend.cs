using DustCommando.Engine;

namespace DustCommando.Game.Mission;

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
