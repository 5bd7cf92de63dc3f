using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The simple colour-fill kind of the puzzle scene: its tap system, the star burst and the two hint hands. It
/// rides in behind the map's bush, so a child meets the bush in every run: a tap opens the bush, then taps colour.
/// </summary>
public static class ColorFillSimpleBuilder
{
    public const string PuzzleID = "ColorFillSimple";

    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ColorFillSimple", parent);
        root.SetActive(false);
        var puzzle = root.AddComponent<Puzzle_ColorFillSimple>();
        puzzle.puzzleID = PuzzleID;
        puzzle.useSliceExtraItem = true;
        var system = root.AddComponent<ColorFillSimpleSystem>();

        var help = SceneKit.Node("Help", root.transform);
        system.handShowing = Hand("Hand Showing", help.transform);
        system.handPointing = Hand("Hand Pointing", help.transform);
        system.particle_Stars = SceneKit.Effect("Stars", root.transform, 1.2f,
            SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 14, new Color(1f, 0.85f, 0.25f), 5, 0.5f, 0.8f, 0.6f, 60),
            SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 8, Color.white, 4, 0.35f, 0.6f, 0.3f, 61));
        foreach (var ps in system.particle_Stars.arrayParticles)
        {
            if (ps != null)
            {
                ps.sortingLayerName = ShapePiecesBuilder.SortingLayer;
            }
        }

        root.SetActive(true);
        return puzzle;
    }

    /// <summary>A pointing hand whose fingertip pad is its pivot, so it touches the point it is put on.</summary>
    private static Transform Hand(string name, Transform parent)
    {
        var sr = SceneKit.Picture(name, parent, GameContent.Shared("hand_point.svg"), Vector3.Zero, 0.8f, 60,
            new Vector2(49f / 300, 1 - (34f / 300)), ShapePiecesBuilder.SortingLayer);
        sr.gameObject.SetActive(false);
        return sr.transform;
    }
}
