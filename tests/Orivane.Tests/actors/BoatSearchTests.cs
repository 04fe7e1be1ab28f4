/*
 * Tests the boat search from the inside out: how a text is folded for comparison, how a boat
 * matches a folded query, and how the search field drives the list in a scene. The first two are
 * plain calls on BoatSearch. The last types through the scene's fake backend and steps the host so
 * that the field reads the input, then looks at the labels, the selection and the map. xUnit makes
 * a new instance for each case, so each has its own scene, released by Dispose.
 */
using Orivane.Actors;
using Orivane.Engine;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>Finding a boat from the ranking list: accents and case ignored, the list filtered as one types, Enter selects.</summary>
public sealed class BoatSearchTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes the scene's standard boat and overwrites the three texts the search is tested on, so
    /// its other data stay usable for Create.
    /// </summary>
    private static Orivane.Data.Actor Named(int id, string skipper, string boat, string team)
    {
        Orivane.Data.Actor named = Boat(id);
        (named.name, named.short_name, named.team) = (skipper, boat, team);
        return named;
    }

    /// <summary>
    /// Only the outer spaces go: the two inner ones of the first case stay. The barred l is lowered
    /// but keeps its bar, because Unicode does not decompose it into a letter and an accent as it
    /// does ó or ź.
    /// </summary>
    [Theory]
    [InlineData("  Étoile  Azur ", "etoile  azur")]
    [InlineData("NOROÎT", "noroit")]
    [InlineData("Ça", "ca")]
    [InlineData("Łódź", "łodz")]
    [InlineData("", "")]
    public void Texts_are_compared_without_accents_case_or_outer_spaces(string text, string folded) =>
        Assert.Equal(folded, BoatSearch.Folded(text));

    /// <summary>
    /// Matches expects a query that is already folded, so the test folds it first. Three spaces
    /// fold to an empty text, which is contained in any name.
    /// </summary>
    [Theory]
    [InlineData("hélène", true)]   // skipper, accent typed where the name has one
    [InlineData("HELENE", true)]   // case and missing accent
    [InlineData("noroit", true)]   // boat
    [InlineData("marée", true)]    // team
    [InlineData("zzz", false)]
    [InlineData("   ", true)]      // nothing typed finds every boat
    public void A_boat_is_found_by_skipper_boat_or_team(string query, bool found) =>
        Assert.Equal(found, BoatSearch.Matches(Named(1, "Hélène Dupré", "NOROÎT", "Marée Opale"), BoatSearch.Folded(query)));

    [Fact]
    public void Typing_filters_the_list_says_when_nothing_matches_and_enter_selects_the_best_ranked_match()
    {
        _scene.Create(Named(1, "Hélène Dupré", "NOROIT", "Marée Opale"), Named(2, "Marc Hélias", "ALIZE", "Alizé Indigo"),
            Named(3, "Jean Roux", "KERQUIRAL", "Sillage"));
        // Ranks differ from ids on purpose: boat 2 is first, boat 3 second and boat 1 third. "HEL"
        // fits boats 1 and 2, so Enter shows whether the choice goes by rank or by id.
        _scene.Load(Block(1000,
            Report(1, Ranked(3), Fix(1000, 10, 20), Fix(1200, 10, 20)),
            Report(2, Ranked(1), Fix(1000, 20, -30), Fix(1200, 20, -30)),
            Report(3, Ranked(2), Fix(1000, 30, -40), Fix(1200, 30, -40))));
        _scene.At(1100);
        var field = SceneObject.Find("SearchField")!.GetComponent<BoatSearchField>()!;
        // A row counts as listed while its label's object is active; filtering hides rows and does
        // not remove them.
        bool Listed(int id) => _scene.Actor(id)._label!.sceneObject.activeSelf;

        // Letters are shortcuts until the field takes the keys.
        _scene.backend.TypeText("x");
        _scene.host.Step();
        Assert.Equal("", field.query);
        Press(Key.LeftControl, Key.F);
        Assert.True(field.focused);

        _scene.backend.TypeText("HEL");
        _scene.host.Step(2);
        Assert.True(Input.textCaptured);
        Assert.Equal((true, true, false), (Listed(1), Listed(2), Listed(3)));

        // The query is now "HELene", folded to "helene": it still fits Hélène but no longer
        // Hélias.
        _scene.backend.TypeText("ene");
        _scene.host.Step();
        Assert.Equal((true, false, false), (Listed(1), Listed(2), Listed(3)));

        _scene.backend.TypeText("q");
        _scene.host.Step();
        // The search includes inactive objects, so a message left hidden fails on the assertion
        // below and not on a null reference.
        var noMatch = SceneObject.FindIncludingInactive("NoMatch")!;
        Assert.True(noMatch.activeSelf);
        Assert.Equal("No boat matches “HELeneq”", noMatch.GetComponent<Text>()!.text);

        // Four presses take the seven letters of "HELeneq" back to "HEL", in the case they were
        // typed.
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Assert.Equal("HEL", field.query);
        Assert.False(noMatch.activeSelf);

        Press(Key.Enter);
        Assert.False(field.focused);
        Assert.Equal("2", _scene.actors._idActorSelected);
        // The map has moved to the fix of boat 2, at latitude 20 and longitude -30, within half a
        // degree.
        Assert.Equal(20f, _scene.maps.CurrentMap.center.Latitude, 0.5f);
        Assert.Equal(-30f, _scene.maps.CurrentMap.center.Longitude, 0.5f);
        _scene.host.Step();
        Assert.False(Input.textCaptured);

        // Esc in the field clears the text: every boat is listed again.
        Press(Key.LeftControl, Key.F);
        Press(Key.Escape);
        Assert.Equal(("", true, true, true), (field.query, Listed(1), Listed(2), Listed(3)));
    }

    private void Press(params Key[] keys)
    {
        // All keys are down in the same frame, so Ctrl and F are seen together. The release gets
        // its own frame, so that pressing the same key again counts as a new press.
        foreach (Key key in keys)
            _scene.backend.SetKey(key, true);
        _scene.host.Step();
        foreach (Key key in keys)
            _scene.backend.SetKey(key, false);
        _scene.host.Step();
    }
}
