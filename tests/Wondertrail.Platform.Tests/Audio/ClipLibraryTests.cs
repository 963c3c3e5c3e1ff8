/*
 * Checks the clip library against the repository's real sound files and against small files
 * written to temporary folders. The content tests read the sounds folder by way of ContentRoot,
 * render what they find and hold it to limits on length, loudness and looping, so a change to a
 * sound file can fail them without any change to code. The remaining tests cover lookup by name,
 * late rendering, error messages and a round trip through a WAV file.
 */
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Audio.Synthesis;
using Wondertrail.Platform.Content;

namespace Wondertrail.Platform.Tests.Audio;

public class ClipLibraryTests
{
    /// <summary>
    /// Names listed here must exist in the content, must loop, and must last 30 to 90 seconds. A
    /// new piece of background music is held to those rules only once it is added.
    /// </summary>
    private static readonly string[] Music = ["MeadowTheme", "SpaceTheme", "MenuTheme", "CelebrationTheme"];

    private static readonly string[] Effects = ["Cheer", "Swoosh", "Chime", "TryAgain", "Click", "Pop", "Jump", "Sparkle", "Coin", "Footstep"];

    /// <summary>The repository's content folder, found above the test's build output.</summary>
    public static string ContentRoot() => Wondertrail.Testing.RepositoryFolder.Path("content");

    /// <summary>
    /// The cases come from the names in the sounds folder, so a newly added file is tested without
    /// being listed here.
    /// </summary>
    public static TheoryData<string> SoundFiles()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ClipLibrary(Path.Combine(ContentRoot(), "sounds")).Names)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Every_sound_file_renders_to_its_length_within_range_and_audible(string name)
    {
        var clip = new ClipLibrary(Path.Combine(ContentRoot(), "sounds")).Get(name);
        var samples = clip.GetSamples().Span;
        Assert.Equal(clip.Frames, samples.Length);

        // The sum is a double because a long clip adds millions of tiny squares, where a float
        // would lose precision.
        double sum = 0;
        var peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * s;
        }

        var rms = Math.Sqrt(sum / samples.Length);
        // The peak limit catches clipping and faint clips. The RMS limit below catches a clip that
        // has one loud click and is otherwise almost silent.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        var loops = Synthesizer.Read(File.ReadAllText(Path.Combine(ContentRoot(), "sounds", name + ".yaml"))).Loop;
        // Music is tested by name before the loop flag, since music loops as well and would
        // otherwise pass with as little as 8 seconds.
        if (Music.Contains(name))
        {
            Assert.InRange(clip.Length, 30f, 90f);
        }
        else if (loops)
        {
            // a character's song during a talk
            Assert.InRange(clip.Length, 8f, 90f);
        }
        else
        {
            Assert.InRange(clip.Length, 0.01f, 5f);
        }
    }

    [Fact]
    public void The_content_has_the_music_and_effects_the_scenes_name()
    {
        var library = ClipLibrary.FromContent(new ContentFolder(ContentRoot()));
        foreach (var name in Music.Concat(Effects))
        {
            Assert.True(library.Contains(name), $"no clip '{name}'");
        }

        foreach (var name in Music)
        {
            var file = Synthesizer.Read(File.ReadAllText(Path.Combine(library.Folder, name + ".yaml")));
            Assert.True(file.Loop, $"{name} is background music and must loop");
            foreach (var track in file.Tracks)
            {
                NoteParser.Parse(track.Notes, file.Patterns, track.Step, out var beats);
                // Start, beats and Length are all counted in beats. A missing Length makes the
                // comparison false, so looping music must state its length to pass.
                Assert.True(track.Start + beats <= file.Length, $"{name}: the {track.Instrument} track runs past the loop's end");
            }
        }
    }

    [Fact]
    public void Clips_are_found_by_name_kept_and_rendered_only_when_their_samples_are_asked_for()
    {
        var folder = Wondertrail.Testing.Harness.NewTempFolder();
        // Half a beat at the default tempo of 60 is 0.5 s, and the note's release may add up to
        // 0.2 s to the clip.
        File.WriteAllText(Path.Combine(folder, "Beep.yaml"), "tracks: [{instrument: sine, notes: 'A4:0.5'}]");
        var library = new ClipLibrary(folder);

        var clip = library.Get("Beep");
        Assert.Same(clip, library.Get("Beep"));
        // Get has read the description by now but made no samples. GetSamples is what turns
        // IsRendered true.
        Assert.False(clip.IsRendered);
        Assert.InRange(clip.Length, 0.5f, 0.7f);
        _ = clip.GetSamples();
        Assert.True(clip.IsRendered);

        // Names are case-sensitive, even where the file system is not.
        Assert.False(library.Contains("beep"));
        Assert.False(library.TryGet("Missing", out _));
        Assert.Throws<KeyNotFoundException>(() => library.Get("Missing"));

        library.Add(new AudioClip("Made", 8000, 1, new float[80]));
        Assert.Equal(["Beep", "Made"], library.Names);
    }

    [Fact]
    public void A_broken_description_is_reported_with_its_file_name_and_fault()
    {
        var folder = Wondertrail.Testing.Harness.NewTempFolder();
        File.WriteAllText(Path.Combine(folder, "Broken.yaml"), "tracks: [{instrument: kazoo, notes: 'A4'}]");
        // An unknown instrument must already fail in Get, not later when the samples are first
        // asked for.
        var error = Assert.Throws<InvalidDataException>(() => new ClipLibrary(folder).Get("Broken"));
        Assert.Contains("Broken.yaml", error.Message, StringComparison.Ordinal);
        Assert.Contains("kazoo", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exported_clip_reads_back_as_the_same_sound()
    {
        var content = new ContentFolder(ContentRoot());
        var path = Path.Combine(Wondertrail.Testing.Harness.NewTempFolder(), "coin.wav");
        ClipLibrary.ExportClip(content, "Coin", path);

        var original = ClipLibrary.FromContent(content).Get("Coin");
        var read = WavFile.Read("Coin", File.ReadAllBytes(path));
        Assert.Equal(original.SampleRate, read.SampleRate);
        // Equal frame counts are checked before the loop, which walks the first clip's samples and
        // indexes the second with the same number.
        Assert.Equal(original.Frames, read.Frames);
        var a = original.GetSamples().Span;
        var b = read.GetSamples().Span;
        for (var i = 0; i < a.Length; i++)
        {
            // Storing samples as 16-bit numbers rounds them. The allowance is one and a half steps
            // of 1 / 32767, about 0.00005.
            Assert.True(Math.Abs(a[i] - b[i]) <= 1.5f / short.MaxValue, $"sample {i}: {a[i]} became {b[i]}");
        }

        Assert.Throws<KeyNotFoundException>(() => ClipLibrary.ExportClip(content, "NoSuchClip", path));
        // These bytes carry the RIFF and WAVE marks but no usable chunk after them, so the reader
        // has to look past the header.
        Assert.Throws<InvalidDataException>(() => WavFile.Read("x", "RIFF0000WAVEjunk"u8));
    }
}
