using System.Numerics;

namespace PuzzleIsland.Engine;

public enum DrawKind
{
    /// <summary>A textured rectangle: <see cref="DrawCommand.local"/> in local units, <see cref="DrawCommand.uv"/> in 0..1.</summary>
    Quad,

    /// <summary>A mesh in local units.</summary>
    Mesh,
}

/// <summary>
/// One thing to draw, in the order the pipeline sorted it. Renderers fill these; the graphics device draws them;
/// the recording device keeps them so tests can see what is on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;

    /// <summary>The component that asked for the draw (a sprite, a mesh renderer, a UI image...).</summary>
    public object? source;

    /// <summary>
    /// Local to world. The pipeline maps every command with its camera's view-projection, so screen-space
    /// renderers (UI) hand in world matrices too: their pixel matrix times <see cref="Camera.pixelToWorldMatrix"/>.
    /// </summary>
    public Matrix3x2 world;

    public float z;
    public Texture? texture;
    public Rect uv;
    public Rect local;
    public Mesh? mesh;
    public Material? material;
    public MaterialPropertyBlock? properties;
    public Color color;
    public bool flipX;
    public bool flipY;
    public int sortingLayer;
    public int sortingOrder;
    public int renderQueue;

    /// <summary>Order of collection; ties in the sort keep it.</summary>
    public long sequence;
}

/// <summary>A reusable list of draw commands; it keeps its storage so collecting a frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public Span<DrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand cmd)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = cmd;
        _items[Count].sequence = Count;
        Count++;
    }
}
