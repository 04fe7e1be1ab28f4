using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// Takes a boat's recorded conditions — from the map or as JSON from a host page — repairs what is missing and
/// hands them to the sun clock, the weather, the ocean and the boat; from then on the scene runs them forward by itself.
/// </summary>
public sealed class GeoSimulation : Component
{
    /// <summary>Applies <see cref="playerData"/> when the scene starts (off when a game manager hands the data over).</summary>
    public bool InitOnStart = true;

    /// <summary>The last record received, repaired.</summary>
    public PlayerData playerData = new();

    /// <summary>The last record as it was handed over, unknown values still marked so: what the read-outs show. None before the first.</summary>
    public PlayerData? handedOver { get; private set; }

    public Ocean? ocean;
    public Weather? weather;
    public Geolocalisation? geolocalisation;
    public SkyDome? skyDome;
    public AudioManager? audio;

    /// <summary>The boat shown.</summary>
    public BoatSimulation? boatSimulation;

    public bool IsSetup => ocean is not null && weather is not null && geolocalisation is not null && skyDome is not null
        && boatSimulation is { IsSetup: true };

    public float TimeScale => geolocalisation?.timeScale ?? 1f;

    protected override void Start()
    {
        if (InitOnStart) ReceivePlayerData(playerData);
    }

    public void SetupEnvironnement()
    {
        ocean = SceneObject.FindComponent<Ocean>(includeInactive: true);
        weather = SceneObject.FindComponent<Weather>(includeInactive: true);
        geolocalisation = SceneObject.FindComponent<Geolocalisation>(includeInactive: true);
        skyDome = SceneObject.FindComponent<SkyDome>(includeInactive: true);
        audio ??= AudioManager.Instances;
    }

    public void Setup()
    {
        BoatSimulation? boat = SceneObject.FindComponent<BoatSimulation>();
        SetupEnvironnement();
        SetupBoatSimulation(boat, true);
    }

    /// <summary>Links a boat to the ocean and shows its first camera; a boat that cannot set itself up stays unlinked.</summary>
    public void SetupBoatSimulation(BoatSimulation? bs, bool oceanTarget)
    {
        if (bs is null) return;
        bs.Ocean = ocean;
        bs.Setup();
        if (!bs.IsSetup) return;
        // Exactly one such listener: the rain and snow follow whichever camera is shown.
        if (bs.CameraSyst is { } cameras && weather?.weatherParticleSystem?.GetComponent<UHU>() is { } follower)
        {
            cameras.OnChange.RemoveListener(follower.setTarget);
            cameras.OnChange.AddListener(follower.setTarget);
        }
        bs.CameraSyst?.SetCamera(0);
        if (ocean is not null && oceanTarget)
        {
            ocean.wakesData = bs.WakesData;
            ocean.Target = bs.Boat;
            ocean.InitWake();
        }
    }

    /// <summary>The whole hand-over: environment and boat (<paramref name="bs"/>, else the boat shown).</summary>
    public void ReceivePlayerData(PlayerData data, BoatSimulation? bs = null) => Receive(data, bs, boat: true, environment: true);

    /// <summary>Sun, sea and sky only; the boat takes the wind on its sails.</summary>
    public void ReceivePlayerDataEnvironement(PlayerData data, BoatSimulation? bs = null) => Receive(data, bs, boat: false, environment: true);

    /// <summary>The boat's heading, speed, variant and wind only.</summary>
    public void ReceivePlayerDataActor(PlayerData data, BoatSimulation? bs = null) => Receive(data, bs, boat: true, environment: false);

    /// <summary>The hand-over as a JSON object keyed by the record's field names; anything else is ignored.</summary>
    public void ReceivePlayerData(string json, BoatSimulation? bs = null)
    {
        if (json.TrimStart().StartsWith('{') && Json.TryParse<PlayerData>(json, out var data, out _))
            ReceivePlayerData(data, bs);
    }

    private void Receive(PlayerData data, BoatSimulation? bs, bool boat, bool environment)
    {
        handedOver = data.Clone();
        playerData = data.Clone();
        playerData.Repair(boat, environment);
        PlayerData d = playerData;
        System.Numerics.Vector2 wind = d.windVector;
        if (environment)
        {
            geolocalisation?.SetDate(d.day, d.month, d.year, d.hour, d.minute, d.second);
            geolocalisation?.SetGeolocalisation(d.longitude, d.latitude);
            SetWeather(d.weather, d.cloudCover, System.Math.Clamp(d.windVelocity, 0.1f, 100f) / 100f * 20f,
                (360f - d.windToward) * 0.017453292f, d.precipitationForce);
            weather?.weatherParticleSystem?.UpdateWindData(wind, d.windVelocity);
            ocean?.UpdateConditions(wind, System.Math.Clamp(d.windVelocity, 0.1f, 50f), d.waveHeight);
            audio?.SetConditions(d.windVelocity, d.waveHeight, d.weather == 1 ? d.precipitationForce + 1 : 0);
        }
        BoatSimulation? target = bs ?? boatSimulation;
        target?.UpdateContidions(d.windToward - 90f, d.windVelocity);
        if (boat && target is not null)
        {
            target.LoadTexture(d.texture);
            target.Heading = d.heading - 90f;
            target.MaxSpeed = d.speed;
            target.activeObject(d.type);
        }
    }

    /// <summary>Weather 0 sunny, 1 rain, 2 snow at <paramref name="force"/>; the clouds' clear-sky value, drift speed and direction (radians).</summary>
    public void SetWeather(int weather, float cloudCoverage, float speedcloud, float direction, int force)
    {
        if (this.weather is not { } w) return;
        switch (weather)
        {
            case 0: w.SetSunny(); break;
            case 1: w.SetRainy(force); break;
            case 2: w.SetSnowy(force); break;
        }
        w.setCloudCoverage(cloudCoverage);
        w.setCloudSpeed(speedcloud);
        w.setCloudDirection(direction);
    }

    /// <summary>One more player posed with the shown boat's sails and heel.</summary>
    public void AddAnimation(Animation anim, BoatSimulation? bs = null) => (bs ?? boatSimulation)?.AddAnimation(anim);

    /// <summary>Cycles the shown boat's cameras.</summary>
    public void SwitchCamera(BoatSimulation? bs = null) => (bs ?? boatSimulation)?.CameraSyst?.SwitchCamera();

    public void SetCameraActive(int id, BoatSimulation? bs = null) => (bs ?? boatSimulation)?.CameraSyst?.SetCamera(id);

    /// <summary>Turns the spectator's control of the shown boat's cameras on or off.</summary>
    public void ActiveCameraMove(bool value, BoatSimulation? bs = null)
    {
        if ((bs ?? boatSimulation)?.CameraSyst is { } cameras) cameras.ActiveMove = value;
    }

    public void IncreaseTimeScale() => geolocalisation?.IncreaseTimeScale();

    public void DecreaseTimeScale() => geolocalisation?.DecreaseTimeScale();
}
