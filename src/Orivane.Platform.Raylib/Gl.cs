using System.Reflection;
using System.Runtime.InteropServices;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>
/// The few OpenGL calls rlgl does not offer: drawing with 32-bit indices or line topology (rlgl draws 16-bit
/// triangles only), clearing depth alone, a strict depth test, and reading and writing part of a texture level
/// (for the halved copies of a target drawn a band at a time). All are OpenGL 1.1 entry points, exported by the
/// system library, except <see cref="TryTexStorage2D"/>, used where the library exports it and the context is
/// OpenGL 4.2 or later.
/// </summary>
internal static unsafe partial class Gl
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
    private const uint Version = 0x1F02;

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

    [LibraryImport(Library, EntryPoint = "glGenTextures")]
    public static partial void GenTextures(int count, out uint texture);

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>
    /// Makes every level of the bound texture at once, empty, when the context can: a software renderer making
    /// them a level at a time allocates the first level alone, then the whole chain again, twice the time.
    /// </summary>
    public static bool TryTexStorage2D(uint target, int levels, int internalFormat, int width, int height)
    {
        if (!_texStorageLooked)
        {
            _texStorageLooked = true;
            if (StorageVersion() && NativeLibrary.TryGetExport(_system, "glTexStorage2D", out var entry))
                _texStorage2D = (delegate* unmanaged<uint, int, int, int, int, void>)entry;
        }
        if (_texStorage2D == null) return false;
        _texStorage2D(target, levels, internalFormat, width, height);
        return true;
    }

    /// <summary>Whether the current context's version ("4.5 (Core Profile) Mesa …") is 4.2 or later.</summary>
    private static bool StorageVersion()
    {
        var text = Marshal.PtrToStringAnsi(GetString(Version));
        var parts = text?.Split(' ')[0].Split('.');
        return parts is [var major, var minor, ..] && int.TryParse(major, out var a) && int.TryParse(minor, out var b)
            && (a, b) is ( > 4, _) or (4, >= 2);
    }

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
            return _system = NativeLibrary.Load(system, assembly, path);
        });
    }

    private static bool _resolved;
    private static nint _system;
    private static bool _texStorageLooked;
    private static delegate* unmanaged<uint, int, int, int, int, void> _texStorage2D;
}
