/*
 * Stores shader inputs in one dictionary keyed by integer id, the base for both a material and an
 * override block. String overloads turn the name into an id through Shader.PropertyToID and
 * forward to the id overloads; the typed setters end in Set, which replaces the entry and raises
 * version. Getters ignore the stored kind and return a default when the id is absent.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

public enum ShaderPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}

/// <summary>One named shader input.</summary>
public readonly record struct ShaderProperty(ShaderPropertyKind kind, Vector4 value, Texture? texture);

/// <summary>Named float, colour, vector and texture inputs of a shader, keyed by property id.</summary>
public class ShaderProperties
{
    private readonly Dictionary<int, ShaderProperty> _values = new();

    public IReadOnlyDictionary<int, ShaderProperty> values => _values;

    /// <summary>The same values as a concrete dictionary, so a device can walk them each frame without allocating.</summary>
    internal Dictionary<int, ShaderProperty> valueTable => _values;

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// The number travels in X with the other components zero, so GetVector on a float set to 0.5
    /// returns (0.5, 0, 0, 0).
    /// </summary>
    public void SetFloat(int id, float value) => Set(id, new ShaderProperty(ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0), null));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color c) => Set(id, new ShaderProperty(ShaderPropertyKind.Color, new Vector4(c.r, c.g, c.b, c.a), null));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, new ShaderProperty(ShaderPropertyKind.Vector, value, null));

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>
    /// A null texture is still stored as an entry: HasProperty then returns true although
    /// GetTexture returns null, as it does for an absent id.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Set(id, new ShaderProperty(ShaderPropertyKind.Texture, default, value));

    public bool HasProperty(string name) => _values.ContainsKey(Shader.PropertyToID(name));

    public bool HasProperty(int id) => _values.ContainsKey(id);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => _values.TryGetValue(id, out var v) ? v.value.X : 0f;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>
    /// An absent id gives white, so an unset tint leaves colours unchanged when multiplied, whereas
    /// GetVector gives zero for the same id.
    /// </summary>
    public Color GetColor(int id) => _values.TryGetValue(id, out var v) ? new Color(v.value.X, v.value.Y, v.value.Z, v.value.W) : Color.white;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) ? v.value : Vector4.Zero;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.texture : null;

    public void Clear()
    {
        _values.Clear();
        version++;
    }

    /// <summary>
    /// Merges rather than replaces: shared ids are overwritten, and entries that other lacks stay.
    /// Textures are shared by reference, and version rises once for the whole copy.
    /// </summary>
    protected void CopyFrom(ShaderProperties other)
    {
        foreach (var kv in other._values)
        {
            _values[kv.Key] = kv.Value;
        }

        version++;
    }

    internal void Set(int id, ShaderProperty p)
    {
        _values[id] = p;
        version++;
    }
}

/// <summary>A shader with its inputs. "_MainTex" and "_Color" are the standard texture and tint.</summary>
public sealed class Material : ShaderProperties
{
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    public Material(Shader shader)
    {
        this.shader = shader;
    }

    /// <summary>A copy with the same shader and inputs.</summary>
    public Material(Material source)
    {
        // These three live outside the property table, so CopyFrom does not bring them. Later
        // input changes on one material do not reach the other.
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        CopyFrom(source);
    }

    public string name { get; set; } = "";

    /// <summary>
    /// Changing this does not raise version, which tracks the inputs alone.
    /// </summary>
    public Shader shader { get; set; }

    /// <summary>Draw order bucket; higher draws later.</summary>
    public int renderQueue { get; set; } = 3000;

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Color color
    {
        get => HasProperty(ColorId) ? GetColor(ColorId) : Color.white;
        set => SetColor(ColorId, value);
    }
}

/// <summary>Per-renderer inputs that override its material's without copying the material.</summary>
public sealed class MaterialPropertyBlock : ShaderProperties
{
    /// <summary>
    /// Counts entries, not their values, so a block holding just a null texture is not empty.
    /// </summary>
    public bool isEmpty => values.Count == 0;
}
