using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// The spectator's units of speed and distance and the zone of the times shown, kept in the key–value store under
/// their own keys and read back at start. Survives scene loads.
/// </summary>
public sealed class UnitsManager : Component
{
    public const string SpeedKey = "units_speed";
    public const string DistanceKey = "units_distance";
    public const string ZoneKey = "units_time";

    public static UnitsManager? Instance;

    private static readonly string[] SpeedNames = ["kts", "kmh", "ms"];
    private static readonly string[] DistanceNames = ["nm", "km"];
    private static readonly string[] ZoneNames = ["utc", "local"];

    public SpeedUnit speed { get; private set; }
    public DistanceUnit distance { get; private set; }
    public ClockZone zone { get; private set; }

    /// <summary>Grows at every change.</summary>
    public int version { get; private set; }

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        KeyValueStore store = KeyValueStore.Instance;
        speed = (SpeedUnit)Read(store, SpeedKey, SpeedNames);
        distance = (DistanceUnit)Read(store, DistanceKey, DistanceNames);
        zone = (ClockZone)Read(store, ZoneKey, ZoneNames);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void SetSpeed(SpeedUnit unit)
    {
        if (unit != speed)
            Persist(SpeedKey, SpeedNames[(int)(speed = unit)]);
    }

    public void SetDistance(DistanceUnit unit)
    {
        if (unit != distance)
            Persist(DistanceKey, DistanceNames[(int)(distance = unit)]);
    }

    public void SetZone(ClockZone value)
    {
        if (value != zone)
            Persist(ZoneKey, ZoneNames[(int)(zone = value)]);
    }

    private void Persist(string key, string name)
    {
        version++;
        KeyValueStore store = KeyValueStore.Instance;
        store.SetString(key, name);
        store.Save();
    }

    /// <summary>The stored choice's index; an unknown name is logged and gives the first.</summary>
    private static int Read(KeyValueStore store, string key, string[] names)
    {
        string name = store.GetString(key, names[0]);
        int index = Array.IndexOf(names, name);
        if (index >= 0)
            return index;
        Log.Warning($"The setting \"{key}\" holds \"{name}\", which is none of {string.Join(", ", names)}; \"{names[0]}\" is used.");
        return 0;
    }
}
