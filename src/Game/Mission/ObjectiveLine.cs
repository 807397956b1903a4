using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>The header's objective line: the current objective's title, refreshed when it changes.</summary>
public sealed class ObjectiveLine : Component
{
    public Label? text;
    private Objective? shown;

    protected override void Update()
    {
        var tracker = ObjectiveHandler.Of(Host);
        var current = tracker?.Current;
        if (current == shown || text == null) return;
        shown = current;
        text.Text = current?.title ?? "ALL OBJECTIVES COMPLETE";
    }
}
