/*
 * Checks who owns a picture, how long a category's art stays in memory and what the disk cache
 * gives back. The path and texture tests call static helpers directly, while the two map tests run
 * a whole GameHost and read ArtStore.CountOf after maps are closed. The art of the map closed last
 * stays, and closing another pushes out the older one. ArtDiskCache.Folder is static, so the disk
 * test puts it back even when an assertion fails.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

public class ArtStoreTests
{
    /// <summary>
    /// The owner is the folder right under categories, however deep the file lies
    /// (Sea/world/tile.svg belongs to Sea) and with either kind of slash.
    /// </summary>
    [Theory]
    [InlineData("/game/content/categories/Farm/pig.svg", "Farm")]
    [InlineData("content/categories/Sea/world/tile.svg", "Sea")]
    [InlineData(@"C:\game\content\categories\Toys\ball.svg", "Toys")]
    [InlineData("/game/content/shared/splash.svg", "")]
    [InlineData("/somewhere/categories.svg", "")]
    public void A_picture_belongs_to_the_category_whose_folder_holds_it(string path, string owner) =>
        Assert.Equal(owner, ArtStore.OwnerOf(path));

    /// <summary>
    /// Heights 1, 4 and 5 cover a lone row, rows that all pair up, and a middle row without a
    /// partner.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 4)]
    [InlineData(1, 5)]
    public void Turning_a_picture_over_in_its_own_buffer_gives_the_same_texture_as_copying(int width, int height)
    {
        // At most 32 bytes are made, so the values end at 31 * 7 = 217 without wrapping. Each byte
        // differs, and a misplaced row or channel shows.
        var pixels = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7)).ToArray();
        var copied = ArtTextures.ToTexture(new PuzzleIsland.Art.RgbaImage(width, height, (byte[])pixels.Clone()), "copy");
        var consumed = ArtTextures.ToTextureConsuming(new PuzzleIsland.Art.RgbaImage(width, height, pixels), "own");
        Assert.Equal(copied.pixels, consumed.pixels);
        Assert.Equal((width, height), (consumed.width, consumed.height));
    }

    [Fact]
    public void Closing_maps_keeps_the_last_one_closed_and_releases_the_art_of_older_ones()
    {
        using var game = new GameHost();
        ArtStore.KeptCategories = 1;
        foreach (var id in new[] { "Farm", "Sea" })
        {
            Assert.True(game.World.IsFinished(MapSceneBuilder.Prepare(id)));
            Assert.NotNull(game.World.Scenes.LoadScene(MapSceneBuilder.Prefix + id));
        }

        var farmSprite = MapController.Instance!.SC_PuzzleMap!.arrayStands[0].itemObject!.arrayLayers.First(l => l.renderer?.sprite != null).renderer!.sprite!;
        var farm = ArtStore.CountOf("Farm");
        Assert.True(farm > 0 && ArtStore.CountOf("Sea") > 0);

        ArtStore.CategoryClosed("Sea");
        Assert.True(ArtStore.CountOf("Sea") > 0, "the last map closed stays at hand");
        // With one category kept, closing Farm pushes out Sea, which was closed before it.
        ArtStore.CategoryClosed("Farm");
        Assert.Equal(0, ArtStore.CountOf("Sea"));
        Assert.Equal(farm, ArtStore.CountOf("Farm"));
        Assert.True(ArtStore.CountOf(ArtStore.SharedOwner) > 0, "shared art is never released with a map");

        // Opening a category again brings its art back, drawn afresh.
        ArtStore.CategoryOpened("Farm");
        ArtStore.Release("Farm");
        Assert.Equal(0, ArtStore.CountOf("Farm"));
        // The sprite taken earlier still exists; only the native side of its texture is gone.
        Assert.Null(farmSprite.texture.native);
        Assert.True(game.World.IsFinished(MapSceneBuilder.Prepare("Farm")));
        Assert.True(ArtStore.CountOf("Farm") > 0);
    }

    [Fact]
    public void Leaving_a_map_for_the_lobby_hands_its_art_to_the_bounded_cache()
    {
        using var game = new GameHost();
        game.Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        foreach (var id in new[] { "Kitchen", "Bugs" })
        {
            game.Host.TapWorld(0, lobby.arrayItems.Single(i => i.dataGame.gameID == id).transform.position);
            Assert.True(game.Host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600));
            ScenePuzzle.Instance!.GoToLobby(true);
            // Waits for the map scene to be unloaded as well, since the counts below are about
            // closed maps.
            Assert.True(game.Host.AdvanceUntil(() => lobby.gameObject.activeInHierarchy && !game.World.Scenes.IsLoaded(MapSceneBuilder.Prefix + id), 600));
            game.Host.Advance(1.5);
        }

        Assert.Equal(0, ArtStore.CountOf("Kitchen"));
        Assert.True(ArtStore.CountOf("Bugs") > 0);
    }

    [Fact]
    public void The_disk_cache_gives_back_what_it_stored_and_draws_again_over_a_damaged_file()
    {
        var folder = Directory.CreateTempSubdirectory("pi-art-cache").FullName;
        var svg = GameContent.Shared("logo.svg");
        ArtDiskCache.Folder = folder;
        try
        {
            Assert.Null(ArtDiskCache.Load(svg, 20));
            // Draw also stores its result, which is why the next Load finds it without another
            // call.
            var drawn = ArtDiskCache.Draw(svg, 20);
            var back = ArtDiskCache.Load(svg, 20);
            Assert.NotNull(back);
            Assert.Equal((drawn.width, drawn.height), (back.Value.Width, back.Value.Height));
            Assert.Equal(drawn.pixels, back.Value.Pixels);

            var file = Directory.GetFiles(folder).Single();
            File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
            // A file that can't be read counts as absent instead of throwing, and the next Draw
            // replaces it.
            Assert.Null(ArtDiskCache.Load(svg, 20));
            ArtDiskCache.Draw(svg, 20);
            Assert.NotNull(ArtDiskCache.Load(svg, 20));
        }
        finally
        {
            ArtDiskCache.Folder = null;
        }
    }
}
