using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>The key-binding rows of the settings screen's controls page.</summary>
public static class BindingRows
{
    public static void Build(SceneObject content, SettingsScreen screen) { }
}
