using System.Numerics;

namespace DustCommando.Engine;

// Placeholder surface; the retained UI replaces this file.

public sealed class UiSystem
{
    private readonly GameHost host;
    internal UiSystem(GameHost host) => this.host = host;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public UiDrawList DrawList { get; } = new();
    internal void ProcessPointer(InputState input) { _ = host; _ = input; }
    internal void Layout() { }
    internal void BeginDraw() => DrawList.Commands.Clear();
    internal void DrawRetained() { }
}

public sealed class ImmediateGui
{
    private readonly UiSystem ui;
    internal ImmediateGui(UiSystem ui) => this.ui = ui;
    internal void BeginPass(InputState input) { _ = ui; _ = input; }
    internal void EndPass() { }
}
