/*
 * Checks the preference stores: an in-memory one and one on SQLite, both used through
 * CachedPreferences. Reads and writes go to a cache, and a save moves the pending changes to the
 * store, so most tests compare the live object with a reopened one. Theories over Stores hold both
 * kinds to the same contract; the facts after them cover failed saves, held saves, and SQLite's
 * locking, recovery and backup copies. Saves come from an explicit call, from the end of a frame
 * once a store is attached to a world, or from Dispose.
 */
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // Stores go first: disposing one writes its pending changes and closes its database, which
        // needs the folder to be there still.
        foreach (var d in _open) d.Dispose();
        _temp.Dispose();
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>A store of the named kind, plus a way to get what a restart (or a crash) would see.</summary>
    private (CachedPreferences Store, Func<CachedPreferences> Reopen) Make(string kind)
    {
        if (kind == "memory")
        {
            var m = new MemoryPreferences();
            // Reopen gives a new store holding what was saved, so pending changes are missing from
            // it as they would be after a restart.
            return (m, () => m.Reopen());
        }
        var path = _temp.File("prefs.db");
        var s = Track(new SqlitePreferences(path));
        // Opens a second store on the same file while the first is still open and undisposed. That
        // is what makes it stand for a crash: the first has had no chance to save on closing.
        return (s, () => Track(new SqlitePreferences(path)));
    }

    /// <summary>
    /// Registers the store for Dispose and hands it back, so that it can be wrapped around a
    /// constructor call.
    /// </summary>
    private SqlitePreferences Track(SqlitePreferences s) { _open.Add(s); return s; }

    [Theory, MemberData(nameof(Stores))]
    public void Saved_values_of_every_kind_come_back_after_reopening_with_exact_bits(string kind)
    {
        var (store, reopen) = Make(kind);
        store.SetInt("int.max", int.MaxValue);
        store.SetInt("int.min", int.MinValue);
        store.SetFloat("float", 0.1f);
        store.SetFloat("float.nan", float.NaN);
        store.SetFloat("float.negzero", -0f);
        store.SetFloat("float.inf", float.NegativeInfinity);
        store.SetString("text", "héllo \"quoted\" 'single' \n line");
        store.SetString("text.empty", "");
        // The key is itself a piece of SQL. It has to be stored as plain data, and the table must
        // still be there for the reads below.
        store.SetString("'; DROP TABLE preferences; --", "key with SQL in it");
        store.SetString("0_USER_COINS", "12|0|0|0");
        store.Save();

        var back = reopen();
        Assert.Equal(int.MaxValue, back.GetInt("int.max"));
        Assert.Equal(int.MinValue, back.GetInt("int.min"));
        // Compares bit patterns, so a float that went through rounded text and came back slightly
        // off would fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.GetFloat("float")));
        Assert.True(float.IsNaN(back.GetFloat("float.nan", 1f)));
        // -0f equals 0f under ==, so the sign is checked separately. The default of 1f makes a
        // lost key fail here too.
        Assert.True(float.IsNegative(back.GetFloat("float.negzero", 1f)));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("float.inf"));
        Assert.Equal("héllo \"quoted\" 'single' \n line", back.GetString("text"));
        Assert.True(back.HasKey("text.empty"));
        Assert.Equal("", back.GetString("text.empty", "default"));
        Assert.Equal("key with SQL in it", back.GetString("'; DROP TABLE preferences; --"));
        Assert.Equal("12|0|0|0", back.GetString("0_USER_COINS"));
        // Ten distinct keys were set above, so none was merged with another or dropped.
        Assert.Equal(10, back.Count);
    }

    [Theory, MemberData(nameof(Stores))]
    public void Reading_a_key_as_another_kind_or_a_missing_key_gives_the_default(string kind)
    {
        var (store, reopen) = Make(kind);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "7");
        store.Save();

        // The live store answers from its cache and the reopened one from what was loaded. Both
        // must treat kinds alike.
        foreach (var p in new[] { store, reopen() })
        {
            Assert.Equal(-1, p.GetInt("f", -1));
            // Nothing is converted: the text "7" does not become the number 7, and the caller's
            // default comes back.
            Assert.Equal(-1, p.GetInt("s", -1));
            Assert.Equal(-1f, p.GetFloat("i", -1f));
            Assert.Equal(-1f, p.GetFloat("s", -1f));
            Assert.Equal("none", p.GetString("i", "none"));
            Assert.Equal("none", p.GetString("f", "none"));
            Assert.Equal(-99, p.GetInt("missing", -99));
            Assert.Equal("", p.GetString("missing"));
            Assert.Equal(7, p.GetInt("i", -1));
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public void Changing_a_keys_kind_replaces_it(string kind)
    {
        var (store, reopen) = Make(kind);
        store.SetInt("k", 3);
        store.Save();
        store.SetString("k", "three");
        store.Save();
        var back = reopen();
        Assert.Equal("three", back.GetString("k"));
        // A key holds one kind at a time. The old 3 is gone, so the int read falls back to the
        // default 0.
        Assert.Equal(0, back.GetInt("k"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Unsaved_changes_are_visible_at_once_but_not_durable(string kind)
    {
        var (store, reopen) = Make(kind);
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("saved", 2);
        store.SetInt("unsaved", 5);
        store.DeleteKey("saved");
        // The live store has seen 1, then 2, then the delete, so the key is absent. The reopened
        // store below still has the saved 1, because neither later change was saved.
        Assert.False(store.HasKey("saved"));
        Assert.Equal(5, store.GetInt("unsaved"));
        Assert.True(store.HasUnsavedChanges);

        var crashed = reopen();
        Assert.Equal(1, crashed.GetInt("saved"));
        Assert.False(crashed.HasKey("unsaved"));
    }

    [Theory, MemberData(nameof(Stores))]
    public void DeleteKey_and_DeleteAll_are_durable_and_later_writes_survive_DeleteAll(string kind)
    {
        var (store, reopen) = Make(kind);
        store.SetInt("0_PLAYED_COUNT", 5);
        store.SetString("sdk_record", "{}");
        store.SetInt("gone", 1);
        store.Save();

        store.DeleteKey("gone");
        store.Save();
        // Checked on a reopened store, since the live cache would hide the key even if the delete
        // had not been written.
        Assert.False(reopen().HasKey("gone"));

        store.DeleteAll();
        store.SetInt("after", 9); // written after the wipe in the same batch: must not be wiped with it
        store.Save();
        var back = reopen();
        Assert.Equal(new[] { "after" }, back.Keys);
        Assert.Equal(9, back.GetInt("after"));
        Assert.Equal(-1, back.GetInt("0_PLAYED_COUNT", -1));
    }

    [Theory, MemberData(nameof(Stores))]
    public void Changes_are_written_at_the_end_of_the_frame_that_made_them(string kind)
    {
        var (store, reopen) = Make(kind);
        var world = new World();
        // Attaching ties saving to the world's frames. From here on Step flushes what changed, and
        // the test makes no Save call.
        store.Attach(world);
        var writer = world.CreateRoot("writer").AddComponent<WriteOnUpdate>();
        writer.Store = store;

        writer.Value = 41;
        world.Step(1 / 60.0);
        // The component wrote during its update and the flush came later in the same step, so
        // nothing is pending once Step returns.
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(41, reopen().GetInt("coins"));

        writer.Value = null; // a frame with no change writes nothing
        world.Step(1 / 60.0);
        store.SetInt("outside", 1); // made between frames: stays pending until the next frame ends
        Assert.True(store.HasUnsavedChanges);
        world.Step(1 / 60.0);
        Assert.Equal(1, reopen().GetInt("outside"));
    }

    private sealed class WriteOnUpdate : Component
    {
        public IPreferences? Store;
        public int? Value;
        protected internal override void OnUpdate()
        {
            // Clearing Value afterwards makes each assignment cause one write, so the next frame
            // has no change to save. Store must be set before Value, because it is used without a
            // null check.
            if (Value is { } v) Store!.SetInt("coins", v);
            Value = null;
        }
    }

    [Fact]
    public void A_failed_save_is_reported_and_keeps_the_changes_for_the_next_save()
    {
        var store = new MemoryPreferences();
        var log = new MemoryLogSink();
        Logger.AddSink(log);
        try
        {
            store.SetInt("a", 1);
            // Fails one save and is then used up, which is why it is set again before Save and why
            // the last TrySave succeeds without clearing it.
            store.FailNextSave = new IOException("disk full");
            Assert.False(store.TrySave());
            Assert.IsType<IOException>(store.LastSaveError);
            // A failed save must not drop the batch: the change stays pending and nothing has
            // reached the stored values.
            Assert.True(store.HasUnsavedChanges);
            Assert.Empty(store.Stored);

            store.FailNextSave = new IOException("disk full again");
            store.Save(); // the void form logs instead of throwing
            Assert.True(log.Contains("saving preferences failed"));

            Assert.True(store.TrySave());
            // A successful save also clears the error left by the earlier ones.
            Assert.Null(store.LastSaveError);
            Assert.Equal(1, store.Reopen().GetInt("a"));
        }
        finally { Logger.RemoveSink(log); }
    }

    [Fact]
    public void A_save_blocked_by_another_writer_reports_failure_keeps_the_old_state_and_succeeds_later()
    {
        var path = _temp.File("prefs.db");
        // The short lock wait bounds how long the blocked TrySave below takes before it reports
        // failure.
        var store = Track(new SqlitePreferences(path, lockWait: TimeSpan.FromSeconds(1)));
        store.SetInt("a", 1);
        store.SetInt("b", 1);
        store.Save();

        // Another connection holds the write lock, so the next commit cannot happen.
        using var blocker = new SqliteConnection($"Data Source={path};Pooling=False");
        // Pooling is off in the connection string so that Close really ends this connection and
        // does not park it, still open, in a pool.
        blocker.Open();
        using (var pragma = blocker.CreateCommand()) { pragma.CommandText = "PRAGMA busy_timeout = 0"; pragma.ExecuteNonQuery(); }
        using var lockTx = blocker.BeginTransaction(System.Data.IsolationLevel.Serializable);
        // The uncommitted insert keeps the write lock with the blocker. It is rolled back later,
        // so the extra row is never seen.
        using (var w = blocker.CreateCommand()) { w.Transaction = lockTx; w.CommandText = "INSERT INTO preferences VALUES ('lock', 0, 0)"; w.ExecuteNonQuery(); }

        store.SetInt("a", 2);
        store.SetInt("b", 2);
        Assert.False(store.TrySave());
        Assert.True(store.HasUnsavedChanges);
        lockTx.Rollback();
        blocker.Close();

        // Reads the file through a fresh store before the retry. Two keys were changed, so a batch
        // that was only partly written would show as a mix of 1 and 2.
        using (var check = new SqlitePreferences(path))
        {
            Assert.Equal(1, check.GetInt("a"));
            Assert.Equal(1, check.GetInt("b"));
        }
        // No value is set again here: the changes kept from the failed attempt are what gets
        // written.
        Assert.True(store.TrySave());
        using var after = new SqlitePreferences(path);
        Assert.Equal(2, after.GetInt("a"));
        Assert.Equal(2, after.GetInt("b"));
    }

    [Theory]
    [InlineData("no file")]
    [InlineData("an empty file")]
    [InlineData("a database")]
    public void Every_open_keeps_the_write_ahead_log_and_waits_for_the_disk_at_each_save(string before)
    {
        var path = _temp.File("prefs.db");
        // SQLite accepts a zero-length file as a new database, so this case must not be treated as
        // damage, and RecoveredFrom has to stay null.
        if (before == "an empty file") File.WriteAllBytes(path, []);
        if (before == "a database")
            using (var earlier = new SqlitePreferences(path)) { earlier.SetInt("earlier", 7); Assert.True(earlier.TrySave()); }
        using (var store = new SqlitePreferences(path))
        {
            Assert.Null(store.RecoveredFrom);
            Assert.Equal("wal", store.Setting("journal_mode"));
            // SQLite reports synchronous=FULL as 2. Unlike the WAL mode, which is recorded in the
            // database, this setting belongs to the connection, so each open has to apply it
            // again. That is why both are checked once more after reopening.
            Assert.Equal("2", store.Setting("synchronous"));
            store.SetInt("now", 1);
            Assert.True(store.TrySave());
        }
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*-journal"));
        using var again = new SqlitePreferences(path);
        Assert.Equal(1, again.GetInt("now"));
        // Only the case that began with a database has the earlier value; the others fall back to
        // the default 0.
        Assert.Equal(before == "a database" ? 7 : 0, again.GetInt("earlier"));
        Assert.Equal("wal", again.Setting("journal_mode"));
        Assert.Equal("2", again.Setting("synchronous"));
    }

    [Fact]
    public void An_unreadable_database_file_is_moved_aside_and_a_fresh_store_opens()
    {
        var path = _temp.File("prefs.db");
        File.WriteAllText(path, "this is not a database, just text that happens to be here for a while.");
        var log = new MemoryLogSink();
        // The sink is registered before the store is built, because the recovery and its log line
        // happen in the constructor.
        Logger.AddSink(log);
        try
        {
            using var store = new SqlitePreferences(path);
            Assert.NotNull(store.RecoveredFrom);
            // RecoveredFrom is the path the bad file was moved to, and its content must survive
            // there for later inspection.
            Assert.StartsWith("this is not a database", File.ReadAllText(store.RecoveredFrom!));
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
            Assert.True(store.TrySave());
            Assert.True(log.Contains("unreadable"));
        }
        finally { Logger.RemoveSink(log); }
        using var again = new SqlitePreferences(path);
        // The first store was disposed at the end of the try block, so this open sees the
        // replacement database and has nothing to recover.
        Assert.Null(again.RecoveredFrom);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    [Theory]
    [InlineData("copy readable", true)]
    [InlineData("copy unreadable too", false)]
    [InlineData("no copy", false)]
    public void A_database_that_will_not_open_starts_from_the_last_good_copy_made_at_the_clean_close(string copy, bool restored)
    {
        var path = _temp.File("prefs.db");
        // There is no Save call here. Disposing writes both values and then leaves the last good
        // copy that the next assertion looks for.
        using (var first = new SqlitePreferences(path))
        {
            first.SetInt("coins", 120);
            first.SetString("passes", "[\"MainLine_PSDID_10001\"]");
        }
        Assert.True(File.Exists(path + SqlitePreferences.LastGoodSuffix));
        File.WriteAllText(path, "overwritten by something else entirely, no longer a database file at all");
        // The three cases part here: the copy is left intact, overwritten or deleted. Only the
        // first can bring the values back.
        if (copy == "copy unreadable too") File.WriteAllText(path + SqlitePreferences.LastGoodSuffix, "damaged as well, and not a database either");
        if (copy == "no copy") File.Delete(path + SqlitePreferences.LastGoodSuffix);

        var log = new MemoryLogSink();
        Logger.AddSink(log);
        try
        {
            using var store = new SqlitePreferences(path);
            Assert.NotNull(store.RecoveredFrom);
            Assert.Equal(restored, store.StartedFromLastGood);
            // With a readable copy both values return, 120 coins and the passes text. Otherwise
            // the store opens with no keys and the reads give their defaults.
            Assert.Equal(restored ? (120, "[\"MainLine_PSDID_10001\"]") : (0, ""), (store.GetInt("coins"), store.GetString("passes")));
            Assert.Equal(restored, log.Contains("started from the last good copy"));
            // Starting empty means data was lost, so it is logged as an error, and only when no
            // copy could be used.
            Assert.Equal(!restored, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("starting empty")));
            // Left unsaved on purpose: the store's disposal at the end of this block writes it,
            // and the reopen below proves that the replacement file works.
            store.SetInt("after", 1);
        }
        finally { Logger.RemoveSink(log); }
        // The store it started from is a working database again.
        using var again = new SqlitePreferences(path);
        Assert.Null(again.RecoveredFrom);
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void The_last_good_copy_is_also_made_every_interval_of_play_from_what_was_saved()
    {
        var path = _temp.File("prefs.db");
        using var host = new Engine.Hosting.HeadlessHost();
        var store = Track(new SqlitePreferences(path));
        store.Attach(host.World);
        // The interval is counted in the host's stepped time, so the test reaches it without
        // waiting. After 1 second there is no copy yet; at 2.5 seconds the 2-second mark has
        // passed and one has been made.
        store.BackUpEvery(host.World, TimeSpan.FromSeconds(2));
        store.SetInt("early", 1);
        host.StepSeconds(1);
        Assert.False(File.Exists(store.LastGoodPath));
        host.StepSeconds(1.5);
        store.SetInt("late", 2);     // after the copy: only in the database until the next one
        host.Step();

        Assert.Empty(Directory.GetFiles(_temp.Path, "*" + AtomicFile.TempSuffix));
        // The copy opens as a database of its own. It has the early value, saved by a frame before
        // the copy, while the late one reads as the default 0.
        using var copy = new SqlitePreferences(store.LastGoodPath);
        Assert.Equal((1, 0), (copy.GetInt("early"), copy.GetInt("late")));
    }

    [Fact]
    public void Held_saves_write_nothing_until_released_and_then_all_in_one()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var store = new MemoryPreferences();
        store.Attach(host.World);
        using (store.HoldSaves())
        {
            store.SetString("receipt", "r1");
            store.Save();
            host.Step();                 // the frame's end would flush
            // Holds nest: releasing this inner one must not end the outer one, so the coins stay
            // pending as well.
            using (store.HoldSaves()) store.SetInt("coins", 400);
            // While saves are held, TrySave returns true although nothing is written. A true
            // result means "no failure", not "on disk", so callers that need certainty must also
            // look at SavesHeld.
            Assert.True(store.TrySave());
            Assert.Empty(store.Stored);
            Assert.True(store.SavesHeld);
        }
        Assert.False(store.SavesHeld);
        Assert.True(store.TrySave());
        // The attempts made under the hold do not count as saves. One write carries the receipt
        // and the coins together, so they cannot be split by a crash in between.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(2, store.Stored.Count);
    }

    [Fact]
    public void Dispose_saves_what_is_pending_and_later_saves_report_failure()
    {
        var path = _temp.File("prefs.db");
        var store = new SqlitePreferences(path);
        store.SetString("k", "v");
        store.Dispose();
        using (var back = new SqlitePreferences(path))
            Assert.Equal("v", back.GetString("k"));

        // Setting a value on a disposed store still works on the cache. The save is what fails,
        // and it reports the ObjectDisposedException through LastSaveError instead of throwing it.
        store.SetString("k", "late");
        Assert.False(store.TrySave());
        Assert.IsType<ObjectDisposedException>(store.LastSaveError);
    }
}
