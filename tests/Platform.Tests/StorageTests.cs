/*
 * Covers what is read from disk: saved preferences, settings assets and the JSON reader beneath
 * plain records. Preferences are tested through the static class, which follows the current world,
 * and directly through PreferenceStore, where a second instance on the same folder stands for a
 * restart. Damaged files must give default values and a warning, and the unreadable content is
 * moved aside under a ".bad" name. Settings assets are looked up by relative path under the
 * world's content folder, and paths that leave it are refused.
 */
using System.IO;
using Platform;
using Xunit;

namespace Platform.Tests;

public class StorageTests
{
    [Fact]
    public void PreferencesSurviveARestart()
    {
        string folder;
        using (var t = new TestWorld())
        {
            folder = t.UserData;
            Preferences.SetInt("appopened", Preferences.GetInt("appopened") + 1);
            Preferences.SetInt("Timeslaunched", 7);
            // The world is disposed by hand to imitate a shutdown, and again when t goes out of
            // scope, so World.Dispose has to bear a second call. The folder is deleted only then,
            // which is why the new world is opened inside this block.
            t.World.Dispose();
            using var again = new World(new ManualClock()) { UserDataPath = folder };
            Assert.Equal(1, Preferences.GetInt("appopened"));
            Assert.Equal(7, Preferences.GetInt("Timeslaunched"));
            Assert.Equal(-1, Preferences.GetInt("missing", -1));
        }
    }

    /// <summary>
    /// The third row is well-formed JSON, but an array where an object of names and values is
    /// needed, so it counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("{\"appopened\": 3, \"Times")]   // cut off mid-write
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0000\u0000")]
    public void ATornPreferencesFileIsReportedAndTreatedAsEmpty(string content)
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.UserData);
        File.WriteAllText(Path.Combine(t.UserData, PreferenceStore.FileName), content);

        Assert.Equal(0, Preferences.GetInt("appopened"));
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));

        Preferences.SetInt("appopened", 1);
        t.World.UserDataPath = t.UserData;   // a fresh store reads the file again
        Assert.Equal(1, Preferences.GetInt("appopened"));
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence that the following quote cannot finish, and 0xFF does
    /// not occur in UTF-8 at all, so those files are refused whole. The last row is read in part:
    /// its integers count, but a text and 1e12, which is too large for an int, cannot be held, so
    /// the file is also kept aside.
    /// </summary>
    public static TheoryData<string, byte[], int, bool> StoredFiles() => new()
    {
        // what, the file's bytes, "appopened" as read, whether the file is kept aside as it was
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. "{\"appopened\": 3, \"Timeslaunched\": 5}"u8], 3, false },
        { "bad byte in a name", [.. "{\""u8, 0xC3, .. "\": 1}"u8], 0, true },
        { "bad byte in a text", [.. "{\"appopened\": 3, \"x\": \""u8, 0xFF, .. "\"}"u8], 0, true },
        { "byte order mark alone", [0xEF, 0xBB, 0xBF], 0, true },
        { "entry that is no integer", "{\"appopened\": 3, \"Timeslaunched\": 5, \"name\": \"Ann\", \"big\": 1e12}"u8.ToArray(), 3, true },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void AStoredFileIsReadOrKeptAsideAndNothingInItIsLostAcrossARestart(string what, byte[] bytes, int opened, bool setAside)
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.UserData);
        var path = Path.Combine(t.UserData, PreferenceStore.FileName);
        File.WriteAllBytes(path, bytes);

        var store = new PreferenceStore(t.UserData);
        Assert.Equal(opened, store.GetInt("appopened"));
        // Saving rewrites the file from the values in memory, so anything the store could not hold
        // survives only in the copy kept aside.
        store.SetInt("appopened", opened + 1);

        var again = new PreferenceStore(t.UserData);
        Assert.Equal(opened + 1, again.GetInt("appopened"));
        // Both rows that yield 3 for "appopened" also contain "Timeslaunched" 5. In the other rows
        // nothing is read, so the default 0 comes back.
        Assert.Equal(opened == 3 ? 5 : 0, again.GetInt("Timeslaunched"));
        if (setAside)
        {
            Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path + ".bad"));
        }
        else
        {
            Assert.False(File.Exists(path + ".bad"), what + " should be read as it is");
            Assert.DoesNotContain(t.Lines, l => l.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void ASecondUnreadableFileNeverReplacesTheOneKeptBefore()
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.UserData);
        var path = Path.Combine(t.UserData, PreferenceStore.FileName);
        // With ".bad" already taken, the next unreadable file goes to ".bad2". Reading alone moves
        // it, without any save, so the plain path is empty afterwards.
        File.WriteAllText(path + ".bad", "first");
        File.WriteAllText(path, "second");

        Assert.Equal(0, new PreferenceStore(t.UserData).GetInt("appopened"));

        Assert.Equal("first", File.ReadAllText(path + ".bad"));
        Assert.Equal("second", File.ReadAllText(path + ".bad2"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AnUnfinishedTemporaryFileLeavesTheStoredValuesIntact()
    {
        using var t = new TestWorld();
        Preferences.SetInt("appopened", 4);
        // Only the finished file counts when loading; a half-written ".tmp" beside it must be
        // ignored rather than preferred or reported as the stored values.
        File.WriteAllText(Path.Combine(t.UserData, PreferenceStore.FileName + ".tmp"), "{\"appo");
        t.World.UserDataPath = t.UserData;
        Assert.Equal(4, Preferences.GetInt("appopened"));
    }

    /// <summary>
    /// The reader matches JSON keys to these public fields by name, so renaming a field breaks the
    /// files that use it.
    /// </summary>
    public sealed class ServerSettings
    {
        public string runtime = "";
        public int port;
        public bool verbose;
    }

    [Fact]
    public void SettingsAssetsLoadByPathIntoRecordsAndAreCached()
    {
        using var t = new TestWorld();
        var content = Path.Combine(t.UserData, "content");
        Directory.CreateDirectory(Path.Combine(content, "GlobalSettings"));
        // The port is given as text and must still become the integer 443. The key "unknown" has
        // no field and is skipped, and the absent "verbose" keeps its default.
        File.WriteAllText(Path.Combine(content, "GlobalSettings", "Server.json"), "{\"runtime\": \"example.test\", \"port\": \"443\", \"unknown\": [1]}");
        t.World.ContentPath = content;

        var settings = Resources.Load<ServerSettings>("GlobalSettings/Server");

        Assert.NotNull(settings);
        Assert.Equal("example.test", settings!.runtime);
        Assert.Equal(443, settings.port);
        Assert.False(settings.verbose);
        // Repeated loads return the same instance, so a change made to it by one caller is seen by
        // the others.
        Assert.Same(settings, Resources.Load<ServerSettings>("GlobalSettings/Server"));
        Assert.Null(Resources.Load<ServerSettings>("GlobalSettings/Missing"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("GlobalSettings/../../outside")]
    public void ResourcePathsThatLeaveTheContentFolderAreRefused(string path)
    {
        using var t = new TestWorld();
        var content = Path.Combine(t.UserData, "content");
        Directory.CreateDirectory(content);
        // The target exists one level above the content folder, so the null for both relative
        // paths comes from the refusal and not from a missing file. A rooted path needs the check
        // as well, because Path.Combine drops the base folder in front of one.
        File.WriteAllText(Path.Combine(t.UserData, "outside.json"), "{}");
        t.World.ContentPath = content;
        Assert.Null(Resources.Load<ServerSettings>(path));
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Keys missing from the text leave the field at its default, and a leading byte order mark is
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"enabled\": true, \"imageurl\": \"https://x.test/a.png\"}", true, "https://x.test/a.png")]
    [InlineData("{\"imageurl\": \"u\"}", false, "u")]
    [InlineData("{}", false, null)]
    [InlineData("\uFEFF{\"enabled\": true}", true, null)]
    public void TheJsonReaderFillsAPlainRecord(string json, bool enabled, string? url)
    {
        var record = Json.FromJson<Switch>(json);
        Assert.Equal(enabled, record.enabled);
        Assert.Equal(url, record.imageurl);
    }

    /// <summary>
    /// The text "null" is valid JSON but holds no record, so it is an error here instead of a null
    /// result.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"enabled\": ")]
    [InlineData("null")]
    public void InvalidJsonIsAClearError(string json)
    {
        Assert.False(Json.TryFromJson<Switch>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<System.FormatException>(() => Json.FromJson<Switch>(json));
    }

    public sealed class Switch
    {
        public bool enabled;
        public string? imageurl;
    }
}
