namespace PuzzleIsland.Engine;

/// <summary>
/// Base of everything a camera draws. A camera draws a renderer when its object's layer is in the camera's
/// culling mask, the renderer is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            sortingLayerID = SortingLayers.Rank(value);
        }
    }

    public int sortingLayerID { get; private set; }

    public int sortingOrder { get; set; }

    /// <summary>
    /// The material shared with other renderers (may be null: the standard one draws). Setting it gives up an own
    /// copy, so the next read of <see cref="material"/> copies the new one instead of handing out the shared one.
    /// </summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first read a copy of the shared one is made and used.</summary>
    public Material? material
    {
        get
        {
            if (_sharedMaterial != null && !_ownsMaterial)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }

        set => sharedMaterial = value;
    }

    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    /// <summary>Per-renderer shader inputs; null when none are set.</summary>
    public MaterialPropertyBlock? propertyBlock { get; private set; }

    public void SetPropertyBlock(MaterialPropertyBlock? block) => propertyBlock = block;

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (propertyBlock != null)
        {
            foreach (var kv in propertyBlock.values)
            {
                into.Set(kv.Key, kv.Value);
            }
        }
    }

    /// <summary>Kept for code that sets lighting options; 2D drawing has no lights, shadows or probes.</summary>
    public ShadowCastingMode shadowCastingMode { get; set; }

    public bool receiveShadows { get; set; }

    public LightProbeUsage lightProbeUsage { get; set; }

    public ReflectionProbeUsage reflectionProbeUsage { get; set; }

    /// <summary>The world-space box around what this renderer draws (z 0).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Adds this renderer's draw commands for a camera.</summary>
    public abstract void Collect(DrawList list, Camera camera);

    protected internal override void OnCloned()
    {
        if (_ownsMaterial && _sharedMaterial != null)
        {
            _sharedMaterial = new Material(_sharedMaterial);
        }

        if (propertyBlock != null)
        {
            var copy = new MaterialPropertyBlock();
            GetPropertyBlock(copy);
            propertyBlock = copy;
        }
    }
}

public enum ShadowCastingMode
{
    Off,
    On,
}

public enum LightProbeUsage
{
    Off,
    BlendProbes,
}

public enum ReflectionProbeUsage
{
    Off,
    BlendProbes,
}
