/*
 * Checks how CategoryLoader turns category.json into data and how it reports faults. Parse adds
 * problems to a list supplied by the caller, while Load reads a file and throws a ContentException
 * that carries them all. The bad-field cases are short edit strings: ParseEdited applies one to a
 * fresh copy of the sample, with Navigate finding the node to change, and returns the problems
 * that Parse found.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PuzzleIsland.Art;

namespace PuzzleIsland.Content.Tests;

public class CategoryLoaderTests
{
    /// <summary>
    /// Only the text is shared; each test parses its own node tree from it, so an edit in one
    /// cannot reach another.
    /// </summary>
    private static readonly string s_sampleJson = File.ReadAllText(Path.Combine(ContentPaths.SampleCategory, CategoryLoader.FileName));

    [Fact]
    public void Sample_category_loads_with_its_values_and_defaults()
    {
        var data = CategoryLoader.LoadCategory(ContentPaths.FixtureContent, "Sample");

        Assert.Equal("Sample", data.Id);
        Assert.Equal(new ArtColor(0x8F, 0xD3, 0xF4), data.BackgroundColor);
        // The order is compared too: objects must come in the order cart, ball, kite, which the
        // indices in the edit cases rely on.
        Assert.Equal(["cart", "ball", "kite"], data.Objects.Select(o => o.Id));
        var cart = data.FindObject("cart")!;
        Assert.Equal(CategoryObject.DefaultPosition, cart.Position);
        Assert.Equal(Vector3.One, cart.Scale);
        Assert.Equal(new Vector2(0, 2.2f), cart.Center);
        Assert.Equal(Path.Combine("objects", "cart.patterns.json"), cart.PatternsFile);
        var ball = data.FindObject("ball")!;
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), ball.Scale);
        Assert.Equal(new Vector2(0, -5), ball.Position);
        Assert.Equal(MapStand.DefaultScale, data.Map.Stands[1].Scale);
        Assert.Equal(0.35f, data.Map.Stands[2].Scale);
        Assert.True(data.Map.Decorations[0].Back);
        Assert.Equal("swing", data.Map.Decorations[0].Anim);
        Assert.Equal(5, data.World.BalloonColors.Count);
        // Sequence matters here as well: the objects' own sounds come last, in object order.
        Assert.Equal(
            ["music_map_sample", "fx_tx_map_sample", "fx_stand_click", "music_travel1", "fx_tx_cart", "fx_tx_ball", "fx_tx_kite"],
            data.SoundNames());
    }

    /// <summary>Each case edits one thing in the valid sample and names the JSON path and the words the message must hold.</summary>
    [Theory]
    [InlineData("remove:$.objects[0].pieces", "$.objects[0].pieces", "missing field")]
    [InlineData("set:$.objects[1].pieces=\"five\"", "$.objects[1].pieces", "expected a whole number, found the string \"five\"")]
    [InlineData("set:$.objects[1].pieces=9", "$.objects[1].pieces", "pieces must be 3 to 8")]
    [InlineData("set:$.map.stands[2].object=\"dragon\"", "$.map.stands[2].object", "'dragon' is not one of this category's objects")]
    [InlineData("set:$.backgroundColor=\"#8FD3F\"", "$.backgroundColor", "'#8FD3F' is not a colour")]
    [InlineData("set:$.world.balloonColors[3]=\"red\"", "$.world.balloonColors[3]", "'red' is not a colour")]
    [InlineData("set:$.objects[0].center=[1]", "$.objects[0].center", "expected an array of 2 numbers")]
    [InlineData("set:$.arrayParalexSounds=\"music_travel1\"", "$.arrayParalexSounds", "expected an array")]
    [InlineData("set:$.objects[2].svg=\"../../../secret.svg\"", "$.objects[2].svg", "must be a relative path inside the category folder")]
    [InlineData("set:$.map.decorations[0].anim=\"spin\"", "$.map.decorations[0].anim", "'spin' is not one of swing, stretch, beat")]
    [InlineData("rename:$.objects[0].position=postion", "$.objects[0].postion", "unknown field")]
    [InlineData("remove:$.world", "$.world", "missing field")]
    public void A_bad_field_is_reported_with_file_path_and_reason(string edit, string where, string message)
    {
        var problems = ParseEdited(edit);

        // One bad field must give one problem, without follow-up errors. Renaming position, for
        // instance, reports the unknown name but not a missing field, so position is optional.
        var problem = Assert.Single(problems);
        // Parse receives this name only as a label for its messages; no such file is read.
        Assert.Equal("category.json", problem.File);
        Assert.Equal(where, problem.Where);
        Assert.Contains(message, problem.Message);
        Assert.StartsWith($"category.json: {where}: ", problem.ToString());
    }

    [Fact]
    public void Broken_json_is_reported_with_its_line()
    {
        var problems = new List<ContentProblem>();
        var data = CategoryLoader.Parse("{\n  \"id\": \"Sample\",\n  \"icon\": \n}", "category.json", problems);

        Assert.Null(data);
        var problem = Assert.Single(problems);
        Assert.StartsWith("line 4", problem.Where);
        Assert.Contains("is not valid JSON", problem.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Three independent faults: a colour that is not one, a piece count below the minimum of
        // 3, and a stand for an object the category lacks.
        var json = JsonNode.Parse(s_sampleJson)!;
        json["backgroundColor"] = "blue";
        json["objects"]![0]!["pieces"] = 2;
        json["map"]!["stands"]![0]!["object"] = "lion";

        using var folder = new TempFolder();
        var path = folder.Write("category.json", json.ToJsonString());
        var error = Assert.Throws<ContentException>(() => CategoryLoader.Load(path));

        // The paths are sorted first, so the test does not depend on the order in which the loader
        // finds the faults.
        Assert.Equal(
            ["$.backgroundColor", "$.map.stands[0].object", "$.objects[0].pieces"],
            error.Problems.Select(p => p.Where).Order(StringComparer.Ordinal));
        // Load labels each problem with the path it was given, where the Parse tests pass a bare
        // name.
        Assert.All(error.Problems, p => Assert.Equal(path, p.File));
        Assert.Contains(path, error.Message);
    }

    private static List<ContentProblem> ParseEdited(string edit)
    {
        var json = JsonNode.Parse(s_sampleJson)!;
        // Splits at the first colon: "set:$.objects[1].pieces=9" gives the kind "set" and the rest
        // "$.objects[1].pieces=9", which the next lines cut at the first equals sign into target
        // and value "9". A remove edit has no equals sign, so its whole rest is the target.
        var (kind, rest) = (edit[..edit.IndexOf(':')], edit[(edit.IndexOf(':') + 1)..]);
        var target = kind == "remove" ? rest : rest[..rest.IndexOf('=')];
        var value = kind == "remove" ? null : rest[(rest.IndexOf('=') + 1)..];
        var (parent, last) = Navigate(json, target);
        switch (kind)
        {
            case "remove":
                parent.AsObject().Remove(last);
                break;
            case "rename":
                // A missing key gives null here, and the new name is then added with a null value.
                var node = parent[last];
                parent.AsObject().Remove(last);
                parent[value!] = node?.DeepClone();
                break;
            // Handles "set". The value is parsed as JSON, so a string must carry its quotes in the
            // edit: "red" with quotes is a string, a bare 9 a number.
            default:
                // JsonNode has separate indexers for arrays and objects, so a numeric last step,
                // such as the 3 of balloonColors[3], must be passed as an int.
                if (int.TryParse(last, out var index))
                    parent[index] = JsonNode.Parse(value!);
                else
                    parent[last] = JsonNode.Parse(value!);
                break;
        }
        var problems = new List<ContentProblem>();
        // The returned data is ignored, as the callers only judge the problems.
        CategoryLoader.Parse(json.ToJsonString(), "category.json", problems);
        return problems;
    }

    /// <summary>Walks a path like <c>$.objects[0].pieces</c> to the parent node and the last key or index.</summary>
    private static (JsonNode Parent, string Last) Navigate(JsonNode root, string path)
    {
        // Drops the leading "$." and turns brackets into dots: "$.map.stands[2].object" becomes
        // the steps map, stands, 2, object.
        var steps = path[2..].Replace("[", ".").Replace("]", "").Split('.');
        var node = root;
        // Stops one step early, because a node is removed or replaced through its parent. For
        // "$.world" the loop does not run and the root itself is the parent.
        for (var i = 0; i < steps.Length - 1; i++)
            node = int.TryParse(steps[i], out var index) ? node[index]! : node[steps[i]]!;
        return (node, steps[^1]);
    }
}
