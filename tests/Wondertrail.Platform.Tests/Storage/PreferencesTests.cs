/*
 * Tests the preference store and the file helpers beneath it against real files in new temporary
 * folders. The store tests write with one FilePreferences and read with another on the same path,
 * so what they see comes from the file and not from memory. The last two tests cover the flush by
 * a running game and the cleaning of the data folder path.
 */
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_RoundTripThroughTheFile_AndTypesAreKeptApart()
    {
        var dir = Harness.NewTempFolder();
        var path = Path.Combine(dir, "preferences.json");
        var log = new Log();
        var prefs = new FilePreferences(path, log);
        prefs.SetInt("credits", 9000);
        prefs.SetFloat("sensitivity", 0.35f);
        prefs.SetString("Name", "Ada \"the\" Explorer ✨");
        // JSON has no literal for NaN, so the store needs its own way to write it.
        prefs.SetFloat("odd", float.NaN);
        prefs.Save();

        var again = new FilePreferences(path, log);
        Assert.Equal(9000, again.GetInt("credits"));
        Assert.Equal(0.35f, again.GetFloat("sensitivity"));
        Assert.Equal("Ada \"the\" Explorer ✨", again.GetString("Name"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));

        // missing keys and keys of another type read as the default
        Assert.Equal(0, again.GetInt("nothing"));
        // The stored 9000 is an int and is not converted: asked for as a float, the key reads as
        // 0.
        Assert.Equal(0f, again.GetFloat("credits"));
        Assert.Equal(string.Empty, again.GetString("credits"));
        Assert.Equal(7, again.GetInt("nothing", 7));

        // A key holds one type at a time, so storing a string removes the int.
        again.SetString("credits", "x");
        Assert.Equal(0, again.GetInt("credits"));
        again.DeleteAll();
        again.Save();
        Assert.False(new FilePreferences(path, log).HasKey("Name"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, a value that does not fit its
    /// type, an unknown type name and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"credits\": {\"int\": \"many\"}}")]
    [InlineData("{\"credits\": {\"colour\": 1}}")]
    [InlineData("")]
    public void DamagedFile_IsLoggedSetAsideAndReplacedByAnEmptyStore(string content)
    {
        var dir = Harness.NewTempFolder();
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, content);
        var capture = new CaptureLogSink();

        var prefs = new FilePreferences(path, new Log().AddSink(capture));

        Assert.False(prefs.HasKey("credits"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
        // The damaged text must survive unchanged beside the new file, so that nothing is lost
        // when the store saves again.
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        prefs.SetInt("credits", 1);
        prefs.Save();
        Assert.Equal(1, new FilePreferences(path, new Log()).GetInt("credits"));
    }

    [Fact]
    public void AtomicWrite_LeavesNoTemporaryFileAndReplacesWholeContent()
    {
        var dir = Harness.NewTempFolder();
        var path = Path.Combine(dir, "a.dat");
        // The longer content goes first: writing three bytes over it in place would leave 997 old
        // ones behind.
        AtomicFile.WriteAllBytes(path, new byte[1000]);
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void AtomicWrite_FailingWriteKeepsTheOldFile()
    {
        var dir = Harness.NewTempFolder();
        var path = Path.Combine(dir, "a.dat");
        AtomicFile.WriteAllBytes(path, [9, 9]);
        // A directory occupies the temporary name that AtomicFile is about to use, which makes the
        // write fail. The name must match the helper's pattern of process id and thread id, or the
        // write succeeds and the test fails.
        Directory.CreateDirectory(path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(path, [1]));
        Assert.Equal([9, 9], File.ReadAllBytes(path));
    }

    [Fact]
    public void Runtime_FlushesChangedPreferencesAtTheEndOfTheFrame()
    {
        using var game = Harness.Start();
        // Nothing calls Save here; the single frame has to do it.
        game.Runtime.Prefs.SetInt("coins", 3);
        game.Frames(1);
        var file = Path.Combine(game.DataDir, "preferences.json");
        Assert.Equal(3, new FilePreferences(file, new Log()).GetInt("coins"));
    }

    [Fact]
    public void DataFolder_ReportsPathWithoutTrailingSeparator()
    {
        var dir = Harness.NewTempFolder();
        Assert.Equal(dir, new DataFolder(dir + "/").Path);
        Assert.False(new DataFolder(dir).Path.EndsWith('/'));
    }
}
