/*
 * Collects one frame's drawing as a flat array of commands, later entries drawn over earlier ones.
 * A frame starts with Clear; the drawing methods then take a slot from Next and fill only the
 * fields their kind uses, and the result is read through the commands span. Clip pushes and pops
 * are entries in the same sequence, so their order among the drawn items matters.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>The frame's draw commands in order, rebuilt each frame into reused storage.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[1024];
    private int clipDepth;

    public int count { get; private set; }

    public Background background { get; set; } = Background.Default;

    /// <summary>
    /// A view of the current array: appending may replace that array, so take the span again after
    /// adding commands.
    /// </summary>
    public ReadOnlySpan<DrawCommand> commands => new(items, 0, count);

    public ref DrawCommand this[int index] => ref items[index];

    public void Clear()
    {
        // Drop references so textures and strings of earlier frames can be collected.
        Array.Clear(items, 0, count);
        count = 0;
        clipDepth = 0;
    }

    /// <summary>
    /// Slots past the count are blank because Clear wipes the used ones, so callers may leave
    /// fields unset. Growth copies to a new array (1024 to 2048), so finish with one returned
    /// reference before asking for another.
    /// </summary>
    private ref DrawCommand Next()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }

    public void Sprite(Texture texture, Rect source, Vector2 center, Vector2 size, float rotation, Color color, bool flipX = false, bool flipY = false)
    {
        if (color.a <= 0f) return;
        ref var c = ref Next();
        c.kind = DrawKind.Sprite;
        c.texture = texture;
        c.source = source;
        c.center = center;
        c.size = size;
        c.rotation = rotation;
        c.color = color;
        c.flipX = flipX;
        c.flipY = flipY;
    }

    public void Rect(Rect rect, Color color, float radius = 0f, Color? bottom = null, float rotation = 0f)
    {
        var c2 = bottom ?? color;
        // A gradient with one transparent end still shows, so both ends must be invisible to skip
        // it.
        if (color.a <= 0f && c2.a <= 0f) return;
        ref var c = ref Next();
        c.kind = DrawKind.Rect;
        c.center = rect.center;
        c.size = rect.size;
        c.color = color;
        c.color2 = c2;
        c.radius = radius;
        c.rotation = rotation;
    }

    public void Text(string text, Rect box, float fontSize, Color color, TextAlign align, Color outline = default, float outlineWidth = 0f)
    {
        if (color.a <= 0f || text.Length == 0) return;
        ref var c = ref Next();
        c.kind = DrawKind.Text;
        c.text = text;
        c.center = box.center;
        c.size = box.size;
        c.fontSize = fontSize;
        c.color = color;
        c.align = align;
        c.color2 = outline;
        c.radius = outlineWidth;
    }

    /// <summary>Appends a command kept from another frame, its colours' alpha multiplied by <paramref name="alpha"/>.</summary>
    public void Append(in DrawCommand command, float alpha)
    {
        // Clip commands go through their own methods whatever the alpha, which keeps the depth
        // count right.
        switch (command.kind)
        {
            case DrawKind.PushClip:
                PushClip(command.clip);
                return;
            case DrawKind.PopClip:
                PopClip();
                return;
        }
        if (command.color.a * alpha <= 0f && (command.kind != DrawKind.Rect || command.color2.a * alpha <= 0f)) return;
        ref var c = ref Next();
        c = command;
        c.color = command.color with { a = command.color.a * alpha };
        c.color2 = command.color2 with { a = command.color2.a * alpha };
    }

    public void PushClip(Rect clip)
    {
        ref var c = ref Next();
        c.kind = DrawKind.PushClip;
        c.clip = clip;
        clipDepth++;
    }

    public void PopClip()
    {
        // A pop without an open push is dropped, so the depth can't go negative.
        if (clipDepth == 0) return;
        ref var c = ref Next();
        c.kind = DrawKind.PopClip;
        clipDepth--;
    }
}
