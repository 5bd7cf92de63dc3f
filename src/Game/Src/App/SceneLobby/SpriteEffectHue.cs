using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Swaps the material of a group of sprites between a normal and a hue-shifted look.</summary>
public sealed class SpriteEffectHue : Component
{
    public enum ColorState
    {
        NORMAL = 0,
        HUE = 1,
    }

    public Material? colorHue;
    public Material? colorDefault;
    public List<SpriteRenderer?> arraySR = new();

    public void SetColorState(ColorState colorState)
    {
        switch (colorState)
        {
            case ColorState.NORMAL:
                ChangeHue(colorDefault);
                break;
            case ColorState.HUE:
                ChangeHue(colorHue);
                break;
        }
    }

    /// <summary>Each sprite gets its own instance of the material.</summary>
    public void ChangeHue(Material? matrial)
    {
        if (matrial == null)
        {
            return;
        }

        foreach (var sr in arraySR)
        {
            if (sr != null)
            {
                sr.sharedMaterial = new Material(matrial);
            }
        }
    }
}
