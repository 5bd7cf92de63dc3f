/*
 * Checks that AssetChecker finds nothing wrong in the fixture content and names the right fault
 * once that content is damaged. Apart from the clean run, each test copies the fixture into a
 * temporary folder, edits or deletes files there, builds a checker on the copy and then looks for
 * problems by file, place and message. The private Replace helper makes the text edits and fails
 * the test when the text to be changed is not there.
 */
using PuzzleIsland.Art;
using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

public class AssetCheckerTests
{
    [Fact]
    public void The_sample_content_has_no_problems()
    {
        // This runs on the fixture itself, as nothing is changed. It is the baseline for the other
        // tests: a fault already in the sample could otherwise pass for one they planted.
        var checker = new AssetChecker(ContentPaths.FixtureContent);

        Assert.Empty(checker.CheckCategory("Sample"));
        Assert.Empty(checker.CheckRequiredSounds());
        Assert.Empty(checker.CheckShared());
    }

    [Fact]
    public void Every_problem_of_a_category_is_reported_in_one_run()
    {
        using var folder = new TempFolder();
        var content = folder.CopyFrom(ContentPaths.FixtureContent);
        var category = Path.Combine(content, "categories", "Sample");
        // Four unrelated faults in four files.
        Replace(Path.Combine(category, "objects", "ball.svg"), "id=\"star_3\"", "id=\"star_7\"");
        // Only the drawing changes, not the patterns file made for it, so the problem is expected
        // on kite.patterns.json and not on kite.svg.
        Replace(Path.Combine(category, "objects", "kite.svg"), "M210 10 L30 220", "M210 10 L20 220");
        File.Delete(Path.Combine(category, "objects", "cart.patterns.json"));
        File.Delete(Path.Combine(content, "audio", "fx_tx_kite.ogg"));
        // The list is cut to two names so that the result is known: fx_stand_click has its sound
        // file and fx_pop1 has not.
        folder.Write("audio/required.txt", "fx_stand_click\nfx_pop1\n");

        var checker = new AssetChecker(content);
        var problems = checker.CheckCategory("Sample");
        var required = checker.CheckRequiredSounds();

        // Contains is used because one edit may cause further problems; only the planted ones must
        // be present.
        Assert.Contains(problems, p => p.File.EndsWith("ball.svg") && p.Where == "star_7" && p.Message.Contains("outside the palette"));
        Assert.Contains(problems, p => p.File.EndsWith("kite.patterns.json") && p.Message.Contains("another version of the SVG"));
        Assert.Contains(problems, p => p.File.EndsWith("cart.patterns.json") && p.Message.StartsWith("missing"));
        Assert.Contains(problems, p => p.File.EndsWith("fx_tx_kite.ogg") && p.Message.Contains("used by"));
        // Exactly one is expected: the deleted fx_tx_kite.ogg is not on the required list, so it
        // must show up in the category check alone.
        var missing = Assert.Single(required);
        Assert.EndsWith("fx_pop1.ogg", missing.File);
    }

    [Fact]
    public void Category_rules_beyond_the_file_format_are_checked()
    {
        using var folder = new TempFolder();
        var content = folder.CopyFrom(ContentPaths.FixtureContent);
        var json = Path.Combine(content, "categories", "Sample", CategoryLoader.FileName);
        Replace(json, "\"id\": \"Sample\"", "\"id\": \"Samples\"");
        Replace(json, "\"elementName\": \"fx_tx_kite\"", "\"elementName\": \"fx_tx_kites\"");
        Replace(json, "\"center\": [0, 3.8]", "\"center\": [4, 0.2]");
        Replace(json, "\"world/bush.svg\"", "\"world/shrub.svg\"");
        // The removed text includes its trailing comma, so the array stays valid JSON. This one
        // edit breaks two rules: two stands are left where three are needed, and the ball has no
        // stand.
        Replace(json, "{ \"object\": \"ball\", \"position\": [0, 1.2] },", "");

        // Problems in other files are dropped, so each match below must come from category.json.
        var problems = new AssetChecker(content).CheckCategory("Sample").Where(p => p.File == json).ToList();

        Assert.Contains(problems, p => p.Where == "$.id" && p.Message.Contains("the folder is 'Sample'"));
        // Index 2 is the kite. The closing quote matters: 'fx_tx_kite' does not match the faulty
        // 'fx_tx_kites', so the message must give the expected name.
        Assert.Contains(problems, p => p.Where == "$.objects[2].elementName" && p.Message.Contains("'fx_tx_kite'"));
        Assert.Contains(problems, p => p.Where == "$.objects[2].center" && p.Message.Contains("not inside the picture"));
        Assert.Contains(problems, p => p.Where == "$.world.bush" && p.Message.Contains("does not exist"));
        Assert.Contains(problems, p => p.Where == "$.map.stands" && p.Message.Contains("at least 3"));
        Assert.Contains(problems, p => p.Where == "$.map.stands" && p.Message.Contains("no stand holds the object 'ball'"));
    }

    [Fact]
    public void A_tile_whose_edges_do_not_meet_and_a_picture_cut_off_by_its_frame_are_reported()
    {
        using var folder = new TempFolder();
        var content = folder.CopyFrom(ContentPaths.FixtureContent);
        var category = Path.Combine(content, "categories", "Sample");
        var tile = Path.Combine(category, "world", "tile.svg");
        // Both ends of the outline were at y 1000; now the left one is at 500 and the right one at
        // 1400, so tiles laid side by side no longer join.
        Replace(tile, "M0 1000 Q680 800 1365 1000 T2730 1000", "M0 500 Q680 800 1365 1000 T2730 1400");
        var tree = Path.Combine(category, "map", "tree.svg");
        // With radius 130, moving the centre from x 150 to 60 shifts the leftmost point from 20 to
        // -70, over the edge of the frame.
        Replace(tree, "cx=\"150\" cy=\"150\" r=\"130\"", "cx=\"60\" cy=\"150\" r=\"130\"");

        var problems = new AssetChecker(content).CheckCategory("Sample");

        Assert.Contains(problems, p => p.File == tile && p.Message.Contains("a seam will show"));
        Assert.Contains(problems, p => p.File == tree && p.Where == "viewBox" && p.Message.Contains("cut off"));
        // The cut-off picture must be reported once, with no second problem for the same file.
        Assert.Single(problems, p => p.File == tree);
    }

    [Fact]
    public void Too_few_clickable_colours_are_reported()
    {
        using var folder = new TempFolder();
        var content = folder.CopyFrom(ContentPaths.FixtureContent);
        var svg = Path.Combine(content, "categories", "Sample", "objects", "ball.svg");
        // Without its clickable mark star_3 no longer counts, which leaves the 2 distinct indices
        // that the message must state.
        Replace(svg, "id=\"star_3\" data-clickable=\"true\"", "id=\"star_3\"");

        var problems = new AssetChecker(content).CheckCategory("Sample");

        Assert.Contains(problems, p => p.File == svg && p.Message.Contains("2 distinct clickable colour indices"));
    }

    private static void Replace(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        // string.Replace returns the text unchanged when nothing matches, so without this check a
        // changed fixture would leave the file undamaged and the test would fail later for an
        // unclear reason.
        Assert.Contains(from, text);
        // Every occurrence is replaced, so the searched text must be specific enough to hit only
        // the intended place.
        File.WriteAllText(path, text.Replace(from, to));
    }
}
