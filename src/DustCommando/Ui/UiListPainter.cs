using System.Numerics;
using DustCommando.App.Rendering;
using DustCommando.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace DustCommando.App.Ui;

/// <summary>
/// Paints one frame's <see cref="UiDrawList"/> over the world in screen pixels: shapes with partial
/// fills and rotation (positive degrees turn clockwise on screen), icons, text with the TrueType font,
/// lines, and clip rectangles through the scissor.
/// </summary>
/// <remarks>
/// Under a software renderer (Mesa's llvmpipe) the painter's cost is almost all in the vertices the
/// batch hands to GL, each one transformed and binned on the game's own thread, and a little in each
/// draw call. So circles get no more segments than their size needs, and strokes join the shapes'
/// draw instead of opening one of their own.
/// </remarks>
internal sealed unsafe class UiListPainter : IDisposable
{
    /// <summary>Segments per quarter of a rounded corner.</summary>
    private const int CornerSegments = 6;
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    private readonly Stack<RectF> clips = new();
    private readonly IconPainter icons = new();

    public UiListPainter(UiFonts fonts) => Fonts = fonts;

    public UiFonts Fonts { get; }

    /// <summary>The renderer's pictures by name (the map stills); null, or a null answer, paints nothing.</summary>
    public Func<string, Texture2D?>? Pictures { get; set; }

    /// <summary>Width and height of <paramref name="text"/> (several lines allowed) at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size * LineHeight);
        float w = 0;
        var lines = text.Split('\n');
        foreach (var line in lines) w = MathF.Max(w, Fonts.Measure(line, size, bold).X);
        return new Vector2(w, lines.Length * size * LineHeight);
    }

    /// <summary>Commands painted by the last <see cref="Paint"/>.</summary>
    public int Painted { get; private set; }

    /// <summary>Paints the list's commands from <paramref name="first"/> on (those before it were drawn with the world).</summary>
    public void Paint(UiDrawList list, int screenWidth, int screenHeight, int first = 0)
    {
        Painted = list.Commands.Count;
        Fonts.TakeOutlines();
        Rlgl.DrawRenderBatchActive();
        // shapes are built in screen space with y down; winding does not matter for flat UI
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Commands);
        foreach (ref readonly var cmd in commands[Math.Clamp(first, 0, commands.Length)..])
        {
            switch (cmd.Kind)
            {
                case UiCommandKind.Shape: Shape(cmd); break;
                case UiCommandKind.Text: Text(cmd); break;
                case UiCommandKind.Line:
                    if (cmd.Color.A > 0) Stroke(cmd.From, cmd.To, MathF.Max(1, cmd.Thickness), WorldRenderer.ToRaylib(cmd.Color));
                    break;
                case UiCommandKind.PushClip:
                    var r = clips.Count > 0 ? Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
                    clips.Push(r);
                    Scissor(r);
                    break;
                case UiCommandKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _ = screenWidth;
        _ = screenHeight;
    }

    /// <summary>
    /// The colour of a flat layer over the whole screen at the very bottom of the list (the pain flash),
    /// which the world can take into its own shading: blended by the painter it is one more pass over
    /// every pixel of the screen, the dearest thing the UI draws. Null when the list does not start with one.
    /// </summary>
    public static RColor? BottomLayer(UiDrawList list, int screenWidth, int screenHeight)
    {
        if (list.Commands.Count == 0) return null;
        var cmd = list.Commands[0];
        if (cmd.Kind != UiCommandKind.Shape || cmd.Shape != UiShape.Rect) return null;
        if (cmd.Fill != FillMethod.None && cmd.FillAmount < 1) return null;
        if (MathF.Abs(cmd.Rotation) > 0.01f) return null;
        var colour = WorldRenderer.ToRaylib(cmd.Color);
        if (colour.A == 0) return null;
        var r = cmd.Rect;
        if (r.X > 0 || r.Y > 0 || r.Right < screenWidth || r.Bottom < screenHeight) return null;
        return colour;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    // ---- shapes ----

    private void Shape(in UiCommand cmd)
    {
        if (cmd.Color.A <= 0 || cmd.Rect.Width <= 0 || cmd.Rect.Height <= 0) return;
        float amount = cmd.Fill == FillMethod.None ? 1 : MathX.Clamp01(cmd.FillAmount);
        if (amount <= 0) return;
        var colour = WorldRenderer.ToRaylib(cmd.Color);
        bool rotated = MathF.Abs(cmd.Rotation) > 0.01f;
        var rect = cmd.Rect;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(rect.Center.X, rect.Center.Y, 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
            rect = new RectF(-rect.Width / 2, -rect.Height / 2, rect.Width, rect.Height);
        }

        if (cmd.Fill == FillMethod.Radial && amount < 1) RadialShape(cmd, rect, amount, colour);
        else if (cmd.Fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1)
        {
            var part = LinearPart(rect, cmd.Fill, amount);
            if (cmd.Shape == UiShape.Rect) FullShape(cmd, part, colour);
            else if (!rotated)
            {
                BeginClipped(part);
                FullShape(cmd, rect, colour);
                EndClipped();
            }
            else FullShape(cmd, part, colour); // a rotated partial shape keeps to its own box
        }
        else FullShape(cmd, rect, colour);

        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>The filled share of a rectangle: growing from the left edge (horizontal) or the bottom edge (vertical).</summary>
    public static RectF LinearPart(RectF r, FillMethod fill, float amount)
    {
        if (fill == FillMethod.Horizontal) return r with { Width = r.Width * amount };
        float h = r.Height * amount;
        return r with { Y = r.Bottom - h, Height = h };
    }

    /// <summary>Opens an extra clip rectangle, kept inside the current one, for what is drawn until <see cref="EndClipped"/>.</summary>
    private void BeginClipped(RectF part)
    {
        var clip = clips.Count > 0 ? Intersect(clips.Peek(), part) : part;
        Rlgl.DrawRenderBatchActive();
        Scissor(clip);
    }

    private void EndClipped()
    {
        if (clips.Count > 0) Scissor(clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void FullShape(in UiCommand cmd, RectF r, RColor c)
    {
        switch (cmd.Shape)
        {
            case UiShape.Rect:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
                break;
            case UiShape.RoundedRect:
                float radius = MathF.Min(cmd.Corner, MathF.Min(r.Width, r.Height) / 2);
                if (radius <= 0.5f) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
                else Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), radius * 2 / MathF.Min(r.Width, r.Height), CornerSegments, c);
                break;
            case UiShape.Circle:
                Ellipse(r, c);
                break;
            case UiShape.Ring:
                float outer = MathF.Min(r.Width, r.Height) / 2;
                Raylib.DrawRing(r.Center, MathF.Max(0, outer - RingThickness(cmd, outer)), outer, 0, 360, CircleSegments(outer, Segments(outer)), c);
                break;
            case UiShape.Icon:
                icons.Paint(cmd.Icon, r, c);
                break;
            case UiShape.Picture:
                if (cmd.Icon != null && Pictures?.Invoke(cmd.Icon) is { } picture)
                    // a render texture is stored bottom-up: the negative source height turns it over
                    Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, c);
                break;
        }
    }

    /// <summary>A ring's width: its thickness, one pixel when none is given.</summary>
    private static float RingThickness(in UiCommand cmd, float outer) => Math.Clamp(cmd.Thickness > 0 ? cmd.Thickness : 1, 0, outer);

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 16, 96);

    /// <summary>How far, in pixels, a circle's polygon may fall inside the true edge.</summary>
    public const float CircleTolerance = 0.15f;
    /// <summary>The fewest segments a whole circle gets, however small.</summary>
    private const int MinCircleSegments = 8;

    /// <summary>
    /// Segments for <paramref name="degrees"/> of a circle of <paramref name="radius"/> pixels: enough that
    /// no edge lies more than <see cref="CircleTolerance"/> inside the circle, and at most
    /// <paramref name="most"/>, the count the shape was drawn with before. A three-pixel dot or a line's
    /// round cap needs eight, not 36.
    /// </summary>
    public static int CircleSegments(float radius, int most, float degrees = 360)
    {
        float span = MathF.Abs(degrees);
        // raylib swaps a count below one per quarter turn for its own, far coarser one
        int least = Math.Min(most, Math.Max(1, (int)MathF.Ceiling(span / 90)));
        float full = radius <= CircleTolerance ? MinCircleSegments : MathF.PI / MathF.Acos(1 - CircleTolerance / radius);
        int n = (int)MathF.Ceiling(MathF.Max(full, MinCircleSegments) * span / 360 - 1e-3f);
        // saving under a quarter of the triangles is not worth moving a big circle's edge
        if (n * 4 > most * 3) return most;
        return Math.Max(n, least);
    }

    /// <summary>A filled circle, as raylib's DrawCircleV draws it but with <see cref="CircleSegments"/> of its 36.</summary>
    public static void Disc(Vector2 centre, float radius, RColor c) =>
        Raylib.DrawCircleSector(centre, radius, 0, 360, CircleSegments(radius, 36), c);

    /// <summary>
    /// A straight stroke with the corners and triangles of raylib's DrawLineEx, but drawn as one quad on the
    /// shapes' texture: DrawLineEx uses rlgl's plain white texture and triangle mode, which splits the batch
    /// into two more draw calls around every stroke.
    /// </summary>
    public static void Stroke(Vector2 from, Vector2 to, float thickness, RColor c)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length <= 0 || thickness <= 0) return;
        var side = new Vector2(-delta.Y, delta.X) * (thickness / (2 * length));
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        float u0 = white.X / texture.Width, v0 = white.Y / texture.Height;
        float u1 = (white.X + white.Width) / texture.Width, v1 = (white.Y + white.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // rlgl cuts a quad along its first and third corners: from + side to to - side, the diagonal
        // DrawLineEx's strip has, so the same pixels are covered
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(from.X + side.X, from.Y + side.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(from.X - side.X, from.Y - side.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(to.X - side.X, to.Y - side.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(to.X + side.X, to.Y + side.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Ellipse(RectF r, RColor c)
    {
        if (MathF.Abs(r.Width - r.Height) < 0.5f) Disc(r.Center, r.Width / 2, c);
        else Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.Width / 2, r.Height / 2, c);
    }

    /// <summary>A clock-hand sweep from the top: circles and rings as sectors, other shapes as a fan to their box edge.</summary>
    private void RadialShape(in UiCommand cmd, RectF r, float amount, RColor c)
    {
        float sweep = 360f * amount;
        float start = cmd.FillClockwise ? -90f : -90f - sweep;
        float end = cmd.FillClockwise ? -90f + sweep : -90f;
        float outer = MathF.Min(r.Width, r.Height) / 2;
        switch (cmd.Shape)
        {
            case UiShape.Circle:
                Raylib.DrawCircleSector(r.Center, outer, start, end, Segments(outer), c);
                return;
            case UiShape.Ring:
                Raylib.DrawRing(r.Center, MathF.Max(0, outer - RingThickness(cmd, outer)), outer, start, end, Segments(outer), c);
                return;
            default:
                var centre = r.Center;
                int steps = Math.Max(2, (int)(sweep / 4));
                var prev = BoxEdge(r, start);
                for (int i = 1; i <= steps; i++)
                {
                    var next = BoxEdge(r, start + (end - start) * i / steps);
                    Raylib.DrawTriangle(centre, prev, next, c);
                    prev = next;
                }
                return;
        }
    }

    /// <summary>Where a ray from the box centre at <paramref name="degrees"/> (0 right, clockwise) leaves the box.</summary>
    public static Vector2 BoxEdge(RectF r, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hx = r.Width / 2, hy = r.Height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }

    // ---- text ----

    private void Text(in UiCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Color.A <= 0) return;
        float size = cmd.FontSize > 0 ? cmd.FontSize : 16;
        var font = cmd.Bold ? Fonts.Bold : Fonts.Regular;
        float spacing = UiFonts.Spacing(size);
        var text = cmd.Text.AsSpan();
        int lineCount = text.Count('\n') + 1;
        float lineH = size * LineHeight;
        float total = lineCount * lineH;
        float y = cmd.Rect.Y + (cmd.Rect.Height - total) / 2 + (lineH - size) / 2;
        var colour = WorldRenderer.ToRaylib(cmd.Color);
        var outline = cmd.Outline.A > 0 ? WorldRenderer.ToRaylib(cmd.Outline.WithAlpha(cmd.Outline.A * cmd.Color.A)) : default;
        float o = MathF.Max(1f, size / 18f);
        // the outline in one pass from the mask where it was made for this reach and opacity (a fainter
        // outline, as text fades, draws the mask fainter); else as eight offset copies of the glyphs
        var mask = Fonts.OutlineOf(cmd.Bold);
        bool masked = mask != null && size >= UiFonts.OutlineMaskMinSize && outline.A <= MathF.Round(UiFonts.OutlineMaskAlpha * 255);
        if (masked) outline.A = (byte)Math.Min(255, (int)MathF.Round(outline.A / UiFonts.OutlineMaskAlpha));
        while (true)
        {
            int end = text.IndexOf('\n');
            var line = utf8.Of(end < 0 ? text : text[..end]);
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = cmd.Align switch
            {
                TextAlign.Left => cmd.Rect.X,
                TextAlign.Right => cmd.Rect.Right - w,
                _ => cmd.Rect.X + (cmd.Rect.Width - w) / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline.A > 0 && masked) Raylib.DrawTextEx(mask!.Value, line, pos, size, spacing, outline);
            else if (outline.A > 0)
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, line, pos + new Vector2(dx * o, dy * o), size, spacing, outline);
            Raylib.DrawTextEx(font, line, pos, size, spacing, colour);
            if (cmd.Bold && font.Texture.Id == Fonts.Regular.Texture.Id && Fonts.Bold.Texture.Id == Fonts.Regular.Texture.Id)
                Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Max(1, size / 28f), 0), size, spacing, colour);
            y += lineH;
            if (end < 0) break;
            text = text[(end + 1)..];
        }
    }

    private readonly Utf8Text utf8 = new();

    public void Dispose() => utf8.Dispose();
}

/// <summary>
/// One reused native buffer that holds a line of text as NUL-terminated UTF-8 for raylib, so painting
/// text allocates nothing per frame (raylib-cs's string overloads convert into a fresh buffer each call).
/// </summary>
internal sealed unsafe class Utf8Text : IDisposable
{
    private byte* buffer;
    private int capacity;

    /// <summary>The text as UTF-8 in the buffer, valid until the next call.</summary>
    public sbyte* Of(ReadOnlySpan<char> text)
    {
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > capacity)
        {
            if (buffer != null) System.Runtime.InteropServices.NativeMemory.Free(buffer);
            capacity = Math.Max(need, 256);
            buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)capacity);
        }
        int n = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, capacity - 1));
        buffer[n] = 0;
        return (sbyte*)buffer;
    }

    public void Dispose()
    {
        if (buffer != null) System.Runtime.InteropServices.NativeMemory.Free(buffer);
        buffer = null;
        capacity = 0;
    }
}
