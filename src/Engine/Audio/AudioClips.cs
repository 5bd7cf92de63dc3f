namespace PuzzleIsland.Engine;

/// <summary>
/// Clips by name, loaded from &lt;content&gt;/audio/&lt;name&gt;.ogg once and kept. A missing clip logs one warning
/// and returns null every time. Tests can put clips of a chosen length with <see cref="Register"/>.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip?> _cache = new(StringComparer.Ordinal);

    /// <summary>The folder holding the .ogg files; defaults to the content root's "audio" folder.</summary>
    public string? folder { get; set; }

    /// <summary>The clips of the current world.</summary>
    public static AudioClips current => World.Current.Audio.clips;

    /// <summary>The clip of this name, or null (with one warning) when it has no file.</summary>
    public AudioClip? Load(string name)
    {
        if (_cache.TryGetValue(name, out var known))
        {
            return known;
        }

        AudioClip? clip = null;
        var dir = folder ?? ContentPaths.Audio;
        if (!IsPlainName(name))
        {
            Log.Warning($"Audio clip name '{name}' is not a plain file name; ignored.");
        }
        else if (dir == null)
        {
            Log.Warning($"Audio clip '{name}' not found: no content folder.");
        }
        else
        {
            var path = Path.Combine(dir, name + ".ogg");
            if (File.Exists(path))
            {
                clip = AudioClip.FromFile(name, path);
            }
            else
            {
                Log.Warning($"Audio clip '{name}' not found at {path}.");
            }
        }

        _cache[name] = clip;
        return clip;
    }

    /// <summary>Makes a clip known under its name (tests, generated sounds).</summary>
    public void Register(AudioClip clip) => _cache[clip.name] = clip;

    public bool IsLoaded(string name) => _cache.TryGetValue(name, out var c) && c != null;

    // Names come from game data: keep them inside the audio folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');
}
