using Orivane.Geo;

namespace Orivane.Data;

/// <summary>The kind of a media, from its source text; a group of mixed kinds is <see cref="SEVERAL"/>.</summary>
public enum MediaType
{
    VIDEO = 0,
    AUDIO = 1,
    DIAPO = 2,
    SEVERAL = 3,
    UNKNOWN = 4,
}

/// <summary>One media of a group: its kind, its address and its caption in each language.</summary>
public sealed record SubActorMediaObject(MediaType type, string url, MediaLib lib);

/// <summary>The medias a boat published together, at one time and place.</summary>
public sealed class ActorMediaObject
{
    /// <summary>Seconds since 1970 UTC (store time).</summary>
    public readonly long timestamp;

    /// <summary>The first media's kind, or <see cref="MediaType.SEVERAL"/> once the kinds differ.</summary>
    public MediaType mainType;

    public readonly LatLong position;

    public readonly List<SubActorMediaObject> submedias = [];

    /// <summary>The group's place in the boat's media list, set when the list is handed out.</summary>
    public int index;

    public ActorMediaObject(long timestamp, MediaType type, LatLong position)
    {
        this.timestamp = timestamp;
        mainType = type;
        this.position = position;
    }

    public void AddSubMedia(MediaType type, string url, MediaLib lib) => submedias.Add(new SubActorMediaObject(type, url, lib));
}
