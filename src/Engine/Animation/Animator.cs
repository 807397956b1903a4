namespace DustCommando.Engine;

// Placeholder surface; animation state machines and tweens replace this file.

public sealed class Animator : Component
{
    internal static void UpdateAll(GameHost host, float dt) { _ = host; _ = dt; }
}

public static class Tweens
{
    internal static void Update(GameClock clock) { _ = clock; }
}
