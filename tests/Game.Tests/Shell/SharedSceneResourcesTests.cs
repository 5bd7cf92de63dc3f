/*
 * Checks what happens when a second scene brings its own shared resources while the first scene's
 * are in use. SceneFile builds a small scene with a camera, raycaster, event system and canvas;
 * the test makes two and reads the static members of SharedSceneResources. The first keeps the
 * static slots, while the second has its camera, events and raycaster turned off and its canvas
 * pointed at the first camera.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class SharedSceneResourcesTests
{
    private static (SharedSceneResources Resources, Camera Camera, GameObject Events, Physics2DRaycaster Raycaster, Canvas Canvas) SceneFile(string name)
    {
        var root = new GameObject(name);
        // Kept inactive until the fields are assigned, because the component reads them when it
        // wakes and then claims the static slots or yields to the first.
        root.SetActive(false);
        var cameraObject = new GameObject(name + " Camera");
        cameraObject.transform.SetParent(root.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        var raycaster = cameraObject.AddComponent<Physics2DRaycaster>();
        var events = new GameObject(name + " EventSystem");
        events.transform.SetParent(root.transform, false);
        var canvas = new GameObject(name + " Canvas").AddComponent<Canvas>();
        var resources = root.AddComponent<SharedSceneResources>();
        resources._mainCamera = camera;
        resources._evenetSystem = events;
        resources._physics2DRaycaster = raycaster;
        // The null entry checks that an empty slot in the canvas list is tolerated.
        resources._arrayCanvases = new Canvas?[] { canvas, null };
        root.SetActive(true);
        return (resources, camera, events, raycaster, canvas);
    }

    [Fact]
    public void A_later_scene_files_resources_defer_to_the_first_and_point_their_canvases_at_its_camera()
    {
        using var shell = new ShellHost();
        var first = SceneFile("Main");
        Assert.Same(first.Resources, SharedSceneResources.Instance);
        Assert.Same(first.Camera, SharedSceneResources.mainCamera);
        Assert.Same(first.Camera, first.Canvas.worldCamera);

        var second = SceneFile("Map_Sea");
        shell.Step(1 / 60f);

        Assert.Same(first.Resources, SharedSceneResources.Instance);
        Assert.Same(first.Camera, SharedSceneResources.mainCamera);
        Assert.Same(first.Events, SharedSceneResources.eventSystem);
        Assert.Same(first.Raycaster, SharedSceneResources.physics2DRaycaster);
        Assert.Same(first.Camera, second.Canvas.worldCamera);
        Assert.False(second.Camera.gameObject.activeSelf);
        Assert.False(second.Events.activeSelf);
        Assert.False(second.Raycaster.enabled);
        // The later component is removed, but the object that carried it can still be queried.
        Assert.Null(second.Resources.gameObject.GetComponent<SharedSceneResources>());
        Assert.True(first.Raycaster.enabled);
        Assert.True(first.Camera.gameObject.activeSelf);
    }
}
