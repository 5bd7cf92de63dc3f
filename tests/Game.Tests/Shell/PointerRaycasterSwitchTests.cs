/*
 * Boots the real main scene through GameHost and checks that the raycaster it publishes in
 * SharedSceneResources belongs to the application camera. A probe object with a box collider then
 * counts pointer presses while the raycaster is switched on, off and on again.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.Shell;

/// <summary>The shared switch that lets pointer events reach 2D colliders, as the real main scene wires it.</summary>
public class PointerRaycasterSwitchTests
{
    private sealed class PressCounter : Component, IPointerDownHandler
    {
        public int presses;

        public void OnPointerDown(PointerEventData eventData) => presses++;
    }

    [Fact]
    public void The_main_scene_publishes_its_cameras_raycaster_and_switching_it_off_stops_pointer_events_to_colliders()
    {
        using var game = new GameHost();
        var host = game.Host;
        host.Step();
        var raycaster = SharedSceneResources.physics2DRaycaster;
        Assert.NotNull(raycaster);
        Assert.Same(AppController.MainCamera, raycaster.eventCamera);
        Assert.Same(AppController.MainCamera, SharedSceneResources.mainCamera);

        var target = new GameObject("Target");
        target.transform.position = new Vector3(-11, -5, 0);
        target.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 1.5f);
        var counter = target.AddComponent<PressCounter>();

        host.TapWorld(0, target.transform.position);
        Assert.Equal(1, counter.presses);

        raycaster.enabled = false;
        host.TapWorld(0, target.transform.position);
        // The extra 0.1 s would let a late event arrive, so a count still at 1 means the tap was
        // dropped, not delayed.
        host.Advance(0.1);
        Assert.Equal(1, counter.presses);

        // Going from 1 to 2, not 3, shows that the tap made while it was off is not replayed.
        raycaster.enabled = true;
        host.TapWorld(0, target.transform.position);
        Assert.Equal(2, counter.presses);
    }
}
