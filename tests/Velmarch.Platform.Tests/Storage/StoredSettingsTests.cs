/*
 * Checks StoredSettings, a key-value store for ints, floats and strings kept in one JSON file.
 * Most tests change one instance, save it and open a second on the same path, so they see what
 * reached the disk and not what was in memory. Others put damaged, empty or unusual content in
 * place first and check the defaults, the copy kept aside and the log. Log.Capture redirects log
 * output to a sink until it is disposed.
 */
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => folder.File("settings.json");

    [Fact]
    public void Values_survive_a_restart_and_floats_keep_every_bit()
    {
        // Values that a careless text form would lose: negative zero, the smallest and largest
        // magnitudes, and NaN and the infinities, which JSON numbers cannot express.
        float[] floats =
        [
            0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f,
            BitConverter.Int32BitsToSingle(0x3F8CCCCD), float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];

        var first = new StoredSettings(SettingsPath);
        first.SetInt("volume", 7);
        first.SetInt("negative", int.MinValue);
        first.SetString("language", "Deutsch \"ä\" \\ 日本");
        first.SetString("empty", "");
        for (var i = 0; i < floats.Length; i++)
        {
            first.SetFloat("f" + i, floats[i]);
        }

        first.Save();

        var second = new StoredSettings(SettingsPath);
        Assert.Equal(7, second.GetInt("volume"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal("Deutsch \"ä\" \\ 日本", second.GetString("language"));
        Assert.True(second.HasKey("empty"));
        // A stored empty string is a value in its own right and must not give way to the fallback.
        Assert.Equal("", second.GetString("empty", "fallback"));
        for (var i = 0; i < floats.Length; i++)
        {
            // Compares bits because -0f equals 0f under ordinary comparison, which would hide a
            // lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat("f" + i)));
        }

        // Loading and reading must not count as changes, or the next Save would rewrite the file
        // for nothing.
        Assert.False(second.IsDirty);
    }

    [Fact]
    public void Random_float_bit_patterns_round_trip_exactly()
    {
        var settings = new StoredSettings(SettingsPath);
        var bits = new int[500];
        // A xorshift generator with a fixed seed, so every run tests the same 500 patterns and a
        // failure can be repeated. The seed must not be zero, as the generator would then yield
        // only zeros.
        var x = 0x12345678u;
        for (var i = 0; i < bits.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            bits[i] = (int)x;
            settings.SetFloat("k" + i, BitConverter.Int32BitsToSingle(bits[i]));
        }

        settings.Save();
        var reloaded = new StoredSettings(SettingsPath);
        for (var i = 0; i < bits.Length; i++)
        {
            var value = BitConverter.Int32BitsToSingle(bits[i]);
            var back = reloaded.GetFloat("k" + i);
            if (float.IsNaN(value))
            {
                // NaN has many bit patterns, and here it is enough that one comes back as NaN;
                // every other value must match bit for bit.
                Assert.True(float.IsNaN(back));
            }
            else
            {
                Assert.Equal(bits[i], BitConverter.SingleToInt32Bits(back));
            }
        }
    }

    [Fact]
    public void A_key_holds_one_kind_and_deletes_persist()
    {
        var settings = new StoredSettings(SettingsPath);
        Assert.Equal(42, settings.GetInt("missing", 42));
        Assert.Equal(0.5f, settings.GetFloat("missing", 0.5f));
        Assert.Equal("d", settings.GetString("missing", "d"));
        Assert.False(settings.HasKey("missing"));

        settings.SetInt("x", 1);
        // Setting a key as another kind replaces the old entry, so x is no longer an int
        // afterwards.
        settings.SetFloat("x", 2.5f);
        Assert.True(settings.HoldsFloat("x"));
        Assert.False(settings.HoldsInt("x"));
        Assert.Equal(2.5f, settings.GetFloat("x"));

        // A number of the other kind reads converted rather than falling back to the default.
        Assert.Equal(3, settings.GetInt("x", -1));
        settings.SetInt("whole", 7);
        Assert.Equal(7f, settings.GetFloat("whole", -1f));
        settings.SetString("text", "7");
        // Conversion is between numbers only: the text "7" is not parsed, so the default is
        // returned.
        Assert.Equal(-1, settings.GetInt("text", -1));

        settings.SetString("gone", "soon");
        settings.SetInt("kept", 3);
        settings.Save();

        // The key is already in the saved file, so this checks that the next save takes it out
        // there as well.
        settings.DeleteKey("gone");
        settings.Save();
        var reloaded = new StoredSettings(SettingsPath);
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(2.5f, reloaded.GetFloat("x"));
        Assert.True(reloaded.HoldsFloat("x"));
        Assert.Equal(3, reloaded.GetInt("kept"));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(new StoredSettings(SettingsPath).HasKey("kept"));
    }

    [Fact]
    public void Saves_only_when_something_changed()
    {
        var settings = new StoredSettings(SettingsPath);
        settings.Save();
        Assert.False(File.Exists(SettingsPath));

        settings.SetInt("a", 1);
        settings.Save();
        // The file is removed so that its return would reveal a write. Setting the same value
        // again and deleting an absent key are not changes, so Save must leave it missing.
        File.Delete(SettingsPath);

        settings.SetInt("a", 1);
        settings.DeleteKey("never-set");
        Assert.False(settings.IsDirty);
        settings.Save();
        Assert.False(File.Exists(SettingsPath));

        settings.SetInt("a", 2);
        settings.Save();
        Assert.Equal(2, new StoredSettings(SettingsPath).GetInt("a"));
    }

    [Fact]
    public void In_memory_settings_work_without_any_file()
    {
        // A null path means there is no file: Save does nothing visible and the values live only
        // in this instance.
        var settings = new StoredSettings(null);
        settings.SetString("name", "x");
        settings.Save();
        Assert.Equal("x", settings.GetString("name"));
        Assert.Null(settings.FilePath);
    }

    /// <summary>
    /// Covers broken or cut-off JSON, a root that is not an object, and sections or values of the
    /// wrong type. A fraction among the ints is damage too, not something to round.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"floats\":{\"a\":\"lots\"}}")]
    [InlineData("{\"strings\":{\"a\":5}}")]
    [InlineData("{\"ints\":[1]}")]
    public void Damaged_file_gives_defaults_and_is_kept_aside_on_save(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var log = new CapturingLogSink();
        using (Log.Capture(log))
        {
            var settings = new StoredSettings(SettingsPath);
            // The file is rejected as a whole: in the cut-off case a = 1 could still be made out,
            // yet the key counts as missing.
            Assert.False(settings.HasKey("a"));
            Assert.Equal(9, settings.GetInt("a", 9));
            // Loading alone leaves the damaged file where it is. It is set aside as .corrupt only
            // when a save is about to take its place.
            Assert.Equal(content, File.ReadAllText(SettingsPath));

            settings.SetInt("b", 2);
            settings.Save();
        }

        Assert.Equal(content, File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.Equal(2, new StoredSettings(SettingsPath).GetInt("b"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_kept_copy()
    {
        File.WriteAllText(SettingsPath + ".corrupt", "older");
        File.WriteAllText(SettingsPath, "garbage");
        using (Log.Capture(new CapturingLogSink()))
        {
            var settings = new StoredSettings(SettingsPath);
            settings.SetInt("b", 1);
            settings.Save();
        }

        Assert.Equal("older", File.ReadAllText(SettingsPath + ".corrupt"));
        // With .corrupt already taken, the new copy gets a numbered name, and the older one keeps
        // its content.
        Assert.Equal("garbage", File.ReadAllText(SettingsPath + ".corrupt.1"));
    }

    /// <summary>
    /// Empty, blank and mark-only files hold nothing worth keeping, so they are treated as having
    /// no settings and not as damage.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("\uFEFF")]
    public void Empty_file_gives_defaults_and_nothing_is_kept_aside(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var settings = new StoredSettings(SettingsPath);
        settings.SetInt("a", 1);
        settings.Save();

        Assert.False(File.Exists(SettingsPath + ".corrupt"));
        Assert.Equal(1, new StoredSettings(SettingsPath).GetInt("a"));
    }

    [Fact]
    public void Unknown_sections_are_ignored_and_a_byte_order_mark_is_accepted()
    {
        // WriteAllText adds no byte order mark of its own by default, so the one at the start of
        // the string is what ends up in the file.
        File.WriteAllText(SettingsPath, "\uFEFF{\"version\":9,\"bools\":{\"x\":true},\"ints\":{\"a\":4},\"floats\":{\"f\":1e-3}}");
        var settings = new StoredSettings(SettingsPath);
        Assert.Equal(4, settings.GetInt("a"));
        Assert.Equal(1e-3f, settings.GetFloat("f"));
    }

    [Fact]
    public void Failed_save_is_logged_and_retried_later()
    {
        // A file where the folder should be: the save cannot succeed, but must not throw.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "settings.json");
        var log = new CapturingLogSink();
        // Opening settings on an unreachable path must work too and gives an empty store.
        var settings = new StoredSettings(path);
        settings.SetInt("a", 1);

        using (Log.Capture(log))
        {
            settings.Save();
        }

        // The change stays marked as unsaved, so a later Save tries again instead of skipping it
        // as already written.
        Assert.True(settings.IsDirty);
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
    }
}
