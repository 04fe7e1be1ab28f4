using System.Numerics;
using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>
/// The boat models of the map, built in metres in the models' frame: bow along +x, starboard along +y, up along +z,
/// the waterline at z = 0 and the boat 18 m long (the manager's boat size). Vertex colours carry the look; their
/// alpha is how much of the boat's colour tints them (hull and deck take it, rig and sails keep their own).
/// Boat type 0 is a classic hull with a fine bow, type 1 a modern wide hull with a blunt bow, type 2 the modern
/// hull with a foil on each side.
/// </summary>
public static class BoatMesh
{
    public const float Length = 18f;
    public const float HalfBeam = 2.8f;
    public const float Freeboard = 1.1f;
    public const float MastHeight = 22f;
    public const float BoomLength = 7f;

    /// <summary>Reach of a foil beyond the hull's side.</summary>
    public const float FoilReach = 2.6f;

    private const int Stations = 16;

    private static readonly Color32 HullColour = new(255, 255, 255, 255);
    private static readonly Color32 DeckColour = new(200, 200, 200, 255);
    private static readonly Color32 CockpitColour = new(214, 218, 222, 0);
    private static readonly Color32 RoofColour = new(236, 238, 240, 0);
    private static readonly Color32 RigColour = new(40, 42, 46, 0);
    private static readonly Color32 FoilColour = new(26, 28, 32, 0);
    private static readonly Color32 SailColour = new(246, 246, 240, 0);
    private static readonly Color32 BoomColour = new(60, 64, 70, 0);

    /// <summary>Where the mast stands, metres forward of the middle of the boat.</summary>
    public static float MastX(int boatType) => boatType == 0 ? 1.6f : 0.6f;

    /// <summary>Where the jib's tack is, metres forward of the middle.</summary>
    public static float TackX(int boatType) => Length * 0.5f - (boatType == 0 ? 0.4f : 0.2f);

    /// <summary>Half the hull's width at a fraction of its length (0 stern, 1 bow).</summary>
    public static float HalfBeamAt(int boatType, float u)
    {
        if (boatType == 0)
        {
            if (u < 0.4f)
                return HalfBeam * (0.74f + 0.26f * MathF.Sqrt(u / 0.4f));
            float f = (u - 0.4f) / 0.6f;
            return HalfBeam * MathF.Pow(MathF.Max(1f - f * f, 0f), 0.8f);
        }
        if (u < 0.45f)
            return HalfBeam * (0.92f + 0.08f * MathF.Sin(u / 0.45f * MathF.PI * 0.5f));
        return HalfBeam * (1f - 0.72f * MathF.Pow((u - 0.45f) / 0.55f, 1.8f));
    }

    /// <summary>Hull, deck, coachroof, cockpit, mast and (type 2) foils.</summary>
    public static Mesh Hull(int boatType)
    {
        var b = new FlatMeshBuilder();
        float deck = Freeboard;
        var edge = new Vector2[Stations + 1];
        for (int i = 0; i <= Stations; i++)
        {
            float u = i / (float)Stations;
            edge[i] = new Vector2(-Length * 0.5f + u * Length, HalfBeamAt(boatType, u));
        }
        for (int i = 0; i < Stations; i++)
        {
            Vector2 a = edge[i];
            Vector2 c = edge[i + 1];
            b.Quad(new(a.X, -a.Y, deck), new(c.X, -c.Y, deck), new(c.X, c.Y, deck), new(a.X, a.Y, deck), DeckColour);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 topA = new(a.X, side * a.Y, deck), topC = new(c.X, side * c.Y, deck);
                Vector3 chineA = new(a.X, side * a.Y * 0.97f, 0.15f), chineC = new(c.X, side * c.Y * 0.97f, 0.15f);
                Vector3 bilgeA = new(a.X, side * a.Y * 0.55f, -0.45f), bilgeC = new(c.X, side * c.Y * 0.55f, -0.45f);
                Vector3 keelA = new(a.X, 0f, -0.55f), keelC = new(c.X, 0f, -0.55f);
                b.Quad(topA, topC, chineC, chineA, HullColour);
                b.Quad(chineA, chineC, bilgeC, bilgeA, HullColour);
                b.Quad(bilgeA, bilgeC, keelC, keelA, HullColour);
            }
        }
        Transom(b, edge[0], deck);

        // Cockpit aft, coachroof forward of it, both just above the deck so that they read from above.
        float stern = -Length * 0.5f;
        b.Box(new(stern + 0.3f, -1.5f, deck), new(stern + 3.6f, 1.5f, deck + 0.04f), CockpitColour);
        b.Box(new(stern + 3.6f, -1.25f, deck), new(MastX(boatType) - 0.6f, 1.25f, deck + 0.45f), RoofColour);
        float mast = MastX(boatType);
        b.Box(new(mast - 0.18f, -0.13f, deck), new(mast + 0.18f, 0.13f, MastHeight), RigColour);
        if (boatType == 2)
            Foils(b, boatType);
        return b.ToMesh("Boat hull " + boatType);
    }

    private static void Transom(FlatMeshBuilder b, Vector2 stern, float deck)
    {
        Vector3 portTop = new(stern.X, -stern.Y, deck), starTop = new(stern.X, stern.Y, deck);
        Vector3 portChine = new(stern.X, -stern.Y * 0.97f, 0.15f), starChine = new(stern.X, stern.Y * 0.97f, 0.15f);
        Vector3 portBilge = new(stern.X, -stern.Y * 0.55f, -0.45f), starBilge = new(stern.X, stern.Y * 0.55f, -0.45f);
        b.Quad(portTop, starTop, starChine, portChine, HullColour);
        b.Quad(portChine, starChine, starBilge, portBilge, HullColour);
        b.Triangle(portBilge, starBilge, new(stern.X, 0f, -0.55f), HullColour);
    }

    /// <summary>Two curved foils out of the hull's sides ahead of the mast: blades reaching out and down.</summary>
    private static void Foils(FlatMeshBuilder b, int boatType)
    {
        float x = MastX(boatType) + 1.4f;
        float root = HalfBeamAt(boatType, (x + Length * 0.5f) / Length);
        const float chord = 0.7f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Vector3 previous = new(x, side * root * 0.9f, 0.2f);
            const int segments = 6;
            for (int i = 1; i <= segments; i++)
            {
                float t = i / (float)segments;
                float reach = root * 0.9f + FoilReach * MathF.Sin(t * MathF.PI * 0.5f);
                float height = 0.2f + 0.35f * MathF.Sin(t * MathF.PI) - 0.9f * t * t;
                Vector3 next = new(x - 0.25f * t, side * reach, height);
                b.Quad(previous, next, next + new Vector3(-chord, 0f, 0f), previous + new Vector3(-chord, 0f, 0f), FoilColour);
                previous = next;
            }
        }
    }

    /// <summary>The mainsail and its boom, in a frame whose origin is the foot of the mast: it turns about its z axis.</summary>
    public static Mesh Mainsail()
    {
        var b = new FlatMeshBuilder();
        const float foot = 1.7f;
        b.Box(new(-BoomLength, -0.12f, foot - 0.18f), new(0.15f, 0.12f, foot), BoomColour);
        Vector3 tack = new(0f, 0f, foot), head = new(-0.2f, 0f, MastHeight - Freeboard - 0.4f);
        Vector3 peak = new(-2.2f, 0f, MastHeight - Freeboard - 1.2f), clew = new(-BoomLength + 0.3f, 0f, foot);
        b.Sail(tack, head, peak, clew, 0.8f, 6, SailColour);
        return b.ToMesh("Mainsail");
    }

    /// <summary>The jib, in a frame whose origin is its tack on the bow: it turns about its z axis.</summary>
    public static Mesh Jib(int boatType)
    {
        var b = new FlatMeshBuilder();
        float toMast = MastX(boatType) - TackX(boatType);
        Vector3 tack = new(0f, 0f, 0.3f), head = new(toMast + 0.4f, 0f, (MastHeight - Freeboard) * 0.82f);
        Vector3 clew = new(toMast * 0.78f, 0f, 0.6f);
        b.Sail(tack, head, head, clew, 0.6f, 6, SailColour);
        return b.ToMesh("Jib " + boatType);
    }
}
