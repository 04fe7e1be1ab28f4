using System.Reflection;
using System.Runtime.InteropServices;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>
/// The few OpenGL calls rlgl does not offer: drawing with 32-bit indices or line topology (rlgl draws 16-bit
/// triangles only), clearing depth alone, a strict depth test, and reading and writing part of a texture level
/// (for the halved copies of a target drawn a band at a time). All are OpenGL 1.1 entry points, exported by the system library.
/// </summary>
internal static partial class Gl
{
    public const uint Lines = 0x0001;
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    public const uint DepthBufferBit = 0x0100;
    public const uint ColorBufferBit = 0x4000;
    public const uint Texture2D = 0x0DE1;
    public const uint Rgba = 0x1908;
    public const int Rgba8 = 0x8058;
    public const uint UnsignedByte = 0x1401;
    public const uint Less = 0x0201;
    public const uint LessEqual = 0x0203;

    private const string Library = "orivane-opengl";

    [LibraryImport(Library, EntryPoint = "glDrawElements")]
    public static partial void DrawElements(uint mode, int count, uint type, nint indices);

    [LibraryImport(Library, EntryPoint = "glDrawArrays")]
    public static partial void DrawArrays(uint mode, int first, int count);

    [LibraryImport(Library, EntryPoint = "glDepthFunc")]
    public static partial void DepthFunc(uint func);

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, nint pixels);

    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    public static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border,
        uint format, uint type, nint pixels);

    [LibraryImport(Library, EntryPoint = "glTexSubImage2D")]
    public static partial void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format,
        uint type, nint pixels);

    /// <summary>Points the library name at the platform's OpenGL; call once before the first call.</summary>
    public static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, static (name, assembly, path) =>
        {
            if (name != Library) return nint.Zero;
            var system = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            return NativeLibrary.Load(system, assembly, path);
        });
    }

    private static bool _resolved;
}
