namespace Orivane.Engine;

/// <summary>The frame clock. Race code reads time only from here so that tests control it.</summary>
public static class GameTime
{
    /// <summary>Frames slower than this are treated as this long, so a stall does not jump animations.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup { get; private set; }
    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static int frameCount { get; private set; }

    /// <summary>The wall clock as the backend reports it (UTC).</summary>
    public static DateTime UtcNow { get; private set; }

    /// <summary>True while fixed steps run, so code shared by both loops can tell which it is in.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset(DateTime utcNow)
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = realtimeSinceStartup = 0f;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        UtcNow = utcNow;
        inFixedTimeStep = false;
    }

    internal static void Advance(float realDelta, DateTime utcNow)
    {
        realtimeSinceStartup += realDelta;
        unscaledDeltaTime = System.Math.Min(realDelta, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        UtcNow = utcNow;
    }

    internal static void EndFrame() => frameCount++;
}
