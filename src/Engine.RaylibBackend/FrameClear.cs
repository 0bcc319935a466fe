using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Clears the colour and the whole depth buffer of what is being drawn into. The window's depth
/// buffer carries stencil bits beside the depth; nothing the game draws uses them, but a clear of
/// the depth alone must keep them, so a software rasteriser goes through every pixel reading and
/// masking it. Clearing depth and stencil together lets it fill the buffer straight through. The
/// scene's own off-screen target has a depth buffer without stencil. Where the GL library cannot be
/// reached directly, raylib's clear (colour and depth) is used.
/// </summary>
internal static unsafe class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    static delegate* unmanaged<uint, void> glClear;
    static bool looked;

    public static void Clear(Raylib_cs.Color c)
    {
        Find();
        if (glClear == null) { Raylib.ClearBackground(c); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        glClear(ColorBit | DepthBit | StencilBit);
    }

    static void Find()
    {
        if (looked) return;
        looked = true;
        // the library raylib's loader took the GL functions from: the one the current context belongs to
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var f))
            {
                glClear = (delegate* unmanaged<uint, void>)f;
                return;
            }
    }
}
