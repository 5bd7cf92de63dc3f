using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace KivoLibs;

/// <summary>Places an object relative to a screen corner or edge, in world units, whatever the window's shape.</summary>
public sealed class SelfPositionableUI : Component
{
    private static float _oldOrtho = -1;
    private static int _oldHeight = -1;
    private static float _oldPpu;

    /// <summary>Offset from the anchor point, in world units.</summary>
    public Vector2 position;

    /// <summary>Anchor in screen fractions: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    private Vector2 origin;

    /// <summary>World units per screen pixel through the main camera (0 without one).</summary>
    public static float PPU
    {
        get
        {
            AppController.MainCamera ??= Camera.main;
            var camera = AppController.MainCamera;
            if (camera == null)
            {
                return 0;
            }

            var height = camera.pixelHeight;
            if (camera.orthographicSize != _oldOrtho || height != _oldHeight)
            {
                _oldOrtho = camera.orthographicSize;
                _oldHeight = height;
                _oldPpu = height == 0 ? 0 : 2 * camera.orthographicSize / height;
            }

            return _oldPpu;
        }
    }

    protected override void Awake()
    {
        origin = ComputeOrigin();
        transform.position = new Vector3(origin.X + position.X, origin.Y + position.Y, 0);
        world.screenChanged += Follow;
    }

    protected override void OnDestroy() => world.screenChanged -= Follow;

    /// <summary>The window changed shape: the same offset from the anchor, measured on the new screen.</summary>
    private void Follow()
    {
        var old = origin;
        origin = ComputeOrigin();
        transform.position += new Vector3(origin - old, 0);
    }

    public void ChangePosition(Vector2 p)
    {
        position = p;
        origin = ComputeOrigin();
        transform.localPosition = new Vector3(origin.X + p.X, origin.Y + p.Y, 0);
    }

    private Vector2 ComputeOrigin()
    {
        var ppu = PPU;
        var camera = AppController.MainCamera;
        var w = camera?.pixelWidth ?? world.Screen.width;
        var h = camera?.pixelHeight ?? world.Screen.height;
        return new Vector2(ppu * (anchor.X - 0.5f) * w, ppu * (anchor.Y - 0.5f) * h);
    }
}
