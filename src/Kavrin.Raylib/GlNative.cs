using System.Runtime.InteropServices;

namespace Kavrin.Raylib;

/// <summary>
/// The few OpenGL calls the drawing library does not wrap: 32-bit index draws, depth-compare
/// sampling, front-face winding, polygon offset and depth function. Looked up first in the library's own loader table (the very
/// functions it calls), then in the system's GL library, where all of them are core 1.1 exports.
/// </summary>
internal static unsafe class GlNative
{
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int None = 0;
    public const int Less = 0x0201;
    public const int Lequal = 0x0203;
    public const int PolygonOffsetFill = 0x8037;
    public const int Clockwise = 0x0900;
    public const int CounterClockwise = 0x0901;

    private static delegate* unmanaged<int, int, int, nint, void> _drawElements;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, void> _frontFace;

    public static bool Loaded { get; private set; }

    /// <summary>Resolves the entry points; needs a current GL context (after the window opens).</summary>
    public static void Load()
    {
        if (Loaded)
        {
            return;
        }

        var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint system = 0;
        nint Resolve(string name)
        {
            // the library keeps its resolved pointers in exported variables named glad_<function>
            if (NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && Marshal.ReadIntPtr(slot) is var fn && fn != 0)
            {
                return fn;
            }

            if (system == 0 && !TryLoadSystemGl(out system))
            {
                throw new InvalidOperationException("No OpenGL library found to resolve " + name);
            }

            return NativeLibrary.GetExport(system, name);
        }

        _drawElements = (delegate* unmanaged<int, int, int, nint, void>)Resolve("glDrawElements");
        _texParameteri = (delegate* unmanaged<int, int, int, void>)Resolve("glTexParameteri");
        _depthFunc = (delegate* unmanaged<int, void>)Resolve("glDepthFunc");
        _polygonOffset = (delegate* unmanaged<float, float, void>)Resolve("glPolygonOffset");
        _enable = (delegate* unmanaged<int, void>)Resolve("glEnable");
        _disable = (delegate* unmanaged<int, void>)Resolve("glDisable");
        _frontFace = (delegate* unmanaged<int, void>)Resolve("glFrontFace");
        Loaded = true;
    }

    /// <summary>Draws <paramref name="count"/> 32-bit indices starting at index <paramref name="first"/> of the bound element buffer.</summary>
    public static void DrawTrianglesUInt32(int first, int count) => _drawElements(Triangles, count, UnsignedInt, first * sizeof(uint));

    /// <summary>On the texture bound to the active slot.</summary>
    public static void TexParameter(int name, int value) => _texParameteri(Texture2D, name, value);

    public static void DepthFunc(int func) => _depthFunc(func);

    /// <summary>Which winding on screen counts as a front face (and so what gl_FrontFacing reports).</summary>
    public static void FrontFace(int winding) => _frontFace(winding);

    public static void PolygonOffset(float factor, float units)
    {
        if (factor == 0f && units == 0f)
        {
            _disable(PolygonOffsetFill);
            return;
        }

        _enable(PolygonOffsetFill);
        _polygonOffset(factor, units);
    }

    private static bool TryLoadSystemGl(out nint handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out handle))
            {
                return true;
            }
        }

        handle = 0;
        return false;
    }
}
