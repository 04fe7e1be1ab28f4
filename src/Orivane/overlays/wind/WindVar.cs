/*
 * Vertex limits for arrow meshes: 65535 vertices hold 16383 whole arrows.
 */
namespace Orivane.Overlays.Wind;

public static class WindVar
{
    public const int NUM_VERTICES_PER_ARROW = 4;
    public const int MAX_VERTICES_PER_MESH = 0xffff;
}
