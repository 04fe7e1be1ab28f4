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

    [Theory]
    [InlineData(12.34f, "12.3 kts")]
    [InlineData(99.96f, "100.0 kts")]
    [InlineData(100f, "-")]
    [InlineData(0f, "0.0 kts")]
    public void Speeds_in_knots_with_one_decimal(float speed, string text) => Assert.Equal(text, ActorTexts.Speed(speed));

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
        LanguageManager.Instance!.ActiveLanguage = "fr";
        Assert.Equal("24 901,7 mn", ActorTexts.Distance(24901.66f));
        var ruler = new SceneObject("Ruler").AddComponent<Orivane.Overlays.Ruler>();
        ruler.start = new Orivane.Geo.LatLong(10f, -30f);
        ruler.end = ruler.start.GetDestinationTo(45f, 2500000f);
        ruler.ComputePath();
        Assert.Equal("1 349,9 mn", ruler.nmText);
    }

    [Theory]
    [InlineData(7, "007°")]
    [InlineData(187, "187°")]
    [InlineData(360, "000°")]
    [InlineData(361, "-")]
    public void Headings_in_three_digits(int heading, string text) => Assert.Equal(text, ActorTexts.Heading(heading));

    [Theory]
    [InlineData(3, "+3", 45f)]
    [InlineData(-3, "-3", -45f)]
    [InlineData(0, "-", 0f)]
    [InlineData(127, "-", 0f)]
    public void A_change_of_rank_is_signed_coloured_and_pointed(int evolution, string text, float angle)
    {
        Assert.Equal(text, ActorTexts.Evolution(evolution));
        Assert.Equal(angle, ActorTexts.EvolutionAngle(evolution));
        Color expected = evolution switch { > 0 and < 127 => ActorTexts.EvolutionGain, < 0 => ActorTexts.EvolutionLoss, _ => ActorTexts.EvolutionNone };
        Assert.Equal(expected, ActorTexts.EvolutionColor(evolution));
    }

    [Fact]
    public void Unranked_and_out_of_race_boats_show_no_rank_and_unranked_ones_no_caption()
    {
        Assert.Equal("-", ActorTexts.Rank(new RankingData { rank = 4, status = 7 }));
        Assert.Equal("4", ActorTexts.Rank(new RankingData { rank = 4, status = 9 }));
        Assert.Equal("", ActorTexts.DistanceCaption(new RankingData { rank = 255 }));
        Assert.Equal("Distance to finish", ActorTexts.DistanceCaption(new RankingData { rank = 3 }));
    }

    [Fact]
    public void An_arrived_boat_shows_its_status_its_arrival_date_and_its_race_time_instead_of_its_figures()
    {
        _scene.Create(Boat(1));
        _scene.data.Config.race.startTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        _scene.actors.setDateTimeArrived("1", new DateTime(1970, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        _scene.Load(Block(1000, Report(1, Ranked(1) with { Status = 6, Evolution = -2 }, Fix(1000, 10, 20), Fix(1200, 10, 20))));
        _scene.At(1100);
        _scene.host.Step(3);

        ActorLabel label = _scene.Actor(1)._label!;
        Assert.False(label.infosGroup!.activeSelf);
        Assert.True(label.infosStatusGroup!.activeSelf);
        Assert.Equal("Arrived", label.statusText!.text);
        Assert.Equal("1970/01/02 at 03:04:05am UTC", label.statusDate!.text);
        Assert.Equal("in 1d 03h 04m 05s ", label.elapsedTime!.text);
        Assert.Equal("-2", label.evolution!.text);
        Assert.Equal(ActorTexts.EvolutionLoss, label.evolution.color);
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
        float direction = (30f + windOffBow) * Orivane.Geo.Constants.DegToRad;
        animation.UpdateConditions(new System.Numerics.Vector2(MathF.Sin(direction), MathF.Cos(direction)), windSpeed, true);

        Assert.Equal(roll, animation.rollIntensity, 0.01f);
    }
}
