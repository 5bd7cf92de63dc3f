using PuzzleIsland.Art.Checking;

namespace PuzzleIsland.Content.Tests;

/// <summary>The content the game ships passes the asset checker; categories are found as they arrive.</summary>
public class RealContentTests
{
    private const string NoCategoryYet = "(no category yet)";

    public static TheoryData<string> Categories()
    {
        var data = new TheoryData<string>();
        foreach (var category in AssetChecker.CategoryFolders(ContentPaths.Content))
            data.Add(category);
        // A theory needs at least one row; this one stands for "nothing to check yet".
        if (data.Count == 0)
            data.Add(NoCategoryYet);
        return data;
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void Category_passes_the_asset_checker(string category)
    {
        if (category == NoCategoryYet)
            return;
        var problems = new AssetChecker(ContentPaths.Content).CheckCategory(category);

        Assert.True(problems.Count == 0, $"{problems.Count} problems in {category}:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Every_required_sound_resolves_to_a_good_file()
    {
        var problems = new AssetChecker(ContentPaths.Content).CheckRequiredSounds();

        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Every_shared_picture_renders()
    {
        var problems = new AssetChecker(ContentPaths.Content).CheckShared();

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
