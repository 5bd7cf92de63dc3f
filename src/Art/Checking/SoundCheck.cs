using System.Text.RegularExpressions;

namespace PuzzleIsland.Art.Checking;

/// <summary>What a decoded sound file measured.</summary>
/// <summary>What a decoded sound file measured; <paramref name="LowShare"/> is the share of its energy below <see cref="SoundCheck.LowHz"/>.</summary>
public sealed record SoundStats(double Seconds, int Channels, int SampleRate, double PeakDbfs, int FullScaleSamples, double LowShare = 0);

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

    /// <summary>Laptop and tablet speakers give out under about this frequency.</summary>
    public const double LowHz = 100;

    /// <summary>At most this share of a sound's energy may lie below <see cref="LowHz"/>: the rest would vanish on a small speaker.</summary>
    public const double MaxLowShare = 0.10;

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
        var low = new LowPass(LowHz, reader.SampleRate);
        double energy = 0, lowEnergy = 0;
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
            for (var f = 0; f + reader.Channels <= read; f += reader.Channels)
            {
                double mono = 0;
                for (var c = 0; c < reader.Channels; c++)
                    mono += buffer[f + c];
                mono /= reader.Channels;
                var l = low.Next(mono);
                energy += mono * mono;
                lowEnergy += l * l;
            }
            frames += read / reader.Channels;
        }
        var seconds = reader.SampleRate > 0 ? frames / (double)reader.SampleRate : 0;
        var dbfs = peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
        var lowShare = energy > 0 ? lowEnergy / energy : 0;
        return new SoundStats(seconds, reader.Channels, reader.SampleRate, dbfs, fullScale, lowShare);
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
        if (stats.LowShare > MaxLowShare)
            problems.Add(new ContentProblem(path, "", $"keeps {stats.LowShare:P0} of its energy below {LowHz} Hz, where a small speaker plays nothing (at most {MaxLowShare:P0})"));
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

    /// <summary>Two cascaded second-order Butterworth low-passes (24 dB per octave): what lies below the cut-off.</summary>
    private sealed class LowPass
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private readonly double[] _state = new double[8];

        public LowPass(double cutoff, int sampleRate)
        {
            var w = 2 * Math.PI * cutoff / Math.Max(1, sampleRate);
            var alpha = Math.Sin(w) / Math.Sqrt(2);
            var cos = Math.Cos(w);
            var a0 = 1 + alpha;
            _b0 = (1 - cos) / 2 / a0;
            _b1 = (1 - cos) / a0;
            _b2 = _b0;
            _a1 = -2 * cos / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Next(double x)
        {
            for (var stage = 0; stage < 2; stage++)
            {
                var s = stage * 4;
                var y = _b0 * x + _b1 * _state[s] + _b2 * _state[s + 1] - _a1 * _state[s + 2] - _a2 * _state[s + 3];
                _state[s + 1] = _state[s];
                _state[s] = x;
                _state[s + 3] = _state[s + 2];
                _state[s + 2] = y;
                x = y;
            }
            return x;
        }
    }
}
