using System.Reflection;
using System.Runtime.CompilerServices;
using Orivane.Actors;
using Orivane.Overlays;

namespace Orivane.Shell.Startup;

/// <summary>
/// Compiles the code that first runs in the frames where the race arrives on a worker thread from the start: the
/// line meshing (its loops compiled optimised at their first call held the first decoration's frame for 30 ms) and
/// the building and placing of the boats (some 25 ms more in the frame of the first ones).
/// </summary>
internal static class OffFrameCompilation
{
    private static readonly Type[] Types =
    [
        typeof(GeoPolyline), typeof(GeoPolylineSimple), typeof(Polyline), typeof(PolylineMesh),
        typeof(PolylinePieceBuilder), typeof(PolylineSimplifier),
        typeof(ActorManager), typeof(ActorSceneBuilder), typeof(Actor), typeof(GenericActor), typeof(ActorTexts),
        typeof(ActorBillboard), typeof(GenericBillboard), typeof(BillboardLayout), typeof(FleetMarks),
    ];

    /// <summary>Starts the compilation; it touches no scene object and nothing waits for it.</summary>
    public static void Start() => Task.Run(Compile);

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
