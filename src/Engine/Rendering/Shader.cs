namespace PuzzleIsland.Engine;

/// <summary>
/// A GLSL program by name: content/shaders/&lt;name&gt;.vs and &lt;name&gt;.fs (a missing vertex file means the
/// standard one). Property names are matched exactly; <see cref="PropertyToID"/> gives a stable integer for a name.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    private Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>Set by the device: false when the program failed to compile (then the standard one draws).</summary>
    public bool isSupported { get; set; } = true;

    public string? compileError { get; set; }

    public object? native { get; set; }

    /// <summary>The shader of this name; the same object every time.</summary>
    public static Shader Find(string name)
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var s))
            {
                s = new Shader(name);
                ByName[name] = s;
            }

            return s;
        }
    }

    public static IReadOnlyCollection<Shader> All()
    {
        lock (ByName)
        {
            return ByName.Values.ToArray();
        }
    }

    public static int PropertyToID(string property)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(property, out var id))
            {
                id = Names.Count;
                Names.Add(property);
                Ids[property] = id;
            }

            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (Ids)
        {
            return Names[id];
        }
    }
}
