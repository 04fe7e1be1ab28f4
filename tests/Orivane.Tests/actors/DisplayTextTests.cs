/*
 * Tests the texts shown for a boat, first as direct calls on ActorTexts with values at the edges
 * of their ranges, then as read from the labels, cards, ruler and timeline of a scene. The scene
 * tests follow one path: create boats, load blocks of reports, set the clock, step the host and
 * read the text components. The last test is about motion, not text: it gives BoatAnimation a
 * heading and a wind and reads the roll.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.RaceServer.Formats;
using Orivane.Shell;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>What billboards and labels read: figures with their units, "-" for no value, the status block.</summary>
public sealed class DisplayTextTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The limit is checked on the speed itself, not on the rounded text: 99.96 is below 100 and
    /// reads "100.0 kts", while 100 reads as no value.
    /// </summary>
    [Theory]
    [InlineData(12.34f, "12.3 kts")]
    [InlineData(99.96f, "100.0 kts")]
    [InlineData(100f, "-")]
    [InlineData(0f, "0.0 kts")]
    public void Speeds_in_knots_with_one_decimal(float speed, string text) => Assert.Equal(text, ActorTexts.Speed(speed));

    /// <summary>
    /// Zero is a real distance and keeps its unit; a negative one and float.MaxValue read as no
    /// value.
    /// </summary>
    [Theory]
    [InlineData(24901.66f, "24 901.7 nm")]
    [InlineData(0f, "0.0 nm")]
    [InlineData(-1f, "-")]
    [InlineData(float.MaxValue, "-")]
    public void Distances_in_nautical_miles_with_a_space_between_thousands(float distance, string text) =>
        Assert.Equal(text, ActorTexts.Distance(distance));

    // The ruler and the billboards share the distance text: in French a decimal comma and the French unit.
    [Fact]
    public void Distances_take_the_decimal_mark_and_unit_of_the_language()
    {
        // The language is set before the texts are asked for, and the same distance as in the
        // English case now gives a comma and "mn".
        LanguageManager.Instance!.ActiveLanguage = "fr";
        Assert.Equal("24 901,7 mn", ActorTexts.Distance(24901.66f));
        var ruler = new SceneObject("Ruler").AddComponent<Orivane.Overlays.Ruler>();
        ruler.start = new Orivane.Geo.LatLong(10f, -30f);
        // The end lies 2,500,000 m from the start; at 1,852 m to the nautical mile that is
        // 1,349.89, shown as 1 349,9.
        ruler.end = ruler.start.GetDestinationTo(45f, 2500000f);
        ruler.ComputePath();
        Assert.Equal("1 349,9 mn", ruler.nmText);
    }

    [Fact]
    public void Arrivals_go_to_the_timeline_in_their_boats_colours_and_unreadable_or_unknown_ones_do_not()
    {
        _scene.Create(Boat(1), Boat(2));
        using var log = Log.Capture();
        // Only the first status can give an arrival: the time of the second cannot be read, and no
        // boat 9 was created. The unreadable one must leave its text, in quotes, in the log.
        _scene.setup.UpdateStatus(
        [
            new Status { actor_id = "1", time_status = "2016-11-20T10:00:00Z" },
            new Status { actor_id = "2", time_status = "soon" },
            new Status { actor_id = "9", time_status = "2016-11-21T10:00:00Z" },
        ]);

        var arrival = Assert.Single(_scene.clock.arrivals);
        Assert.Equal(new DateTime(2016, 11, 20, 10, 0, 0, DateTimeKind.Utc), arrival.utc);
        // The statuses above carry no colour, so this one has to come from the boat.
        Assert.Equal(Orivane.Timeline.ColorUtility.HexToColor("#3080e0"), arrival.colour);
        Assert.Contains(log.Messages, m => m.Text.Contains("\"soon\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A full turn of 360 is valid and wraps to 000, but 361 is out of range and is not wrapped to
    /// 001.
    /// </summary>
    [Theory]
    [InlineData(7, "007°")]
    [InlineData(187, "187°")]
    [InlineData(360, "000°")]
    [InlineData(361, "-")]
    public void Headings_in_three_digits(int heading, string text) => Assert.Equal(text, ActorTexts.Heading(heading));

    /// <summary>
    /// The angle follows the sign alone here, 45 degrees up or down. 127 is treated as no value,
    /// like zero, although it is positive.
    /// </summary>
    [Theory]
    [InlineData(3, "+3", 45f)]
    [InlineData(-3, "-3", -45f)]
    [InlineData(0, "-", 0f)]
    [InlineData(127, "-", 0f)]
    public void A_change_of_rank_is_signed_coloured_and_pointed(int evolution, string text, float angle)
    {
        Assert.Equal(text, ActorTexts.Evolution(evolution));
        Assert.Equal(angle, ActorTexts.EvolutionAngle(evolution));
        // The upper bound in the first arm matters: without it 127 would be expected in the colour
        // of a gain, and it belongs with zero in the last arm.
        Color expected = evolution switch { > 0 and < 127 => ActorTexts.EvolutionGain, < 0 => ActorTexts.EvolutionLoss, _ => ActorTexts.EvolutionNone };
        Assert.Equal(expected, ActorTexts.EvolutionColor(evolution));
    }

    [Fact]
    public void Unranked_and_out_of_race_boats_show_no_rank_and_unranked_ones_no_caption()
    {
        // Both boats hold rank 4, so only the status decides: 7 hides the rank and 9 leaves it.
        Assert.Equal("-", ActorTexts.Rank(new RankingData { rank = 4, status = 7 }));
        Assert.Equal("4", ActorTexts.Rank(new RankingData { rank = 4, status = 9 }));
        // A rank of 255 stands for an unranked boat and leaves the caption empty, with no dash.
        Assert.Equal("", ActorTexts.DistanceCaption(new RankingData { rank = 255 }));
        Assert.Equal("Distance to finish", ActorTexts.DistanceCaption(new RankingData { rank = 3 }));
    }

    // The list's row keeps its status texts in the figures' place, with the short date; the card has the full one.
    [Fact]
    public void Arrived_and_retired_boats_show_their_status_dates_and_race_time_or_last_position_instead_of_their_figures()
    {
        _scene.Create(Boat(1), Boat(2));
        // With the start at the epoch, the arrival on 2 January at 03:04:05 gives a race time of 1
        // day, 3 hours, 4 minutes and 5 seconds.
        _scene.data.Config.race.startTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        _scene.actors.setDateTimeArrived("1", new DateTime(1970, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // Boat 2 takes status 7 only from the second block, so its retirement is dated 1600 s,
        // that is 00:26:40. Boat 1 has its change of rank, -2, in that block alone, and the clock
        // at 2100 still reads it because the next block starts at 2200.
        _scene.Load(
            Block(1000, Report(1, Ranked(1) with { Status = 6 }, Fix(1000, 10, 20)), Report(2, Ranked(2), Fix(1000, -45.5, 12.25))),
            Block(1600, Report(1, Ranked(1) with { Status = 6, Evolution = -2 }, Fix(1600, 10, 20)), Report(2, Ranked(2) with { Status = 7 }, Fix(1600, -45.5, 12.25))),
            Block(2200, Report(1, Ranked(1) with { Status = 6 }, Fix(2200, 10, 20)), Report(2, Ranked(2) with { Status = 7 }, Fix(2200, -45.5, 12.25))));
        _scene.At(2100);
        // The card of boat 2 is built when the boat is selected, so without this call there would
        // be no card texts to read below.
        _scene.actors.SelectActor("2", false, false);
        _scene.host.Step(3);

        ActorLabel arrived = _scene.Actor(1)._label!;
        Assert.False(arrived.infosGroup!.activeSelf);
        Assert.True(arrived.infosStatusGroup!.activeSelf);
        // The race time ends with a space, which is part of the expected text.
        Assert.Equal(["Arrived", "01/02 03:04am UTC", "in 1d 03h 04m 05s "], new[] { arrived.statusText!.text, arrived.statusDate!.text, arrived.elapsedTime!.text });
        Assert.Equal("-2", arrived.evolution!.text);
        Assert.Equal(ActorTexts.EvolutionLoss, arrived.evolution.color);

        ActorLabel retired = _scene.Actor(2)._label!;
        Assert.Equal(["Retired", "01/01 12:26am UTC"], new[] { retired.statusText!.text, retired.statusDate!.text });
        // The row hides this line for a retired boat, while the card uses its own line of the same
        // name for the last position: -45.5 becomes 45°30.0'S and 12.25 becomes 012°15.0'E.
        Assert.False(retired.elapsedTime!.sceneObject.activeSelf);
        var card = (ActorBillboard)_scene.Actor(2).Billboards[0];
        Assert.Equal(["Retired", "1970/01/01 at 12:26:40am UTC", "Last position 45°30.0'S 012°15.0'E"],
            new[] { card.statusText!.text, card.statusDate!.text, card.elapsedTime!.text });
        Assert.True(card.elapsedTime.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]       // wind on the bow: no heel
    [InlineData(90f, 20f, 10f)]     // on the beam, from starboard
    [InlineData(270f, 20f, -10f)]
    [InlineData(95f, 20f, 7.0233f)] // used as 100°: steps of 10°, halves to the even step
    public void The_boat_heels_with_the_wind_on_its_beam(float windOffBow, float windSpeed, float roll)
    {
        var holder = new SceneObject("Boat");
        BoatAnimation animation = holder.AddComponent<BoatAnimation>();
        animation.SetHeading(30f, false);
        // The wind is given off the bow but passed as a direction on the map, with x east and y
        // north. With the boat on 30°, a beam wind of 90 becomes 120°, so the expected roll is
        // reached only if the heading is taken off again.
        float direction = (30f + windOffBow) * Orivane.Geo.Constants.DegToRad;
        animation.UpdateConditions(new System.Numerics.Vector2(MathF.Sin(direction), MathF.Cos(direction)), windSpeed, true);

        Assert.Equal(roll, animation.rollIntensity, 0.01f);
    }
}
