using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orivane.Overlays;

/// <summary>
/// Compiles the line meshing code on a worker thread as the map starts. Compiled at their first call, its
/// optimised loops held the frame of the first line (a course decoration) for some 30 ms.
/// </summary>
internal static class LineMeshingCode
{
    private static readonly Type[] Types =
    [
        typeof(GeoPolyline), typeof(GeoPolylineSimple), typeof(Polyline), typeof(PolylineMesh),
        typeof(PolylinePieceBuilder), typeof(PolylineSimplifier),
    ];

    private static Task? _compiling;

    /// <summary>Starts the compilation once; it touches no scene object and nothing waits for it.</summary>
    public static void CompileOffFrame() => _compiling ??= Task.Run(Compile);

    private static void Compile()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in Types)
            foreach (var method in type.GetMethods(declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
