using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace StripSort.Desktop.Rendering;

/// <summary>The frame's triangles, gathered in managed memory as indexed vertices and drawn with one upload and one
/// draw call per run of one texture, through Raylib's default shader, the outline shader or the shape shader.</summary>
/// <remarks>
/// Raylib's immediate calls cost a native call per vertex (shapes) or per quad (glyphs, sprites); a frame of rounded
/// cards and outlined texts makes thousands of them. Here a vertex is a managed write, and a vertex shared by
/// triangles is sent once (a software renderer shades each vertex on the drawing thread). Whatever Raylib has pending
/// is drawn first, so its calls and these keep their order; a clip change must <see cref="Flush"/> before it.
/// </remarks>
internal sealed unsafe class VertexBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float x, y, u, v;
        public RColor color;
        // Outlined glyphs: the outline's colour, its radius in texels (negative: eight samples, not sixteen) and
        // opacity, and the glyph's cell in the atlas, outside which nothing of it is sampled. Rounded rectangles:
        // the point relative to the centre and the corner radius, the half size, and the bottom colour.
        public float r, g, b;
        public float radius, alpha;
        public float cellU0, cellV0, cellU1, cellV1;
    }

    private const int Stride = 56;

    // The attribute places Raylib binds its standard names to in every shader it loads.
    private const uint NormalLocation = 2, TangentLocation = 4, Texcoord2Location = 5;

    private const string OutlineVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragOutline;
        out vec2 fragRadius;
        out vec4 fragCell;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragOutline = vertexNormal;
            fragRadius = vertexTexCoord2;
            fragCell = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The glyph over its outline in one pass: the outline is the glyph's coverage at 8 or 16 points on a circle,
    // combined as that many copies blended over each other would be, and the fill goes over it.
    private const string OutlineFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragOutline;
        in vec2 fragRadius;
        in vec4 fragCell;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float cover(vec2 uv)
        {
            if (uv.x < fragCell.x || uv.y < fragCell.y || uv.x > fragCell.z || uv.y > fragCell.w) return 0.0;
            return texture(texture0, uv).a;
        }
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            float r = abs(fragRadius.x);
            int steps = fragRadius.x < 0.0 ? 8 : 16;
            float clear = 1.0;
            for (int k = 0; k < 16; k++)
            {
                if (k >= steps || fragRadius.y <= 0.0) break;
                float a = 6.28318530718 * float(k) / float(steps);
                clear *= 1.0 - fragRadius.y * cover(fragTexCoord - vec2(cos(a), sin(a)) * r * texel);
            }
            vec4 outline = vec4(fragOutline * (1.0 - clear), 1.0 - clear);
            vec4 fill = fragColor * cover(fragTexCoord);
            finalColor = fill + outline * (1.0 - fill.a);
        }
        """;

    // A rounded rectangle's coverage from its distance to the outline, fading over the pixel that straddles it,
    // and its vertical gradient: one quad a shape instead of a fan and a soft-edged ring of triangles.
    private const string ShapeFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragOutline;
        in vec2 fragRadius;
        in vec4 fragCell;
        out vec4 finalColor;
        void main()
        {
            float rc = fragOutline.z;
            vec2 q = abs(fragOutline.xy) - (fragRadius - rc);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - rc;
            float cover = clamp(0.5 - d, 0.0, 1.0);
            float t = clamp((fragOutline.y + fragRadius.y) / (2.0 * fragRadius.y), 0.0, 1.0);
            finalColor = mix(fragColor, fragCell, t) * cover;
        }
        """;

    private enum Kind : byte { Plain, Outlined, Shape }

    private Shader outlineShader, shapeShader;
    private bool outlineTried, shapeTried;

    private Vertex[] vertices = new Vertex[4096];
    private ushort[] indices = new ushort[8192];
    private int count, indexCount;
    private uint[] runTexture = new uint[64];
    private Kind[] runKind = new Kind[64];
    private int[] runStart = new int[64];
    private int runs;
    private uint vao, vbo, ebo;
    private int vboVertices, eboIndices;

    /// <summary>Vertices one draw call can index.</summary>
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>Draw calls made since the renderer last set it to zero.</summary>
    public int drawCalls;

    /// <summary>Starts (or goes on with) a run of triangles from this texture.</summary>
    public void Texture(uint id) => Run(id, Kind.Plain);

    private void Run(uint id, Kind kind)
    {
        if (runs > 0 && runTexture[runs - 1] == id && runKind[runs - 1] == kind) return;
        // A run that got no triangles gives its place to the new one.
        if (runs > 0 && runStart[runs - 1] == indexCount) runs--;
        if (runs > 0 && runTexture[runs - 1] == id && runKind[runs - 1] == kind) return;
        if (runs == runTexture.Length)
        {
            Array.Resize(ref runTexture, runs * 2);
            Array.Resize(ref runKind, runs * 2);
            Array.Resize(ref runStart, runs * 2);
        }
        runTexture[runs] = id;
        runKind[runs] = kind;
        runStart[runs] = indexCount;
        runs++;
    }

    /// <summary>Whether outlined glyphs can be drawn in one pass (the outline shader compiled); loaded on first ask.</summary>
    public bool canOutline
    {
        get
        {
            if (!outlineTried)
            {
                outlineTried = true;
                outlineShader = Raylib.LoadShaderFromMemory(OutlineVertexShader, OutlineFragmentShader);
            }
            return outlineShader.Id != 0 && outlineShader.Id != Rlgl.GetShaderIdDefault();
        }
    }

    /// <summary>Whether rounded rectangles can be drawn as one quad each (the shape shader compiled); loaded on first ask.</summary>
    public bool canShape
    {
        get
        {
            if (!shapeTried)
            {
                shapeTried = true;
                shapeShader = Raylib.LoadShaderFromMemory(OutlineVertexShader, ShapeFragmentShader);
            }
            return shapeShader.Id != 0 && shapeShader.Id != Rlgl.GetShaderIdDefault();
        }
    }

    /// <summary>A rounded rectangle as one quad, one pixel wider on each side than the shape for its soft edge;
    /// <see cref="canShape"/> must hold.</summary>
    /// <param name="center">Centre in window pixels.</param>
    /// <param name="halfSize">Half width and height in window pixels.</param>
    /// <param name="radius">The corner radius in window pixels, at most the smaller half size.</param>
    /// <param name="sin">The turn's sine.</param>
    /// <param name="cos">The turn's cosine.</param>
    /// <param name="top">Premultiplied colour at the top edge.</param>
    /// <param name="bottom">Premultiplied colour at the bottom edge.</param>
    public void RoundedQuad(Vector2 center, Vector2 halfSize, float radius, float sin, float cos, RColor top, RColor bottom)
    {
        Run(Rlgl.GetTextureIdDefault(), Kind.Shape);
        int first = Reserve(4, 6);
        float gx = halfSize.X + 1, gy = halfSize.Y + 1;
        float br = bottom.R / 255f, bg = bottom.G / 255f, bb = bottom.B / 255f, ba = bottom.A / 255f;
        for (int k = 0; k < 4; k++)
        {
            // Clockwise from top-left, as the other quads.
            float lx = k >= 2 ? gx : -gx, ly = k is 1 or 2 ? gy : -gy;
            ref var p = ref vertices[count++];
            p.x = center.X + lx * cos - ly * sin;
            p.y = center.Y + lx * sin + ly * cos;
            p.u = p.v = 0;
            p.color = top;
            (p.r, p.g, p.b) = (lx, ly, radius);
            (p.radius, p.alpha) = (halfSize.X, halfSize.Y);
            (p.cellU0, p.cellV0, p.cellU1, p.cellV1) = (br, bg, bb, ba);
        }
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>A glyph over its outline as one quad, widened by the outline on each side (a transparent fill draws the
    /// outline alone, a transparent outline the glyph alone); <see cref="canOutline"/> must hold.</summary>
    /// <param name="source">The glyph's cell in the atlas, in texels.</param>
    /// <param name="dest">Where the cell goes, in window pixels.</param>
    /// <param name="outline">The outline's width in window pixels.</param>
    /// <param name="edge">The outline's colour, not premultiplied, and its opacity.</param>
    public void OutlinedGlyph(Texture2D atlas, Rectangle source, Rectangle dest, float outline, bool sixteen, RColor fill, Vector3 edge, float edgeAlpha)
    {
        float w = atlas.Width, h = atlas.Height;
        float texelsPerPixel = source.Width / dest.Width;
        float grow = MathF.Ceiling(outline) + 1, growTexels = grow * texelsPerPixel;
        float u0 = (source.X - growTexels) / w, v0 = (source.Y - growTexels) / h;
        float u1 = (source.X + source.Width + growTexels) / w, v1 = (source.Y + source.Height + growTexels) / h;
        float x0 = dest.X - grow, y0 = dest.Y - grow, x1 = dest.X + dest.Width + grow, y1 = dest.Y + dest.Height + grow;
        float radius = outline * texelsPerPixel * (sixteen ? 1 : -1);
        Run(atlas.Id, Kind.Outlined);
        int first = Reserve(4, 6);
        float cu0 = source.X / w, cv0 = source.Y / h, cu1 = (source.X + source.Width) / w, cv1 = (source.Y + source.Height) / h;
        for (int k = 0; k < 4; k++)
        {
            bool right = k >= 2, bottom = k is 1 or 2;
            ref var p = ref vertices[count++];
            p.x = right ? x1 : x0;
            p.y = bottom ? y1 : y0;
            p.u = right ? u1 : u0;
            p.v = bottom ? v1 : v0;
            p.color = fill;
            (p.r, p.g, p.b) = (edge.X, edge.Y, edge.Z);
            p.radius = radius;
            p.alpha = edgeAlpha;
            (p.cellU0, p.cellV0, p.cellU1, p.cellV1) = (cu0, cv0, cu1, cv1);
        }
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Makes room for a shape of this many vertices and triangle corners, drawing what is gathered first
    /// if they would not fit one call; answers the number of the shape's first vertex.</summary>
    public int Reserve(int vertexCount, int cornerCount)
    {
        if (count + vertexCount > MaxVertices)
        {
            uint texture = runs > 0 ? runTexture[runs - 1] : 0;
            var kind = runs > 0 ? runKind[runs - 1] : Kind.Plain;
            Flush();
            Run(texture, kind);
        }
        if (count + vertexCount > vertices.Length) Array.Resize(ref vertices, Math.Max(count + vertexCount, vertices.Length * 2));
        if (indexCount + cornerCount > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + cornerCount, indices.Length * 2));
        return count;
    }

    /// <summary>A vertex of the shape being added; call after <see cref="Reserve"/>.</summary>
    public void Add(float x, float y, float u, float v, RColor color)
    {
        ref var p = ref vertices[count++];
        p.x = x;
        p.y = y;
        p.u = u;
        p.v = v;
        p.color = color;
    }

    public void Add(Vector2 p, RColor color) => Add(p.X, p.Y, 0, 0, color);

    /// <summary>A triangle of the shape being added, by vertex numbers.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    /// <summary>A textured quad as two triangles, corners clockwise from top-left, as Raylib splits its quads.</summary>
    public void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor tint)
    {
        int first = Reserve(4, 6);
        Add(tl.X, tl.Y, u0, v0, tint);
        Add(bl.X, bl.Y, u0, v1, tint);
        Add(br.X, br.Y, u1, v1, tint);
        Add(tr.X, tr.Y, u1, v0, tint);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }

    /// <summary>Raylib's DrawTexturePro, into the batch.</summary>
    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (texture.Id == 0 || texture.Width == 0 || texture.Height == 0) return;
        bool flipX = false, flipY = false;
        if (source.Width < 0) { flipX = true; source.Width = -source.Width; }
        if (source.Height < 0) { flipY = true; source.Height = -source.Height; }
        Vector2 tl, tr, bl, br;
        if (rotation == 0)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            tl = new Vector2(x, y);
            tr = new Vector2(x + dest.Width, y);
            bl = new Vector2(x, y + dest.Height);
            br = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            tl = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            tr = new Vector2(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bl = new Vector2(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            br = new Vector2(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin, y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }
        float w = texture.Width, h = texture.Height;
        float u0 = source.X / w, u1 = (source.X + source.Width) / w, v0 = source.Y / h, v1 = (source.Y + source.Height) / h;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Texture(texture.Id);
        Quad(tl, bl, br, tr, u0, v0, u1, v1, tint);
    }

    /// <summary>Draws what has been gathered (after anything Raylib itself has pending) and starts empty.</summary>
    public void Flush()
    {
        if (runs > 0 && runStart[runs - 1] == indexCount) runs--;
        if (indexCount == 0 || runs == 0)
        {
            count = indexCount = runs = 0;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (vao == 0) vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var locs = Rlgl.GetShaderLocsDefault();
        fixed (Vertex* data = vertices)
        {
            if (vboVertices < count)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                vboVertices = Math.Max(count, vertices.Length);
                vbo = Rlgl.LoadVertexBuffer(null, vboVertices * Stride, true);
                Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, 0);
                Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, 8);
                Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, 16);
                Attribute((int)NormalLocation, 3, Rlgl.FLOAT, false, 20);
                Attribute((int)Texcoord2Location, 2, Rlgl.FLOAT, false, 32);
                Attribute((int)TangentLocation, 4, Rlgl.FLOAT, false, 40);
            }
            else Rlgl.EnableVertexBuffer(vbo);
            Rlgl.UpdateVertexBuffer(vbo, data, count * Stride, 0);
        }
        fixed (ushort* data = indices)
        {
            if (eboIndices < indexCount)
            {
                if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
                eboIndices = Math.Max(indexCount, indices.Length);
                ebo = Rlgl.LoadVertexBufferElement(null, eboIndices * sizeof(ushort), true);
            }
            Rlgl.UpdateVertexBufferElements(ebo, data, indexCount * sizeof(ushort), 0);
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.ActiveTextureSlot(0);
        int shaderOf = -1;
        uint textureOf = 0;
        for (int r = 0; r < runs; r++)
        {
            int end = r + 1 < runs ? runStart[r + 1] : indexCount;
            if (end <= runStart[r]) continue;
            var kind = runKind[r];
            if ((int)kind != shaderOf)
            {
                shaderOf = (int)kind;
                switch (kind)
                {
                    case Kind.Outlined: UseShader(outlineShader.Id, outlineShader.Locs, mvp); break;
                    case Kind.Shape: UseShader(shapeShader.Id, shapeShader.Locs, mvp); break;
                    default: UseShader(Rlgl.GetShaderIdDefault(), locs, mvp); break;
                }
            }
            // Binding the texture already bound is work the driver does again.
            if (runTexture[r] != textureOf) Rlgl.EnableTexture(textureOf = runTexture[r]);
            Rlgl.DrawVertexArrayElements(runStart[r], end - runStart[r], null);
            drawCalls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        count = indexCount = runs = 0;
    }

    private static void UseShader(uint id, int* locs, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        if (locs[(int)ShaderLocationIndex.MapAlbedo] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (outlineTried && outlineShader.Id != 0 && outlineShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(outlineShader);
        outlineShader = default;
        if (shapeTried && shapeShader.Id != 0 && shapeShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shapeShader);
        shapeShader = default;
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vbo = ebo = vao = 0;
    }
}
