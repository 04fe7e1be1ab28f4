namespace Orivane.Data;

/// <summary>
/// One ranking sample. Every field starts at its "unknown" value and is overwritten only by decoding.
/// Readers honour the wire conventions: rank 255 unranked, headings above 360 and speeds of 100 or more
/// not available, temperatures 127, cloud cover 255, pressure 65535, wave height and precipitation 3276.7
/// or more not available, distance to finish negative not available and −2 hiding the boat. Stored by value in
/// its series; <c>new()</c> is a record of unknowns, <c>default</c> is not.
/// </summary>
public struct RankingData
{
    public byte rank = 255;
    public byte cloudCover = 255;
    public sbyte status = 127;
    public sbyte evolution = 127;
    public sbyte temperature = 127;
    public sbyte seaSurfaceTemperature = 127;
    public ushort heading = 65535;
    public ushort heading4h = 65535;
    public ushort heading24h = 65535;
    public ushort wind10mDirection = 65535;
    public ushort primaryWaveDirection = 65535;
    public ushort meanSeaLevelPressure = 65535;
    public float speed = float.MaxValue;
    public float speed4h = float.MaxValue;
    public float speed24h = float.MaxValue;
    public float wind10mSpeed = float.MaxValue;
    public float dtf = float.MaxValue;
    public float vmg = float.MaxValue;
    public float vmg4h = float.MaxValue;
    public float vmg24h = float.MaxValue;
    public float distance4h = float.MaxValue;
    public float distance24h = float.MaxValue;
    public float accumulatedPrecipitation = float.MaxValue;
    public float waveHeight = float.MaxValue;

    /// <summary>The time of the block that carried the record, seconds since 1970 UTC.</summary>
    public long timestamp = long.MaxValue;

    public RankingData()
    {
    }
}
