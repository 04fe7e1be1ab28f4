namespace Orivane.RaceServer.Formats;

/// <summary>
/// One boat's ranking figures at a block time, in natural units. A null field is "not available"
/// and goes on the wire as that field's sentinel.
/// </summary>
public sealed record RankingFields
{
    /// <summary>1 = leader; null = unranked (255).</summary>
    public byte? Rank { get; init; }

    /// <summary>Places gained since the previous ranking (negative = lost); null = unknown (127).</summary>
    public sbyte? Evolution { get; init; }

    /// <summary>Race status code (1..10); null = none (127).</summary>
    public sbyte? Status { get; init; }

    /// <summary>Nautical miles; null = not available (−1).</summary>
    public float? DistanceToFinish { get; init; }

    /// <summary>Hides the boat in the viewer (distance to finish −2); wins over <see cref="DistanceToFinish"/>.</summary>
    public bool Hidden { get; init; }

    /// <summary>Knots, 0.01 kn resolution; null = not available.</summary>
    public float? Speed { get; init; }
    public float? Speed4h { get; init; }
    public float? Speed24h { get; init; }
    public float? Wind10mSpeed { get; init; }

    /// <summary>Degrees clockwise from north, 0..360; the viewer shows whole degrees. Null = not available.</summary>
    public float? Heading { get; init; }
    public float? Heading4h { get; init; }
    public float? Heading24h { get; init; }
    public float? Wind10mDirection { get; init; }
    public float? PrimaryWaveDirection { get; init; }

    /// <summary>Knots and nautical miles, sent as they are.</summary>
    public float Vmg { get; init; }
    public float Vmg4h { get; init; }
    public float Vmg24h { get; init; }
    public float Distance4h { get; init; }
    public float Distance24h { get; init; }

    /// <summary>Null = not available (255).</summary>
    public byte? CloudCover { get; init; }

    /// <summary>0.1 resolution; null = not available.</summary>
    public float? AccumulatedPrecipitation { get; init; }
    public float? WaveHeight { get; init; }

    /// <summary>Whole degrees Celsius; null = not available (127).</summary>
    public sbyte? Temperature { get; init; }
    public sbyte? SeaSurfaceTemperature { get; init; }

    /// <summary>Raw pressure value; null = not available (65535).</summary>
    public ushort? MeanSeaLevelPressure { get; init; }
}
