/*
 * Drives the static pointer state of CrossPlatformInput with synthetic touches, one world frame at
 * a time. The constructor resets the statics, builds a world with a main camera and calls Init,
 * and Dispose resets again so that nothing leaks into the next test. A test queues finger events
 * through Fingers, calls Step so that they take effect, then compares the flags and the finger id
 * as one tuple from State. The two camera tests reset once more, because they need to begin with
 * no camera stored.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Game;

namespace PuzzleIsland.Game.Tests.Halpers;

/// <summary>The pointer state is static: these tests run one after another and each starts from a reset.</summary>
[Collection(nameof(CrossPlatformInput))]
public sealed class CrossPlatformInputTests : IDisposable
{
    private readonly World _world;
    private readonly Camera _camera;

    public CrossPlatformInputTests()
    {
        CrossPlatformInput.ResetStatics();
        // AddCamera takes no world argument, so the world has to exist before the camera is made.
        _world = InputTestWorld.Create();
        _camera = InputTestWorld.AddCamera("Main Camera", true);
        CrossPlatformInput.Init();
    }

    public void Dispose() => CrossPlatformInput.ResetStatics();

    private TouchSynthesizer Fingers => _world.Input.Fingers;

    private void Step() => _world.Step(0.016f);

    /// <summary>
    /// Reads all three flags and the finger id together, so each comparison also proves that the
    /// other flags are clear. An id of -1 means that no finger is tracked.
    /// </summary>
    private (bool Click, bool Hold, bool Up, int Id) State() =>
        (CrossPlatformInput.InputClick, CrossPlatformInput.InputHold, CrossPlatformInput.InputUp, CrossPlatformInput.ActiveFingerID);

    [Fact]
    public void Init_creates_one_service_and_stores_the_main_camera()
    {
        Step();
        var service = _world.Find("Cross Platform Input");
        Assert.NotNull(service);
        Assert.NotNull(service.GetComponent<CrossPlatformInput>());
        Assert.Same(_camera, CrossPlatformInput.mainCamera);

        // Neither a repeated Init nor a component added by hand may leave a second service. The
        // extra one is checked after a step, when its object has been destroyed.
        CrossPlatformInput.Init();
        var second = new GameObject("second").AddComponent<CrossPlatformInput>();
        Step();
        Assert.True(second.gameObject.destroyed);
        Assert.Single(_world.FindObjectsOfType<CrossPlatformInput>());
    }

    [Fact]
    public void Tap_sets_click_then_hold_on_moves_only_then_up_and_positions()
    {
        Step();
        var centre = new Vector2(640, 360);
        Fingers.Down(3, centre);
        Step();
        Assert.Equal((true, false, false, 3), State());
        Assert.Equal(centre, CrossPlatformInput.InputPosition);
        Assert.Equal(Vector2.Zero, CrossPlatformInput.InputWorldPosition);

        // A resting finger is not "held" in this sense.
        Step();
        Assert.Equal((false, false, false, 3), State());
        Step();
        Assert.Equal((false, false, false, 3), State());

        // 360 pixels above the centre is expected at world Y 7.68, so one pixel spans 7.68 / 360,
        // about 0.0213 units.
        Fingers.Move(3, centre + new Vector2(0, 360));
        Step();
        Assert.Equal((false, true, false, 3), State());
        Assert.Equal(7.68f, CrossPlatformInput.InputWorldPosition.Y, 3);

        Fingers.Up(3);
        Step();
        // The frame that raises up has already let go of the finger, so the id is -1 there and not
        // 3.
        Assert.Equal((false, false, true, -1), State());
    }

    [Fact]
    public void A_frame_without_touches_clears_the_flags_and_the_finger()
    {
        Step();
        Fingers.Down(0, new Vector2(10, 10));
        Step();
        Fingers.Cancel(0);
        Step();

        // A cancelled touch keeps the finger tracked until the screen is empty, and raises no up.
        Assert.Equal((false, false, false, 0), State());
        Step();
        Assert.Equal((false, false, false, -1), State());
    }

    [Fact]
    public void A_second_finger_takes_over_and_the_first_finger_lifting_raises_no_up()
    {
        Step();
        Fingers.Down(0, new Vector2(100, 100));
        Step();
        // The newer finger raises its own click, and both the id and the position switch to it.
        Fingers.Down(1, new Vector2(900, 500));
        Step();
        Assert.Equal((true, false, false, 1), State());
        Assert.Equal(new Vector2(900, 500), CrossPlatformInput.InputPosition);

        // Finger 0 is no longer the tracked one, so its movement must not count as a hold while
        // finger 1 rests.
        Fingers.Move(0, new Vector2(150, 100));
        Step();
        Assert.Equal((false, false, false, 1), State());

        Fingers.Up(0);
        Step();
        Assert.Equal((false, false, false, 1), State());
        Assert.Equal(new Vector2(900, 500), CrossPlatformInput.InputPosition);

        Fingers.Up(1);
        Step();
        Assert.Equal((false, false, true, -1), State());
    }

    [Fact]
    public void Camera_is_stored_once_and_reading_without_one_does_not_store_the_main_camera()
    {
        CrossPlatformInput.ResetStatics();
        // With nothing stored, reading falls back to the world's main camera.
        Assert.Same(_camera, CrossPlatformInput.mainCamera);

        // Reading did not store: a camera set now is kept.
        var first = InputTestWorld.AddCamera("first", false, new Vector3(100, 0, 0));
        CrossPlatformInput.mainCamera = first;
        Assert.Same(first, CrossPlatformInput.mainCamera);

        var second = InputTestWorld.AddCamera("second", false);
        // The first stored camera wins, so this second assignment has no effect.
        CrossPlatformInput.mainCamera = second;
        Assert.Same(first, CrossPlatformInput.mainCamera);
    }

    [Fact]
    public void A_scene_camera_is_stored_when_none_is_and_conversions_use_the_stored_camera()
    {
        CrossPlatformInput.ResetStatics();
        var sceneCam = InputTestWorld.AddCamera("scene camera", false, new Vector3(50, 0, 0));
        // Starts inactive so that the test can show the service switching the camera on when it
        // takes it.
        sceneCam.gameObject.SetActive(false);
        // The field is filled before the component is added, because the camera is expected to be
        // stored by the time AddComponent returns, with no step in between.
        var fromScene = new CrossPlatformInput { _sceneCamera = sceneCam };
        new GameObject("Cross Platform Input").AddComponent(fromScene);

        Assert.Same(sceneCam, CrossPlatformInput.mainCamera);
        Assert.True(sceneCam.gameObject.activeSelf);

        Step();
        Fingers.Down(0, new Vector2(640, 360));
        Step();
        // The touch is at the screen centre, so its world X equals that of the stored camera, 50,
        // and not the main camera's 0.
        Assert.Equal(50, CrossPlatformInput.InputWorldPosition.X, 3);
    }
}
