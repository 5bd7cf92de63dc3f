using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Draws an image's SVG the first time the image is shown, so pictures of pop-ups that may never open (the
/// gate's sixteen arrows, the grown-up panels) cost nothing at start.
/// </summary>
public sealed class SvgImageOnDemand : Component
{
    public string svgPath = "";

    protected override void OnEnable()
    {
        var image = GetComponent<Image>();
        if (image != null && image.sprite == null && svgPath.Length > 0)
        {
            image.sprite = ArtTextures.SvgSprite(svgPath, new System.Numerics.Vector2(0.5f, 0.5f));
        }
    }
}
