using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: <see cref="DrawCommand.texture"/> region <see cref="DrawCommand.source"/>.</summary>
    Sprite,
    /// <summary>A filled rectangle, optionally rounded and with a vertical gradient to <see cref="DrawCommand.color2"/>.</summary>
    Rect,
    /// <summary>A text in its box.</summary>
    Text,
    /// <summary>Limits the following commands to <see cref="DrawCommand.clip"/> until the matching pop.</summary>
    PushClip,
    PopClip,
}

/// <summary>One entry of the frame's draw list, in draw-space virtual pixels (origin top-left, y down).</summary>
/// <remarks>A plain struct in a reused array, so building the list allocates nothing.</remarks>
public struct DrawCommand
{
    public DrawKind kind;
    public Texture? texture;
    /// <summary>Texture region in pixels.</summary>
    public Rect source;
    /// <summary>Centre of the quad or rectangle.</summary>
    public Vector2 center;
    public Vector2 size;
    /// <summary>Rotation about the centre in degrees, clockwise on screen.</summary>
    public float rotation;
    public Color color;
    /// <summary>Rect: bottom colour of the gradient. Text: outline colour.</summary>
    public Color color2;
    /// <summary>Rect: corner radius in pixels. Text: outline width in pixels.</summary>
    public float radius;
    public string? text;
    public float fontSize;
    public TextAlign align;
    public bool flipX;
    public bool flipY;
    public Rect clip;
}
