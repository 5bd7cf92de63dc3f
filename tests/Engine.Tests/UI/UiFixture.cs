/*
 * Sets up the scene that the UI tests share and offers helpers to fill and measure it. The
 * constructor sets the screen size before it makes the camera and the canvas, and the canvas takes
 * the camera from the property, so the camera must come first. Element is the general builder, and
 * Image calls it with centred anchors. Elements made after the last step are laid out as the tests
 * read them or step the world.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.UI;

/// <summary>A world with a main camera and a screen-space canvas pointed at it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        World = TestWorlds.Create();
        World.Screen.width = width;
        World.Screen.height = height;
        var camGo = new GameObject("Main Camera");
        Camera = camGo.AddComponent<Camera>();
        Camera.isMain = true;
        camGo.AddComponent<Physics2DRaycaster>();
        Canvas = MakeCanvas("Canvas", 0);
    }

    public World World { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int order)
    {
        var go = new GameObject(name) { layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// Adds the RectTransform and sets its anchors, pivot and size before T is added, so that the
    /// component finds its rectangle ready. Parenting with false keeps local values and does not
    /// preserve the world position.
    /// </summary>
    public T Element<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 size)
        where T : Component, new()
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchored;
        return go.AddComponent<T>();
    }

    /// <summary>A centred image of the given size.</summary>
    public Image Image(string name, Transform parent, Vector2 at, Vector2 size) =>
        Element<Image>(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);

    /// <summary>
    /// Drops the depth and keeps the pixel position, so that layout can be compared with screen
    /// sizes.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Steps once after the change so that canvas scale and layout follow the new size before the
    /// caller measures.
    /// </summary>
    public void Resize(int width, int height)
    {
        World.Screen.width = width;
        World.Screen.height = height;
        World.Step(0.016f);
    }
}
