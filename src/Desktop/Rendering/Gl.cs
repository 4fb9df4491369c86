/*
 * Declares direct OpenGL entry points and the constants passed to them, for state that raylib
 * offers no call for. The calls act on the current context, so they need an open window and the
 * thread that owns it. raylib queues its own draws, so those must be flushed before state is
 * changed here, or they are drawn with the new state.
 */
using System.Runtime.InteropServices;

namespace Thessarine.Desktop.Rendering;

/// <summary>The few GL calls raylib does not wrap (depth compare, stencil, depth function), called on
/// the context raylib made current.</summary>
internal static class Gl
{
    /// <summary>
    /// These values are fixed by the OpenGL headers and must match them exactly.
    /// </summary>
    public const int None = 0, Texture2D = 0x0DE1, TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E,
        TextureCompareFunc = 0x884D, Lequal = 0x0203, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800,
        Linear = 0x2601, TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    public const int StencilTest = 0x0B90, StencilBufferBit = 0x0400, ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, Always = 0x0207, Equal = 0x0202, NotEqual = 0x0205,
        Less = 0x0201, Greater = 0x0204, Keep = 0x1E00, Replace = 0x1E01, Zero = 0;

    /// <summary>
    /// The library is looked up at the first call, not when the type is loaded.
    /// </summary>
    private const string Lib = "libGL.so.1";
    [DllImport(Lib, EntryPoint = "glDrawBuffer")] public static extern void DrawBuffer(int mode);
    [DllImport(Lib, EntryPoint = "glReadBuffer")] public static extern void ReadBuffer(int mode);
    [DllImport(Lib, EntryPoint = "glBindTexture")] public static extern void BindTexture(int target, uint texture);
    /// <summary>
    /// Changes the texture currently bound to the target, so BindTexture comes first.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glTexParameteri")] public static extern void TexParameteri(int target, int name, int value);
    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(int cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(int cap);
    [DllImport(Lib, EntryPoint = "glClearStencil")] public static extern void ClearStencil(int s);
    [DllImport(Lib, EntryPoint = "glFlush")] public static extern void Flush();
    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(int mask);
    /// <summary>
    /// Compares the reference with the stored value, both masked: Less passes where the reference
    /// is the smaller.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilFunc")] public static extern void StencilFunc(int func, int reference, uint mask);
    /// <summary>
    /// Actions for stencil fail, depth fail and both passing: Keep, Keep, Replace writes the
    /// reference only where both tests pass.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilOp")] public static extern void StencilOp(int sfail, int dpfail, int dppass);
    /// <summary>
    /// Also limits what Clear writes to the stencil buffer.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilMask")] public static extern void StencilMask(uint mask);
    [DllImport(Lib, EntryPoint = "glDepthFunc")] public static extern void DepthFunc(int func);
}
