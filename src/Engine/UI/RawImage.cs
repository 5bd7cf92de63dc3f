namespace PuzzleIsland.Engine;

/// <summary>Any texture (a render texture, a downloaded picture) drawn in the element's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, 0..1.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(DrawList list, in UiDrawContext ctx)
    {
        var cmd = BaseCommand(ctx, color);
        cmd.kind = DrawKind.Quad;
        cmd.texture = texture;
        cmd.local = rectTransform.rect;
        cmd.uv = uvRect;
        list.Add(cmd);
    }
}
