namespace PuzzleIsland.Engine;

/// <summary>Named sorting layers in drawing order; "Default" is always there.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };

    public static IReadOnlyList<string> all => Names;

    /// <summary>Sets the order of the named layers, after "Default" unless it is named among them.</summary>
    public static void Define(params string[] names)
    {
        lock (Names)
        {
            Names.Clear();
            if (Array.IndexOf(names, "Default") < 0)
            {
                Names.Add("Default");
            }

            Names.AddRange(names);
        }
    }

    /// <summary>The drawing rank of a layer; an unknown name is appended at the end.</summary>
    public static int Rank(string name)
    {
        lock (Names)
        {
            var i = Names.IndexOf(name);
            if (i < 0)
            {
                Names.Add(name);
                i = Names.Count - 1;
            }

            return i;
        }
    }
}
