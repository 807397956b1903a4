namespace DustCommando.Game.Content;

/// <summary>What an objective asks of the player.</summary>
public enum ObjectiveTypes
{
    Secure = 0,
    Kill = 1,
    Rescue = 2,
}
