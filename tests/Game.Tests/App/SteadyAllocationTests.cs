using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

/// <summary>
/// Steady scenes allocate nothing frame by frame: the collector never has a reason to pause an idle child's game.
/// Each scene is measured over two spans; a steady allocation shows in both, a one-off of the runtime in one at most.
/// </summary>
public class SteadyAllocationTests
{
    [Fact]
    public void The_idle_lobby_and_the_idle_map_allocate_nothing_per_frame()
    {
        using var game = new GameHost();
        game.Host.Advance(9);
        Assert.Equal(0, Math.Min(AllocatedOver(game, seconds: 8), AllocatedOver(game, seconds: 8)));

        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        game.Host.TapWorld(0, lobby.arrayItems.Single(i => i.dataGame.gameID == "Farm").transform.position);
        Assert.True(game.Host.AdvanceUntil(() => MapController.Instance != null && !Loader.IsShowing, 600));
        game.Host.Advance(4);
        Assert.Equal(0, Math.Min(AllocatedOver(game, seconds: 8), AllocatedOver(game, seconds: 8)));
    }

    /// <summary>Bytes the world's steps allocate over a span (the recording device's own lists are left out).</summary>
    private static long AllocatedOver(GameHost game, double seconds)
    {
        var world = game.World;
        var frames = (int)(seconds * 60);
        var total = 0L;
        for (var i = 0; i < frames; i++)
        {
            game.Host.clock.Advance(1f / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return total;
    }
}
