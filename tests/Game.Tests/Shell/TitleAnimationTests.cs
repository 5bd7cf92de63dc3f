/*
 * Checks that a title can be shown again once its burst has played out: the first Show gives the
 * reference vertices, Hide runs until the object switches itself off, and the second Show must
 * bring back those positions and fully opaque letters.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Shell;

public class TitleAnimationTests
{
    private static TextTitleAnimator Title(ShellHost shell, string text)
    {
        var canvas = InterfaceBuilder.Canvas("Canvas", null, shell.Camera, 0);
        var rt = InterfaceBuilder.Rect("Title", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));
        // The object stays inactive while its components are added, so the text, size and fade
        // speed are all set before it is switched on.
        rt.gameObject.SetActive(false);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 80;
        var title = rt.gameObject.AddComponent<TextTitleAnimator>();
        title.speedFadeMax = 5;
        rt.gameObject.SetActive(true);
        return title;
    }

    [Fact]
    public void A_title_shown_again_after_its_burst_starts_from_its_laid_out_letters_in_full_colour()
    {
        using var shell = new ShellHost();
        var title = Title(shell, "HOORAY");
        title.Show("", false);
        // ToArray takes a copy, so the burst and the second layout cannot change the recorded
        // positions.
        var laidOut = title.GetComponent<Text>()!.mesh!.vertices.ToArray();
        title.Hide(true);
        Assert.True(shell.Host.AdvanceUntil(() => !title.gameObject.activeSelf, 260));

        title.Show("", false);

        Assert.Equal(6, title.Letters.Count);
        Assert.All(title.Letters, l => Assert.Equal(255, l.color.a));
        // Laid out again in place (the canvas scale may round the glyphs a little differently), not where the burst left them.
        var again = title.GetComponent<Text>()!.mesh!.vertices;
        for (var i = 0; i < laidOut.Length; i++)
        {
            Assert.InRange(Vector3.Distance(laidOut[i], again[i]), 0, 2);
        }

        Assert.All(title.GetComponent<Text>()!.mesh!.colors!, c => Assert.Equal(1f, c.a));
    }
}
