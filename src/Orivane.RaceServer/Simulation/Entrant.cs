/*
 * Builds the fleet of a race: Fleet.Create turns a seed, a boat count and a race length into
 * Entrant records. One Random feeds the draws in sequence, so equal arguments rebuild the same
 * fleet, and adding or reordering a draw changes what follows it. BoatSimulator sails one Entrant
 * at a time: Id seeds its own random sequence, Skill scales the polar speed, and RetiresAfter and
 * StopsFor are compared with the seconds since the gun.
 */
namespace Orivane.RaceServer.Simulation;

/// <summary>One boat of the fleet: who sails it, how it looks, how well it goes, and what will happen to it.</summary>
internal sealed record Entrant
{
    public required int Id { get; init; }
    public required string Skipper { get; init; }
    /// <summary>
    /// The surname in capitals; only full names are checked for repeats, so two skippers can share
    /// it.
    /// </summary>
    public required string ShortName { get; init; }
    public required string Boat { get; init; }
    public required string Color { get; init; }
    public required string Nationality { get; init; }
    public required string BoatTexture { get; init; }
    /// <summary>0 and 1: older daggerboard designs; 2: foiling boats.</summary>
    public required int BoatType { get; init; }
    /// <summary>Fraction of the polar the skipper gets out of the boat.</summary>
    public required double Skill { get; init; }
    /// <summary>Seconds into the race at which the boat retires, if it does.</summary>
    public double? RetiresAfter { get; init; }
    /// <summary>Seconds into the race at which the boat stops for repairs, and for how long.</summary>
    public (double After, double Duration)? StopsFor { get; init; }
}

/// <summary>Invented skippers and boats: names are drawn from syllable-built lists, never from real people.</summary>
internal static class Fleet
{
    private static readonly string[] s_firstNames =
    [
        "Maëlle", "Yann", "Elouan", "Solenn", "Tristan", "Inès", "Gaël", "Nolwenn", "Bastien", "Clémence", "Aurélien", "Léna",
        "Marius", "Oriane", "Erwan", "Capucine", "Loïc", "Anouk", "Quentin", "Salomé", "Tanguy", "Armelle", "Corentin", "Isaure",
        "Hugo", "Pia", "Enzo", "Freya", "Matteo", "Saoirse", "Lars", "Aiko", "Tomás", "Ingrid", "Kenji", "Elspeth",
    ];
    private static readonly string[] s_surnamePrefixes =
        ["Ker", "Le ", "Dal", "Mor", "Tré", "Bel", "Lan", "Gwen", "Ros", "Pen", "Val", "Cor", "Mar", "Sten", "Hal", "Bru"];
    private static readonly string[] s_surnameSuffixes =
        ["vadec", "brisset", "maron", "gallou", "velin", "nérac", "doret", "forlan", "guéven", "tallec", "mevel", "varenne", "quiral", "sennet"];
    private static readonly string[] s_boatFirst =
        ["Écume", "Brise", "Cap", "Vent", "Étoile", "Houle", "Grand Largue", "Alizé", "Mistral", "Albatros", "Noroît", "Sillage", "Horizon", "Marée"];
    private static readonly string[] s_boatSecond =
        ["Vermeil", "d'Argent", "Boréal", "Azur", "Océane", "Solaire", "des Îles", "Austral", "Polaire", "Nacré", "Indigo", "Corail", "Opale", "Céleste"];
    private static readonly string[] s_nationalities =
        ["FRA", "FRA", "FRA", "GBR", "ITA", "ESP", "SUI", "BEL", "IRL", "GER", "NED", "JPN", "FIN", "SWE", "AUT", "HUN", "POL", "NOR", "DEN", "POR"];
    private static readonly string[] s_colors =
    [
        "#e6194b", "#3cb44b", "#ffe119", "#4363d8", "#f58231", "#911eb4", "#46f0f0", "#f032e6", "#bcf60c", "#fabebe",
        "#008080", "#e6beff", "#9a6324", "#fffac8", "#800000", "#aaffc3", "#808000", "#ffd8b1", "#000075", "#808080",
        "#ff6f61", "#2ec4b6", "#c9a227", "#5f0f40",
    ];

    public static IReadOnlyList<Entrant> Create(int seed, int count, double raceSeconds)
    {
        var random = new Random(seed * 104729 + 3);
        var usedNames = new HashSet<string>();
        var usedBoats = new HashSet<string>();
        // Math.Round sends halves to the even number: 4 boats (0.5) give no retirement, 12 (1.5)
        // and 20 (2.5) both give 2.
        int retirements = (int)System.Math.Round(count / 8.0);
        // The shuffle takes count draws before the first boat is made, so another count also
        // changes the names.
        var fates = Enumerable.Range(0, count).OrderBy(_ => random.Next()).ToArray();
        var entrants = new List<Entrant>(count);
        for (int i = 0; i < count; i++)
        {
            // The lists allow 36 × 16 × 14 = 8064 names. Repeats are redrawn until 5000 are in
            // use; after that they are accepted, so the loop ends for large fleets too.
            string first, last, name;
            do
            {
                first = s_firstNames[random.Next(s_firstNames.Length)];
                last = s_surnamePrefixes[random.Next(s_surnamePrefixes.Length)] + s_surnameSuffixes[random.Next(s_surnameSuffixes.Length)];
                name = first + " " + last;
            } while (!usedNames.Add(name) && usedNames.Count < 5000);
            string boat;
            int attempt = 0;
            do
            {
                boat = s_boatFirst[random.Next(s_boatFirst.Length)] + " " + s_boatSecond[random.Next(s_boatSecond.Length)];
                // Only 14 × 14 = 196 pairs exist. After 50 clashes the boat's own number is
                // appended, as in "Cap Azur 200", which no other boat can hold.
                if (++attempt > 50) boat += " " + (i + 1);
            } while (!usedBoats.Add(boat));

            int boatType = random.NextDouble() < 0.55 ? 2 : random.Next(2);
            // The place in the shuffle decides the fate: with 16 boats, places 0 and 1 retire,
            // place 2 stops for repairs and the rest sail on.
            int fate = Array.IndexOf(fates, i);
            // Initialisers run in written order and share random, so moving one changes the fleet.
            // The square root pulls Skill towards the top: a draw of 0.25 gives 0.855, times 0.9
            // for types 0 and 1. Retirement falls 6 to 56 % into raceSeconds; the stop begins at
            // 30 to 40 % and lasts 30 hours.
            entrants.Add(new Entrant
            {
                Id = i + 1,
                Skipper = name,
                ShortName = last.ToUpperInvariant(),
                Boat = boat,
                Color = i < s_colors.Length ? s_colors[i] : RandomColor(random),
                Nationality = s_nationalities[random.Next(s_nationalities.Length)],
                BoatTexture = LiveryName(i),
                BoatType = boatType,
                Skill = (boatType == 2 ? 1.0 : 0.9) * (0.71 + 0.29 * System.Math.Sqrt(random.NextDouble())),
                RetiresAfter = fate < retirements ? raceSeconds * (0.06 + 0.5 * random.NextDouble()) : null,
                StopsFor = fate == retirements && count >= 3 ? (raceSeconds * (0.3 + 0.1 * random.NextDouble()), 30 * 3600) : null,
            });
        }
        return entrants;
    }

    /// <summary>Boats beyond the first few dozen share liveries (and pictures), which keeps huge fleets small on disk.</summary>
    public const int DistinctLooks = 48;

    /// <summary>
    /// Index 0 and index 48 both give livery01.
    /// </summary>
    private static string LiveryName(int index) =>
        "livery" + (index % DistinctLooks + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The bounds hold for the whole number, so they confine the red byte only.
    /// </summary>
    private static string RandomColor(Random random) =>
        "#" + random.Next(0x202020, 0xE0E0E0).ToString("x6", System.Globalization.CultureInfo.InvariantCulture);
}
