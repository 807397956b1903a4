using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// Puts the game's own pointer (<see cref="cursor"/>, its tip on the top-left pixel) in place of the
/// system's arrow when it starts; it stays for the run and shows whenever the cursor is free.
/// </summary>
public sealed class CursorChanger : Component
{
    public CursorImage? cursor;

    protected override void OnStarted() => Input.SetCursor(cursor, Vector2.Zero);
}
