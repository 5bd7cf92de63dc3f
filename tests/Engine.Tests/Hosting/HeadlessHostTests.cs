/*
 * Checks the headless host that other tests use to run the engine without a window: fixed-rate
 * stepping, scripted touches, the record of what was drawn, and background work finished on the
 * main thread. Each test builds its own host, drives it through its helper calls and reads the
 * world or host.Frame afterwards. The last test covers the search for the content folder and needs
 * no host.
 */
using System.Numerics;
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Tests.Rendering;

namespace PuzzleIsland.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private sealed class TouchLog : Component
    {
        public readonly List<(TouchPhase Phase, Vector2 Position)> seen = new();

        /// <summary>
        /// Copies phase and position on every frame, because a touch exists only for a few frames
        /// and would be gone once the scripted gesture returns.
        /// </summary>
        protected internal override void Update()
        {
            for (var i = 0; i < world.Input.touchCount; i++)
            {
                var t = world.Input.GetTouch(i);
                seen.Add((t.phase, t.position));
            }
        }
    }

    /// <summary>
    /// One second at 30 fps is exactly 30 frames. AdvanceUntil stops at the first frame where the
    /// condition holds, hence the small margin above 1.5, and gives false once the allowed frames
    /// are used up.
    /// </summary>
    [Fact]
    public void Advance_steps_at_a_fixed_rate_and_advance_until_reports_whether_the_condition_came()
    {
        var host = new HeadlessHost();
        host.Advance(1.0, fps: 30);
        Assert.Equal(30, host.world.Time.frameCount);
        Assert.Equal(1.0, host.world.Time.time, 4);

        Assert.True(host.AdvanceUntil(() => host.world.Time.time >= 1.5, maxFrames: 60));
        Assert.InRange(host.world.Time.time, 1.5, 1.52);
        Assert.False(host.AdvanceUntil(() => false, maxFrames: 5));
    }

    [Fact]
    public void A_scripted_drag_begins_moves_and_ends_and_world_points_go_through_the_main_camera()
    {
        var host = RenderFixtures.HostWithCamera(out var camera);
        var log = new GameObject(host.world, "log").AddComponent<TouchLog>();
        host.Step();

        host.Drag(0, new Vector2(100, 100), new Vector2(200, 100), 0.1f);
        Assert.Equal(TouchPhase.Began, log.seen[0].Phase);
        Assert.Equal(TouchPhase.Ended, log.seen[^1].Phase);
        Assert.Contains(log.seen, s => s.Phase == TouchPhase.Moved);
        Assert.Equal(new Vector2(200, 100), log.seen[^1].Position);

        // Cleared so that index 0 is the start of the tap, not of the earlier drag.
        log.seen.Clear();
        host.TapWorld(1, Vector3.Zero);
        // The world origin lies in front of the fixture's camera and so maps to the middle of a
        // 1280×720 screen.
        Assert.Equal(new Vector2(640, 360), log.seen[0].Position);
        Assert.Equal(TouchPhase.Ended, log.seen[^1].Phase);
    }

    [Fact]
    public void The_frame_tells_what_is_on_screen_and_what_was_drawn_elsewhere()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var w = host.world;
        var onScreen = RenderFixtures.Sprite(w, "on", at: new Vector3(1, 1, 0));
        var offScreen = RenderFixtures.Sprite(w, "off", at: new Vector3(100, 0, 0));
        // This camera looks at the far sprite but renders into a texture. The sprite therefore
        // counts as drawn, yet not as visible on screen.
        var offscreenCamera = new GameObject(w, "rt cam").AddComponent<Camera>();
        offscreenCamera.transform.position = new Vector3(100, 0, -10);
        offscreenCamera.targetTexture = new RenderTexture(16, 16);
        host.Step();

        Assert.Equal(new[] { onScreen }, host.Frame.Visible<SpriteRenderer>());
        Assert.True(host.Frame.IsVisible(onScreen));
        Assert.False(host.Frame.IsVisible(offScreen));
        Assert.Contains(offScreen, host.Frame.Drawn<SpriteRenderer>());
        Assert.Equal("on_tex", host.Frame.LastDrawOf(onScreen)!.Value.textureName);
    }

    [Fact]
    public void Waiting_for_background_work_runs_its_completion_on_the_main_thread()
    {
        var host = new HeadlessHost();
        var queue = host.world.MainThread;
        // No managed thread has the id -1, so the final check also fails if the completion does
        // not run.
        var completedOn = -1;
        // Announced before the worker starts; otherwise WaitForBackground could find nothing
        // pending and return too early.
        queue.BeginOperation();
        var worker = new Thread(() =>
        {
            // Keeps the operation open for a while, so the host really has to wait.
            Thread.Sleep(30);
            queue.EndOperation(() => completedOn = Environment.CurrentManagedThreadId);
        });
        worker.Start();

        Assert.True(host.WaitForBackground());
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void A_completion_that_queues_another_leaves_it_for_the_next_step()
    {
        var host = new HeadlessHost();
        var queue = host.world.MainThread;
        var runs = 0;
        void Again()
        {
            // Bounded, so a drain that ran what it queued would show as a count, not as a hang.
            if (++runs < 1000)
            {
                queue.Post(Again);
            }
        }

        queue.Post(Again);
        // Three frames at 60 fps. Each one runs the single queued action, which queues its
        // successor for the following frame, so the count ends at 3.
        host.Advance(3 / 60f, 60);

        Assert.Equal(3, runs);
    }

    /// <summary>
    /// Covers two layouts: a start folder three levels below the folder with the solution file and
    /// content, and a start folder with no solution file that has content directly inside it.
    /// </summary>
    [Fact]
    public void The_content_folder_is_found_above_the_program_or_next_to_it()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(root, "PuzzleIsland.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var deep = Directory.CreateDirectory(Path.Combine(root, "src", "bin", "Debug")).FullName;
        Assert.Equal(Path.Combine(root, "content"), ContentPaths.Find(deep));

        var packaged = Directory.CreateTempSubdirectory().FullName;
        Directory.CreateDirectory(Path.Combine(packaged, "content"));
        Assert.Equal(Path.Combine(packaged, "content"), ContentPaths.Find(packaged));
    }
}
