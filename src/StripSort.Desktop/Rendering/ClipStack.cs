using Raylib_cs;

namespace StripSort.Desktop.Rendering;

/// <summary>Nested clip rectangles in window pixels; each push intersects with the one around it.</summary>
internal sealed class ClipStack
{
    private readonly record struct Box(int x, int y, int w, int h);

    private Box[] stack = new Box[16];
    private int depth;

    public int count => depth;

    /// <summary>Clips to a window-pixel rectangle, widened outward to whole pixels.</summary>
    public void Push(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + MathF.Max(0, w)), y1 = (int)MathF.Ceiling(y + MathF.Max(0, h));
        if (depth > 0)
        {
            var p = stack[depth - 1];
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        var box = new Box(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = box;
        Apply(box);
    }

    public void Pop()
    {
        if (depth == 0) return;
        depth--;
        if (depth == 0) Raylib.EndScissorMode();
        else Apply(stack[depth - 1]);
    }

    /// <summary>Ends any clip still open (a layer that forgot its pop must not clip the next frame).</summary>
    public void Reset()
    {
        if (depth > 0) Raylib.EndScissorMode();
        depth = 0;
    }

    private static void Apply(Box b) => Raylib.BeginScissorMode(b.x, b.y, b.w, b.h);
}
