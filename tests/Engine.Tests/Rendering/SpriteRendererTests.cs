/*
 * Checks the geometry of sprite and mesh renderers by reading their bounds and collected draw
 * commands directly, without running a frame. Make supplies a sprite of 100 by 50 pixels at 100
 * pixels per unit, so 1 by 0.5 units, and each sprite test chooses the pivot.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private static SpriteRenderer Make(World world, Vector2 pivot)
    {
        var texture = new Texture2D(100, 50) { name = "t" };
        var sr = new GameObject(world, "s").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(texture, new Rect(0, 0, 100, 50), pivot, 100);
        return sr;
    }

    [Theory]
    [InlineData(false, false, 0f, 1f, 0f, 0.5f)]
    [InlineData(true, false, -1f, 0f, 0f, 0.5f)]
    [InlineData(false, true, 0f, 1f, -0.5f, 0f)]
    [InlineData(true, true, -1f, 0f, -0.5f, 0f)]
    public void Flipping_mirrors_the_picture_about_the_objects_origin(bool flipX, bool flipY, float minX, float maxX, float minY, float maxY)
    {
        var world = TestWorlds.Create();
        // With the pivot in the corner the picture lies on one side of the origin, so flipping x
        // moves it from 0..1 to -1..0. A centred pivot would give the same bounds either way.
        var sr = Make(world, Vector2.Zero);
        sr.flipX = flipX;
        sr.flipY = flipY;
        var b = sr.bounds;
        Assert.Equal(minX, b.min.X, 4);
        Assert.Equal(maxX, b.max.X, 4);
        Assert.Equal(minY, b.min.Y, 4);
        Assert.Equal(maxY, b.max.Y, 4);
    }

    [Fact]
    public void Tiled_mode_repeats_the_sprite_over_its_size_and_cuts_the_last_tiles()
    {
        var world = TestWorlds.Create();
        var sr = Make(world, new Vector2(0.5f, 0.5f));
        sr.drawMode = SpriteDrawMode.Tiled;
        // One tile is 1 unit wide, so a width of 2.5 takes two whole tiles and half of a third.
        // That last command has both uv and local width at 0.5, so the picture is cut and not
        // squeezed.
        sr.size = new Vector2(2.5f, 0.5f);
        sr.transform.position = new Vector3(10, 0, 0);
        var list = new DrawList();
        sr.Collect(list, null!);

        Assert.Equal(3, list.Count);
        Assert.Equal(1f, list[0].uv.width, 4);
        Assert.Equal(0.5f, list[2].uv.width, 4);
        Assert.Equal(0.5f, list[2].local.width, 4);
        // The centred pivot puts the left edge at -2.5 / 2 = -1.25. With the object at x = 10 the
        // world bounds run from 8.75 to 11.25.
        Assert.Equal(-1.25f, list[0].local.x, 4);
        Assert.Equal(8.75f, sr.bounds.min.X, 4);
        Assert.Equal(11.25f, sr.bounds.max.X, 4);
    }

    [Fact]
    public void Mesh_bounds_follow_assigned_vertices_and_the_transform()
    {
        var world = TestWorlds.Create();
        var go = new GameObject(world, "m");
        go.transform.position = new Vector3(1, 2, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var mesh = new Mesh { vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 3, 0) } };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();

        // Scale applies before position: x from -1 to 1 becomes -2 + 1 = -1 to 2 + 1 = 3, and y
        // from -1 to 3 becomes -2 + 2 = 0 to 6 + 2 = 8.
        Assert.Equal(new Vector3(-1, 0, 0), mr.bounds.min);
        Assert.Equal(new Vector3(3, 8, 0), mr.bounds.max);
    }
}
