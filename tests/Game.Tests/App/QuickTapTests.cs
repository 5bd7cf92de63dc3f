using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

/// <summary>A press and a release that fall into one frame (a quick click, a light tap) are a tap.</summary>
public class QuickTapTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_opens_a_category()
    {
        using var game = new GameHost();
        game.Host.Advance(7.5);
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        var farm = lobby.arrayItems.Single(i => i.dataGame.gameID == "Farm");

        var fingers = game.World.Input.Fingers;
        fingers.Down(0, game.Host.ToScreen(farm.transform.position));
        fingers.Up(0);
        game.Host.Step();

        Assert.True(game.Host.AdvanceUntil(() => MapController.Instance != null, 240), "the quick tap opened nothing");
    }
}
