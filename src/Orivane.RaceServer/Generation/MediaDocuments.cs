/*
 * Builds the list of medias that boats send during the race, and the small web pages that stand
 * for their videos. Build walks each chosen boat's track in steps of several days, takes a track
 * point at each step and turns it into one or more entries through Item. The first boat also gets
 * the fixed entries of AddShowcase, and one last entry belongs to no boat. Random choices come
 * from a generator seeded by race and boat, so the same inputs give the same list.
 */
using System.Globalization;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Generation;

/// <summary>Photos, sound recordings and videos sent from aboard, placed along the boats' tracks.</summary>
internal static class MediaDocuments
{
    /// <summary>
    /// Build picks numbers from 1 up to and including this count, so a picture has to exist under
    /// PhotoPath for each of them. The sound and video counts work the same way.
    /// </summary>
    public const int PhotoCount = 12;
    public const int SoundCount = 3;
    public const int VideoCount = 3;
    /// <summary>Larger fleets keep the media list to its first boats.</summary>
    public const int MaxBoatsWithMedias = 48;

    /// <summary>
    /// Relative, with two digits: 3 gives medias/photo_03.png. Sounds and videos are not padded, so
    /// 3 gives medias/sound_3.wav.
    /// </summary>
    public static string PhotoPath(int i) => "medias/photo_" + i.ToString("00", CultureInfo.InvariantCulture) + ".png";
    public static string SoundPath(int i) => "medias/sound_" + i.ToString(CultureInfo.InvariantCulture) + ".wav";
    public static string VideoPath(int i) => "medias/video_" + i.ToString(CultureInfo.InvariantCulture) + ".html";

    /// <summary>
    /// Boats come out in track order, each with an entry even if it has no medias. With no tracks
    /// at all the loop is skipped and only the unknown boat's entry remains; a track without points
    /// throws at its last-point lookup.
    /// </summary>
    public static MediaList Build(RaceSimulation race, int seed, string publicUrl)
    {
        // Joined without separators, and the media paths start without a slash, so the folder
        // constant has to end with one.
        string stream = publicUrl + RaceLayout.StreamFolder;
        var list = new MediaList();
        foreach (var track in race.Tracks.Take(MaxBoatsWithMedias))
        {
            // Each boat has its own generator, so the draws made for one do not shift those of the
            // next. Seed 5 and boat 7 give 162.
            var random = new Random(seed * 31 + track.Entrant.Id);
            var skipper = new SkipperMedias { id = track.Entrant.Id.ToString(CultureInfo.InvariantCulture) };
            long end = track.Points[^1].Time;
            // The first media falls 1.5 to 4.5 days after the start and the following ones 5 to 11
            // days apart, up to but not including the time of the last track point. A track that
            // ends before the first draw yields none.
            for (long t = race.StartTime + (long)((1.5 + 3 * random.NextDouble()) * 86400); t < end; t += (long)((5 + 6 * random.NextDouble()) * 86400))
            {
                // The entry takes both place and time from this point, not from t, so the two
                // agree with the track.
                var p = track.Points[track.IndexAt(t)];
                // Counted from 1: a media 1.5 days after the start truncates to 1 and is captioned
                // day 2.
                int day = (int)((t - race.StartTime) / 86400) + 1;
                string la = p.Latitude.ToString("F4", CultureInfo.InvariantCulture), lo = p.Longitude.ToString("F4", CultureInfo.InvariantCulture);
                long minutes = p.Time / 60;
                switch (random.Next(3))
                {
                    case 0:
                        // One to three pictures share a place and time, and only the first opens
                        // the group. They are drawn independently, so the same picture may come
                        // twice.
                        int pictures = 1 + random.Next(3);
                        for (int k = 0; k < pictures; k++)
                            skipper.medias.Add(Item(k == 0, minutes, la, lo, "dia", stream + PhotoPath(1 + random.Next(PhotoCount)),
                                $"Photos du bord, jour {day}", $"Pictures from aboard, day {day}"));
                        break;
                    case 1:
                        skipper.medias.Add(Item(true, minutes, la, lo, "aud", stream + SoundPath(1 + random.Next(SoundCount)),
                            $"Message vocal, jour {day}", $"Voice message, day {day}"));
                        break;
                    default:
                        skipper.medias.Add(Item(true, minutes, la, lo, "vid", stream + VideoPath(1 + random.Next(VideoCount)),
                            $"Vidéo du bord, jour {day}", $"Video from aboard, day {day}"));
                        // Passed as not first, so this picture joins the video's group instead of
                        // opening its own.
                        skipper.medias.Add(Item(false, minutes, la, lo, "dia", stream + PhotoPath(1 + random.Next(PhotoCount)),
                            "La vie à bord", "Life on board"));
                        break;
                }
            }
            // Runs after the boat's regular medias are drawn and consumes no random numbers, so it
            // leaves them unchanged.
            if (skipper.id == race.Tracks[0].Entrant.Id.ToString(CultureInfo.InvariantCulture))
                AddShowcase(skipper, track, race.StartTime, stream);
            list.skippers.Add(skipper);
        }
        // Stamped one hour after the start, converted from seconds to minutes; the place is fixed
        // because there is no track to read it from.
        list.skippers.Add(new SkipperMedias { id = UnknownBoatId, medias = [Item(true, (race.StartTime + 3600) / 60, "0", "0", "dia", stream + PhotoPath(1), "Bateau inconnu", "Unknown boat")] });
        return list;
    }

    /// <summary>A boat id no race has: its medias are ignored.</summary>
    public const string UnknownBoatId = "9999";

    /// <summary>A picture the server does not have.</summary>
    public const string MissingPhotoPath = "medias/photo_missing.png";

    /// <summary>A media of a kind the viewer does not know.</summary>
    public const string UnknownKindPath = "medias/note.txt";

    /// <summary>An address the viewer must not hand to the browser.</summary>
    public const string RefusedVideoUrl = "ftp://race.invalid/medias/video_1.mp4";

    /// <summary>
    /// The first boat's first day shows every case: one group of each kind with a missing picture and a media of
    /// an unknown kind, a video at an address that is not http, and an entry whose place cannot be read.
    /// </summary>
    private static void AddShowcase(SkipperMedias skipper, BoatTrack track, long start, string stream)
    {
        var showcase = new List<MediaItem>();
        // Days are a fraction counted from the start: 0.4 becomes 34560 seconds. A given latitude
        // replaces only the latitude text; time and longitude still come from the track.
        void Add(bool first, double days, string kind, string url, string fr, string en, string? latitude = null)
        {
            var p = track.Points[track.IndexAt(start + (long)(days * 86400))];
            showcase.Add(Item(first, p.Time / 60, latitude ?? p.Latitude.ToString("F4", CultureInfo.InvariantCulture),
                p.Longitude.ToString("F4", CultureInfo.InvariantCulture), kind, url, fr, en));
        }
        // The five calls at 0.4 resolve to the same track point, and only the first passes true,
        // which makes them one group of mixed kinds.
        Add(true, 0.4, "dia", stream + PhotoPath(1), "Le départ vu du bord", "The start seen from aboard");
        Add(false, 0.4, "dia", stream + MissingPhotoPath, "Photo perdue en route", "A picture lost on the way");
        Add(false, 0.4, "aud", stream + SoundPath(1), "Premier message vocal", "First voice message");
        Add(false, 0.4, "vid", stream + VideoPath(1), "Première vidéo", "First video");
        Add(false, 0.4, "txt", stream + UnknownKindPath, "Note de bord", "Log book note");
        Add(true, 0.7, "aud", stream + SoundPath(2), "La première nuit", "The first night");
        Add(true, 0.85, "vid", RefusedVideoUrl, "Vidéo à une adresse refusée", "A video at a refused address");
        Add(true, 0.9, "dia", stream + PhotoPath(2), "Position illisible", "Unreadable place", latitude: "45,5N");
        // Placed in front because these offsets, 0.4 to 0.9 days, come before the earliest regular
        // media at 1.5 days. Inserting the whole list at once keeps its order; inserting items
        // singly at 0 would reverse it.
        skipper.medias.InsertRange(0, showcase);
    }

    /// <summary>
    /// Place, kind, address and captions are all strings, so swapped arguments still compile;
    /// latitude comes before longitude and French before English.
    /// </summary>
    private static MediaItem Item(bool first, long minutes, string la, string lo, string kind, string url, string fr, string en) =>
        new() { k = first ? 1 : 0, ts = minutes, la = la, lo = lo, t = kind, url = url, lib = new Bilingual { fr = fr, en = en } };

    /// <summary>A short "video" page: the viewer opens video medias in the browser.</summary>
    public static byte[] VideoPage(int i) => System.Text.Encoding.UTF8.GetBytes($$"""
        <!DOCTYPE html>
        <html lang="fr"><head><meta charset="utf-8"><title>ORIVANE 2016 — vidéo {{i}}</title>
        <style>body{margin:0;background:#0b2545;color:#fff;font-family:sans-serif;text-align:center}svg{width:100%;max-width:800px}</style></head>
        <body><h1>ORIVANE 2016</h1>
        <svg viewBox="0 0 800 400" xmlns="http://www.w3.org/2000/svg">
        <rect width="800" height="220" fill="#5b8fc7"/><rect y="220" width="800" height="180" fill="#12406b"/>
        <g><polygon points="380,80 380,230 470,230" fill="#f4f4f4"/><rect x="350" y="230" width="140" height="12" fill="#222"/>
        <animateTransform attributeName="transform" type="rotate" values="-{{3 + i}} 420 240;{{3 + i}} 420 240;-{{3 + i}} 420 240" dur="{{3 + i}}s" repeatCount="indefinite"/></g>
        <path d="M0 250 Q 50 235 100 250 T 200 250 T 300 250 T 400 250 T 500 250 T 600 250 T 700 250 T 800 250 V 400 H 0 Z" fill="#1c5a8f">
        <animateTransform attributeName="transform" type="translate" values="0 0;-100 6;0 0" dur="4s" repeatCount="indefinite"/></path>
        </svg></body></html>
        """);
}
