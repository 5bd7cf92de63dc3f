using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The colour fill with a picker in the puzzle scene: its tap system, and two rows of paint pots (seven for odd
/// palettes, six for even ones: enough for the seven colours after white an object may have) with the glow that
/// marks the chosen pot.
/// </summary>
public static class ColorFillBuilder
{
    public const string PuzzleID = "ColorFill";
    public const int OddPots = 7;
    public const int EvenPots = 6;
    public const float PotScale = 0.85f;

    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ColorFill", parent);
        root.SetActive(false);
        var puzzle = root.AddComponent<Puzzle_ColorFill>();
        puzzle.puzzleID = PuzzleID;
        puzzle.colorFillMaterial = new Material(Shader.Find("sprite")) { name = "colour fill" };
        root.AddComponent<ColorFillSystem>();
        var picker = root.AddComponent<ColorPicker>();

        var pots = SceneKit.Node("Paint Pots", root.transform);
        for (var i = 0; i < OddPots; i++)
        {
            picker.arrayPickersOdd.Add(Pot("Pot Odd " + i, pots.transform));
        }

        for (var i = 0; i < EvenPots; i++)
        {
            picker.arrayPickersEven.Add(Pot("Pot Even " + i, pots.transform));
        }

        var glow = SceneKit.Picture("Selection", pots.transform, GameContent.Shared("glow.svg"), Vector3.Zero, 0.75f, 39, null, ShapePiecesBuilder.SortingLayer);
        glow.color = new Color(1f, 0.97f, 0.7f, 0.95f);
        glow.gameObject.SetActive(false);
        picker.SR_Selection = glow;

        root.SetActive(true);
        return puzzle;
    }

    /// <summary>A paint pot tinted by its colour, with an untinted shine over it, that swells while pressed.</summary>
    private static SpriteRenderer Pot(string name, Transform parent)
    {
        var pot = SceneKit.Picture(name, parent, GameContent.Shared("paint_pot.svg"), Vector3.Zero, PotScale, 40, null, ShapePiecesBuilder.SortingLayer);
        SceneKit.Picture("Shine", pot.transform, GameContent.Shared("paint_pot_shine.svg"), Vector3.Zero, 1, 41, null, ShapePiecesBuilder.SortingLayer);
        var collider = pot.gameObject.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(2f, 2.2f);
        collider.isTrigger = true;
        var button = pot.gameObject.AddComponent<ButtonPhysics>();
        button.doScale = true;
        pot.gameObject.SetActive(false);
        return pot;
    }
}
