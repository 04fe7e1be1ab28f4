using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>One wake emitter of the hull, and whether it is in the water.</summary>
public struct WakeData
{
    public Transform? transform;
    /// <summary>The width factor of its wake.</summary>
    public float scale;
    public bool underwater;
    /// <summary>Game time it last went into the water, seconds.</summary>
    public float time;
}

/// <summary>
/// The boat's wakes on the two nearer sea levels: ten slots of (position, length drawn behind, start of the
/// trail, 0), the emitters first, then the trails of emitters that have left the water, kept 15 seconds. The
/// trails run straight back from where the emitter is now, which holds as long as the boat keeps its heading.
/// </summary>
public sealed partial class Ocean
{
    public const int WakeSlots = 10;
    /// <summary>Seconds a trail left by an emitter out of the water still shows.</summary>
    public const float UpWakeSeconds = 15f;

    /// <summary>An emitter's time in the water that ended when it came out.</summary>
    public readonly record struct UpWake(int wake, float downtime, float uptime);

    /// <summary>The shown boat's emitters (given by the simulation).</summary>
    public WakeData[]? wakesData;

    private readonly List<UpWake> _upwakes = new(WakeSlots);
    private readonly Vector4[] _wakePositions = new Vector4[WakeSlots];
    private readonly float[] _wakeScales = new float[WakeSlots];

    public WakeData[]? WakesData { get => wakesData; set => wakesData = value; }

    public IReadOnlyList<UpWake> UpWakes => _upwakes;

    /// <summary>No wake drawn and no trail kept, for a boat just set up.</summary>
    public void InitWake()
    {
        Array.Clear(_wakePositions);
        Array.Clear(_wakeScales);
        foreach (var m in (ReadOnlySpan<Material?>)[Ocean_LOD0, Ocean_LOD1])
        {
            m?.SetFloatArray("Wake_scale", _wakeScales);
            m?.SetVectorArray("Wake_position", _wakePositions);
        }
        _upwakes.Clear();
    }

    /// <summary>Follows the emitters in and out of the water and writes the ten slots; needs the boat and its emitters.</summary>
    public void UpdateWakeMaterials()
    {
        if (Target is null || wakesData is null) return;
        float now = GameTime.time;
        int n = System.Math.Min(wakesData.Length, WakeSlots);
        for (int i = 0; i < n; i++)
        {
            ref WakeData w = ref wakesData[i];
            if (w.transform is null) continue;
            Vector3 p = w.transform.position;
            float aboveSea = p.Y - WaveHeight(p);
            if (aboveSea > 0.1f && w.underwater)
            {
                w.underwater = false;
                _upwakes.Add(new UpWake(i, w.time, now));
                while (_upwakes.Count + n > WakeSlots) _upwakes.RemoveAt(0);
            }
            else if (aboveSea < -0.1f && !w.underwater)
            {
                w.underwater = true;
                w.time = now;
            }
            _wakePositions[i] = new Vector4(p.X, w.underwater ? (now - w.time) * speedboat : 0f, p.Z, 0f);
            _wakeScales[i] = w.scale;
        }
        for (int u = _upwakes.Count - 1; u >= 0; u--)
            if (now - _upwakes[u].uptime > UpWakeSeconds) _upwakes.RemoveAt(u);
        for (int j = n; j < WakeSlots; j++)
        {
            if (j - n < _upwakes.Count)
            {
                UpWake u = _upwakes[j - n];
                Vector4 from = _wakePositions[u.wake];
                _wakePositions[j] = new Vector4(from.X, (now - u.downtime) * speedboat, from.Z, (now - u.uptime) * speedboat);
                _wakeScales[j] = 1f;
            }
            else
            {
                _wakePositions[j] = new Vector4(0f, -1f, 0f, 0f);
                _wakeScales[j] = 0f;
            }
        }
        var forward = new Vector4(Target.right, 0f);
        var euler = new Vector4(Target.eulerAngles, 0f);
        if (Ocean_LOD0 is { } near)
        {
            near.SetFloatArray("Wake_scale", _wakeScales);
            near.SetVectorArray("Wake_position", _wakePositions);
            near.SetVector("boat_position", new Vector4(Target.position, 0f));
            near.SetVector("boat_forward", forward);
            near.SetVector("boat_euler", euler);
        }
        if (Ocean_LOD1 is { } middle)
        {
            middle.SetFloatArray("Wake_scale", _wakeScales);
            middle.SetVectorArray("Wake_position", _wakePositions);
            middle.SetVector("boat_euler", euler);
        }
    }
}
