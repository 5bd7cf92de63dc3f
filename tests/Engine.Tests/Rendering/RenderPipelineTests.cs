/*
 * Checks what the render pipeline hands to the recording device: draw order, camera order and
 * targets, command buffers and texture uploads. A test builds a scene with RenderFixtures, calls
 * Step or Advance, and then reads host.Frame, which describes the latest step and so has to be
 * read again after each one. The tests for coordinate conversion and temporary textures ask the
 * camera or the texture pool directly and run no frame.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Rendering;

public class RenderPipelineTests
{
    [Fact]
    public void Commands_sort_by_layer_rank_then_order_then_hierarchy_and_skip_hidden_or_culled_renderers()
    {
        // Unknown layer names rank after the known ones in the order first used; unique names keep this test
        // apart from others that define layers.
        var middle = "Middle-" + Guid.NewGuid().ToString("N");
        var top = "Top-" + Guid.NewGuid().ToString("N");
        // This comparison also fixes the order: C# evaluates the left operand first, so middle is
        // used first and takes the lower rank.
        Assert.True(SortingLayers.Rank(middle) < SortingLayers.Rank(top));
        var host = RenderFixtures.HostWithCamera(out var camera);
        var w = host.world;
        // Created first and with the lowest order, yet expected last, because the layer decides
        // before the order does. The default sprite with order 100 comes first for the same
        // reason.
        RenderFixtures.Sprite(w, "top", order: -5, layer: top);
        RenderFixtures.Sprite(w, "middle-2", order: 2, layer: middle);
        RenderFixtures.Sprite(w, "middle-1a", order: 1, layer: middle);
        // Layer and order equal those of middle-1a, so only the place in the hierarchy, here the
        // order of creation, separates the two.
        RenderFixtures.Sprite(w, "middle-1b", order: 1, layer: middle);
        RenderFixtures.Sprite(w, "default", order: 100);
        RenderFixtures.Sprite(w, "disabled", layer: middle).enabled = false;
        RenderFixtures.Sprite(w, "inactive", layer: middle).gameObject.SetActive(false);
        var culled = RenderFixtures.Sprite(w, "culled", layer: middle);
        culled.gameObject.layer = 5;
        // The mask has one bit per layer. ~(1 << 5) clears bit 5 alone, so this camera skips
        // objects on layer 5 and keeps the other layers.
        camera.cullingMask = ~(1 << 5);

        host.Step();

        Assert.Equal(new[] { "default", "middle-1a", "middle-1b", "middle-2", "top" }, RenderFixtures.DrawnNames(host.Frame));
    }

    [Fact]
    public void A_sorting_group_keeps_its_members_together_at_the_groups_place()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var w = host.world;
        RenderFixtures.Sprite(w, "outside-6", order: 6);
        var group = new GameObject(w, "group");
        // The group takes order 5, between the outside sprites at 4 and 6. The members' 100 and
        // -100 count only inside the group; compared directly with the outsiders, they would land
        // at the two ends of the list.
        group.AddComponent<SortingGroup>().sortingOrder = 5;
        RenderFixtures.Sprite(w, "member-100", order: 100, parent: group.transform);
        RenderFixtures.Sprite(w, "member-minus100", order: -100, parent: group.transform);
        RenderFixtures.Sprite(w, "outside-4", order: 4);

        host.Step();

        Assert.Equal(new[] { "outside-4", "member-minus100", "member-100", "outside-6" }, RenderFixtures.DrawnNames(host.Frame));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_into_their_targets_and_a_disabled_camera_renders_only_on_demand()
    {
        var host = RenderFixtures.HostWithCamera(out var main);
        var w = host.world;
        main.depth = 1;
        var rt = new RenderTexture(64, 64) { name = "rt" };
        var offscreen = new GameObject(w, "offscreen cam").AddComponent<Camera>();
        // A lower depth draws first, so this camera at -1 comes before the main camera at 1
        // although it was created later.
        offscreen.depth = -1;
        offscreen.targetTexture = rt;
        RenderFixtures.Sprite(w, "a");

        host.Step();
        Assert.Equal(new[] { offscreen, main }, host.Frame.cameras.Select(c => c.Camera).ToArray());
        Assert.Same(rt, host.Frame.cameras[0].Target);
        // The test never creates the texture explicitly, so rendering into it has to do that.
        Assert.True(rt.isCreated);
        // Two cameras drew in this frame, yet Visible lists the sprite once.
        Assert.Single(host.Frame.Visible<SpriteRenderer>());

        offscreen.enabled = false;
        host.Step();
        Assert.Equal(new[] { main }, host.Frame.cameras.Select(c => c.Camera).ToArray());

        // The request shows up in the frame of the following step, where the camera takes its
        // place by depth like an enabled one.
        offscreen.Render();
        host.Step();
        Assert.Equal(new[] { offscreen, main }, host.Frame.cameras.Select(c => c.Camera).ToArray());
    }

    [Fact]
    public void A_command_list_runs_after_the_cameras_renderers_with_its_own_target_and_materials()
    {
        var host = RenderFixtures.HostWithCamera(out var camera);
        var w = host.world;
        var sprite = RenderFixtures.Sprite(w, "sprite");
        var meshGo = new GameObject(w, "mesh");
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
            uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
            triangles = new[] { 0, 1, 2 },
        };
        meshGo.AddComponent<MeshFilter>().sharedMesh = mesh;
        var meshRenderer = meshGo.AddComponent<MeshRenderer>();
        meshRenderer.enabled = false; // Drawn only through the list.
        var target = new RenderTexture(32, 32) { name = "list target" };
        var special = new Material(Shader.Find("outline")) { name = "special" };
        var cb = new CommandBuffer { name = "list" };
        // These calls only record commands; they take effect when the list is run. The target set
        // here applies to the draws recorded after it.
        cb.SetRenderTarget(target);
        cb.ClearRenderTarget(true, true, Color.clear);
        cb.SetProjectionMatrix(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, 1, 100));
        cb.SetViewport(new Rect(0, 0, 16, 16));
        cb.DrawMesh(mesh, Matrix4x4.CreateTranslation(5, 0, 0), special);
        cb.DrawRenderer(meshRenderer, special);
        camera.AddCommandBuffer(CameraEvent.AfterForwardAlpha, cb);

        host.Step();
        var draws = host.Frame.DrawsOf(camera);
        // The three draws are the sprite, the list's DrawMesh and its DrawRenderer, which works
        // although the renderer is disabled.
        Assert.Equal(3, draws.Count);
        Assert.Same(sprite, draws[0].source);
        // The camera has no target texture, and the list's own target does not reach the sprite
        // drawn before it.
        Assert.Null(draws[0].target);
        // DrawMesh involves no renderer, so the buffer itself is reported as the source;
        // DrawRenderer reports the renderer.
        Assert.Same(cb, draws[1].source);
        Assert.Same(target, draws[1].target);
        // The mesh starts at x = 0 and its matrix moves it by 5, so its world bounds start at 5.
        Assert.Equal(5, draws[1].worldBounds.min.X, 3);
        Assert.Same(meshRenderer, draws[2].source);
        Assert.Same(special, draws[2].material);

        camera.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, cb);
        host.Step();
        Assert.Single(host.Frame.DrawsOf(camera));

        // Run through Graphics, the list needs no camera. Its two draws appear in the next step's
        // frame, again in the list's own target.
        Graphics.ExecuteCommandBuffer(cb);
        host.Step();
        Assert.Equal(2, host.Frame.draws.Count(d => d.target == target));
    }

    [Fact]
    public void Textures_upload_again_only_when_their_pixels_changed()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var sr = RenderFixtures.Sprite(host.world, "s");
        var texture = (Texture2D)sr.sprite!.texture;
        host.Step();
        var device = host.graphics;
        Assert.Equal(1, device.uploads);

        // The sprite is drawn again in this frame, but its pixels are unchanged, so the count
        // stays at 1.
        host.Advance(0.1);
        Assert.Equal(1, device.uploads);

        texture.SetPixel(0, 0, Color.red);
        // Changed pixels followed by Apply lead to one more upload in the next frame, from 1 to 2.
        texture.Apply();
        host.Advance(0.1);
        Assert.Equal(2, device.uploads);
    }

    [Fact]
    public void Pixel_to_world_matrix_maps_the_viewport_corners_onto_the_cameras_view()
    {
        var host = RenderFixtures.HostWithCamera(out var camera);
        camera.transform.position = new Vector3(3, 1, -10);
        var m = camera.pixelToWorldMatrix;
        var bottomLeft = Vector2.Transform(Vector2.Zero, m);
        var topRight = Vector2.Transform(new Vector2(1280, 720), m);
        // The view reaches 7.68 units above and below the camera. At 1280 by 720 pixels half the
        // width is 7.68 * 1280 / 720, about 13.653, so with the camera at (3, 1) x runs from
        // -10.653 to 16.653 and y from -6.68 to 8.68.
        var halfWidth = 7.68f * 1280 / 720;
        Assert.Equal(3 - halfWidth, bottomLeft.X, 3);
        Assert.Equal(1 - 7.68f, bottomLeft.Y, 3);
        Assert.Equal(3 + halfWidth, topRight.X, 3);
        Assert.Equal(1 + 7.68f, topRight.Y, 3);
        // The way back has to return the same corner pixel, so the matrix and WorldToScreenPoint
        // must agree.
        var back = camera.WorldToScreenPoint(new Vector3(topRight, 0));
        Assert.Equal(1280, back.X, 2);
        Assert.Equal(720, back.Y, 2);
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size()
    {
        var a = RenderTexture.GetTemporary(123, 45);
        RenderTexture.ReleaseTemporary(a);
        // The released texture a is handed out again as b. While b is still held, the next request
        // must get a different texture, or two users would draw over each other.
        var b = RenderTexture.GetTemporary(123, 45);
        var c = RenderTexture.GetTemporary(123, 45);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_converts_points_inside_that_part()
    {
        var host = RenderFixtures.HostWithCamera(out var camera);
        // The rectangle is in fractions of the window: starting at 0.5 with a width of 0.5, it
        // covers pixels 640 to 1280 of 1280.
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        camera.transform.position = new Vector3(4, 2, -10);

        Assert.Equal(640, camera.pixelWidth);
        // Screen points stay in window pixels. The middle of the right half is x = 640 + 320 =
        // 960, and it maps to the camera's own position (4, 2).
        var centre = camera.ScreenToWorldPoint(new Vector3(960, 360, 0));
        Assert.Equal(4, centre.X, 3);
        Assert.Equal(2, centre.Y, 3);
        var right = camera.ScreenToWorldPoint(new Vector3(1280, 360, 0));
        // The height is still 720 pixels but the width only 640, so half the view is 7.68 * 640 /
        // 720, about 6.827 units, and the right edge lies at 10.827.
        Assert.Equal(4 + (7.68f * 640 / 720), right.X, 3);
        var screen = camera.WorldToScreenPoint(new Vector3(4, 2, 0));
        Assert.Equal(960, screen.X, 3);
        Assert.Equal(360, screen.Y, 3);
    }

    [Fact]
    public void Copies_and_clears_outside_a_camera_reach_the_device_and_read_back_fills_a_texture()
    {
        var host = RenderFixtures.HostWithCamera(out _);
        var source = new Texture2D(2, 2) { name = "src" };
        source.SetPixel(1, 1, Color.red);
        var target = new RenderTexture(2, 2) { name = "dst" };
        var material = new Material(Shader.Find("grey"));

        Graphics.Blit(source, target, material);
        // GL.Clear works on the active target, so it is set just before. The property is static
        // and goes back to null, or later drawing would still be aimed at this texture.
        RenderTexture.active = target;
        GL.Clear(true, true, Color.clear);
        RenderTexture.active = null;
        host.Step();

        Assert.True(target.isCreated);
        var blit = Assert.Single(host.Frame.draws, d => d.target == target);
        Assert.Same(material, blit.material);
        Assert.Equal("src", blit.textureName);
        // The blit and the clear each count as a pass. The clear adds no draw, which is why a
        // single draw is found for the target above.
        Assert.Equal(2, host.Frame.passesWithoutCamera);

        // Read back from a plain texture (the recording device hands its pixels back).
        var copy = new Texture2D(2, 2);
        // Takes the one pixel at (1, 1) from the 2 by 2 data and puts it at (0, 0), so the red set
        // on the source turns up in the copy's first pixel.
        copy.CopyFrom(host.graphics.ReadPixels(source), 2, 2, new Rect(1, 1, 1, 1), 0, 0);
        Assert.Equal(Color.red, copy.GetPixel(0, 0));
    }
}
