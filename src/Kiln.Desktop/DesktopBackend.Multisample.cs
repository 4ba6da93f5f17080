using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln.Desktop;

// 4x multisampling of the window's passes through an off-screen multisampled target, resolved
// into the window at the end of each frame. The window itself opens without samples: on the
// software rasteriser a multisampled window costs about 80 ms more to open, and the target can be
// made once the first frame is on screen instead.
public sealed partial class DesktopBackend
{
    private const int Samples = 4;

    private uint _msaaFbo, _msaaColour, _msaaDepth;
    private int _msaaWidth, _msaaHeight;
    private bool _msaaFailed;

    /// <summary>
    /// Draws the window's passes 4x multisampled (smooth edges on 3D models); off by default.
    /// Where the target cannot be made the frames draw straight into the window, with one warning.
    /// </summary>
    public bool Multisample { get; set; }

    /// <summary>True once the frames are drawn through the multisampled target.</summary>
    public bool Multisampling => _msaaFbo != 0;

    // Binds the multisampled target of the window's size; false to draw straight into the window.
    private bool BeginMultisample(int width, int height)
    {
        if (!Multisample || _msaaFailed || _offscreen || width <= 0 || height <= 0)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        if (_msaaFbo == 0 || width != _msaaWidth || height != _msaaHeight)
        {
            ReleaseMultisample();
            if (CreateMultisample(width, height) is string problem)
            {
                _msaaFailed = true;
                ReleaseMultisample();
                Warning?.Invoke("Window: drawing without anti-aliasing: " + problem);
                return false;
            }
        }
        Gl.BindFramebuffer(Gl.Framebuffer, _msaaFbo);
        return true;
    }

    private void EndMultisample(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _msaaFbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColourBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    private string? CreateMultisample(int width, int height)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "multisampled targets are made on Linux only";
        }
        try
        {
            Gl.GenFramebuffers(1, out _msaaFbo);
            Gl.BindFramebuffer(Gl.Framebuffer, _msaaFbo);
            Gl.GenRenderbuffers(1, out _msaaColour);
            Gl.BindRenderbuffer(Gl.Renderbuffer, _msaaColour);
            Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, Samples, Gl.Rgba8, width, height);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColourAttachment0, Gl.Renderbuffer, _msaaColour);
            Gl.GenRenderbuffers(1, out _msaaDepth);
            Gl.BindRenderbuffer(Gl.Renderbuffer, _msaaDepth);
            Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, Samples, Gl.DepthComponent24, width, height);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, _msaaDepth);
            Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
            uint status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            if (_msaaFbo == 0 || status != Gl.FramebufferComplete)
            {
                return $"the multisampled target is incomplete (status 0x{status:X4})";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _msaaFbo = _msaaColour = _msaaDepth = 0;
            return e.Message;
        }
        _msaaWidth = width;
        _msaaHeight = height;
        return null;
    }

    private void ReleaseMultisample()
    {
        if (_msaaFbo != 0)
        {
            Gl.DeleteFramebuffers(1, in _msaaFbo);
        }
        if (_msaaColour != 0)
        {
            Gl.DeleteRenderbuffers(1, in _msaaColour);
        }
        if (_msaaDepth != 0)
        {
            Gl.DeleteRenderbuffers(1, in _msaaDepth);
        }
        _msaaFbo = _msaaColour = _msaaDepth = 0;
    }

    // The few framebuffer calls rlgl does not offer, from the process's OpenGL library.
    private static partial class Gl
    {
        private const string Library = "libGL.so.1";

        public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
        public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
        public const uint FramebufferComplete = 0x8CD5, ColourBufferBit = 0x4000, Nearest = 0x2600;

        [LibraryImport(Library, EntryPoint = "glGenFramebuffers")]
        public static partial void GenFramebuffers(int n, out uint id);

        [LibraryImport(Library, EntryPoint = "glDeleteFramebuffers")]
        public static partial void DeleteFramebuffers(int n, in uint id);

        [LibraryImport(Library, EntryPoint = "glBindFramebuffer")]
        public static partial void BindFramebuffer(uint target, uint id);

        [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
        public static partial void GenRenderbuffers(int n, out uint id);

        [LibraryImport(Library, EntryPoint = "glDeleteRenderbuffers")]
        public static partial void DeleteRenderbuffers(int n, in uint id);

        [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
        public static partial void BindRenderbuffer(uint target, uint id);

        [LibraryImport(Library, EntryPoint = "glRenderbufferStorageMultisample")]
        public static partial void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

        [LibraryImport(Library, EntryPoint = "glFramebufferRenderbuffer")]
        public static partial void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);

        [LibraryImport(Library, EntryPoint = "glCheckFramebufferStatus")]
        public static partial uint CheckFramebufferStatus(uint target);

        [LibraryImport(Library, EntryPoint = "glBlitFramebuffer")]
        public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
    }
}
