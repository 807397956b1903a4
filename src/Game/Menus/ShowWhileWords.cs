using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>Shows <see cref="Box"/> behind a message while the message has words, and hides it when they are cleared.</summary>
public sealed class ShowWhileWords : Component
{
    public Label? text;
    public SceneObject? Box;

    protected override void Update()
    {
        if (Box == null || text == null) return;
        bool words = text.Text.Length > 0;
        if (Box.ActiveSelf != words) Box.SetActive(words);
    }
}
