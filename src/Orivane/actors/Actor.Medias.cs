using System.Globalization;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Actors;

/// <summary>A boat's medias: the list's entries grouped by time and place, and the media button of its card.</summary>
public sealed partial class Actor
{
    /// <summary>Latest media time accepted: 2100-01-01 UTC, as for position records.</summary>
    private const long LatestMediaTime = 4_102_444_800;

    /// <summary>The boat's groups by timestamp.</summary>
    public readonly Dictionary<long, ActorMediaObject> _medias = [];

    /// <summary>The groups' timestamps, ascending.</summary>
    public readonly IndexData _mediasIndex = new();

    public int MediaGroupCount => _medias.Count;

    public static MediaType GetMediaType(string s) => s switch
    {
        "vid" => MediaType.VIDEO,
        "aud" => MediaType.AUDIO,
        "dia" => MediaType.DIAPO,
        _ => MediaType.UNKNOWN,
    };

    /// <summary>
    /// Groups the entries in list order: an entry with k = 1 opens a group unless it has the time of the group
    /// being built; any other entry joins the group before it. An entry that would open a group at an unreadable
    /// time or place is skipped with a log line, and the entries after it start afresh.
    /// </summary>
    public void AffectMedias(MediaObject[] mo)
    {
        ActorMediaObject? current = null;
        foreach (MediaObject entry in mo)
        {
            if (entry is null)
                continue;
            long time = entry.ts * 60;
            MediaType type = GetMediaType(entry.t);
            if (current is not null && (entry.k != 1 || time == current.timestamp))
            {
                Join(current, type, entry);
                continue;
            }
            if (current is not null)
                AddActorMediaObject(current);
            current = null;
            if (!TryPlace(entry, out LatLong? where, out string problem))
            {
                Log.Warning($"Média du bateau {Id} ignoré ({problem}) : ts {entry.ts}, la \"{entry.la}\", lo \"{entry.lo}\".");
                continue;
            }
            current = new ActorMediaObject(time, type, where);
            Join(current, type, entry);
        }
        if (current is not null)
            AddActorMediaObject(current);
        ShowMediaCount();
    }

    private static void Join(ActorMediaObject group, MediaType type, MediaObject entry)
    {
        if (type != group.mainType)
            group.mainType = MediaType.SEVERAL;
        group.AddSubMedia(type, entry.url ?? "", entry.lib ?? new MediaLib());
    }

    // The list writes its numbers with a point whatever the reader's culture.
    private static bool TryPlace(MediaObject entry, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LatLong? where, out string problem)
    {
        where = null;
        const NumberStyles number = NumberStyles.Float;
        if (entry.ts < 0 || entry.ts > LatestMediaTime / 60)
            problem = "date hors de 1970–2100";
        else if (!float.TryParse(entry.la, number, CultureInfo.InvariantCulture, out float latitude) || !float.IsFinite(latitude) || MathF.Abs(latitude) > 90f)
            problem = "latitude invalide";
        else if (!float.TryParse(entry.lo, number, CultureInfo.InvariantCulture, out float longitude) || !float.IsFinite(longitude) || MathF.Abs(longitude) > 180f)
            problem = "longitude invalide";
        else
        {
            where = new LatLong(latitude, longitude);
            problem = "";
            return true;
        }
        return false;
    }

    /// <summary>A group at a time already held replaces the one stored.</summary>
    public void AddActorMediaObject(ActorMediaObject amo)
    {
        if (!_medias.ContainsKey(amo.timestamp))
            _mediasIndex.AddData(amo.timestamp);
        _medias[amo.timestamp] = amo;
    }

    /// <summary>The groups in time order, each numbered by its place in the array.</summary>
    public ActorMediaObject[] GetMediasList()
    {
        var list = new ActorMediaObject[_mediasIndex.Indices.Count];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = _medias[_mediasIndex.Indices[i]];
            list[i].index = i;
        }
        return list;
    }

    /// <summary>The card's media button shows the album open or closed.</summary>
    public void ToggleMedia(bool value)
    {
        foreach (GenericBillboard generic in _billboards)
            (generic as ActorBillboard)?.ToggleMedia(value);
    }

    private void ShowMediaCount()
    {
        foreach (GenericBillboard generic in _billboards)
            (generic as ActorBillboard)?.SetMediaCount(_medias.Count);
    }
}
