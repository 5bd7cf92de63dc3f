using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One part of an object's picture: a sprite, its hit area and its colour index.</summary>
[Serializable]
public sealed class Layer
{
    public SpriteRenderer? renderer;
    public Collider2D? collider;
    public int index;
    public bool isHidden;
    public bool isClickable;
    public bool isAuto;

    public void SetColor(Color color)
    {
        if (renderer != null)
        {
            renderer.color = color;
        }
    }

    /// <summary>Shows the part exactly when it belongs to the finished picture.</summary>
    public void DisableHidden() => renderer?.gameObject.SetActive(!isHidden);

    public void SetAuto(bool value)
    {
        if (renderer != null && isAuto)
        {
            renderer.gameObject.SetActive(value);
        }
    }
}
