using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The feedback brush both free-painting kinds paint with: a hidden "Paint Camera" that never clears looks at a
/// large plane on its own layer; while the finger is down the plane's material draws a brush spot along the
/// finger's path of the frame (given as fractions of the plane's size) over what the camera drew before. Sprites
/// read the camera's target as "_MaskTex" at their world position inside their "maskRect" window.
/// </summary>
public static class PaintPlane
{
    public const float CameraSize = 7.68f;
    public const float PlaneScale = 3;

    public static readonly int OffsetId = Shader.PropertyToID("_offset");
    public static readonly int IsDrawingId = Shader.PropertyToID("_isDrawing");
    public static readonly int PaintColorId = Shader.PropertyToID("_paintColor");
    public static readonly int MaskTexId = Shader.PropertyToID("_MaskTex");
    public static readonly int MaskRectId = Shader.PropertyToID("_MaskRect");

    /// <summary>The paint camera at (0, 0, −10) under <paramref name="parent"/>, drawing only <paramref name="paintLayer"/>.</summary>
    public static Camera CreateCamera(Transform parent, int paintLayer)
    {
        var go = new GameObject("Paint Camera");
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.cullingMask = paintLayer;
        camera.orthographicSize = CameraSize;
        camera.depth = -20;

        // Only the paint camera may see the plane: on screen it would show the brush spot itself.
        if (CrossPlatformInput.mainCamera is { } main)
        {
            GameUtility.RemoveMask(main, paintLayer);
        }

        return camera;
    }

    /// <summary>The plane under <paramref name="parent"/>, scale 3 (30 × 30 world units); returns its world width and height.</summary>
    public static GameObject CreatePlane(Transform parent, int paintLayer, Material material, out Vector2 planeScale)
    {
        var go = new GameObject("Paint Plane");
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(PlaneScale, PlaneScale, 1);
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Plane();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        GameUtility.SetLayer(go, paintLayer);
        var b = renderer.bounds;
        planeScale = new Vector2(b.extents.X * 2, b.extents.Y * 2);
        return go;
    }

    /// <summary>The world rectangle a paint texture covers: the paint camera's view for that texture's aspect.</summary>
    public static Vector4 MaskRect(Camera camera, Texture texture)
    {
        var halfH = camera.orthographicSize;
        var halfW = halfH * texture.width / Math.Max(1f, texture.height);
        var c = camera.transform.position;
        return new Vector4(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
    }

    /// <summary>The spot's place for the plane's material: this frame's and the previous frame's finger as fractions of the plane from its centre.</summary>
    public static Vector4 Offset(Vector2 planeCentre, Vector2 planeScale, Vector2 now, Vector2 before) =>
        new((now.X - planeCentre.X) / planeScale.X, (now.Y - planeCentre.Y) / planeScale.Y, (before.X - planeCentre.X) / planeScale.X, (before.Y - planeCentre.Y) / planeScale.Y);
}
