using System.Text.RegularExpressions;

namespace PuzzleIsland.Art.Checking;

/// <summary>What a decoded sound file measured.</summary>
public sealed record SoundStats(double Seconds, int Channels, int SampleRate, double PeakDbfs, int FullScaleSamples);

/// <summary>Checks that a sound name resolves to an Ogg Vorbis file that plays as something a child can hear.</summary>
public static partial class SoundCheck
{
    public const double MinSeconds = 0.05;
    public const double MaxSeconds = 120;
    public const double MinPeakDbfs = -30;

    /// <summary>Below this peak nothing is heard at all: dither or an empty recording.</summary>
    public const double SilentDbfs = -60;

    /// <summary>More samples than this at full scale means the sound was clipped.</summary>
    public const int MaxFullScaleSamples = 5;

    private const float FullScale = 0.999f;

    /// <summary>Names are plain words: they become file names, so nothing may lead out of the audio folder.</summary>
    public static bool IsValidName(string name) => SoundName().IsMatch(name);

    public static string PathFor(string contentDir, string name) => Path.Combine(contentDir, "audio", name + ".ogg");

    /// <summary>Decodes the whole file and measures it.</summary>
    public static SoundStats Measure(string path)
    {
        using var reader = new NVorbis.VorbisReader(path) { ClipSamples = false };
        var buffer = new float[reader.Channels * 4096];
        long frames = 0;
        var peak = 0f;
        var fullScale = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                var v = Math.Abs(buffer[i]);
                if (v > peak)
                    peak = v;
                if (v >= FullScale)
                    fullScale++;
            }
            frames += read / reader.Channels;
        }
        var seconds = reader.SampleRate > 0 ? frames / (double)reader.SampleRate : 0;
        var dbfs = peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
        return new SoundStats(seconds, reader.Channels, reader.SampleRate, dbfs, fullScale);
    }

    /// <summary>Adds a problem for every way the named sound falls short; <paramref name="usedBy"/> says who asked for it.</summary>
    public static void Check(string contentDir, string name, string usedBy, List<ContentProblem> problems)
    {
        if (!IsValidName(name))
        {
            problems.Add(new ContentProblem(usedBy, name, "a sound name may hold only letters, digits, '_' and '-'"));
            return;
        }
        var path = PathFor(contentDir, name);
        if (!File.Exists(path))
        {
            problems.Add(new ContentProblem(path, "", $"missing (the sound '{name}' is used by {usedBy})"));
            return;
        }
        SoundStats stats;
        try
        {
            stats = Measure(path);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            problems.Add(new ContentProblem(path, "", $"does not decode as Ogg Vorbis: {e.Message}"));
            return;
        }
        if (stats.Seconds < MinSeconds || stats.Seconds > MaxSeconds)
            problems.Add(new ContentProblem(path, "", $"lasts {stats.Seconds:0.###} s; a sound must last {MinSeconds} s to {MaxSeconds} s"));
        if (stats.PeakDbfs < SilentDbfs)
            problems.Add(new ContentProblem(path, "", $"is silent (peak {Math.Max(stats.PeakDbfs, -200):0} dBFS)"));
        else if (stats.PeakDbfs < MinPeakDbfs)
            problems.Add(new ContentProblem(path, "", $"peaks at {stats.PeakDbfs:0.#} dBFS; too quiet (the peak must be above {MinPeakDbfs} dBFS)"));
        if (stats.FullScaleSamples > MaxFullScaleSamples)
            problems.Add(new ContentProblem(path, "", $"clips: {stats.FullScaleSamples} samples at full scale"));
    }

    /// <summary>The names in <c>content/audio/required.txt</c>, one a line; '#' starts a comment; no file means none.</summary>
    public static IReadOnlyList<string> RequiredNames(string contentDir)
    {
        var path = Path.Combine(contentDir, "audio", "required.txt");
        if (!File.Exists(path))
            return [];
        return File.ReadAllLines(path)
            .Select(l => (l.Contains('#') ? l[..l.IndexOf('#')] : l).Trim())
            .Where(l => l.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .ToList();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SoundName();
}
