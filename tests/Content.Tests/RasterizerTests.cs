/*
 * Tests how SVG pictures become pixels and world-space shapes. ObjectRasterizer yields one cropped
 * image per layer with its bounds, pivot and colliders, while SvgImage renders a whole picture or
 * measures what falls outside its frame. Expected numbers come from the fixtures' SVG coordinates:
 * world x is (x - half the width) / 100 and world y is (height - y) / 100. The density is in
 * pixels per world unit and affects images only.
 */
using System.Numerics;
using PuzzleIsland.Art;

namespace PuzzleIsland.Content.Tests;

public class RasterizerTests
{
    /// <summary>
    /// Rasterized once and shared by the tests in this class, which only read it.
    /// </summary>
    private static readonly ObjectArt s_cart = ObjectRasterizer.Rasterize(ContentPaths.SampleObject("cart"), 100);

    [Fact]
    public void Each_layer_is_cropped_to_what_it_draws_and_placed_in_world_units()
    {
        // The wheels are circles at x 170 and 430, y 360, radius 80 plus half an 8-unit stroke, in a 600x450 viewBox.
        var wheels = s_cart.Layers.Single(l => l.Id == "wheels_3");

        // The left edge is 170 - 84 = 86, and (86 - 300) / 100 = -2.14. The bottom is (450 - 444)
        // / 100 = 0.06 and the top (450 - 276) / 100 = 1.74.
        Assert.Equal(-2.14f, wheels.Bounds.X, 0.02f);
        Assert.Equal(2.14f, wheels.Bounds.Right, 0.02f);
        Assert.Equal(0.06f, wheels.Bounds.Y, 0.02f);
        Assert.Equal(1.74f, wheels.Bounds.Top, 0.02f);
        Assert.Equal(wheels.Bounds.Width * 100, wheels.Image.Width, 1f);
        Assert.Equal(wheels.Bounds.Height * 100, wheels.Image.Height, 1f);
        // The middle of the left wheel is opaque; the gap between the wheels is not.
        Assert.Equal(255, wheels.Image.AlphaAt(84, wheels.Image.Height / 2));
        Assert.Equal(0, wheels.Image.AlphaAt(wheels.Image.Width / 2, wheels.Image.Height / 2));
        Assert.Equal(new Vector2(-1.3f, 0.9f), wheels.Pivot!.Value);
    }

    [Fact]
    public void Density_scales_the_textures_but_not_the_colliders()
    {
        var sharp = ObjectRasterizer.Rasterize(ContentPaths.SampleObject("cart"), 200);

        for (var i = 0; i < s_cart.Layers.Count; i++)
        {
            // Twice the density doubles the width, give or take 2 pixels for rounding at the
            // crop's edges.
            Assert.InRange(sharp.Layers[i].Image.Width, (s_cart.Layers[i].Image.Width * 2) - 2, (s_cart.Layers[i].Image.Width * 2) + 2);
            Assert.Equal(s_cart.Layers[i].Bounds.X, sharp.Layers[i].Bounds.X, 0.01f);
            // Collider points are compared without tolerance, so they may not depend on the
            // density at all.
            Assert.Equal(
                s_cart.Layers[i].Colliders.SelectMany(c => c.Points),
                sharp.Layers[i].Colliders.SelectMany(c => c.Points));
        }
    }

    [Fact]
    public void Colliders_are_simple_counter_clockwise_outlines_of_their_layer()
    {
        var body = s_cart.Layers.Single(l => l.Id == "body_1");
        var collider = Assert.Single(body.Colliders);
        Assert.True(collider.IsCounterClockwise);
        Assert.True(collider.IsSimple());
        Assert.InRange(collider.Count, 4, 64);
        // The body is a 480x170 rounded rectangle with an 8-unit outline: about 4.88 x 1.78 world units.
        Assert.InRange(collider.Area, 4.88f * 1.78f * 0.93f, 4.88f * 1.78f);
        Assert.True(collider.Contains(new Vector2(0, 2.0f)));
        Assert.False(collider.Contains(new Vector2(0, 3.5f)));

        // Two wheels give two polygons; a layer marked data-collider="none" gets none.
        Assert.Equal(2, s_cart.Layers.Single(l => l.Id == "wheels_3").Colliders.Count);
        Assert.Empty(s_cart.Layers.Single(l => l.Id == "hubs_0").Colliders);
    }

    [Fact]
    public void Whole_svg_renders_its_view_box()
    {
        var art = SvgImage.Render(Path.Combine(ContentPaths.SampleCategory, "map", "stand.svg"), 50);

        // The 3 × 1.2 unit picture at density 50 gives 150 × 60 pixels.
        Assert.Equal(150, art.Image.Width);
        Assert.Equal(60, art.Image.Height);
        Assert.Equal(3f, art.WorldWidth);
        Assert.Equal(255, art.Image.AlphaAt(75, 30));
        Assert.Equal(0, art.Image.AlphaAt(1, 1));
    }
}

public class FrameOverflowTests
{
    [Theory]
    [InlineData("<circle cx=\"50\" cy=\"50\" r=\"40\"/>", false)]
    [InlineData("<circle cx=\"95\" cy=\"50\" r=\"30\"/>", true)]
    [InlineData("<circle cx=\"50\" cy=\"5\" r=\"30\"/>", true)]
    // Below the bottom edge is where pictures stand: not counted.
    [InlineData("<circle cx=\"50\" cy=\"100\" r=\"30\"/>", false)]
    public void Drawing_past_the_frame_is_measured(string shape, bool cut)
    {
        using var folder = new TempFolder();
        var path = folder.Write("p.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\">{shape}</svg>");

        var share = SvgImage.ShareOutsideViewBox(path);

        // A share between 0.001 and 0.05 fails a row that expects no cut, so clean drawings must
        // measure almost exactly zero.
        Assert.Equal(cut, share > 0.05);
        if (!cut)
            Assert.True(share < 0.001, $"share {share}");
    }
}
