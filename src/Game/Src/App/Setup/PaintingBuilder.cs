using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The two free-painting kinds of the puzzle scene: colour replace and painting, each with its painter.</summary>
public static class PaintingBuilder
{
    /// <summary>The layer of the paint planes; only the paint cameras see it.</summary>
    public const int PaintLayer = 1 << 13;

    public static PuzzleBase BuildClearGrey(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ClearGrey", parent);
        root.SetActive(false);
        var system = root.AddComponent<ColorReplaceSystem>();
        system.paintLayer = PaintLayer;
        system.brushSize = 0.06f;
        system._colorReplaceMaterial = new Material(Shader.Find("paint_feedback")) { name = "colour replace brush" };
        system._colorReplaceMaterial.SetColor("_paintColor", Color.white);
        var puzzle = root.AddComponent<Puzzle_ClearGrey>();
        puzzle.puzzleID = "ClearGrey";
        puzzle.colorReplaceMaterial = new Material(Shader.Find("color_replace")) { name = "colour replace sprites" };
        puzzle.defaultMaterial = null;
        root.SetActive(true);
        return puzzle;
    }

    public static PuzzleBase BuildColorPainting(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ColorPainting", parent);
        root.SetActive(false);

        // The painter comes first, so in a frame with a tap the part is chosen before the goal counts the stroke.
        var system = root.AddComponent<PaintingSystem>();
        system.paintLayer = PaintLayer;
        system.brushSize = 0.06f;
        system._paintMaterial = new Material(Shader.Find("paint_feedback")) { name = "painting brush" };
        root.AddComponent<GetRundomColor>().paintingSystem = system;
        var puzzle = root.AddComponent<Puzzle_ColorPainting>();
        puzzle.puzzleID = "ColorPainting";
        puzzle.paintMaterial = new Material(Shader.Find("painting")) { name = "painting sprites" };
        puzzle.defaultMaterial = null;
        root.SetActive(true);
        return puzzle;
    }
}
