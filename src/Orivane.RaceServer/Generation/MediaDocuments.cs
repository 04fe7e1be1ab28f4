using System.Globalization;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Generation;

/// <summary>Photos, sound recordings and videos sent from aboard, placed along the boats' tracks.</summary>
internal static class MediaDocuments
{
    public const int PhotoCount = 12;
    public const int SoundCount = 3;
    public const int VideoCount = 3;
    /// <summary>Larger fleets keep the media list to its first boats.</summary>
    public const int MaxBoatsWithMedias = 48;

    public static string PhotoPath(int i) => "medias/photo_" + i.ToString("00", CultureInfo.InvariantCulture) + ".png";
    public static string SoundPath(int i) => "medias/sound_" + i.ToString(CultureInfo.InvariantCulture) + ".wav";
    public static string VideoPath(int i) => "medias/video_" + i.ToString(CultureInfo.InvariantCulture) + ".html";

    public static MediaList Build(RaceSimulation race, int seed, string publicUrl)
    {
        string stream = publicUrl + RaceLayout.StreamFolder;
        var list = new MediaList();
        foreach (var track in race.Tracks.Take(MaxBoatsWithMedias))
        {
            var random = new Random(seed * 31 + track.Entrant.Id);
            var skipper = new SkipperMedias { id = track.Entrant.Id.ToString(CultureInfo.InvariantCulture) };
            long end = track.Points[^1].Time;
            for (long t = race.StartTime + (long)((1.5 + 3 * random.NextDouble()) * 86400); t < end; t += (long)((5 + 6 * random.NextDouble()) * 86400))
            {
                var p = track.Points[track.IndexAt(t)];
                int day = (int)((t - race.StartTime) / 86400) + 1;
                string la = p.Latitude.ToString("F4", CultureInfo.InvariantCulture), lo = p.Longitude.ToString("F4", CultureInfo.InvariantCulture);
                long minutes = p.Time / 60;
                switch (random.Next(3))
                {
                    case 0:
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
                        skipper.medias.Add(Item(false, minutes, la, lo, "dia", stream + PhotoPath(1 + random.Next(PhotoCount)),
                            "La vie à bord", "Life on board"));
                        break;
                }
            }
            list.skippers.Add(skipper);
        }
        return list;
    }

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
