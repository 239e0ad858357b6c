using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Draws into the open window. Quads go through the immediate-mode batch with all four corners given,
/// so rotated and mirrored images need nothing special. Textures are uploaded the first time they are
/// drawn and unloaded when released. Every call must come from the thread that opened the window.
/// Frames are drawn into an off-screen target the size of the window, which keeps its pixels from one
/// frame to the next (a window's back buffer need not), and copied to the window when presented: a
/// repaired frame redraws only its damaged regions there. The target is laid out as windows keep their
/// pixels (top row first, blue-green-red-alpha), so the copy can be a plain memory copy where the driver
/// allows it instead of a textured draw over every pixel: a software rasteriser pays more for that draw
/// than an empty window pays for its whole frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IRetainedRenderer, IDecodedTextures, IDisposable
{
    private const int RoundedSegments = 8;

    private readonly List<RectF> _clips = new();
    private readonly List<(Texture Texture, GpuTexture Gpu)> _uploaded = new();
    private readonly Queue<RlTexture> _releasedOnOtherThreads = new();
    private readonly Dictionary<Texture, RlImage> _decodedAhead = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new();
    private readonly HashSet<FontFace> _unreadableFonts = new();
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private readonly Action<Texture> _onRelease;
    private int _width, _height;
    private bool _inFrame, _disposed;
    private string? _capturePath;

    private RenderTexture2D _target;
    private bool _targetFailed, _targetHeld;
    private bool _intoTarget;
    private long _framesPresented, _presentedAt;
    private RectF? _region;
    private Color4 _clear;

    private Shader _dissolve;
    private bool _dissolveTried, _dissolveOk;
    private int _locNoise, _locRegion, _locThreshold, _locEdgeColor, _locEdgeWidth;
    private Shader _photo;
    private bool _photoTried, _photoOk;
    private int _locAmount, _locTint;

    public RaylibRenderer() => _onRelease = OnTextureReleased;

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextureCount => _uploaded.Count;

    public IReadOnlyCollection<Texture> Held
    {
        get { lock (_releasedOnOtherThreads) return _uploaded.Select(u => u.Texture).ToArray(); }
    }

    /// <summary>Unloads the GPU copy; the texture is uploaded again when it is next drawn.</summary>
    public void Drop(Texture texture) => Unload(texture);

    /// <summary>The outcome of the last requested capture: null while none is pending or done.</summary>
    public CaptureResult? LastCapture { get; private set; }

    /// <summary>Saves the next presented frame as a PNG at <paramref name="path"/> (written aside, then moved into place).</summary>
    public void RequestCapture(string path)
    {
        _capturePath = Path.GetFullPath(path);
        LastCapture = null;
    }

    public void BeginFrame(int width, int height, Color4 clear)
    {
        Begin(width, height, clear);
        Rl.ClearBackground(ToColor(clear));
    }

    public bool HoldsFrame(int width, int height) =>
        _targetHeld && !_inFrame && _target.Texture.Width == width && _target.Texture.Height == height;

    public void BeginRepair(int width, int height, Color4 clear)
    {
        if (!HoldsFrame(width, height)) throw new InvalidOperationException("No frame of this size is held to repair.");
        Begin(width, height, clear);
    }

    /// <summary>How long the window may go on showing the held frame before it is presented again: a desktop may drop a covered window's pixels.</summary>
    public static readonly TimeSpan RepresentAfter = TimeSpan.FromMilliseconds(250);

    /// <summary>Frames that changed nothing and were neither drawn nor presented.</summary>
    public long FramesKept { get; private set; }

    /// <summary>
    /// An unchanged frame costs only the window's events: nothing is drawn or presented, unless a
    /// screenshot waits for it or the held frame was last presented <see cref="RepresentAfter"/> ago.
    /// </summary>
    public void KeepFrame(int width, int height, Color4 clear)
    {
        if (_capturePath != null || !HoldsFrame(width, height) || System.Diagnostics.Stopwatch.GetElapsedTime(_presentedAt) >= RepresentAfter)
        {
            BeginRepair(width, height, clear);
            EndFrame();
            return;
        }
        FlushReleased();
        FramesKept++;
        Rl.PollInputEvents();
    }

    public void RepairRegion(RectF region)
    {
        if (!_inFrame || !_intoTarget) return;
        _clips.Clear();
        _region = region;
        ApplyScissor(region);
        // The clear keeps to the scissor box.
        Rl.ClearBackground(ToColor(_clear));
    }

    private void Begin(int width, int height, Color4 clear)
    {
        FlushReleased();
        _width = width;
        _height = height;
        _clear = clear;
        _clips.Clear();
        _region = null;
        Rl.BeginDrawing();
        // The first frame goes straight to the window: making the target and the copy's shaders costs
        // the driver time the first pixels need not wait for.
        _intoTarget = _framesPresented > 0 && EnsureTarget(width, height);
        if (_intoTarget)
        {
            Rl.BeginTextureMode(_target);
            // Top row first: the window's own y-down coordinates land on the target's rows in the order
            // the window stores them.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        // Held until this frame is presented whole.
        _targetHeld = false;
        // Mirrored images reverse the winding of their quads; nothing in a flat UI has a back face.
        Rlgl.DisableBackfaceCulling();
        Rl.BeginBlendMode(BlendMode.Alpha);
        _inFrame = true;
    }

    /// <summary>The off-screen target at the window's size; false when none can be made (frames then go straight to the window).</summary>
    private bool EnsureTarget(int width, int height)
    {
        if (_targetFailed || width <= 0 || height <= 0) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        UnloadTarget();
        _target = LoadColourTarget(width, height);
        if (_target.Id != 0) return true;
        _targetFailed = true;
        Logger.Warning("[Render] no off-screen target could be made; every frame is drawn whole.");
        return false;
    }

    public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null)
    {
        if (!_inFrame || corners.Length < 4) return;
        if (Gpu(texture) is not { } gpu) return;

        var photo = material != null && UsePhoto(material);
        var dissolve = !photo && material != null && UseDissolve(material);
        if (dissolve) BeginDissolve(material!, source, texture, gpu);
        if (photo) BeginPhoto(material!);

        Span<QuadVertex> v = stackalloc QuadVertex[4];
        WindowSpace.QuadVertices(corners, source, texture.Width, texture.Height, _height, v);
        var (r, g, b, a) = WindowSpace.ToBytes(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var q in v)
        {
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y);
            Rlgl.Vertex2f(q.Position.X, q.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        if (dissolve || photo) Rl.EndShaderMode();
    }

    public void DrawRoundedRect(RectF screenRect, float radius, Color4 color)
    {
        if (!_inFrame || screenRect.Width <= 0 || screenRect.Height <= 0) return;
        var top = _height - screenRect.YMax;
        var rect = new Rectangle(screenRect.X, top, screenRect.Width, screenRect.Height);
        Rl.DrawRectangleRounded(rect, WindowSpace.Roundness(screenRect, radius), RoundedSegments, ToColor(color));
    }

    public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color)
    {
        if (!_inFrame || string.IsNullOrEmpty(text) || fontSize <= 0 || _unreadableFonts.Contains(font)) return;
        Font atlas;
        try { atlas = RaylibFonts.GetFont(font); }
        catch (InvalidDataException e)
        {
            // One unreadable font must not take the frame down with it, nor be re-read every frame.
            _unreadableFonts.Add(font);
            WarnOnce("font:" + font.Name, $"[Render] font '{font.Name}' cannot be drawn: {e.Message}");
            return;
        }
        // The scene turns counter-clockwise for positive angles with y up; the window's y runs down.
        Rl.DrawTextPro(atlas, text, WindowSpace.ToWindow(origin, _height), Vector2.Zero,
            -rotation, fontSize, spacing, ToColor(color));
    }

    public void PushClip(RectF screenRect)
    {
        if (!_inFrame) return;
        var clip = _clips.Count > 0 ? _clips[^1].Intersect(screenRect) : _region is { } region ? region.Intersect(screenRect) : screenRect;
        _clips.Add(clip);
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (!_inFrame || _clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyScissor(_clips[^1]);
        else if (_region is { } region) ApplyScissor(region);
        else Rl.EndScissorMode();
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0 || _region != null) Rl.EndScissorMode();
        _clips.Clear();
        _region = null;
        Rl.EndBlendMode();
        if (_intoTarget)
        {
            Rl.EndTextureMode();
            PresentTarget();
            _targetHeld = true;
        }
        if (_capturePath != null)
        {
            // Read the back buffer before it is presented; afterwards its contents are undefined.
            Rlgl.DrawRenderBatchActive();
            LastCapture = SaveCapture(_capturePath);
            _capturePath = null;
        }
        Rl.EndDrawing();
        _presentedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _framesPresented++;
        _inFrame = false;
        // Pictures decoded ahead for a frame that then did not draw them are not kept on the chance of a later one.
        FreeDecodedAhead();
    }

    /// <summary>A framebuffer with a colour texture and nothing else: a flat UI tests no depth, so none is kept.</summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0 && NativeGl.TexImage2D != null)
        {
            // An unsized format with the window's byte order: drivers pick the storage that matches it.
            Rlgl.EnableTexture(colour);
            NativeGl.TexImage2D(NativeGl.Texture2D, 0, (int)NativeGl.Rgba, width, height, 0, NativeGl.Bgra, NativeGl.UnsignedByte, null);
            Rlgl.DisableTexture();
        }
        if (colour != 0) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void UnloadTarget()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        _targetHeld = false;
    }

    /// <summary>The target's pixels copied to the window's back buffer, one to one; the target holds them top row first, so the copy turns them over.</summary>
    private void PresentTarget()
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        NativeBlit.BlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private void ApplyScissor(RectF clip)
    {
        var box = WindowSpace.ToScissor(clip, _width, _height);
        if (!_intoTarget)
        {
            Rl.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
            return;
        }
        // The target's rows run top-down, so its scissor rows are the window's own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
    }

    private static CaptureResult SaveCapture(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Guid.NewGuid():N}.png");
        if (!Directory.Exists(dir)) return new CaptureResult(path, false, $"the folder {dir} does not exist");
        try
        {
            var image = Rl.LoadImageFromScreen();
            try
            {
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                    return new CaptureResult(path, false, "the screen could not be read");
                if (!Rl.ExportImage(image, temp))
                    return new CaptureResult(path, false, "the image could not be written");
            }
            finally { Rl.UnloadImage(image); }
            File.Move(temp, path, overwrite: true);
            return new CaptureResult(path, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CaptureResult(path, false, e.Message);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }

    // ---- textures ----

    private sealed class GpuTexture(RaylibRenderer owner, RlTexture handle, bool failed)
    {
        public RaylibRenderer Owner { get; } = owner;
        public RlTexture Handle { get; } = handle;
        public bool Failed { get; } = failed;
        public uint Id => Handle.Id;
    }

    private GpuTexture? Gpu(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Owner == this) return g.Failed ? null : g;
        if (texture.Released) return null;
        var uploaded = Upload(texture);
        texture.BackendHandle = uploaded;
        if (uploaded.Failed) return null;
        lock (_releasedOnOtherThreads) _uploaded.Add((texture, uploaded));
        texture.OnRelease += _onRelease;
        return uploaded;
    }

    private GpuTexture Upload(Texture texture)
    {
        RlTexture handle = default;
        if (texture.Png is { } png)
        {
            var image = TakeDecodedAhead(texture) ?? Decode(texture, png);
            if (image.Data != null)
            {
                handle = Rl.LoadTextureFromImage(image);
                Rl.UnloadImage(image);
            }
        }
        else if (texture.Rgba is { } rgba)
        {
            fixed (byte* pixels = rgba)
            {
                var image = new RlImage
                {
                    Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                handle = Rl.LoadTextureFromImage(image);
            }
        }
        if (handle.Id == 0)
        {
            Logger.Warning($"[Render] texture '{texture.Name}' could not be loaded; it is not drawn.");
            return new GpuTexture(this, default, failed: true);
        }
        Rl.SetTextureFilter(handle, TextureFilter.Bilinear);
        Rl.SetTextureWrap(handle, TextureWrap.Clamp);
        return new GpuTexture(this, handle, failed: false);
    }

    /// <summary>The picture's pixels, noting its opacity while they are at hand; no pixels when the bytes are no picture.</summary>
    private static RlImage Decode(Texture texture, byte[] png)
    {
        var image = Rl.LoadImageFromMemory(".png", png);
        if (image.Data != null && DecodedOpacity(image) is { } opaque) texture.NoteDecodedOpacity(opaque);
        return image;
    }

    // ---- decoding ahead of the first draw ----

    /// <summary>
    /// Decodes the pictures, and makes the glyph atlases, that the next frame of <paramref name="world"/>
    /// draws, so that drawing it only uploads them. Nothing here needs the graphics context, so the
    /// window's start runs it on the thread that sets the world up while the window is being opened;
    /// it must not run while a frame is being drawn. What is decoded goes through the same culling as
    /// the frame, and whatever that frame then does not draw is freed once it has been presented.
    /// </summary>
    public void DecodeAhead(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneRenderer.Render(world, new FrameCuller(new AheadDecoder(this)));
    }

    /// <summary>Pictures decoded ahead and not yet drawn.</summary>
    public int DecodedAheadCount
    {
        get { lock (_decodedAhead) return _decodedAhead.Count; }
    }

    private void DecodeAhead(Texture texture)
    {
        if (texture.Png is not { } png || texture.Released || texture.BackendHandle is GpuTexture) return;
        lock (_decodedAhead)
            if (_decodedAhead.ContainsKey(texture)) return;
        var image = Decode(texture, png);
        // Bytes that are no picture are left for the draw, which warns about them.
        if (image.Data == null) return;
        lock (_decodedAhead)
            if (!_decodedAhead.TryAdd(texture, image)) Rl.UnloadImage(image);
    }

    private RlImage? TakeDecodedAhead(Texture texture)
    {
        lock (_decodedAhead)
            return _decodedAhead.Remove(texture, out var image) ? image : null;
    }

    /// <summary>Frees the pictures decoded ahead and not drawn; needs no graphics context.</summary>
    internal void FreeDecodedAhead()
    {
        lock (_decodedAhead)
        {
            foreach (var image in _decodedAhead.Values) Rl.UnloadImage(image);
            _decodedAhead.Clear();
        }
    }

    /// <summary>Stands in for the window while a frame is walked ahead of time: it decodes what the frame would draw, and draws nothing.</summary>
    private sealed class AheadDecoder(RaylibRenderer owner) : IRenderer
    {
        public void BeginFrame(int width, int height, Color4 clear) { }

        public void DrawQuad(Texture texture, RectF source, ReadOnlySpan<Vector2> corners, Color4 color, MaterialParams? material = null)
        {
            owner.DecodeAhead(texture);
            if (material?.Noise is { } noise) owner.DecodeAhead(noise);
        }

        public void DrawRoundedRect(RectF screenRect, float radius, Color4 color) { }

        public void DrawText(FontFace font, string text, Vector2 origin, float fontSize, float spacing, float rotation, Color4 color)
        {
            if (owner._unreadableFonts.Contains(font)) return;
            // A face that cannot be read is left for the draw, which reports it once.
            try { RaylibFonts.MakeAhead(font); }
            catch (InvalidDataException) { }
        }

        public void PushClip(RectF screenRect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    /// <summary>Whether a decoded picture is opaque throughout, read from its alpha bytes while they are at hand.</summary>
    internal static bool? DecodedOpacity(RlImage image)
    {
        var (channels, alphaAt) = image.Format switch
        {
            PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR8G8B8 => (0, 0),
            PixelFormat.UncompressedGrayAlpha => (2, 1),
            PixelFormat.UncompressedR8G8B8A8 => (4, 3),
            _ => (-1, 0),
        };
        if (channels < 0) return null;
        if (channels == 0) return true;
        var bytes = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * channels));
        for (var i = alphaAt; i < bytes.Length; i += channels)
            if (bytes[i] != 255) return false;
        return true;
    }

    private void OnTextureReleased(Texture texture) => Unload(texture);

    private void Unload(Texture texture)
    {
        texture.OnRelease -= _onRelease;
        if (texture.BackendHandle is not GpuTexture g || g.Owner != this) return;
        texture.BackendHandle = null;
        lock (_releasedOnOtherThreads)
        {
            _uploaded.RemoveAll(u => u.Gpu == g);
            if (!g.Failed) _releasedOnOtherThreads.Enqueue(g.Handle);
        }
        if (Environment.CurrentManagedThreadId == _ownerThread) FlushReleased();
    }

    /// <summary>GPU calls are only valid on the window's thread, so releases from elsewhere wait for the next frame.</summary>
    private void FlushReleased()
    {
        if (_disposed) return;
        lock (_releasedOnOtherThreads)
            while (_releasedOnOtherThreads.Count > 0)
                Rl.UnloadTexture(_releasedOnOtherThreads.Dequeue());
    }

    // ---- the dissolve ----

    private bool UseDissolve(MaterialParams material)
    {
        if (material.Shader != DissolveShader.Name)
        {
            WarnOnce("shader:" + material.Shader, $"[Render] unknown shader '{material.Shader}'; drawing plainly.");
            return false;
        }
        if (material.Noise == null) return false;
        return EnsureDissolve() && Gpu(material.Noise) != null;
    }

    private bool EnsureDissolve()
    {
        if (_dissolveTried) return _dissolveOk;
        _dissolveTried = true;
        var shader = Rl.LoadShaderFromMemory(null, DissolveShader.Fragment);
        // A failed compile hands back the built-in shader rather than an error.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Logger.Warning("[Render] the dissolve shader did not compile; dissolving images are drawn plainly.");
            return _dissolveOk = false;
        }
        _dissolve = shader;
        _locNoise = Rl.GetShaderLocation(shader, "noiseTexture");
        _locRegion = Rl.GetShaderLocation(shader, "region");
        _locThreshold = Rl.GetShaderLocation(shader, "threshold");
        _locEdgeColor = Rl.GetShaderLocation(shader, "edgeColor");
        _locEdgeWidth = Rl.GetShaderLocation(shader, "edgeWidth");
        return _dissolveOk = true;
    }

    private void BeginDissolve(MaterialParams material, RectF source, Texture texture, GpuTexture _)
    {
        float tw = Math.Max(1, texture.Width), th = Math.Max(1, texture.Height);
        var region = new Vector4(source.X / tw, source.Y / th, source.XMax / tw, source.YMax / th);
        var edge = material.EdgeColor;
        // Switching shader flushes what was batched before, so earlier draws keep the plain shader.
        Rl.BeginShaderMode(_dissolve);
        Rl.SetShaderValue(_dissolve, _locRegion, region, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_dissolve, _locThreshold, material.Threshold, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_dissolve, _locEdgeColor, new Vector4(edge.R, edge.G, edge.B, edge.A), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_dissolve, _locEdgeWidth, Math.Max(0, material.EdgeWidth), ShaderUniformDataType.Float);
        Rl.SetShaderValueTexture(_dissolve, _locNoise, Gpu(material.Noise!)!.Handle);
    }

    // ---- the photograph look ----

    private bool UsePhoto(MaterialParams material)
    {
        if (material.Shader != PhotoShader.Name) return false;
        if (_photoTried) return _photoOk;
        _photoTried = true;
        var shader = Rl.LoadShaderFromMemory(null, PhotoShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Logger.Warning("[Render] the photo shader did not compile; photographs are drawn in colour.");
            return _photoOk = false;
        }
        _photo = shader;
        _locAmount = Rl.GetShaderLocation(shader, "amount");
        _locTint = Rl.GetShaderLocation(shader, "tint");
        return _photoOk = true;
    }

    private void BeginPhoto(MaterialParams material)
    {
        var tint = material.EdgeColor;
        Rl.BeginShaderMode(_photo);
        Rl.SetShaderValue(_photo, _locAmount, material.Threshold, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_photo, _locTint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Logger.Warning(message);
    }

    private static RlColor ToColor(Color4 c)
    {
        var (r, g, b, a) = WindowSpace.ToBytes(c);
        return new RlColor(r, g, b, a);
    }

    /// <summary>Frees what this renderer put on the GPU; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        FlushReleased();
        foreach (var (texture, gpu) in _uploaded)
        {
            texture.OnRelease -= _onRelease;
            if (texture.BackendHandle == gpu) texture.BackendHandle = null;
            if (!gpu.Failed) Rl.UnloadTexture(gpu.Handle);
        }
        _uploaded.Clear();
        FreeDecodedAhead();
        UnloadTarget();
        if (_dissolveOk) Rl.UnloadShader(_dissolve);
        if (_photoOk) Rl.UnloadShader(_photo);
        _dissolveOk = _photoOk = false;
        _disposed = true;
    }
}

/// <summary>Whether a requested frame capture was written, and why not when it was not.</summary>
public sealed record CaptureResult(string Path, bool Saved, string? Error);
