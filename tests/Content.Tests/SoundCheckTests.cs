/*
 * Tests SoundCheck on fixture sounds, one sound per fault, and on lists of required names. Check
 * takes a content folder, a sound name and the user of that sound, and appends what it finds to a
 * problem list. It looks in the folder's audio subfolder, so SoundsContent first copies the
 * fixtures into that layout.
 */
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

public class SoundCheckTests
{
    /// <summary>Fixture sounds made with sox: a 0.3 s tone at -6 dBFS and its faulty cousins (low: the same at 50 Hz).</summary>
    [Theory]
    [InlineData("good", null)]
    [InlineData("quiet", "too quiet")]
    [InlineData("silent", "is silent")]
    [InlineData("short", "a sound must last 0.05 s to 120 s")]
    [InlineData("clipped", "clips")]
    [InlineData("low", "of its energy below 100 Hz")]
    [InlineData("corrupt", "does not decode as Ogg Vorbis")]
    [InlineData("missing", "missing (the sound 'missing' is used by test)")]
    public void A_sound_must_decode_and_be_audible_without_clipping(string name, string? message)
    {
        var problems = new List<ContentProblem>();

        SoundCheck.Check(Path.Combine(ContentPaths.Fixtures, "sounds", ".."), "sounds_" + name, "test", problems);
        SoundCheck.Check(SoundsContent(), name, "test", problems);

        // Problems of the first call are dropped here by the "sounds_" in their file name. Neither
        // the copied folder nor the fixtures have that text in their names, so the second call's
        // problems stay.
        var real = problems.Where(p => !p.File.Contains("sounds_")).ToList();
        if (message is null)
            Assert.Empty(real);
        else
            Assert.Contains(real, p => p.Message.Contains(message));
    }

    [Fact]
    public void The_good_tone_measures_as_made()
    {
        var stats = SoundCheck.Measure(Path.Combine(ContentPaths.Fixtures, "sounds", "good.ogg"));

        Assert.Equal(0.3, stats.Seconds, 0.01);
        Assert.Equal(1, stats.Channels);
        Assert.InRange(stats.PeakDbfs, -7, -5);
        Assert.Equal(0, stats.FullScaleSamples);
        Assert.InRange(stats.LowShare, 0, 0.01);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("fx/pop")]
    [InlineData("")]
    public void Names_that_are_not_plain_words_are_refused_before_any_file_is_touched(string name)
    {
        var problems = new List<ContentProblem>();

        SoundCheck.Check(ContentPaths.FixtureContent, name, "category.json", problems);

        // Exactly one problem means that a refused name is not also reported as a missing file.
        var problem = Assert.Single(problems);
        Assert.Contains("may hold only letters, digits", problem.Message);
    }

    [Fact]
    public void Required_names_come_one_a_line_and_a_missing_list_is_empty()
    {
        using var folder = new TempFolder();
        Assert.Empty(SoundCheck.RequiredNames(folder.Path));

        // Blank lines are skipped, spaces trimmed, text from '#' on ignored, and the repeated
        // fx_pop1 is listed once, in order of first appearance.
        folder.Write("audio/required.txt", "fx_pop1\n\n  fx_wrong7  # the wrong-drop buzz\n# a comment line\nfx_pop1\n");
        Assert.Equal(["fx_pop1", "fx_wrong7"], SoundCheck.RequiredNames(folder.Path));
    }

    /// <summary>The checker looks in &lt;content&gt;/audio; the fixture sounds live in Fixtures/sounds.</summary>
    private static string SoundsContent()
    {
        // The folder's name is fixed, so each theory row meets the files of the row before;
        // overwrite lets the copy succeed again.
        var dir = Path.Combine(Path.GetTempPath(), "pi-sounds-fixture");
        var audio = Path.Combine(dir, "audio");
        Directory.CreateDirectory(audio);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Fixtures, "sounds")))
            File.Copy(file, Path.Combine(audio, Path.GetFileName(file)), overwrite: true);
        return dir;
    }
}
