namespace PuzzleIsland.Engine;

/// <summary>A sound by name, with its length in seconds; the device loads its samples from <see cref="path"/> when first played.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? path = null)
    {
        this.name = name;
        this.length = length;
        this.path = path;
    }

    public string name { get; }

    /// <summary>Seconds; 0 when unknown.</summary>
    public float length { get; set; }

    /// <summary>The file the samples come from; null for clips made by tests.</summary>
    public string? path { get; }

    /// <summary>The device's own object for the clip; null until first played.</summary>
    public object? native { get; set; }

    public override string ToString() => name;
}
