using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Something painted with a brush colour (the free-painting puzzle's painter).</summary>
public interface IBrushColor
{
    Color brushColor { get; set; }
}

/// <summary>Picks a random brush colour: hue 0.5..1, saturation and value 0..1.</summary>
public sealed class GetRundomColor : Component
{
    public IBrushColor? paintingSystem;

    public void UpdateColor()
    {
        if (paintingSystem == null)
        {
            return;
        }

        var h = Rand.Range(0.5f, 1f);
        var s = Rand.Range(0f, 1f);
        var v = Rand.Range(0f, 1f);
        paintingSystem.brushColor = Color.HSVToRGB(h, s, v);
    }
}
