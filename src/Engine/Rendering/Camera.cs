using System.Numerics;

namespace PuzzleIsland.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Nothing,
}

/// <summary>
/// An orthographic camera looking down -z at its x, y. <see cref="orthographicSize"/> is half the view's height in
/// world units. Screen points are pixels from the bottom-left of the camera's target (the window or its
/// <see cref="targetTexture"/>); viewport points are 0..1.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _projectionOverride;

    public float orthographicSize { get; set; } = 7.68f;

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

    public int pixelWidth => targetTexture?.width ?? (gameObject.world.Screen.width);

    public int pixelHeight => targetTexture?.height ?? (gameObject.world.Screen.height);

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
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        var w = Vector4.Transform(new Vector4((viewport.X * 2) - 1, (viewport.Y * 2) - 1, 0, 1), inv);
        return new Vector3(w.X, w.Y, transform.position.Z + viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);

    /// <summary>Renders this camera now, outside the frame's drawing (into its target texture).</summary>
    public void Render() => gameObject.world.Rendering.RenderCamera(this);
}
