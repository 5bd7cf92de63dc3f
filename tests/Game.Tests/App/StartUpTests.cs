/*
 * Steps the real game from its first frame through the splash to the lobby and checks scene, music
 * and welcome on the way.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

public class StartUpTests
{
    [Fact]
    public void Splash_then_lobby_with_music_and_welcome()
    {
        using var game = new GameHost();
        game.Host.Step();
        Assert.Equal(AppScenes.SPLASH, SceneController.Instance!.CurrentScene!.sceneID);
        var music = ManagerSounds.GetPlayingAudioSource("music_happypiano");
        Assert.NotNull(music);
        Assert.Equal(0.7f, music!.Volume, 3);

        // The splash must still stand after about 5.3 seconds and be gone 0.2 later, which pins
        // the change between the two.
        game.Host.Advance(5.3);
        Assert.Equal(AppScenes.SPLASH, SceneController.Instance!.CurrentScene!.sceneID);
        game.Host.Advance(0.2);
        Assert.Equal(AppScenes.LOBBY, SceneController.Instance!.CurrentScene!.sceneID);
        Assert.Contains("fx_tx_welcome", game.Played);
        game.Host.Advance(2);
        Assert.Equal(0.6f, ManagerSounds.GetPlayingAudioSource("music_happypiano")!.Volume, 3);
        Assert.NotNull(SceneController.GetScene(AppScenes.GAME));
    }
}
