/*
 * Resizes the window, then visits the lobby and each category's map in one game, projecting bounds
 * to pixels through `Check`. Misfits are gathered in a list, so one failure reports all of them
 * for that shape.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>
/// Every scene fits the window at the shapes families use (4:3, 16:10, 16:9, 21:9 and a portrait tablet): what a
/// child must see or touch lies inside it.
/// </summary>
public class SceneFitTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 800, 600 },
        { 1280, 800 },
        { 1280, 720 },
        { 1680, 720 },
        { 768, 1024 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_lobby_icons_every_maps_stands_and_the_leave_control_lie_inside_the_window(int width, int height)
    {
        using var run = new RunGame(("A", false));
        // Resized before the lobby comes up, so these scenes are laid out at the new shape from
        // the start.
        WindowShapeTests.Resize(run, width, height);
        run.Host.Advance(7.5);
        var outside = new List<string>();
        var lobby = (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;
        foreach (var icon in lobby.arrayItems)
        {
            Check(run, icon._buttonCollider2D!.bounds, "lobby icon " + icon.dataGame.gameID, outside);
        }

        foreach (var category in GameContent.Maps)
        {
            run.OpenMap(category);
            run.Host.Advance(1.5);
            foreach (var stand in run.Map.SC_PuzzleMap!.arrayStands)
            {
                Check(run, stand.Button_Main!._buttonCollider2D!.bounds, $"{category} stand {stand.itemObject?.name}", outside);
            }

            var swipe = run.Scene.SC_SwipeButton!;
            // A box of zero size: for the leave control just the handle's centre has to be inside.
            Check(run, new Bounds(swipe.RT_Swipe!.transform.position, System.Numerics.Vector3.Zero), $"{category} leave control", outside);
            run.Swipe();
            Assert.True(run.Host.AdvanceUntil(() => run.CurrentScene == AppScenes.LOBBY, 600), "did not return to the lobby");
            // `OpenMap` accepts any existing map once the loader is gone, so the old one gets time
            // to unload before the next category is tapped.
            run.Host.Advance(1.5);
        }

        Assert.True(outside.Count == 0, $"At {width}x{height} outside the window:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// Adds a line to `outside` instead of asserting. Half a pixel of rounding is allowed: in an
    /// 800-pixel-wide window a right edge at 800.4 passes and one at 801 is reported.
    /// </summary>
    private static void Check(RunGame run, Bounds bounds, string what, List<string> outside)
    {
        var min = run.Host.ToScreen(bounds.min);
        var max = run.Host.ToScreen(bounds.max);
        var screen = run.Host.world.Screen;
        if (min.X < -0.5f || min.Y < -0.5f || max.X > screen.width + 0.5f || max.Y > screen.height + 0.5f)
        {
            outside.Add($"{what}: {min.X:0}..{max.X:0} x {min.Y:0}..{max.Y:0}");
        }
    }
}
