using System.Numerics;

namespace PuzzleIsland.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Nothing,

    /// <summary>Keeps the colour of the target (there is no depth buffer to clear in 2D).</summary>
    Depth,
}

/// <summary>Points of a camera's frame where attached command lists run.</summary>
public enum CameraEvent
{
    /// <summary>After the camera's sorted renderers (its transparent pass).</summary>
    AfterForwardAlpha,

    /// <summary>Before the camera's sorted renderers, right after the clear.</summary>
    BeforeForwardAlpha,

    /// <summary>After everything else of the camera.</summary>
    AfterEverything,
}

/// <summary>
/// An orthographic camera looking down -z at its x, y. <see cref="orthographicSize"/> is half the view's height in
/// world units. Screen points are pixels from the bottom-left of the camera's target (the window or its
/// <see cref="targetTexture"/>); viewport points are 0..1.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _projectionOverride;
    private readonly List<(CameraEvent Event, CommandBuffer Buffer)> _commandBuffers = new();

    public float orthographicSize { get; set; } = 7.68f;

    /// <summary>Always true: cameras are orthographic (set for code that asks for it).</summary>
    public bool orthographic
    {
        get => true;
        set
        {
            if (!value)
            {
                Log.Warning("Only orthographic cameras are supported; the camera stays orthographic.");
            }
        }
    }

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Render layers drawn, one bit per layer; all by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth { get; set; }

    public RenderTexture? targetTexture { get; set; }

    /// <summary>The camera the game treats as the main one; when none is marked the first enabled camera is.</summary>
    public bool isMain { get; set; }

    public float nearClipPlane { get; set; } = -1000f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>The part of the target drawn into, 0..1 of its size from the bottom-left; all of it by default.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Width of the target (the window or <see cref="targetTexture"/>) in pixels.</summary>
    public int targetWidth => targetTexture?.width ?? gameObject.world.Screen.width;

    /// <summary>Height of the target in pixels.</summary>
    public int targetHeight => targetTexture?.height ?? gameObject.world.Screen.height;

    /// <summary>The viewport in pixels of the target, from its bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float w = targetWidth, h = targetHeight;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(rect.width * targetWidth);

    public int pixelHeight => (int)MathF.Round(rect.height * targetHeight);

    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    /// <summary>Maps view space to clip space; the orthographic one unless overridden.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projectionOverride ?? Matrix4x4.CreateOrthographic(2 * orthographicSize * aspect, 2 * orthographicSize, nearClipPlane, farClipPlane);
        set => _projectionOverride = value;
    }

    public bool hasProjectionOverride => _projectionOverride.HasValue;

    public void ResetProjectionMatrix() => _projectionOverride = null;

    /// <summary>Maps world space to view space (the camera's x, y at the origin).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, 0);
        }
    }

    public Matrix4x4 viewProjection => worldToCameraMatrix * projectionMatrix;

    /// <summary>The main camera of the world, or null.</summary>
    public static Camera? main => World.HasCurrent ? FindMain(World.Current) : null;

    public static Camera? FindMain(World world)
    {
        Camera? first = null;
        foreach (var c in world.FindObjectsOfType<Camera>())
        {
            if (!c.enabled)
            {
                continue;
            }

            if (c.isMain)
            {
                return c;
            }

            first ??= c;
        }

        return first;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world.X, world.Y, 0, 1), viewProjection);
        return new Vector3((clip.X + 1) / 2, (clip.Y + 1) / 2, world.Z - transform.position.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + (v.X * r.width), r.y + (v.Y * r.height), v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        var w = Vector4.Transform(new Vector4((viewport.X * 2) - 1, (viewport.Y * 2) - 1, 0, 1), inv);
        return new Vector3(w.X, w.Y, transform.position.Z + viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new((screen.X - r.x) / Math.Max(1, r.width), (screen.Y - r.y) / Math.Max(1, r.height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new(r.x + (viewport.X * r.width), r.y + (viewport.Y * r.height), viewport.Z);
    }

    /// <summary>
    /// Maps pixels of this camera's viewport (from its bottom-left) to world x, y on the camera's plane. Screen-space
    /// renderers (UI) multiply their pixel-space matrices by it so that what they hand the pipeline is in world space.
    /// </summary>
    public Matrix3x2 pixelToWorldMatrix
    {
        get
        {
            var origin = ViewportToWorldPoint(Vector3.Zero);
            var corner = ViewportToWorldPoint(Vector3.One);
            var r = pixelRect;
            var sx = (corner.X - origin.X) / Math.Max(1, r.width);
            var sy = (corner.Y - origin.Y) / Math.Max(1, r.height);
            return new Matrix3x2(sx, 0, 0, sy, origin.X, origin.Y);
        }
    }

    /// <summary>Renders this camera now, outside the frame's drawing (into its target texture).</summary>
    public void Render() => gameObject.world.Rendering.RenderCamera(this);

    /// <summary>Runs <paramref name="buffer"/> at <paramref name="evt"/> every time this camera renders, until removed.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _commandBuffers.Add((evt, buffer));

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _commandBuffers.Remove((evt, buffer));

    public void RemoveCommandBuffers(CameraEvent evt) => _commandBuffers.RemoveAll(c => c.Event == evt);

    public void RemoveAllCommandBuffers() => _commandBuffers.Clear();

    public int commandBufferCount => _commandBuffers.Count;

    public CommandBuffer[] GetCommandBuffers(CameraEvent evt)
    {
        var list = new List<CommandBuffer>();
        foreach (var c in _commandBuffers)
        {
            if (c.Event == evt)
            {
                list.Add(c.Buffer);
            }
        }

        return list.ToArray();
    }

    internal List<(CameraEvent Event, CommandBuffer Buffer)> commandBuffers => _commandBuffers;

    protected internal override void OnCloned() => _commandBuffers.Clear();
}
