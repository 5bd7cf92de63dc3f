namespace PuzzleIsland.Engine;

/// <summary>
/// A set of render layers (0..31), one bit per layer, as the queries and cameras take them; converts to and
/// from int. Layer names are a table the game fills at start (<see cref="SetLayerName"/>); the usual first
/// names are there from the start: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI".
/// </summary>
public readonly record struct LayerMask(int value)
{
    private static readonly string?[] Names = CreateNames();

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether the layer's bit is set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>Names a layer; an empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer));
        }

        lock (Names)
        {
            Names[layer] = string.IsNullOrEmpty(name) ? null : name;
        }
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names)
        {
            return Array.IndexOf(Names, name);
        }
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32)
        {
            return "";
        }

        lock (Names)
        {
            return Names[layer] ?? "";
        }
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
