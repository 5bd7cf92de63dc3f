namespace PuzzleIsland.Engine;

/// <summary>
/// A sound by name, with its length in seconds; the device loads its samples from <see cref="path"/> when first
/// played. A clip made from a file reads its length from the file the first time it is asked for, so knowing
/// every sound by name costs no file reads at start-up.
/// </summary>
public sealed class AudioClip
{
    private float? _length;

    public AudioClip(string name, float length, string? path = null)
    {
        this.name = name;
        _length = length;
        this.path = path;
    }

    private AudioClip(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    /// <summary>A clip of an Ogg Vorbis file whose length is read when first needed.</summary>
    public static AudioClip FromFile(string name, string path) => new(name, path);

    public string name { get; }

    /// <summary>Seconds; 0 when unknown (a file that is not Ogg Vorbis logs one warning).</summary>
    public float length
    {
        get
        {
            if (_length == null)
            {
                var read = path == null ? null : OggInfo.ReadLength(path);
                if (read == null)
                {
                    Log.Warning($"Audio clip '{name}' could not be read as Ogg Vorbis; its length is unknown.");
                }

                _length = read ?? 0;
            }

            return _length.Value;
        }

        set => _length = value;
    }

    /// <summary>The file the samples come from; null for clips made by tests.</summary>
    public string? path { get; }

    /// <summary>The device's own object for the clip; null until first played.</summary>
    public object? native { get; set; }

    public override string ToString() => name;
}
