/*
 * Works out the frame afresh from the clock on each update, keeping no position, and shows it on
 * the Image found at creation.
 */
using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>A sprite animation: the frame shown follows game time at <see cref="framesPerSecond"/>.</summary>
public sealed class GIF_Manager : Component
{
    public string?[] Frames = [];
    public float framesPerSecond = 10f;

    private Image? image;

    protected override void OnCreated() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (Frames.Length == 0 || image == null) return;
        // With 4 frames at 10 a second, 1.35 s gives 13 % 4 = 1.
        int index = (int)(Time.Time * framesPerSecond) % Frames.Length;
        if (index < 0) index += Frames.Length;
        // A null entry leaves the previous icon showing.
        if (Frames[index] is { } frame) image.Icon = frame;
    }
}
