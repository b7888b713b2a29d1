using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The still layers: when a frame begins with the same quads as the frames before it (backgrounds,
/// lanes, the board's frame, panels), the window is copied once those are drawn, and later frames
/// start from that copy instead of blending them again. The copy is used only while the opening
/// quads, the clear and the textures stay exactly the same, and it is a copy of the window's own
/// pixels (not drawn again elsewhere), so the pixels are the same. Under a software renderer a
/// frame's cost is the pixels it blends.
/// </summary>
internal sealed unsafe partial class QuadBatch
{
    /// <summary>Kept only when the still quads cover this many windows: the copy costs less than blending half a window.</summary>
    private const float WorthWindows = 0.5f;
    private const int MaxKeptQuads = 4096;

    /// <summary>What the kept picture depends on besides the quads: set each frame from the sprite library.</summary>
    public int TextureVersion { get; set; }

    /// <summary>Quads of the last frame that came from the kept picture (the performance read-out).</summary>
    public int StillQuadsThisFrame { get; private set; }

    private RenderTexture2D _still;
    private int _stillQuads;
    private readonly Vertex[] _stillVertices = new Vertex[MaxKeptQuads * 4];
    private readonly List<Command> _stillCommands = new();
    private FrameClear _stillClear;
    private int _stillTextureVersion;

    // The frame before, to see which opening quads hold still.
    private readonly Vertex[] _lastVertices = new Vertex[MaxKeptQuads * 4];
    private readonly List<Command> _lastCommands = new();
    private int _lastQuads;
    private FrameClear _lastClear;
    private int _lastTextureVersion;
    private int _lastStill;

    /// <summary>Set when this frame's opening quads are to be copied once drawn.</summary>
    private int _keepAfter;

    /// <summary>Draws this frame over the kept picture when its opening quads are the kept ones; false when the plain path must draw it.</summary>
    private bool FlushOverStillLayers()
    {
        StillQuadsThisFrame = 0;
        _keepAfter = 0;
        if (TargetHeight != null || _clearedThisFrame || _quadCount == 0 || !OnePixelPerPoint())
            return false;
        var window = (Width: Raylib.GetRenderWidth(), Height: Raylib.GetRenderHeight());
        var kept = _stillQuads > 0 && _still.Texture.Width == window.Width && _still.Texture.Height == window.Height &&
                   Same(_stillClear, _clear) && _stillTextureVersion == TextureVersion && StartsWithKept();
        if (kept)
        {
            RememberFrame();
            DrawOverKept();
            return true;
        }
        var still = StillSinceLastFrame();
        RememberFrame();
        // Two frames alike in a row: the third draws from the picture.
        if (still > 0 && still == _lastStill && CoversEnough(still, window.Width * (float)window.Height))
            PrepareToKeep(still, window.Width, window.Height);
        _lastStill = still;
        return false;
    }

    // Field by field: the record's own equality boxes raylib's colours, every frame.
    private static bool Same(in FrameClear a, in FrameClear b) =>
        Same(a.Bars, b.Bars) && Same(a.Canvas, b.Canvas) && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height &&
        a.TargetWidth == b.TargetWidth && a.TargetHeight == b.TargetHeight;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static bool OnePixelPerPoint() => Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();

    /// <summary>The kept quads and their commands open this frame unchanged.</summary>
    private bool StartsWithKept()
    {
        if (_quadCount < _stillQuads) return false;
        var vertices = _stillQuads * 4;
        if (!MemoryMarshal.AsBytes(_vertices.AsSpan(0, vertices)).SequenceEqual(MemoryMarshal.AsBytes(_stillVertices.AsSpan(0, vertices))))
            return false;
        for (var i = 0; i < _stillCommands.Count; i++)
        {
            if (i >= _commandCount) return false;
            var kept = _stillCommands[i];
            var now = _commands[i];
            if (now with { QuadCount = Math.Min(now.QuadCount, kept.QuadCount) } != kept) return false;
        }
        return true;
    }

    /// <summary>How many opening quads this frame shares with the last one, command for command.</summary>
    private int StillSinceLastFrame()
    {
        if (_lastQuads == 0 || !Same(_lastClear, _clear) || _lastTextureVersion != TextureVersion) return 0;
        var still = 0;
        for (var i = 0; i < _commandCount && i < _lastCommands.Count; i++)
        {
            var now = _commands[i];
            var last = _lastCommands[i];
            if (now with { QuadCount = 0 } != last with { QuadCount = 0 }) break;
            var count = Math.Min(now.QuadCount, last.QuadCount);
            var same = 0;
            while (same < count && SameQuad(now.FirstQuad + same)) same++;
            still = now.FirstQuad + same;
            if (same < count || now.QuadCount != last.QuadCount) break;
        }
        return Math.Min(still, Math.Min(_lastQuads, MaxKeptQuads));
    }

    private bool SameQuad(int quad) =>
        quad < _lastQuads &&
        MemoryMarshal.AsBytes(_vertices.AsSpan(quad * 4, 4)).SequenceEqual(MemoryMarshal.AsBytes(_lastVertices.AsSpan(quad * 4, 4)));

    private void RememberFrame()
    {
        _lastQuads = Math.Min(_quadCount, MaxKeptQuads);
        _vertices.AsSpan(0, _lastQuads * 4).CopyTo(_lastVertices);
        _lastCommands.Clear();
        for (var i = 0; i < _commandCount && _commands[i].FirstQuad < _lastQuads; i++) _lastCommands.Add(_commands[i]);
        _lastClear = _clear;
        _lastTextureVersion = TextureVersion;
    }

    /// <summary>The quads' bounding boxes, clipped to the window, add up to enough window areas to be worth a copy.</summary>
    private bool CoversEnough(int quads, float windowArea)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var area = 0f;
        for (var q = 0; q < quads; q++)
        {
            var v = _vertices.AsSpan(q * 4, 4);
            var minX = Math.Max(0f, MathF.Min(MathF.Min(v[0].X, v[1].X), MathF.Min(v[2].X, v[3].X)));
            var maxX = Math.Min(width, MathF.Max(MathF.Max(v[0].X, v[1].X), MathF.Max(v[2].X, v[3].X)));
            var minY = Math.Max(0f, MathF.Min(MathF.Min(v[0].Y, v[1].Y), MathF.Min(v[2].Y, v[3].Y)));
            var maxY = Math.Min(height, MathF.Max(MathF.Max(v[0].Y, v[1].Y), MathF.Max(v[2].Y, v[3].Y)));
            if (maxX > minX && maxY > minY) area += (maxX - minX) * (maxY - minY);
        }
        return area >= WorthWindows * windowArea;
    }

    /// <summary>Notes what the kept picture will hold; the plain path copies the window once those quads are drawn.</summary>
    private void PrepareToKeep(int quads, int width, int height)
    {
        if (_still.Texture.Width != width || _still.Texture.Height != height) MakePicture(width, height);
        if (_still.Id == 0) return;
        _stillQuads = 0; // until the copy is taken
        _vertices.AsSpan(0, quads * 4).CopyTo(_stillVertices);
        _stillCommands.Clear();
        foreach (var command in CommandsBefore(quads)) _stillCommands.Add(command);
        _stillClear = _clear;
        _stillTextureVersion = TextureVersion;
        _keepAfter = quads;
    }

    /// <summary>The commands of the quads before <paramref name="quads"/>, the last one cut there.</summary>
    private List<Command> CommandsBefore(int quads)
    {
        _split.Clear();
        for (var i = 0; i < _commandCount && _commands[i].FirstQuad < quads; i++)
        {
            var command = _commands[i];
            _split.Add(command with { QuadCount = Math.Min(command.QuadCount, quads - command.FirstQuad) });
        }
        return _split;
    }

    /// <summary>The commands of the quads from <paramref name="quads"/> on, the first one cut there.</summary>
    private List<Command> CommandsFrom(int quads)
    {
        _split.Clear();
        for (var i = 0; i < _commandCount; i++)
        {
            var command = _commands[i];
            var end = command.FirstQuad + command.QuadCount;
            if (end <= quads) continue;
            var first = Math.Max(command.FirstQuad, quads);
            _split.Add(command with { FirstQuad = first, QuadCount = end - first });
        }
        return _split;
    }

    private readonly List<Command> _split = new();

    /// <summary>The plain path's drawing, copying the window in between when asked to.</summary>
    private void DrawAll()
    {
        if (_keepAfter == 0)
        {
            DrawCommands(_commands.AsSpan(0, _commandCount));
            return;
        }
        DrawCommands(CollectionsMarshal.AsSpan(CommandsBefore(_keepAfter)));
        Copy(from: 0, to: _still.Id);
        _stillQuads = _keepAfter;
        _keepAfter = 0;
        DrawCommands(CollectionsMarshal.AsSpan(CommandsFrom(_stillQuads)));
    }

    private void Copy(uint from, uint to)
    {
        int w = _still.Texture.Width, h = _still.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColourBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColourBufferBit = 0x4000;

    // The binding's own declaration of this call takes no arguments; raylib's takes these.
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A target of the window's size, colour only (no depth: the game draws none).</summary>
    private void MakePicture(int width, int height)
    {
        ForgetStillLayers();
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return;
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        _still = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete) ForgetStillLayers();
    }

    /// <summary>The kept copy put back over the whole window in place of the clear and the still quads, then the rest drawn.</summary>
    private void DrawOverKept()
    {
        _clearedThisFrame = true;
        Rlgl.DrawRenderBatchActive();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Copy(from: _still.Id, to: 0);
        _current = (_current + 1) % BufferCount;
        var first = _stillQuads * 4;
        if (_quadCount > _stillQuads)
            fixed (Vertex* data = &_vertices[first])
                Rlgl.UpdateVertexBuffer(_vbos[_current], data, (_quadCount - _stillQuads) * 4 * sizeof(Vertex), first * sizeof(Vertex));
        var uploaded = System.Diagnostics.Stopwatch.GetTimestamp();
        UploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, uploaded).TotalMilliseconds;
        DrawCommands(CollectionsMarshal.AsSpan(CommandsFrom(_stillQuads)));
        StillQuadsThisFrame = _stillQuads;
        DriverMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(uploaded).TotalMilliseconds;
        _quadCount = 0;
        _commandCount = 0;
    }

    private void ForgetStillLayers()
    {
        if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
        _still = default;
        _stillQuads = 0;
    }
}
