/*
 * Plays the map through taps and swipes in a complete simulated run. The first test wraps the
 * start callback to sample the scene at the instant the chosen object is handed to the game. The
 * second makes scene unloading slow and reopens the category in the gap, then follows the
 * replacement of the old MapController by a new one until a run can be played on it.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The map of the real game: choosing a stand, and opening a category whose map is still going away.</summary>
public class MapChoiceTests
{
    [Fact]
    public void The_choice_ignores_a_second_tap_hides_every_stand_and_centres_the_chosen_object_enlarged()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        var stands = run.Map.SC_PuzzleMap!.arrayStands;
        var chosen = run.Stand(1);
        var chosenScale = chosen.DefaultScale;

        // A still picture, so that its outline at the end is the one the move aimed from.
        chosen.itemObject!.AN_Main!.runtimeAnimatorController = null;
        var handedOver = new List<string>();
        var allStandsHidden = false;
        var othersHidden = false;
        var scale = Vector3.Zero;
        var centre = Vector3.Zero;
        var startGame = run.Map.Callback_StartGame!;
        // The samples are taken inside the callback and before the saved handler runs, because
        // starting the game may change the objects being measured.
        run.Map.Callback_StartGame = name =>
        {
            handedOver.Add(name);
            allStandsHidden = stands.All(s => !s.gameObject.activeSelf);
            othersHidden = stands.Where(s => s != chosen).All(s => !s.itemObject!.gameObject.activeSelf);
            scale = chosen.itemObject!.transform.localScale;
            centre = SpriteBoundUtility.GetSpriteBounds(chosen.itemObject.gameObject, false).center;
            startGame(name);
        };

        run.TapStand(1);
        run.Host.Advance(0.3);
        Assert.All(stands, s => Assert.False(s.Button_Main!.buttonEnabled));
        // A different stand and the chosen one are both tapped while the buttons are disabled; the
        // single name in handedOver later proves that neither tap started a second choice.
        run.TapStand(4);
        run.TapStand(1);
        Assert.True(run.Host.AdvanceUntil(() => run.Scene.isPuzzleActive, 1200));
        run.Host.Advance(1);

        Assert.Equal(new[] { chosen.itemObject!.name }, handedOver);
        Assert.Equal(chosen.itemObject.name, run.Scene.currentItemObject!.name);
        Assert.True(allStandsHidden);
        Assert.True(othersHidden);
        // The expected size is the stand's own default scale, read before the tap, times 2.3, so
        // stands with different scales keep their proportions.
        Assert.Equal(chosenScale.X * 2.3f, scale.X, 3);
        Assert.Equal(chosenScale.Y * 2.3f, scale.Y, 3);
        Assert.Equal(0, centre.X, 2);
        Assert.Equal(-0.65f, centre.Y, 2);
    }

    [Fact]
    public void A_category_opened_again_while_its_map_is_still_unloading_waits_and_then_sets_the_map_up()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        // Kept so that the wait below can tell the new controller from this one, which remains
        // loaded for a while.
        var oldMap = run.Map;
        var scenes = run.Host.world.Scenes;
        var mapScene = "Map_" + RunGame.Category;

        // A slow device: the unload of the map takes a second and a half.
        scenes.backgroundDelaySteps = 90;
        run.Swipe();
        Assert.Equal(AppScenes.LOBBY, run.CurrentScene);
        Assert.True(scenes.IsPending(mapScene));
        run.Host.Advance(0.2);
        run.TapCategory(RunGame.Category);
        run.Host.Advance(0.5);
        // Only 0.7 s have passed of the 1.5 s unload, so the game scene is current while the old
        // map still exists; this is the overlap under test.
        Assert.True(scenes.IsLoaded(mapScene), "the old map should still be there while it unloads");
        Assert.Equal(AppScenes.GAME, run.CurrentScene);

        // A non-null Instance is not enough, as it could still be the old map; the loader must
        // also be gone before the new map counts as ready.
        Assert.True(run.Host.AdvanceUntil(() => MapController.Instance != null && MapController.Instance != oldMap && !Loader.IsShowing, 600),
            "the map was never set up again");
        Assert.True(oldMap.gameObject.destroyed);
        Assert.Same(MapController.Instance, run.Scene.mapController);
        Assert.True(run.Map.SC_PuzzleMap!.gameObject.activeInHierarchy);
        Assert.All(run.Map.SC_PuzzleMap.arrayStands, s => Assert.True(s.Button_Main!.buttonEnabled));

        // Playing from a stand shows that the new map works, beyond merely being present and
        // enabled.
        run.Host.Advance(0.5);
        run.StartRunFromStand(0);
        run.WaitForPlay();
    }
}
