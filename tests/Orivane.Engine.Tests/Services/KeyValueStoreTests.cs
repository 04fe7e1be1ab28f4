/*
 * Checks KeyValueStore, which keeps typed values in memory, loads them from a JSON file when
 * constructed and writes them out on Save. Most tests save or plant a file at StorePath, then
 * construct a new store on the same path to see what really reached the disk. Around that they
 * cover the damage a file can suffer: a leftover temporary file is deleted, an unreadable document
 * is moved aside, and a single bad value is dropped with a warning. Warnings and errors are
 * observed through Log.Capture, which has to be active before the call that logs.
 */
namespace Orivane.Engine.Tests.Services;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orivane-store-").FullName;

    /// <summary>
    /// The Orivane subfolder does not exist at first. Tests that plant a file create it themselves;
    /// the others depend on Save to create it.
    /// </summary>
    private string StorePath => Path.Combine(_folder, "Orivane", "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Sorted, because the file system promises no order. Directories are not listed.
    /// </summary>
    private string[] FilesInStoreFolder() =>
        Directory.GetFiles(Path.GetDirectoryName(StorePath)!).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Saved_values_are_read_back_by_a_new_store_with_their_types()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("version", "16:37:46 11/08/17");
        store.SetString("favorisList", "12,7,\"quoted\"");
        store.SetInt("tracks", 1);
        store.SetFloat("zoom", 0.35f);
        store.SetFloat("nan", float.NaN);
        // Setting a key with another type replaces the old entry: after the reload,
        // GetInt("retyped", -1) must give the fallback and not the earlier 3.
        store.SetInt("retyped", 3);
        store.SetString("retyped", "now a string");
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reopened = new KeyValueStore(StorePath);

        Assert.Equal("16:37:46 11/08/17", reopened.GetString("version"));
        Assert.Equal("12,7,\"quoted\"", reopened.GetString("favorisList"));
        Assert.Equal(1, reopened.GetInt("tracks"));
        Assert.Equal(0.35f, reopened.GetFloat("zoom"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("now a string", reopened.GetString("retyped"));
        Assert.Equal(-1, reopened.GetInt("retyped", -1));
        // The stored value is the float 0.35, and the getters do not convert between types, so
        // asking for an int gives the fallback.
        Assert.Equal(-1, reopened.GetInt("zoom", -1));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(reopened.HasKey("never"));
        Assert.Equal("fallback", reopened.GetString("never", "fallback"));

        // DeleteAll changes only the values in memory; the Save after it is what empties the file
        // for the next store.
        reopened.DeleteAll();
        Assert.True(reopened.Save());
        Assert.False(new KeyValueStore(StorePath).HasKey("version"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("payload", "");
        Assert.True(store.Save());
        // Planted after the store was constructed, so the clean-up at construction cannot remove
        // it and Save itself has to cope with an existing temporary file.
        File.WriteAllText(StorePath + ".tmp", "left over by a crash");

        // A reader racing the writer must only ever see a complete document, old or new. (Windows refuses
        // to rename over a file another process holds open, so the race is run where renames are atomic.)
        int incompleteReads = 0;
        bool stop = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                try
                {
                    if (!Json.TryParse(File.ReadAllBytes(StorePath), out Dictionary<string, object>? _, out _))
                        incompleteReads++;
                }
                catch (IOException)
                {
                    // A file shrinking under the reader: seen only when writes are not atomic.
                    incompleteReads++;
                }
            }
        });
        if (!OperatingSystem.IsWindows())
            reader.Start();
        // The payload grows by 500 characters each round, up to 200 * 500 = 100,000, so that old
        // and new documents differ in length and a partly written one would fail to parse.
        for (int i = 1; i <= 200; i++)
        {
            store.SetString("payload", new string('x', i * 500));
            Assert.True(store.Save());
        }
        Volatile.Write(ref stop, true);
        // On Windows the thread was never started, and Join on an unstarted thread throws; IsAlive
        // is false there and skips it.
        if (reader.IsAlive)
            reader.Join();

        Assert.Equal(0, incompleteReads);
        Assert.Equal(["settings.json"], FilesInStoreFolder());
        Assert.Equal(100_000, new KeyValueStore(StorePath).GetString("payload").Length);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_cleans_up()
    {
        // A directory in the place of the settings file makes the save fail on any platform,
        // without touching permissions. Constructing a store on such a path must not throw either.
        Directory.CreateDirectory(StorePath);
        var store = new KeyValueStore(StorePath);
        store.SetInt("tracks", 1);

        using (LogCapture log = Log.Capture())
        {
            Assert.False(store.Save());
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains(StorePath));
        }

        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(1, store.GetInt("tracks"));
        // This overload deletes only an empty directory, so it would throw if the failed save had
        // left something inside.
        Directory.Delete(StorePath);
        Assert.True(store.Save(), "The next save writes what the failed one could not.");
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("tracks"));
    }

    /// <summary>
    /// The temporary file is removed whether or not a settings file stands beside it, and its
    /// content is not used: with no settings file, tracks reads as the default 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_start(bool withSettingsFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        if (withSettingsFile)
            File.WriteAllText(StorePath, "{\"ints\": {\"tracks\": 1}}");
        File.WriteAllText(StorePath + ".tmp", "{\"ints\": {\"tra");

        var store = new KeyValueStore(StorePath);

        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(withSettingsFile ? ["settings.json"] : [], FilesInStoreFolder());
        Assert.Equal(withSettingsFile ? 1 : 0, store.GetInt("tracks"));
    }

    /// <summary>
    /// The root must be a complete JSON object. A truncated object, an array, null and a run of NUL
    /// characters all count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"tracks\": 1")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\0\0\0\0")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);

        KeyValueStore store;
        using (LogCapture log = Log.Capture())
        {
            store = new KeyValueStore(StorePath);
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains(".corrupt-"));
        }

        Assert.False(store.HasKey("tracks"));
        // The corrupt file is renamed rather than deleted, so its content can still be recovered
        // and the original path is free for the next save.
        string asidePath = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(asidePath));
        Assert.False(File.Exists(StorePath));

        // Zero is also what GetInt returns for a missing key, so HasKey is used to prove that the
        // value was stored.
        store.SetInt("tracks", 0);
        Assert.True(store.Save());
        Assert.True(new KeyValueStore(StorePath).HasKey("tracks"));
    }

    /// <summary>
    /// Bad entries are named as section.key, or by the section alone when the whole section has the
    /// wrong type, and are joined by a comma in one warning. The store is stricter than a plain
    /// Json read: the number 3 under strings is refused, not turned into "3". 1.5e40 is a valid
    /// JSON number but does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"tracks\": \"on\", \"wind\": 1}, \"strings\": {\"lang\": \"fr\"}}", "ints.tracks")]
    [InlineData("{\"ints\": {\"wind\": 1.5e40, \"keep\": 1}, \"strings\": {\"lang\": \"fr\"}}", "ints.wind")]
    [InlineData("{\"ints\": {\"keep\": 1}, \"floats\": \"many\", \"strings\": {\"lang\": \"fr\", \"bad\": 3}}", "floats, strings.bad")]
    public void A_value_of_the_wrong_type_costs_only_itself(string content, string named)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);

        KeyValueStore store;
        using (LogCapture log = Log.Capture())
        {
            store = new KeyValueStore(StorePath);
            Assert.Single(log.Messages, m => m.Level == LogLevel.Warning && m.Text.EndsWith(named + ".", StringComparison.Ordinal));
        }

        Assert.Equal("fr", store.GetString("lang"));
        // Each case holds one good int beside the bad entry: wind in the first, keep in the other
        // two.
        Assert.True(store.TryGetInt("wind", out _) || store.TryGetInt("keep", out _));
        Assert.True(File.Exists(StorePath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_store_in_memory_reads_and_writes_no_file()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("tracks", 1);
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("tracks"));
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void Corrupt_files_set_aside_within_the_same_second_do_not_overwrite_each_other()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using LogCapture log = Log.Capture();
        File.WriteAllText(StorePath, "first");
        // Construction alone moves the bad file aside, which frees the path for the second one.
        // Both runs normally fall within one second, so a name built only from the time to the
        // second would collide.
        _ = new KeyValueStore(StorePath);
        File.WriteAllText(StorePath, "second");
        _ = new KeyValueStore(StorePath);

        string[] asideContents = Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "settings.json.corrupt-*")
            .Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], asideContents);
    }

    [Fact]
    public void The_default_file_lives_in_the_user_configuration_folder()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _folder);
            Assert.Equal(Path.Combine(_folder, "Orivane", "settings.json"), KeyValueStore.DefaultPath);

            // The path is worked out again on each read, so the changed variable takes effect at
            // once. A relative value is ignored in favour of .config under the home folder.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/ignored");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".config", "Orivane", "settings.json"), KeyValueStore.DefaultPath);
        }
        finally
        {
            // The environment belongs to the whole process, so it is restored even when an
            // assertion fails. A null here removes the variable again if it was not set before.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
