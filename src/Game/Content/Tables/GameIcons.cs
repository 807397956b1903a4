namespace DustCommando.Game.Content;

/// <summary>The game's own icon names beside the interface's (<see cref="DustCommando.Engine.UiIcons"/>): weapons and moves, the HUD's marks, the shop's and the rewards'.</summary>
public static class GameIcons
{
    public const string Gun = "gun", Crosshair = "crosshair", Grenade = "grenade", Reload = "reload", Jump = "jump",
        Crouch = "crouch", Scope = "scope", Knife = "knife", Target = "target", Skull = "skull", Heart = "heart",
        Shield = "shield", Flash = "flash", Fire = "fire", Coin = "coin", Cart = "cart", Video = "video", Gift = "gift";
}
