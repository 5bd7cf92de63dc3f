using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>One draw as the recording device saw it, in drawing order.</summary>
public readonly record struct RecordedDraw(
    Camera? camera,
    RenderTexture? target,
    object? source,
    DrawKind kind,
    Texture? texture,
    string? textureName,
    Material? material,
    Color color,
    Bounds worldBounds,
    int sortingLayer,
    int sortingOrder);

/// <summary>
/// What one frame drew: every draw in order (camera passes, command lists, copies), and per camera the world
/// rectangle it showed. Tests read what is on screen from it.
/// </summary>
public sealed class RecordedFrame
{
    private readonly List<RecordedDraw> _draws = new();
    private readonly List<(Camera Camera, Rect View, RenderTexture? Target)> _cameras = new();

    public IReadOnlyList<RecordedDraw> draws => _draws;

    /// <summary>The cameras that rendered, with the world rectangle each showed and its target (null: the window).</summary>
    public IReadOnlyList<(Camera Camera, Rect View, RenderTexture? Target)> cameras => _cameras;

    /// <summary>Copies and clears made outside any camera (blits, GL.Clear).</summary>
    public int passesWithoutCamera { get; internal set; }

    internal void Reset()
    {
        _draws.Clear();
        _cameras.Clear();
        passesWithoutCamera = 0;
    }

    internal void Add(in RecordedDraw draw) => _draws.Add(draw);

    internal void AddCamera(Camera camera, Rect view, RenderTexture? target) => _cameras.Add((camera, view, target));

    /// <summary>The draws made by one camera, in order.</summary>
    public List<RecordedDraw> DrawsOf(Camera camera)
    {
        var list = new List<RecordedDraw>();
        foreach (var d in _draws)
        {
            if (d.camera == camera)
            {
                list.Add(d);
            }
        }

        return list;
    }

    /// <summary>
    /// Components of type <typeparamref name="T"/> drawn into the window by a camera, with their picture at least
    /// partly inside that camera's view; each once, in the order first drawn.
    /// </summary>
    public List<T> Visible<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var d in _draws)
        {
            if (d.source is T t && d.target == null && d.camera != null && InView(d) && !list.Contains(t))
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>True when the component was drawn into the window inside a camera's view.</summary>
    public bool IsVisible(object component)
    {
        foreach (var d in _draws)
        {
            if (ReferenceEquals(d.source, component) && d.target == null && d.camera != null && InView(d))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Components of type <typeparamref name="T"/> drawn anywhere (window or offscreen), each once.</summary>
    public List<T> Drawn<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var d in _draws)
        {
            if (d.source is T t && !list.Contains(t))
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The last draw of a component in this frame (what ends on top), or null.</summary>
    public RecordedDraw? LastDrawOf(object component)
    {
        for (var i = _draws.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_draws[i].source, component))
            {
                return _draws[i];
            }
        }

        return null;
    }

    /// <summary>Index in drawing order of a component's first draw, or -1.</summary>
    public int IndexOf(object component)
    {
        for (var i = 0; i < _draws.Count; i++)
        {
            if (ReferenceEquals(_draws[i].source, component))
            {
                return i;
            }
        }

        return -1;
    }

    private bool InView(in RecordedDraw d)
    {
        foreach (var c in _cameras)
        {
            if (c.Camera == d.camera)
            {
                var b = d.worldBounds;
                var v = c.View;
                return b.max.X >= v.xMin && b.min.X <= v.xMax && b.max.Y >= v.yMin && b.min.Y <= v.yMax;
            }
        }

        return false;
    }

    internal static Rect ViewOf(Matrix4x4 viewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inv))
        {
            return default;
        }

        var a = Vector4.Transform(new Vector4(-1, -1, 0, 1), inv);
        var b = Vector4.Transform(new Vector4(1, 1, 0, 1), inv);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
