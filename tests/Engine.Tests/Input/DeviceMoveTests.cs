/*
 * Checks that a move written to Input.Next shows in Input.Move after a step, while a virtual move
 * counts at once.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Input;

public class DeviceMoveTests
{
    [Fact]
    public void The_keyboard_or_stick_move_reaches_the_frame_and_an_on_screen_pad_adds_to_it()
    {
        var host = new GameHost();
        host.Input.Next.Move = new Vector2(0, 1);
        host.Step(1 / 60f);
        Assert.Equal(new Vector2(0, 1), host.Input.Move);
        host.Input.SetVirtualMove(new Vector2(1, 0));
        // The sum (1, 1) is 1.41 long and is scaled back to length 1, about (0.71, 0.71).
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), host.Input.Move);
        host.Input.SetVirtualMove(Vector2.Zero);
        host.Input.Next.Move = Vector2.Zero;
        host.Step(1 / 60f);
        Assert.Equal(Vector2.Zero, host.Input.Move);
    }
}
