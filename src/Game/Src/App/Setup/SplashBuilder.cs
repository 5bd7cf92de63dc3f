/*
 * Builds the splash scene and runs its two small behaviours. Build leaves the root active but the
 * content inactive, so the show waits until the content is switched on; SplashShow then pops the
 * emblem in and asks the SceneSplash above it for the welcome line. CoverScreen works alone,
 * refitting the background picture when the window size changes.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The splash: the island picture, the emblem popping in, and a spoken welcome.</summary>
public static class SplashBuilder
{
    /// <summary>The splash's pictures, to be drawn before anything else.</summary>
    public static IReadOnlyList<ArtRequest> ArtRequests() =>
        new[] { ArtRequest.Picture(GameContent.Shared("splash.svg")), ArtRequest.Picture(GameContent.Shared("logo.svg")) };

    public static SceneSplash Build(Transform? parent)
    {
        var root = SceneKit.Node("Splash", parent);
        root.SetActive(false);
        var splash = root.AddComponent<SceneSplash>();
        splash.sceneID = AppScenes.SPLASH;
        var content = SceneKit.Node("Content", root.transform);
        var picture = SceneKit.Picture("Picture", content.transform, GameContent.Shared("splash.svg"), Vector3.Zero, 1, 0, null, "Background");
        picture.gameObject.AddComponent<CoverScreen>();
        var logo = SceneKit.Picture("Logo", content.transform, GameContent.Shared("logo.svg"), new Vector3(0, 5.35f, 0), 0.7f, 10, null, "Front");
        // The logo can be assigned after the component is added because the root is still
        // inactive, so OnEnable has not run yet.
        content.AddComponent<SplashShow>().logo = logo.transform;
        splash.GO_Content = content;
        content.SetActive(false);
        root.SetActive(true);
        return splash;
    }
}

/// <summary>The splash's little show: the emblem pops in and a welcome line is spoken.</summary>
public sealed class SplashShow : Component
{
    /// <summary>
    /// May stay null; the emblem animation is then skipped and the welcome is still spoken.
    /// </summary>
    public Transform? logo;

    protected override void OnEnable()
    {
        if (logo != null)
        {
            // The built scale, 0.7 here, is read before it is zeroed, as it is the end value of
            // the tween.
            var s = logo.localScale;
            logo.localScale = Vector3.Zero;
            logo.DOScale(s, 0.6f).SetEase(Ease.OutBack).SetDelay(0.3f);
        }

        // Comes 0.8 seconds in, just before the pop ends at 0.3 + 0.6 = 0.9. The scene is looked
        // up only when the delay is over, and nothing is said if there is none.
        ManagerTime.Delay(0.8f, this, () => gameObject.GetComponentInParent<SceneSplash>()?.RandomStartText());
    }
}

/// <summary>Scales a full-screen picture so it always covers the window, whatever its shape.</summary>
public sealed class CoverScreen : Component
{
    private int _width;
    private int _height;

    protected override void Start() => Fit();

    /// <summary>
    /// Polls the window size and refits only when it differs from the size of the last fit.
    /// </summary>
    protected override void Update()
    {
        if (world.Screen.width != _width || world.Screen.height != _height)
        {
            Fit();
        }
    }

    private void Fit()
    {
        _width = world.Screen.width;
        _height = world.Screen.height;
        var camera = AppController.MainCamera;
        var sr = GetComponent<SpriteRenderer>();
        if (camera == null || sr?.sprite == null)
        {
            return;
        }

        var viewH = camera.orthographicSize * 2;
        var viewW = viewH * camera.aspect;
        var size = sr.sprite.size;
        // The larger ratio fills both directions and lets the other overflow. A view of 27.3 by
        // 15.36 and a picture of 20 by 10 give 1.37 and 1.54; taking 1.54 makes the picture about
        // 30.7 by 15.36.
        var k = MathF.Max(viewW / size.X, viewH / size.Y);
        transform.localScale = new Vector3(k, k, 1);
    }
}
