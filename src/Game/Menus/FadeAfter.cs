using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>Shows its object for a while on the real clock, then fades it out over half a second and switches it off.</summary>
public sealed class FadeAfter : Component
{
    public float Seconds = 5f;
    public const float FadeSeconds = 0.5f;

    private float shown;
    private CanvasGroup? group;

    protected override void OnEnabled()
    {
        shown = 0;
        group = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        group.Alpha = 1;
    }

    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        float left = Seconds + FadeSeconds - shown;
        if (left <= 0) { Owner.SetActive(false); return; }
        if (left < FadeSeconds) group!.Alpha = left / FadeSeconds;
    }
}
