using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// Collects a frame's quads in managed memory and hands them to the GPU in one buffer upload and
/// one draw call per run of quads that share a texture and clip. raylib's immediate mode costs a
/// dozen native calls per quad; this costs a few per frame. Quads wholly outside their clip never
/// reach the driver: under a software renderer its triangle set-up is most of the hand-off.
/// </summary>
/// <summary>How a quad is coloured: through its texture, or (large plain-colour quads) by its corner colours alone.</summary>
internal enum QuadPaint : byte
{
    Textured,
    Plain,
    /// <summary>Plain and fully opaque at every corner: drawn without blending.</summary>
    PlainOpaque,
}

internal sealed unsafe partial class QuadBatch : IDisposable
{
    // A frame of the game has hundreds; one with more is drawn in parts. Each of the driver's
    // buffers is this big whether used or not.
    public const int MaxQuads = 4095;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Colour; // r, g, b, a bytes in memory order
    }

    private readonly record struct Command(uint Texture, int FirstQuad, int QuadCount, bool Clipped, int ClipX, int ClipY, int ClipWidth, int ClipHeight, QuadPaint Paint);

    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private readonly Command[] _commands = new Command[4096];
    private int _commandCount;
    private int _quadCount;
    // Several buffers in turn, so filling this frame's never waits for the driver to finish
    // reading the one it drew last frame.
    private const int BufferCount = 3;
    private readonly uint[] _vaos = new uint[BufferCount];
    private readonly uint[] _vbos = new uint[BufferCount];
    private readonly uint[] _ebos = new uint[BufferCount];
    private int _current;
    private bool _clipped;
    private int _clipX, _clipY, _clipWidth, _clipHeight;
    private FrameClear _clear;
    private bool _clearedThisFrame;

    // Large plain-colour quads skip the texture lookup (and, opaque, the blend): under a software
    // renderer a full-window quad costs about half as much that way, and the pixels are the same.
    private const string PlainVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }
        """;
    private const string PlainFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
    private Shader _plain;

    public QuadBatch()
    {
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        for (var b = 0; b < BufferCount; b++) CreateBuffer(b, indices);
        _plain = Raylib.LoadShaderFromMemory(PlainVertexShader, PlainFragmentShader);
    }

    private void CreateBuffer(int b, ushort[] indices)
    {
        _vaos[b] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vaos[b]);
        fixed (Vertex* data = _vertices)
            _vbos[b] = Rlgl.LoadVertexBuffer(data, _vertices.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 2, 0x1406 /* GL_FLOAT */, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401 /* GL_UNSIGNED_BYTE */, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* data = indices)
            _ebos[b] = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Set while drawing into an off-screen target of this height; null for the window.</summary>

    public int? TargetHeight { get; set; }


    public int QuadsThisFrame { get; private set; }
    public int DrawCallsThisFrame { get; private set; }
    /// <summary>Quads left out this frame: outside their clip, or under an opaque layer.</summary>
    public int SkippedThisFrame { get; private set; }

    /// <summary>True once this frame's first quads went to the driver; they can no longer be dropped.</summary>
    public bool FlushedThisFrame => _clearedThisFrame;

    /// <summary>Of the last flush: copying the vertices to the driver, and the driver's draw calls.</summary>
    public double UploadMilliseconds { get; private set; }
    public double DriverMilliseconds { get; private set; }

    /// <summary>
    /// How the frame starts: the window in the bar colour, the canvas rectangle (window pixels) in
    /// its own. The clear is done just before the first quads are drawn, so the canvas colour can
    /// still change while the frame is built.
    /// </summary>
    public record struct FrameClear(Color Bars, Color Canvas, int X, int Y, int Width, int Height, int TargetWidth, int TargetHeight);

    public void BeginFrame(FrameClear clear)
    {
        QuadsThisFrame = 0;
        DrawCallsThisFrame = 0;
        SkippedThisFrame = 0;
        _clipped = false;
        _clear = clear;
        _clearedThisFrame = false;
    }

    /// <summary>The canvas colour of this frame's clear; false when the clear has already been done.</summary>
    public bool SetCanvasColour(Color canvas)
    {
        if (_clearedThisFrame) return false;
        _clear = _clear with { Canvas = canvas };
        return true;
    }

    /// <summary>Drops the quads not yet handed over (an opaque layer above hides them all).</summary>
    public void DropQueued()
    {
        SkippedThisFrame += _quadCount;
        QuadsThisFrame -= _quadCount;
        _quadCount = 0;
        _commandCount = 0;
    }

    /// <summary>Clips later quads to a window rectangle (top-left origin), or stops clipping.</summary>
    public void SetClip(bool clipped, int x = 0, int y = 0, int width = 0, int height = 0)
    {
        _clipped = clipped;
        _clipX = x; _clipY = y; _clipWidth = width; _clipHeight = height;
    }

    public void Quad(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        float u0, float v0, float u1, float v1, Color ca, Color cb, Color cc, Color cd, QuadPaint paint = QuadPaint.Textured)
    {
        if (_clipped && IsOutside(a, b, c, d, _clipX, _clipY, _clipWidth, _clipHeight))
        {
            SkippedThisFrame++;
            return;
        }
        if (_quadCount == MaxQuads || _commandCount == _commands.Length) Flush();
        if (paint == QuadPaint.Plain && ca.A == 255 && cb.A == 255 && cc.A == 255 && cd.A == 255) paint = QuadPaint.PlainOpaque;
        AddToCommand(texture, paint);
        var i = _quadCount * 4;
        _vertices[i] = new Vertex { X = a.X, Y = a.Y, U = u0, V = v0, Colour = Pack(ca) };
        _vertices[i + 1] = new Vertex { X = b.X, Y = b.Y, U = u0, V = v1, Colour = Pack(cb) };
        _vertices[i + 2] = new Vertex { X = c.X, Y = c.Y, U = u1, V = v1, Colour = Pack(cc) };
        _vertices[i + 3] = new Vertex { X = d.X, Y = d.Y, U = u1, V = v0, Colour = Pack(cd) };
        _quadCount++;
        QuadsThisFrame++;
    }

    /// <summary>A triangle, as a quad whose last two corners meet.</summary>
    public void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color colour)
    {
        if (_clipped && IsOutside(a, b, c, c, _clipX, _clipY, _clipWidth, _clipHeight))
        {
            SkippedThisFrame++;
            return;
        }
        if (_quadCount == MaxQuads || _commandCount == _commands.Length) Flush();
        AddToCommand(texture, QuadPaint.Textured);
        var packed = Pack(colour);
        var i = _quadCount * 4;
        _vertices[i] = new Vertex { X = a.X, Y = a.Y, U = uvA.X, V = uvA.Y, Colour = packed };
        _vertices[i + 1] = new Vertex { X = b.X, Y = b.Y, U = uvB.X, V = uvB.Y, Colour = packed };
        _vertices[i + 2] = new Vertex { X = c.X, Y = c.Y, U = uvC.X, V = uvC.Y, Colour = packed };
        _vertices[i + 3] = _vertices[i + 2];
        _quadCount++;
        QuadsThisFrame++;
    }

    /// <summary>
    /// The corners' bounding box lies wholly outside the clip rectangle, so the scissor would
    /// discard every pixel of the quad.
    /// </summary>
    internal static bool IsOutside(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int clipX, int clipY, int clipWidth, int clipHeight)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX <= clipX || minX >= clipX + clipWidth || maxY <= clipY || minY >= clipY + clipHeight ||
               clipWidth <= 0 || clipHeight <= 0;
    }

    private void AddToCommand(uint texture, QuadPaint paint)
    {
        if (_commandCount == 0 || !Continues(_commands[_commandCount - 1], texture, paint))
            _commands[_commandCount++] = new Command(texture, _quadCount, 0, _clipped, _clipX, _clipY, _clipWidth, _clipHeight, paint);
        ref var command = ref _commands[_commandCount - 1];
        command = command with { QuadCount = command.QuadCount + 1 };
    }

    private bool Continues(in Command command, uint texture, QuadPaint paint) =>
        command.Texture == texture && command.Paint == paint && command.Clipped == _clipped &&
        (!_clipped || (command.ClipX == _clipX && command.ClipY == _clipY && command.ClipWidth == _clipWidth && command.ClipHeight == _clipHeight));

    /// <summary>Uploads the collected quads and draws them in order.</summary>
    public void Flush()
    {
        ScaleToPageRows();
        if (FlushOverStillLayers()) return;
        var cleared = 0.0;
        if (!_clearedThisFrame)
        {
            var clearing = System.Diagnostics.Stopwatch.GetTimestamp();
            Clear();
            cleared = System.Diagnostics.Stopwatch.GetElapsedTime(clearing).TotalMilliseconds;
        }
        if (_quadCount == 0) { _commandCount = 0; DriverMilliseconds = cleared; return; }
        Rlgl.DrawRenderBatchActive(); // raylib's own pending shapes go first
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _current = (_current + 1) % BufferCount;
        fixed (Vertex* data = _vertices)
            Rlgl.UpdateVertexBuffer(_vbos[_current], data, _quadCount * 4 * sizeof(Vertex), 0);
        var uploaded = System.Diagnostics.Stopwatch.GetTimestamp();
        UploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, uploaded).TotalMilliseconds;

        DrawAll();
        DriverMilliseconds = cleared + System.Diagnostics.Stopwatch.GetElapsedTime(uploaded).TotalMilliseconds;
        _quadCount = 0;
        _commandCount = 0;
    }

    /// <summary>The atlas whose pages' textures may hold fewer rows than a page (null: none does).</summary>
    public UiAtlas? Atlas { get; set; }

    // Quads carry V on the whole page; a page's texture may hold fewer rows. Scaled when the frame's
    // quads are handed over, so a page that grew while they were built is sampled at its new height.
    private void ScaleToPageRows()
    {
        if (Atlas is null) return;
        for (var c = 0; c < _commandCount; c++)
        {
            ref readonly var command = ref _commands[c];
            var scale = Atlas.RowScale(command.Texture);
            if (scale == 1f) continue;
            var end = (command.FirstQuad + command.QuadCount) * 4;
            for (var v = command.FirstQuad * 4; v < end; v++) _vertices[v].V *= scale;
        }
    }

    /// <summary>Draws commands from the current vertex buffer, in order.</summary>
    private void DrawCommands(ReadOnlySpan<Command> commands)
    {
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableVertexArray(_vaos[_current]);
        Rlgl.ActiveTextureSlot(0);
        var paint = (QuadPaint)byte.MaxValue;

        var renderHeight = TargetHeight ?? Raylib.GetRenderHeight();
        var dpi = TargetHeight != null ? 1f : Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        var scissorOn = false;
        foreach (var command in commands)
        {
            if (command.Clipped)
            {
                if (!scissorOn) { Rlgl.EnableScissorTest(); scissorOn = true; }
                var x = (int)(command.ClipX * dpi);
                var width = (int)(command.ClipWidth * dpi);
                var height = (int)(command.ClipHeight * dpi);
                var y = renderHeight - (int)(command.ClipY * dpi) - height;
                Rlgl.Scissor(x, y, width, height);
            }
            else if (scissorOn)
            {
                Rlgl.DisableScissorTest();
                scissorOn = false;
            }
            if (command.Paint != paint)
            {
                paint = command.Paint;
                UsePaint(paint, mvp);
            }
            if (paint == QuadPaint.Textured) Rlgl.EnableTexture(command.Texture);
            Rlgl.DrawVertexArrayElements(command.FirstQuad * 6, command.QuadCount * 6, null);
            DrawCallsThisFrame++;
        }
        if (scissorOn) Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void UsePaint(QuadPaint paint, Matrix4x4 mvp)
    {
        if (paint == QuadPaint.Textured)
        {
            var locations = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            var slot = 0;
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        else
        {
            Rlgl.DisableTexture();
            Rlgl.EnableShader(_plain.Id);
            Rlgl.SetUniformMatrix(_plain.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        }
        if (paint == QuadPaint.PlainOpaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Clears to the canvas colour, and only where bars show also to theirs: a full-window
    /// rectangle under a scene that covers it costs a software renderer as much as the scene.
    /// </summary>
    private void Clear()
    {
        _clearedThisFrame = true;
        Rlgl.DrawRenderBatchActive();
        var c = _clear;
        var barsShow = c.X > 0 || c.Y > 0 || c.X + c.Width < c.TargetWidth || c.Y + c.Height < c.TargetHeight;
        if (!barsShow)
        {
            Raylib.ClearBackground(c.Canvas);
            return;
        }
        Raylib.ClearBackground(c.Bars);
        var renderHeight = TargetHeight ?? Raylib.GetRenderHeight();
        var dpi = TargetHeight != null ? 1f : Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        var height = (int)(c.Height * dpi);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)(c.X * dpi), renderHeight - (int)(c.Y * dpi) - height, (int)(c.Width * dpi), height);
        Raylib.ClearBackground(c.Canvas);
        Rlgl.DisableScissorTest();
    }

    public void Discard()
    {
        _quadCount = 0;
        _commandCount = 0;
    }

    private static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    public void Dispose()
    {
        ForgetStillLayers();
        if (_plain.Id != 0) Raylib.UnloadShader(_plain);
        _plain = default;
        for (var b = 0; b < BufferCount; b++)
        {
            if (_vaos[b] != 0) Rlgl.UnloadVertexArray(_vaos[b]);
            if (_vbos[b] != 0) Rlgl.UnloadVertexBuffer(_vbos[b]);
            if (_ebos[b] != 0) Rlgl.UnloadVertexBuffer(_ebos[b]);
            _vaos[b] = _vbos[b] = _ebos[b] = 0;
        }
    }
}
