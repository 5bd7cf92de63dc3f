/*
 * Follows the pick-one test from the settings document to the open pop-up. A SampleServer is given
 * a document whose Test node names a package, the game fetches that package in the background, and
 * PopUp_Tests lays out its children as tappable choices. Whether a test was shown is kept in the
 * key-value store, so passing the same store to a second game plays a second run on the same
 * device. One test skips the game and feeds the pop-up a hand-made template.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>The pick-one test: fetched once, offered on a return to the lobby, one pick counts, shown once per device.</summary>
public class RemoteTestTests
{
    [Fact]
    public void The_test_opens_on_a_return_to_the_lobby_takes_one_pick_and_is_never_offered_again()
    {
        using var server = new SampleServer();
        // Written before the game is built, because the document is fetched during startup.
        server.WriteSettings("puzzle_island", """{"Test": {"tID": "t_fruit", "v": 1}}""");
        using var desktop = new RecordingDesktop();
        var store = new MemoryKeyValueStore();
        // The first game is disposed at the end of this block, before the second is built, since
        // both are reached through the same static instances.
        using (var game = new RemoteGame(server.Url, desktop, store))
        {
            game.UntilLobbyAndContent();
            var test = PopUp_Tests.Instance!;
            Assert.True(test.IsReady);
            // Waiting in the first lobby must not open the test, although it is ready; only a
            // return does.
            game.Host.Advance(3);
            Assert.False(test.gameObject.activeSelf);

            game.VisitLobbyAgain();
            game.Host.Advance(SceneLobby.TestDelay + 0.05);
            Assert.True(test.gameObject.activeSelf);
            // The key is TestDone followed by the test's id, t_fruit. It is written when the test
            // opens, so a player who never picks is not asked again either.
            Assert.Equal(1, store.GetInt("TestDonet_fruit"));
            Assert.False(test.GO_ButtonClose!.activeSelf);
            Assert.Contains("Analytics_Test(p_t_s, t_fruit, , 3)", game.Reports);

            // Three choices spread over a band 500 pixels wider than the screen, at its quarters.
            var span = SelfPositionableUI.PPU * (game.World.Screen.width + 500);
            // Sorted because the array's order need not run from left to right. Three choices cut
            // the band into four equal parts: on a screen 1000 pixels wide the band is 1500, and
            // they stand at -375, 0 and 375 pixels, turned into units by PPU.
            var xs = test._arrayTransforms.Select(t => t.localPosition.X).OrderBy(x => x).ToArray();
            Assert.Equal(-span / 4, xs[0], 3);
            Assert.Equal(0, xs[1], 3);
            Assert.Equal(span / 4, xs[2], 3);
            // A name that does not split into exactly two parts at the underscore is scenery, not
            // a choice.
            Assert.Equal("ground", test.Tr_Container!.GetChild(0).children.Single(c => c.gameObject.name.Split('_').Length != 2).gameObject.name);

            // A pick while the lobby's icons are held: they take no tap while the test is open.
            Assert.All(game.Lobby.arrayItems, i => Assert.False(i.buttonEnabled));
            var choice = test._arrayTransforms[1];
            game.Tap(choice.Find("char")!.position);
            Assert.Contains("fx_successhigh6", game.Played);
            Assert.Single(game.Reports, r => r.StartsWith("Analytics_Test(p_t_c, t_fruit, " + choice.gameObject.name, StringComparison.Ordinal));
            // A second tap, on another choice, must add no report: the first pick closes the
            // voting.
            game.Tap(test._arrayTransforms[0].Find("char")!.position);
            Assert.Single(game.Reports, r => r.StartsWith("Analytics_Test(p_t_c", StringComparison.Ordinal));
            game.Host.Advance(0.25);
            Assert.Contains("fx_tx_good_one", game.Played);
            // By now 1.55 s have passed since the pick, and the pop-up has closed itself and given
            // the lobby's icons back.
            game.Host.Advance(1.3);
            Assert.False(test.gameObject.activeSelf);
            Assert.All(game.Lobby.arrayItems, i => Assert.True(i.buttonEnabled));
        }

        var fetched = server.Hits("/static/t/");
        Assert.Equal(1, fetched);
        using var again = new RemoteGame(server.Url, desktop, store);
        again.UntilLobbyAndContent();
        again.VisitLobbyAgain();
        again.Host.Advance(SceneLobby.TestDelay + 0.5);
        Assert.False(PopUp_Tests.Instance!.IsReady);
        Assert.False(PopUp_Tests.Instance.gameObject.activeSelf);
        // The count is compared with the first run's, which shows that the package was not even
        // requested again.
        Assert.Equal(fetched, server.Hits("/static/t/"));
    }

    [Fact]
    public void The_close_button_shows_after_3_s()
    {
        using var server = new SampleServer();
        server.WriteSettings("puzzle_island", """{"Test": {"tID": "t_fruit", "v": 1}}""");
        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        game.UntilLobbyAndContent();
        // Opens the pop-up directly, without the return to the lobby and its delay, so the time
        // below counts from here.
        PopUp_Tests.Activate();
        var test = PopUp_Tests.Instance!;
        game.Host.Advance(2.9);
        Assert.False(test.GO_ButtonClose!.activeSelf);
        game.Host.Advance(0.2);
        Assert.True(test.GO_ButtonClose.activeSelf);
        test.Trigger_ButtonClick_Close();
        Assert.False(test.gameObject.activeSelf);
    }

    [Fact]
    public void Of_three_children_the_two_named_in_two_parts_are_the_choices()
    {
        using var host = new Shell.ShellHost();
        var popUp = new GameObject("PopUp_Tests").AddComponent<PopUp_Tests>();
        popUp.Tr_Container = new GameObject("Container").transform;
        popUp.Init();
        var template = new GameObject("t_x");
        // The two pick names split into two parts, tree into one.
        foreach (var name in new[] { "pick_cat", "pick_dog", "tree" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(template.transform, false);
            child.transform.localPosition = new Vector3(0, 1.5f, 0);
            child.AddComponent<CircleCollider2D>().radius = 1;
        }

        popUp.SetData("t_x", template);

        Assert.Equal(new[] { "pick_cat", "pick_dog" }, popUp._arrayTransforms.Select(t => t.gameObject.name).OrderBy(n => n));
        // The template's children were given only a collider, so SetData must have added the
        // buttons.
        Assert.All(popUp._arrayTransforms, t => Assert.NotNull(t.gameObject.GetComponent<ButtonPhysicsCustom>()));
        var tree = popUp.Tr_Container.GetChild(0).children.Single(c => c.gameObject.name == "tree");
        Assert.Null(tree.gameObject.GetComponent<ButtonPhysicsCustom>());
        Assert.Equal(0f, tree.localPosition.X);
        // Spreading the choices changes only their X; the height set in the template stays.
        Assert.All(popUp._arrayTransforms, t => Assert.Equal(1.5f, t.localPosition.Y));
        Assert.Equal(100f, popUp.Tr_Container.GetChild(0).localScale.X);
    }

    [Fact]
    public void A_test_already_shown_on_this_device_is_not_downloaded()
    {
        using var server = new SampleServer();
        server.WriteSettings("puzzle_island", """{"Test": {"tID": "t_fruit", "v": 1}}""");
        using var desktop = new RecordingDesktop();
        var store = new MemoryKeyValueStore();
        // Set before the game is built, so the check comes ahead of the download and not only
        // ahead of the opening.
        store.SetInt("TestDonet_fruit", 1);
        using var game = new RemoteGame(server.Url, desktop, store);
        game.UntilLobbyAndContent();
        Assert.Equal(0, server.Hits("/static/t/"));
        Assert.False(PopUp_Tests.Instance!.IsReady);
    }
}
