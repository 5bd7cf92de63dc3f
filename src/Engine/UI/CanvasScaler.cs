using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>How a canvas turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>: one canvas unit is that many pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is sized as if the screen had <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sits next to a <see cref="Canvas"/> and sets its scale factor (screen pixels per canvas unit). With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends the width and height ratios to the
/// reference resolution logarithmically: <see cref="matchWidthOrHeight"/> 0 matches the width, 1 the height.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1;

    /// <summary>Reference screen size in pixels.</summary>
    public Vector2 referenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor for a screen of the given size in pixels.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0
            || screenWidth <= 0 || screenHeight <= 0)
        {
            return scaleFactor > 0 ? scaleFactor : 1;
        }

        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + ((logH - logW) * m));
    }
}
