using System.Text.Json.Serialization;

namespace Orivane.Data;

/// <summary>The race configuration file.</summary>
public sealed class DataJson
{
    public Race race = new();
    public Options options = new();
    public Actor[] actors = [];
    public DynamicVirtualities virtualities = new();
    public PlaceLanguage message = new();
    public Ghost[] ghosts = [];
    public string[] categories = [];
}

/// <summary>The race: name, times and the initial map box. The configuration keeps its own copy.</summary>
public sealed class Race
{
    public string name = "";
    public string available_time = "";
    public string start_time = "";
    public string end_time = "";
    public int start_longitude;
    public float start_latitude;
    public int end_longitude;
    public float end_latitude;
    public string background_color = "";
    public string logo_color = "";

    /// <summary>The zero of the race clock, UTC.</summary>
    [JsonIgnore] public DateTime availableTime = DateTime.UnixEpoch;
    [JsonIgnore] public DateTime startTime = DateTime.UnixEpoch;
    [JsonIgnore] public DateTime endTime = DateTime.UnixEpoch;

    /// <summary>From 1970-01-01 UTC to <see cref="availableTime"/>: store timestamp = clock time + this.</summary>
    [JsonIgnore] public TimeSpan offsetAvailableTime;

    public Race Copy() => (Race)MemberwiseClone();
}

public sealed class Options
{
    public float notifyFrequency = 30;
    /// <summary>Absolute URL of the media list; empty: no medias.</summary>
    public string urlMedias = "";
    public string urlPartnerGame = "";
    public string urlPartnerGameMobile = "";
    public string urlTimeKeeper = "";
    public int nbDaysMedia = 2;

    /// <summary>Filled at run time from the media list.</summary>
    [JsonIgnore] public Medias? medias;
}

/// <summary>One boat of the race.</summary>
public sealed class Actor
{
    public int id;
    public int start_number;
    public string name = "";
    public string short_name = "";
    public string team = "";
    public string color = "#ffffff";
    public string photo = "";
    public string nationality = "";
    public string categories = "";
    public string boat_texture = "default";
    public int boat_type = 2;
    public bool visible = true;
}

/// <summary>A reference track drawn as a ghost boat; "points" holds "timestamp,longitude,latitude" entries separated by spaces.</summary>
public sealed class Ghost
{
    public int id;
    public string short_name = "";
    public string color = "#ffffff";
    public string points = "";
}

/// <summary>The course decorations.</summary>
public sealed class DynamicVirtualities
{
    public DynamicPlace[] grounds = [];
    public DynamicPlace[] places = [];
    public DynamicLine[] lines = [];
}

public sealed class DynamicPlace
{
    public PlaceLanguage name = new();
    public float lo;
    public float la;
    public string color = "#ffffff";
    public int size = 15;
}

public sealed class DynamicLine
{
    public string name = "";
    public string color = "#ffffff";
    public string points = "";
    public int type = 1;
    public int percent_factor = 100;
}

/// <summary>A text in French and English.</summary>
public sealed class PlaceLanguage
{
    public string fr = "";
    public string en = "";
}
