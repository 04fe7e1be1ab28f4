/*
 * Plain data classes become JSON documents through the shared Json helper. Its options set no
 * naming policy, so property names go out unchanged as keys and renaming one changes the published
 * format. FilesIndex, RaceConfig, TeamFile, MediaList and GeneratedRaceInfo are separate roots;
 * the other data classes are nested inside them. Strings start empty and lists and nested objects
 * start created, so a document filled only in part still has its full shape. Json also converts
 * between Unix seconds and ISO text in UTC.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orivane.RaceServer.Generation;

// The JSON documents the race publishes, keyed exactly as the viewer reads them.

internal sealed class FilesIndex
{
    public string file_config { get; set; } = "";
    public List<string> files_data { get; set; } = [];
    public List<string> files_wind { get; set; } = [];
    public List<ArrivalStatus> status { get; set; } = [];
}

internal sealed class ArrivalStatus
{
    public string time_status { get; set; } = "";
    public string actor_id { get; set; } = "";
    public string status { get; set; } = "";
}

internal sealed class RaceConfig
{
    public RaceInfo race { get; set; } = new();
    public RaceOptions options { get; set; } = new();
    public List<ActorConfig> actors { get; set; } = [];
    public Virtualities virtualities { get; set; } = new();
    public Bilingual message { get; set; } = new();
    public List<GhostConfig> ghosts { get; set; } = [];
    public List<string> categories { get; set; } = [];
}

internal sealed class RaceInfo
{
    public string name { get; set; } = "";
    public string available_time { get; set; } = "";
    public string start_time { get; set; } = "";
    public string end_time { get; set; } = "";
    /// <summary>
    /// Whole degrees only, unlike the latitudes: JSON such as 2.5 fails to deserialize into an int.
    /// </summary>
    public int start_longitude { get; set; }
    public float start_latitude { get; set; }
    public int end_longitude { get; set; }
    public float end_latitude { get; set; }
    public string background_color { get; set; } = "";
    public string logo_color { get; set; } = "";
}

internal sealed class RaceOptions
{
    public float notifyFrequency { get; set; } = 30;
    public string urlMedias { get; set; } = "";
    public string urlPartnerGame { get; set; } = "";
    public string urlPartnerGameMobile { get; set; } = "";
    public string urlTimeKeeper { get; set; } = "";
    public int nbDaysMedia { get; set; } = 2;
}

internal sealed class ActorConfig
{
    public int id { get; set; }
    public int start_number { get; set; }
    public string name { get; set; } = "";
    public string short_name { get; set; } = "";
    public string team { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string photo { get; set; } = "";
    public string nationality { get; set; } = "";
    public string categories { get; set; } = "";
    public string boat_texture { get; set; } = "default";
    public int boat_type { get; set; } = 2;
    public bool visible { get; set; } = true;
}

internal sealed class GhostConfig
{
    public int id { get; set; }
    public string short_name { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string points { get; set; } = "";
}

internal sealed class Virtualities
{
    public List<PlaceConfig> grounds { get; set; } = [];
    public List<PlaceConfig> places { get; set; } = [];
    public List<LineConfig> lines { get; set; } = [];
}

internal sealed class PlaceConfig
{
    public Bilingual name { get; set; } = new();
    public float lo { get; set; }
    public float la { get; set; }
    public string color { get; set; } = "#ffffff";
    public int size { get; set; } = 15;
}

internal sealed class LineConfig
{
    public string name { get; set; } = "";
    public string color { get; set; } = "#ffffff";
    public string points { get; set; } = "";
    public int type { get; set; } = 1;
    public int percent_factor { get; set; } = 100;
}

internal sealed class Bilingual
{
    public string fr { get; set; } = "";
    public string en { get; set; } = "";
}

internal sealed class TeamFile
{
    public uint rights { get; set; }
    /// <summary>
    /// Starts at -1 rather than 0, so a document that leaves it unset cannot be mistaken for one
    /// that names actor 0.
    /// </summary>
    public int actor_id { get; set; } = -1;
    public string logo { get; set; } = "";
    public string immersive { get; set; } = "aucun";
}

internal sealed class MediaList
{
    public List<SkipperMedias> skippers { get; set; } = [];
}

internal sealed class SkipperMedias
{
    /// <summary>
    /// Text here but a number in ActorConfig; MediaDocuments writes the entrant's id as
    /// culture-independent digits.
    /// </summary>
    public string id { get; set; } = "";
    public List<MediaItem> medias { get; set; } = [];
}

internal sealed class MediaItem
{
    /// <summary>
    /// 1 opens a group and 0 joins the group opened before it, so the order of the items in the
    /// list carries meaning.
    /// </summary>
    public int k { get; set; }
    /// <summary>Minutes since 1970 UTC.</summary>
    public long ts { get; set; }
    /// <summary>
    /// Text, not a number: MediaDocuments normally writes four decimals, such as 45.5000, but also
    /// publishes one value that is not a number, so parsing has to allow for failure.
    /// </summary>
    public string la { get; set; } = "";
    public string lo { get; set; } = "";
    public string t { get; set; } = "";
    public string url { get; set; } = "";
    public Bilingual lib { get; set; } = new();
}

/// <summary>Facts about a generated race folder, for the server and the embedded start; not served.</summary>
internal sealed class GeneratedRaceInfo
{
    public int generator_version { get; set; }
    public int seed { get; set; }
    public int boats { get; set; }
    /// <summary>
    /// Null is written out as "days":null rather than left out, because the options ignore no
    /// value.
    /// </summary>
    public int? days { get; set; }
    public string public_url { get; set; } = "";
    /// <summary>
    /// A number here, while RaceInfo holds text under the same name; copying between the two needs
    /// a conversion.
    /// </summary>
    public long start_time { get; set; }
    public long end_time { get; set; }
}

internal static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static byte[] Serialize<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>
    /// The JSON literal null deserializes to a null reference and is turned into an exception here;
    /// malformed or zero-length input already throws JsonException inside the serializer.
    /// </summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) =>
        JsonSerializer.Deserialize<T>(utf8, Options) ?? throw new JsonException("empty document");

    /// <summary>
    /// T and Z are quoted as literals, and the invariant culture fixes digits, separators and
    /// calendar. For example, 86400 gives 1970-01-02T00:00:00Z.
    /// </summary>
    public static string Iso(long unixSeconds) =>
        DateTime.UnixEpoch.AddSeconds(unixSeconds).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Text without an offset is read as UTC and text with one is converted:
    /// 1970-01-01T02:00:00+01:00 gives 3600. The cast drops fractions of a second, and unreadable
    /// text throws FormatException.
    /// </summary>
    public static long ParseIso(string text) =>
        (long)(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal) - DateTime.UnixEpoch).TotalSeconds;
}
