using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Serving;

internal static class RaceFolder
{
    /// <summary>The generation facts of a race folder; a folder without them is not a generated race.</summary>
    public static GeneratedRaceInfo ReadInfo(string root)
    {
        string path = Path.Combine(root, RaceLayout.InfoFile);
        if (!File.Exists(path)) throw new ArgumentException($"{root} holds no generated race ({RaceLayout.InfoFile} is missing)");
        return Json.Deserialize<GeneratedRaceInfo>(File.ReadAllBytes(path));
    }
}
