/*
 * Follows one tap on the Farm icon from the lobby through its sounds to the finished map, checking
 * each stage in game time.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

public class LobbyToMapTests
{
    [Fact]
    public void Tapping_a_category_loads_its_map_behind_the_loader()
    {
        using var game = new GameHost();
        // Long enough for the splash to end and the lobby to come up.
        game.Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var farm = lobby.arrayItems.Single(i => i.dataGame.gameID == "Farm");
        game.Host.TapWorld(0, farm.transform.position);
        game.Host.Advance(0.3);
        Assert.Contains("fx_gameready1", game.Played);
        game.Host.Advance(0.2);
        Assert.Contains("fx_tx_good_one", game.Played);
        // The map may exist while the loader still covers it, so the two are awaited in turn.
        Assert.True(game.Host.AdvanceUntil(() => MapController.Instance != null, 120));
        Assert.True(game.Host.AdvanceUntil(() => !Loader.IsShowing, 120));
        Assert.Equal(AppScenes.GAME, SceneController.Instance!.CurrentScene!.sceneID);
        Assert.Contains("fx_tx_map_farm", game.Played);
        Assert.Equal(6, MapController.Instance!.SC_PuzzleMap!.arrayStands.Count);
    }
}
