using Raylib_cs;

namespace StripSort.Desktop.Rendering;

/// <summary>Nested clip rectangles in framebuffer pixels; each push intersects with the one around it.</summary>
/// <remarks>Set straight through rlgl: Raylib's scissor call scales its rectangle by the display scale itself, which
/// would scale a high-DPI framebuffer's rectangle twice.</remarks>
internal sealed class ClipStack
{
    private readonly record struct Box(int x, int y, int w, int h);

    private Box[] stack = new Box[16];
    private int depth;

    private int framebufferHeight;

    public int count => depth;

    /// <summary>Starts a frame drawn into a framebuffer this many pixels high (the scissor counts from its bottom).</summary>
    public void Begin(int height)
    {
        Reset();
        framebufferHeight = height;
    }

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
        if (depth == 0) End();
        else Apply(stack[depth - 1]);
    }

    /// <summary>Ends any clip still open (a layer that forgot its pop must not clip the next frame).</summary>
    public void Reset()
    {
        if (depth > 0) End();
        depth = 0;
    }

    private void Apply(Box b)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(b.x, framebufferHeight - (b.y + b.h), b.w, b.h);
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
