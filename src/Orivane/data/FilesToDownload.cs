namespace Orivane.Data;

/// <summary>The files index the tracking server publishes: what exists so far.</summary>
public sealed class FilesToDownload
{
    public string file_config = "";
    public string[] files_data = [];
    public string[] files_wind = [];
    public Status[] status = [];
}

/// <summary>An arrival record of the files index.</summary>
public sealed class Status
{
    public string time_status = "";
    public string actor_id = "";
    public string status = "";

    /// <summary>The arrival time in UTC, read from <see cref="time_status"/>; not part of the JSON.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public DateTime dt;
}
