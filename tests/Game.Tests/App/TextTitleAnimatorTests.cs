/*
 * Checks when the animated title creates its letters and that a burst ends by hiding it. Title
 * builds a bare host with a camera, a canvas and a label instead of the whole game, so each test
 * clears the statics itself at its end.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

public class TextTitleAnimatorTests
{
    private static (HeadlessHost Host, TextTitleAnimator Title) Title(string text)
    {
        GameHost.ResetStatics();
        var host = new HeadlessHost();
        host.world.StrictErrors = true;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.transform.position = new Vector3(0, 0, -10);
        AppController.MainCamera = cam;
        var canvas = InterfaceBuilder.Canvas("Canvas", null, cam, 0);
        var rt = InterfaceBuilder.Rect("Title", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));
        // Kept inactive while the components are added, so the animator wakes only when its label,
        // text and speed are in place.
        rt.gameObject.SetActive(false);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 80;
        var title = rt.gameObject.AddComponent<TextTitleAnimator>();
        title.speedFadeMax = 5;
        rt.gameObject.SetActive(true);
        return (host, title);
    }

    [Fact]
    public void A_burst_always_ends_and_hides_the_title()
    {
        var (host, title) = Title("HOORAY");
        Assert.False(title.gameObject.activeSelf);
        title.Show("", false);
        Assert.Equal(6, title.Letters.Count);
        title.Hide(true);
        Assert.True(host.AdvanceUntil(() => !title.gameObject.activeSelf, 260));
        Assert.All(title.Letters, l => Assert.False(l.animate));
        GameHost.ResetStatics();
    }

    [Fact]
    public void Letters_are_prepared_at_once_without_animation_and_after_the_pop_in_with_it()
    {
        var (host, title) = Title("HI");
        title.Show("", true);
        Assert.Empty(title.Letters);
        host.Advance(0.1);
        // Nothing yet at 0.1 seconds, but both letters by 0.3: they are made once the pop-in is
        // over.
        Assert.Empty(title.Letters);
        host.Advance(0.2);
        Assert.Equal(2, title.Letters.Count);
        GameHost.ResetStatics();
    }
}
