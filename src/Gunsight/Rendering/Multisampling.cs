using System.Runtime.InteropServices;
using Gunsight.Game;
using Gunsight.Platform;
using Raylib_cs;

namespace Gunsight.Rendering;

/// <summary>
/// The window's multisampling, done in a framebuffer of our own: the window itself never asks for
/// samples, so the choice can follow the renderer (known only once the window is open) and the
/// settings panel without opening the window again. With samples, a frame is drawn into the
/// multisampled framebuffer and resolved into the window just before it is shown; without, it
/// is drawn straight into the window. Main thread only, with the window's context current.
/// </summary>
internal sealed unsafe class Multisampling : IDisposable
{
    private const int GlRenderer = 0x1F01, GlMaxSamples = 0x8D57;
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058, GlDepth24Stencil8 = 0x88F0;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthStencilAttachment = 0x821A, GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private readonly GlFunctions? _gl;
    private int _samples = 1;
    private uint _framebuffer, _colour, _depth;
    private int _width, _height;
    private bool _bound;
    private AntiAliasing? _chosen;
    private GameLog? _log;
    private bool _resolveChecked;

    public Multisampling()
    {
        _gl = GlFunctions.Instance;
        Renderer = _gl == null ? "" : Marshal.PtrToStringUTF8(_gl.GetString(GlRenderer)) ?? "";
        if (_gl != null)
        {
            int max = 0;
            _gl.GetIntegerv(GlMaxSamples, &max);
            MaxSamples = Math.Max(1, max);
        }
    }

    /// <summary>The graphics driver's name for what draws (the GL renderer string); empty when it could not be asked.</summary>
    public string Renderer { get; }

    /// <summary>The most samples per pixel the renderer offers (1 when it offers none, or could not be asked).</summary>
    public int MaxSamples { get; } = 1;

    /// <summary>Samples per pixel of the frames drawn now (1: none).</summary>
    public int Samples => _samples;

    /// <summary>True for the renderers that draw on the processor: every extra sample costs the frame there.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software") || r.Contains("gdi generic");
    }

    /// <summary>
    /// Samples per pixel for a setting on a renderer: auto gives 4 on a graphics card and 1 on a
    /// software rasteriser (or an unknown renderer); a fixed choice is kept, within what the renderer offers.
    /// </summary>
    public static int Choose(AntiAliasing setting, string renderer, int maxSamples, out string reason)
    {
        int wanted = AntiAliasingNames.Samples(setting);
        if (wanted == 0)
        {
            if (renderer.Length == 0) { reason = "the renderer is unknown"; wanted = 1; }
            else if (IsSoftwareRenderer(renderer)) { reason = $"\"{renderer}\" draws in software"; wanted = 1; }
            else { reason = $"\"{renderer}\" is a graphics card"; wanted = 4; }
        }
        else reason = "as chosen";
        int samples = Math.Clamp(wanted, 1, Math.Max(1, maxSamples));
        if (samples < wanted) reason += $"; the renderer offers at most {Math.Max(1, maxSamples)}×";
        return samples;
    }

    /// <summary>Follows the setting; logs what it chose whenever the setting changes. Between frames only.</summary>
    public void Apply(AntiAliasing setting, GameLog log)
    {
        _log = log;
        if (_chosen == setting) return;
        _chosen = setting;
        string reason = "the system's OpenGL library offers no multisampled framebuffer";
        int samples = _gl == null ? 1 : Choose(setting, Renderer, MaxSamples, out reason);
        if (samples != _samples) Release();
        _samples = samples;
        _resolveChecked = false;
        log.Info($"Anti-aliasing {AntiAliasingNames.Label(setting)}: {(samples > 1 ? $"{samples}× multisampling" : "no multisampling")} ({reason}).");
    }

    /// <summary>At the start of a frame, after BeginDrawing: with samples, later drawing goes to the multisampled framebuffer.</summary>
    public void Begin(int width, int height)
    {
        if (_samples <= 1 || _gl == null) return;
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Create(width, height)) return;
        }
        _gl.BindFramebuffer(GlFramebuffer, _framebuffer);
        _bound = true;
    }

    /// <summary>Before the frame is read or shown: everything drawn so far is resolved into the window.</summary>
    public void Resolve()
    {
        if (!_bound || _gl == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest(); // the copy honours the scissor box
        if (!_resolveChecked) for (int i = 0; i < 16 && _gl.GetError() != 0; i++) { } // earlier errors are not this copy's
        _gl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(GlDrawFramebuffer, 0);
        _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        _gl.BindFramebuffer(GlFramebuffer, 0);
        _bound = false;
        if (_resolveChecked) return;
        _resolveChecked = true;
        int error = _gl.GetError();
        if (error == 0) return;
        // The driver would not copy the samples into this window (its format differs): draw without them.
        Release();
        _samples = 1;
        _log?.Warning($"Anti-aliasing: the multisampled frame could not be copied into the window (OpenGL error 0x{error:X4}); drawing without multisampling.");
    }

    private bool Create(int width, int height)
    {
        var gl = _gl!;
        uint fb, colour, depth;
        gl.GenFramebuffers(1, &fb);
        gl.GenRenderbuffers(1, &colour);
        gl.GenRenderbuffers(1, &depth);
        gl.BindRenderbuffer(GlRenderbuffer, colour);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, _samples, GlRgba8, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, _samples, GlDepth24Stencil8, width, height);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        gl.BindFramebuffer(GlFramebuffer, fb);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, colour);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        gl.BindFramebuffer(GlFramebuffer, 0);
        _framebuffer = fb; _colour = colour; _depth = depth;
        _width = width; _height = height;
        if (complete) return true;
        // The driver refused this combination: draw without samples from now on.
        Release();
        _samples = 1;
        return false;
    }

    private void Release()
    {
        if (_gl == null || _framebuffer == 0) return;
        uint fb = _framebuffer, colour = _colour, depth = _depth;
        _gl.DeleteFramebuffers(1, &fb);
        _gl.DeleteRenderbuffers(1, &colour);
        _gl.DeleteRenderbuffers(1, &depth);
        _framebuffer = _colour = _depth = 0;
    }

    public void Dispose() => Release();
}

/// <summary>The few OpenGL calls raylib does not offer, from the system's OpenGL library.</summary>
internal sealed unsafe class GlFunctions
{
    private static GlFunctions? _loaded;
    private static bool _tried;

    /// <summary>The calls of the current context's OpenGL library; null where they cannot be found. Load after the window is open.</summary>
    public static GlFunctions? Instance
    {
        get
        {
            if (!_tried) { _tried = true; _loaded = Load(); }
            return _loaded;
        }
    }

    public delegate* unmanaged<void> Flush;
    public delegate* unmanaged<uint, void> Clear;
    public delegate* unmanaged<int> GetError;
    public delegate* unmanaged<int, nint> GetString;
    public delegate* unmanaged<int, int*, void> GetIntegerv;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers, GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers, DeleteRenderbuffers;
    public delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, int> CheckFramebufferStatus;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

    private static GlFunctions? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        nint lib = 0;
        foreach (var n in names) if (NativeLibrary.TryLoad(n, out lib)) break;
        if (lib == 0) return null;
        // Past OpenGL 1.1 the context's own entry points come from the windowing layer's lookup.
        delegate* unmanaged<byte*, nint> lookup = null;
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var glx)) lookup = (delegate* unmanaged<byte*, nint>)glx;
        else if (NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl)) lookup = (delegate* unmanaged<byte*, nint>)wgl;

        nint Find(string name)
        {
            if (lookup != null)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes)
                {
                    nint f = lookup(p);
                    if (f != 0 && f != 1 && f != 2 && f != 3 && f != -1) return f;
                }
            }
            return NativeLibrary.TryGetExport(lib, name, out var e) ? e : 0;
        }

        var gl = new GlFunctions();
        nint[] f =
        [
            Find("glGetString"), Find("glGetIntegerv"), Find("glGenFramebuffers"), Find("glGenRenderbuffers"),
            Find("glDeleteFramebuffers"), Find("glDeleteRenderbuffers"), Find("glBindFramebuffer"), Find("glBindRenderbuffer"),
            Find("glRenderbufferStorageMultisample"), Find("glFramebufferRenderbuffer"), Find("glCheckFramebufferStatus"), Find("glBlitFramebuffer"), Find("glFlush"), Find("glGetError"),
            Find("glClear"),
        ];
        foreach (var p in f) if (p == 0) return null;
        gl.GetString = (delegate* unmanaged<int, nint>)f[0];
        gl.GetIntegerv = (delegate* unmanaged<int, int*, void>)f[1];
        gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)f[2];
        gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[3];
        gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)f[4];
        gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[5];
        gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)f[6];
        gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)f[7];
        gl.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)f[8];
        gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)f[9];
        gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)f[10];
        gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)f[11];
        gl.Flush = (delegate* unmanaged<void>)f[12];
        gl.GetError = (delegate* unmanaged<int>)f[13];
        gl.Clear = (delegate* unmanaged<uint, void>)f[14];
        return gl;
    }
}
