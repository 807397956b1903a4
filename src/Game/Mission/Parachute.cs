using DustCommando.Engine;

namespace DustCommando.Game.Mission;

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
