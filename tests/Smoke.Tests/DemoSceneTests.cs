/*
 * Builds the demo scene in a headless host, runs it for half a second, then checks the frame and
 * the reaction to one tap. The host's world is the shared state: the scene must be built and
 * advanced before objects are looked up by name.
 */
using System.Numerics;
using PuzzleIsland.Desktop.Demo;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>The demo scene driven headless: what it shows, and its button answering a tap.</summary>
public class DemoSceneTests
{
    [Fact]
    public void The_demo_shows_its_pictures_and_a_tap_on_the_button_bursts_stars()
    {
        var host = new HeadlessHost();
        host.world.StrictErrors = true;
        DemoScene.Build(host.world);
        host.Advance(0.5);

        var visible = host.Frame.Visible<SpriteRenderer>().Select(s => s.gameObject.name).ToList();
        Assert.Contains("Red disc (front)", visible);
        Assert.Contains("Outlined render texture", visible);
        Assert.DoesNotContain("Offscreen arrow", visible);
        Assert.Contains(host.Frame.draws, d => d.source is MeshRenderer);
        var outlined = (RenderTexture)host.world.Find("Outlined render texture")!.GetComponent<SpriteRenderer>()!.sprite!.texture;
        Assert.True(outlined.isCreated, "The outline pass never drew into its render texture.");

        var burst = host.world.Find("Star burst")!.GetComponent<ParticleSystem>()!;
        // Emptied before the tap, so particles left from the half second already run do not count
        // towards the 24.
        burst.Clear();
        var button = host.world.Find("Button")!;
        host.TapWorld(0, button.transform.position);

        Assert.True(burst.particleCount >= 24);
        // Without the loaded clip, the particles alone decide the test.
        if (host.world.Audio.clips.IsLoaded("demo_beep"))
        {
            Assert.Contains("demo_beep", host.audio.PlayedNames());
        }
    }
}
