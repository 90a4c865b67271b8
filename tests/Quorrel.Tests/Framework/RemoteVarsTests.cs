/*
 * Checks variables that are declared with a default, can be replaced by loaded text, and are
 * cached in SecurePrefs under a prefixed key. Add declares an id and prefers a usable cached text
 * over the default, Load and ForceSet change the value and its cache, and Get converts it to the
 * type asked for. Both RemoteVars and SecurePrefs are static, so the constructor resets them
 * before each test.
 */
using Quorrel.Engine.Core;
using Quorrel.Framework;

namespace Quorrel.Tests.Framework;

public sealed class RemoteVarsTests : IDisposable
{
    public RemoteVarsTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        RemoteVars.Clear();
    }

    public void Dispose() => RemoteVars.Clear();

    [Fact]
    public void A_declared_default_is_read_back_and_nothing_is_written_to_the_store()
    {
        RemoteVars.Add("x", 5L);
        Assert.Equal(5L, RemoteVars.Get<long>("x"));
        Assert.False(SecurePrefs.HasKey("RemoteVars_x"));
        Assert.Equal("RemoteVars_x", RemoteVars.GetSecurePrefsKey("x"));
    }

    [Fact]
    public void A_loaded_value_is_cached_in_the_store_and_wins_over_the_default_after_a_restart()
    {
        RemoteVars.Add("x", 5L);
        RemoteVars.Add("name", "plain");
        var asked = new List<(string, string)>();
        // The loader gets each id with its current value as text and returns the text to use.
        // "name" gets its own text back, so only "x" changes.
        RemoteVars.Load((id, text) => { asked.Add((id, text)); return id == "x" ? "7" : text; });

        Assert.Equal(new[] { ("x", "5"), ("name", "plain") }, asked);
        Assert.Equal(7L, RemoteVars.Get<long>("x"));
        Assert.Equal("7", SecurePrefs.GetString("RemoteVars_x"));

        // This plays a restart: the prefs are started afresh and the serialized block is the only
        // thing carried over. The cached 7 must then win over the default 5 when "x" is declared
        // again.
        var block = SecurePrefs.Serialize()!;
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        SecurePrefs.Deserialize(block);
        RemoteVars.Clear();
        RemoteVars.Add("x", 5L);
        Assert.Equal(7L, RemoteVars.Get<long>("x"));
    }

    [Fact]
    public void A_remote_or_cached_text_that_is_not_of_the_declared_type_is_ignored_and_not_cached()
    {
        // The unusable text is in the cache before Add runs, so Add has to reject it and keep the
        // default.
        SecurePrefs.SetString("RemoteVars_x", "not a number");
        using var log = new LogCapture();
        RemoteVars.Add("x", 5L);
        Assert.Equal(5L, RemoteVars.Get<long>("x"));

        // This text does not convert to a long, so value and cache stay as they were. It brings
        // the second warning, after the one from Add.
        RemoteVars.Load((id, text) => "9e99999");
        Assert.Equal(5L, RemoteVars.Get<long>("x"));
        Assert.Equal("not a number", SecurePrefs.GetString("RemoteVars_x"));
        Assert.Equal(2, log.Count(LogLevel.Warning));

        // A usable text is still accepted after the rejected ones, and it replaces the bad cache
        // entry.
        RemoteVars.Load((id, text) => "8");
        Assert.Equal(8L, RemoteVars.Get<long>("x"));
        Assert.Equal("8", SecurePrefs.GetString("RemoteVars_x"));
    }

    [Fact]
    public void Reading_or_forcing_an_undeclared_id_logs_and_changes_nothing()
    {
        using var log = new LogCapture();
        // An undeclared id gives the type's default, 0 for a long, and an error in the log instead
        // of an exception.
        Assert.Equal(0L, RemoteVars.Get<long>("y"));
        Assert.True(log.Contains(LogLevel.Error, "RemoteVars y does not exist."));

        RemoteVars.ForceSet("y", 3L);
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.False(RemoteVars.Contains("y"));
        Assert.False(SecurePrefs.HasKey("RemoteVars_y"));
    }

    [Fact]
    public void Force_set_changes_the_value_and_its_cache()
    {
        RemoteVars.Add("speed", 1.5f);
        RemoteVars.ForceSet("speed", 2.25f);
        Assert.Equal(2.25f, RemoteVars.Get<float>("speed"));
        // The cached text is written in the current culture, so it can be "2.25" or "2,25"
        // depending on where the test runs.
        Assert.Equal(2.25f.ToString(System.Globalization.CultureInfo.CurrentCulture), SecurePrefs.GetString("RemoteVars_speed"));
    }

    [Fact]
    public void Clear_forgets_declarations_but_keeps_the_cache()
    {
        RemoteVars.Add("x", 5L);
        RemoteVars.ForceSet("x", 9L);
        // Only the declarations go. The cached "9" stays, so declaring "x" again would find it.
        RemoteVars.Clear();
        using var log = new LogCapture();
        Assert.Equal(0L, RemoteVars.Get<long>("x"));
        Assert.True(log.Contains(LogLevel.Error, "RemoteVars x does not exist."));
        Assert.Equal("9", SecurePrefs.GetString("RemoteVars_x"));
    }

    [Fact]
    public void Declaring_twice_fails_and_a_text_that_does_not_convert_fails()
    {
        RemoteVars.Add("x", 5L);
        Assert.Throws<ArgumentException>(() => RemoteVars.Add("x", 6L));
        // ForceSet takes a text for an id declared with a long, and the mismatch shows only when
        // Get tries to convert it.
        RemoteVars.ForceSet("x", "five");
        Assert.Throws<FormatException>(() => RemoteVars.Get<long>("x"));
    }
}
