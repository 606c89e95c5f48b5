using System.Runtime.InteropServices;
using Rapsheet.Desktop.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// The widgets' own batch of textured quads. The walk over the widgets only writes vertices
/// (position, texture coordinate, colour) into memory outside the collected heap, noting where the
/// texture or the scissor changes; at the end of the pass the whole frame's vertices go to the
/// driver in one upload into fresh buffer storage, so it never waits for a buffer it is still
/// drawing from (the 3-D pass is usually still being filled then), and are drawn as one call per run
/// of the same texture, through a shader that only tints a texel. Large plain rectangles (panels
/// behind a screen's widgets, most of the pixels a screen covers) are runs of their own, drawn
/// without a texture, and without blending when they are opaque: a software driver pays for every
/// texel it filters and every pixel it blends. Quads keep the order they were added in, so later
/// widgets still draw over earlier ones.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    /// <summary>Quads one draw reaches with 16-bit indices; a pass with more is sent in parts.</summary>
    public const int MaxQuads = 16384;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public float X, Y, U, V;
        public RlColor Color;
    }

    /// <summary>How a run's pixels are made.</summary>
    internal enum Fill : byte
    {
        /// <summary>A texel, tinted and blended.</summary>
        Textured,
        /// <summary>The quad's colour, blended.</summary>
        Flat,
        /// <summary>The quad's colour, written over what is there.</summary>
        Opaque,
    }

    /// <summary>Plain rectangles at least this many pixels large are drawn untextured, in runs of their own.</summary>
    public const float LargeFlat = 4096;

    /// <summary>A run of quads drawn with one texture (0 for plain ones) and one scissor (in the framebuffer's pixels, y up).</summary>
    internal struct Range
    {
        public uint Texture;
        public Fill Fill;
        public int First, Count;
        public bool Scissored;
        public int X, Y, Width, Height;
    }

    private Vertex* vertices;
    private int quads;
    private Range[] ranges = new Range[256];
    private int rangeCount;
    private bool scissored;
    private int scissorX, scissorY, scissorWidth, scissorHeight;
    private int width = 1, height = 1;
    private uint vao, vbo, ibo;
    private Shader shader, flatShader;
    private int toClip = -1, flatToClip = -1;

    public UiBatch()
    {
        vertices = (Vertex*)NativeMemory.Alloc((nuint)(MaxQuads * 4 * sizeof(Vertex)));
    }

    /// <summary>How many times the batch has been sent to the driver (the render bench reports it).</summary>
    public int Submits { get; private set; }

    internal int QuadCount => quads;
    internal ReadOnlySpan<Range> Ranges => new(ranges, 0, rangeCount);
    internal ReadOnlySpan<Vertex> Vertices => new(vertices, quads * 4);

    /// <summary>Starts a pass over a framebuffer of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public void Begin(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        quads = 0;
        rangeCount = 0;
        scissored = false;
    }

    /// <summary>From here on quads are cut by the driver to this rectangle (framebuffer pixels, y up).</summary>
    public void Scissor(int x, int y, int w, int h)
    {
        scissored = true;
        scissorX = x;
        scissorY = y;
        scissorWidth = w;
        scissorHeight = h;
    }

    public void EndScissor() => scissored = false;

    /// <summary>
    /// Adds <paramref name="source"/> of the texture (texels) drawn over <paramref name="target"/>
    /// (pixels, y down), tinted; the corners in the order raylib draws them, so the pixels are the same.
    /// </summary>
    public void Quad(in Texture2D texture, Rectangle source, Rectangle target, RlColor color)
    {
        float tw = Math.Max(1, texture.Width), th = Math.Max(1, texture.Height);
        float u0 = source.X / tw, v0 = source.Y / th, u1 = (source.X + source.Width) / tw, v1 = (source.Y + source.Height) / th;
        float x0 = target.X, y0 = target.Y, x1 = target.X + target.Width, y1 = target.Y + target.Height;
        var v = Next(texture.Id, Fill.Textured);
        v[0] = new Vertex { X = x0, Y = y0, U = u0, V = v0, Color = color };
        v[1] = new Vertex { X = x0, Y = y1, U = u0, V = v1, Color = color };
        v[2] = new Vertex { X = x1, Y = y1, U = u1, V = v1, Color = color };
        v[3] = new Vertex { X = x1, Y = y0, U = u1, V = v0, Color = color };
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide from a to b, over a texel patch (a white one, for a plain line).</summary>
    public void Line(in Texture2D texture, Rectangle patch, Vector2 a, Vector2 b, float thickness, RlColor color)
    {
        var d = b - a;
        var length = d.Length();
        if (length <= 0 || thickness <= 0) return;
        var n = new Vector2(-d.Y, d.X) * (thickness / 2 / length);
        float u = (patch.X + patch.Width / 2) / Math.Max(1, texture.Width), w = (patch.Y + patch.Height / 2) / Math.Max(1, texture.Height);
        var v = Next(texture.Id, Fill.Textured);
        v[0] = new Vertex { X = a.X - n.X, Y = a.Y - n.Y, U = u, V = w, Color = color };
        v[1] = new Vertex { X = a.X + n.X, Y = a.Y + n.Y, U = u, V = w, Color = color };
        v[2] = new Vertex { X = b.X + n.X, Y = b.Y + n.Y, U = u, V = w, Color = color };
        v[3] = new Vertex { X = b.X - n.X, Y = b.Y - n.Y, U = u, V = w, Color = color };
    }

    /// <summary>
    /// A plain rectangle (pixels, y down) in one colour: a small one is a texel patch of one colour
    /// (<paramref name="patch"/> of the texture), drawn with the quads around it; a large one is drawn
    /// without a texture.
    /// </summary>
    public void Rect(in Texture2D texture, Rectangle patch, Rectangle target, RlColor color)
    {
        if (target.Width * target.Height < LargeFlat)
        {
            Quad(texture, patch, target, color);
            return;
        }
        float x0 = target.X, y0 = target.Y, x1 = target.X + target.Width, y1 = target.Y + target.Height;
        var v = Next(0, color.A == 255 ? Fill.Opaque : Fill.Flat);
        v[0] = new Vertex { X = x0, Y = y0, Color = color };
        v[1] = new Vertex { X = x0, Y = y1, Color = color };
        v[2] = new Vertex { X = x1, Y = y1, Color = color };
        v[3] = new Vertex { X = x1, Y = y0, Color = color };
    }

    /// <summary>Room for one more quad, in the run of this texture, fill and the current scissor.</summary>
    private Vertex* Next(uint texture, Fill fill)
    {
        if (quads == MaxQuads) Flush();
        ref var last = ref rangeCount > 0 ? ref ranges[rangeCount - 1] : ref ranges[0];
        if (rangeCount == 0 || last.Texture != texture || last.Fill != fill || last.Scissored != scissored
            || (scissored && (last.X != scissorX || last.Y != scissorY || last.Width != scissorWidth || last.Height != scissorHeight)))
        {
            if (rangeCount == ranges.Length) Array.Resize(ref ranges, ranges.Length * 2);
            ranges[rangeCount++] = new Range
            {
                Texture = texture,
                Fill = fill,
                First = quads,
                Scissored = scissored,
                X = scissorX,
                Y = scissorY,
                Width = scissorWidth,
                Height = scissorHeight,
            };
        }
        ranges[rangeCount - 1].Count++;
        return vertices + 4 * quads++;
    }

    /// <summary>
    /// Sends what has been added to the driver and draws it, after whatever raylib has batched; the
    /// batch is then empty (the scissor in force stays). Nothing happens when it is empty.
    /// </summary>
    public void Flush()
    {
        if (quads == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (vao == 0) Create();
        Submits++;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        if (!GlCalls.BufferData(vertices, quads * 4 * sizeof(Vertex))) Rlgl.UpdateVertexBuffer(vbo, vertices, quads * 4 * sizeof(Vertex), 0);
        var scale = new Vector2(2f / width, 2f / height);
        Rlgl.EnableShader(flatShader.Id);
        Rlgl.SetUniform(flatToClip, &scale, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(toClip, &scale, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ActiveTextureSlot(0);
        var scissorOn = false;
        var textured = true;
        var blending = true;
        for (var i = 0; i < rangeCount; i++)
        {
            ref var r = ref ranges[i];
            if (textured != (r.Fill == Fill.Textured))
            {
                textured = r.Fill == Fill.Textured;
                Rlgl.EnableShader(textured ? shader.Id : flatShader.Id);
            }
            if (blending != (r.Fill != Fill.Opaque))
            {
                blending = r.Fill != Fill.Opaque;
                if (blending) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
            }
            if (r.Scissored)
            {
                if (!scissorOn) Rlgl.EnableScissorTest();
                scissorOn = true;
                Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
            }
            else if (scissorOn)
            {
                Rlgl.DisableScissorTest();
                scissorOn = false;
            }
            if (textured) Rlgl.EnableTexture(r.Texture);
            Rlgl.DrawVertexArrayElements(r.First * 6, r.Count * 6, null);
        }
        if (scissorOn) Rlgl.DisableScissorTest();
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        quads = 0;
        rangeCount = 0;
    }

    private void Create()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.WidgetVertex, Shaders.WidgetFragment);
        toClip = Raylib.GetShaderLocation(shader, "toClip");
        flatShader = Raylib.LoadShaderFromMemory(Shaders.WidgetFlatVertex, Shaders.WidgetFlatFragment);
        flatToClip = Raylib.GetShaderLocation(flatShader, "toClip");
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * sizeof(Vertex), true);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(Vertex), 2 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, sizeof(Vertex), 4 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        // Two triangles a quad, as raylib's own batch splits them: (0, 1, 2) and (0, 2, 3).
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var k = (ushort)(4 * q);
            indices[6 * q] = k;
            indices[6 * q + 1] = (ushort)(k + 1);
            indices[6 * q + 2] = (ushort)(k + 2);
            indices[6 * q + 3] = k;
            indices[6 * q + 4] = (ushort)(k + 2);
            indices[6 * q + 5] = (ushort)(k + 3);
        }
        fixed (ushort* p = indices) ibo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ibo);
            Rlgl.UnloadVertexArray(vao);
            Raylib.UnloadShader(shader);
            Raylib.UnloadShader(flatShader);
            vao = 0;
        }
        NativeMemory.Free(vertices);
        vertices = null;
    }
}
