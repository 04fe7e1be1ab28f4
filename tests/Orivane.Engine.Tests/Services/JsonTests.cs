/*
 * Checks how Json reads snake_case documents into plain objects with public fields, and how it
 * writes them back. Json.TryParse is the strict read: a value it cannot fit to its field makes the
 * call return false, with a null record and an error text. Json.TryParseForgiving fails only when
 * the document as a whole is unusable; otherwise it keeps initial values and lists the places
 * where it did so. Leg and RaceRecord are the shared targets, and their telling initial values,
 * such as 7 and -1, let a test distinguish a field left alone from one that was filled.
 */
namespace Orivane.Engine.Tests.Services;

public sealed class JsonTests
{
    public sealed class Leg
    {
        public string name = "";
        /// <summary>
        /// Starts at -1 because 0 is what a plain int would hold anyway; a -1 after a read proves
        /// that the initializer ran and nothing overwrote it.
        /// </summary>
        public int start_number = -1;
    }

    /// <summary>
    /// The field names are the JSON keys, letter for letter, so renaming a field changes which key
    /// fills it. The initial values are repeated as expected values in the tests below and must
    /// change together with them.
    /// </summary>
    public sealed class RaceRecord
    {
        public string file_config = "config.json";
        public int start_number = 7;
        public float notify_frequency = 30f;
        public bool live;
        public long start_time;
        public List<string> team_names = ["default"];
        public Leg? first_leg;
        public Leg[] legs = [];
    }

    [Fact]
    public void Keys_missing_from_the_document_keep_the_initial_values()
    {
        // C# evaluates arguments from left to right, so error is already assigned when it is
        // passed as the failure message, and a failed parse reports its own reason.
        Assert.True(Json.TryParse("{\"start_number\": 12}", out RaceRecord? record, out string error), error);

        Assert.Equal(12, record.start_number);
        Assert.Equal("config.json", record.file_config);
        Assert.Equal(30f, record.notify_frequency);
        Assert.Equal(["default"], record.team_names);
        Assert.Null(record.first_leg);
        Assert.Equal("", error);
    }

    [Fact]
    public void Snake_case_keys_fill_the_fields_of_the_same_name_and_unknown_keys_are_skipped()
    {
        // The wrongly cased keys come after file_config, so a match that ignored case or
        // underscores would overwrite the right value with "wrong". The start_time value is far
        // beyond the range of int and needs the long field.
        const string document = """
            {
              "file_config": "race/config.json",
              "FileConfig": "wrong", "fileConfig": "wrong",
              "start_time": 1479038400123,
              "live": true,
              "unknown": {"deep": [1, {"x": null}], "more": "text"},
              "team_names": ["a", "b"],
              "first_leg": {"name": "Lisbonne", "start_number": 3, "extra": 1},
              "legs": [{"name": "Cap Horn"}, {"start_number": 5}]
            }
            """;

        Assert.True(Json.TryParse(document, out RaceRecord? record, out string error), error);

        Assert.Equal("race/config.json", record.file_config);
        Assert.Equal(1479038400123L, record.start_time);
        Assert.True(record.live);
        Assert.Equal(["a", "b"], record.team_names);
        Assert.Equal("Lisbonne", record.first_leg!.name);
        Assert.Equal(3, record.first_leg.start_number);
        // Initial values apply to each array element separately: the first leg has no start_number
        // and keeps -1, the second has no name and keeps the empty string.
        Assert.Equal(["Cap Horn", ""], record.legs.Select(l => l.name));
        Assert.Equal([-1, 5], record.legs.Select(l => l.start_number));
    }

    [Fact]
    public void Numbers_given_as_strings_and_strings_given_as_numbers_are_read()
    {
        // Conversion works in both directions: "42" becomes the int 42, while the number 17
        // becomes the string "17". List elements follow the same rule, so 1 and true arrive as "1"
        // and "true".
        const string document = """{"start_number": "42", "notify_frequency": "12.5", "file_config": 17, "team_names": [1, true, "x"]}""";

        Assert.True(Json.TryParse(document, out RaceRecord? record, out string error), error);

        Assert.Equal(42, record.start_number);
        Assert.Equal(12.5f, record.notify_frequency);
        Assert.Equal("17", record.file_config);
        Assert.Equal(["1", "true", "x"], record.team_names);
    }

    [Fact]
    public void An_array_of_records_is_read_from_text_and_from_bytes()
    {
        const string document = """[{"name": "mer0"}, {"name": "vent1", "start_number": 2}]""";

        Assert.True(Json.TryParse(document, out List<Leg>? fromText, out string error), error);
        // The byte overload takes UTF-8 and is given an array target here, so the two calls cover
        // both input forms and both collection types.
        Assert.True(Json.TryParse(System.Text.Encoding.UTF8.GetBytes(document), out Leg[]? fromBytes, out error), error);

        Assert.Equal(["mer0", "vent1"], fromText.Select(l => l.name));
        Assert.Equal([-1, 2], fromBytes.Select(l => l.start_number));
    }

    /// <summary>
    /// The cases fall into three kinds: text that is not complete JSON, a root that is not an
    /// object (an array or null), and a well-formed object with one unusable value. The number
    /// 3000000000 belongs to the last kind, because an int ends at 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"start_number\": }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"start_number\": \"twelve\"}")]
    [InlineData("{\"start_number\": 3000000000}")]
    [InlineData("{\"legs\": {\"name\": \"not an array\"}}")]
    [InlineData("{\"file_config\": {\"nested\": 1}}")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void A_bad_document_is_an_error_value(string document)
    {
        bool parsed = Json.TryParse(document, out RaceRecord? record, out string error);

        Assert.False(parsed);
        Assert.Null(record);
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// Each document puts live after the bad value, so a true there proves that reading went on
    /// past it. The place is reported as type name, dot, field name. A null for file_config counts
    /// as unreadable too, so the field keeps "config.json".
    /// </summary>
    [Theory]
    [InlineData("{\"start_number\": \"twelve\", \"live\": true}", "RaceRecord.start_number")]
    [InlineData("{\"start_number\": 3000000000, \"live\": true}", "RaceRecord.start_number")]
    [InlineData("{\"file_config\": null, \"live\": true}", "RaceRecord.file_config")]
    [InlineData("{\"file_config\": {\"nested\": 1}, \"live\": true}", "RaceRecord.file_config")]
    [InlineData("{\"team_names\": \"a\", \"live\": true}", "RaceRecord.team_names")]
    [InlineData("{\"legs\": {\"name\": \"not an array\"}, \"live\": true}", "RaceRecord.legs")]
    public void A_forgiving_read_gives_an_unreadable_value_its_initial_value_and_keeps_the_rest(string document, string place)
    {
        Assert.True(Json.TryParseForgiving(document, out RaceRecord? record, out string error, out var defaulted), error);

        Assert.Equal([place], defaulted);
        Assert.True(record.live);
        // One check serves all the cases: whichever field was bad must hold its initial value, and
        // the fields missing from the document hold theirs anyway.
        Assert.Equal((7, "config.json", 0), (record.start_number, record.file_config, record.legs.Length));
        Assert.Equal(["default"], record.team_names);
    }

    [Fact]
    public void A_forgiving_read_leaves_an_unreadable_element_null_and_reads_its_neighbours()
    {
        const string document = """{"legs": [5, {"name": "Cap Horn", "start_number": {}}, null, {"name": "Leeuwin"}], "team_names": ["a", {}, 3]}""";

        Assert.True(Json.TryParseForgiving(document, out RaceRecord? record, out string error, out var defaulted), error);

        // Places are listed in document order. A bad element is named by element type and index,
        // as in Leg[0], but a bad field inside an element is named without the index, as in
        // Leg.start_number. A null element is reported like the number 5 before it.
        Assert.Equal(["Leg[0]", "Leg.start_number", "Leg[2]", "String[1]"], defaulted);
        Assert.Equal([null, "Cap Horn", null, "Leeuwin"], record.legs.Select(l => l?.name));
        Assert.Equal(-1, record.legs[1].start_number);
        Assert.Equal(["a", null!, "3"], record.team_names);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void A_forgiving_read_still_rejects_what_is_no_such_document(string document)
    {
        Assert.False(Json.TryParseForgiving(document, out RaceRecord? record, out string error, out _));
        Assert.Null(record);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void A_written_record_reads_back_with_its_snake_case_keys()
    {
        var record = new RaceRecord
        {
            file_config = "c.json",
            notify_frequency = float.NaN,
            start_time = -5,
            legs = [new Leg { name = "Leeuwin", start_number = 9 }],
        };

        string json = Json.Write(record);
        Assert.True(Json.TryParse(json, out RaceRecord? back, out string error), error);

        Assert.Contains("\"file_config\":\"c.json\"", json);
        Assert.Equal("c.json", back.file_config);
        Assert.True(float.IsNaN(back.notify_frequency));
        Assert.Equal(-5, back.start_time);
        Assert.Equal("Leeuwin", back.legs.Single().name);
        Assert.Equal(9, back.legs.Single().start_number);
    }
}
