using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>How a <see cref="SpriteRenderer"/> fills its area.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite once, at its own size.</summary>
    Simple,

    /// <summary>The sprite repeated at its own size to fill <see cref="SpriteRenderer.size"/> (the last tiles cut).</summary>
    Tiled,
}

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform, tinted by <see cref="color"/>. Flipping mirrors the
/// picture about the object's origin. In <see cref="SpriteDrawMode.Tiled"/> mode the sprite repeats over
/// <see cref="size"/> (world units before the transform's scale), placed around the sprite's pivot, tiling from the
/// bottom-left.
/// </summary>
public sealed class SpriteRenderer : Renderer, IHasColor
{
    private Sprite? _sprite;
    private Vector2 _size;
    private bool _sizeSet;

    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The tint, multiplied with the sprite's pixels; white by default.</summary>
    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public SpriteDrawMode drawMode { get; set; }

    /// <summary>The area a tiled sprite fills, in local units; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => _sizeSet || _sprite == null ? _size : _sprite.size;
        set
        {
            _size = value;
            _sizeSet = true;
        }
    }

    /// <summary>The drawn rectangle in the object's own units, before flipping.</summary>
    public Rect localRect
    {
        get
        {
            if (_sprite == null)
            {
                return default;
            }

            if (drawMode == SpriteDrawMode.Simple)
            {
                return _sprite.localRect;
            }

            var s = size;
            return new Rect(-_sprite.pivot.X * s.X, -_sprite.pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The world box of the drawn picture.</summary>
    public override Bounds bounds => _sprite == null
        ? new Bounds(transform.position, Vector3.Zero)
        : RenderBounds.Transform(Flip(localRect), transform.localToWorld, transform.position.Z);

    /// <summary>The box of the drawn picture in the object's own units.</summary>
    public Bounds localBounds
    {
        get
        {
            var r = Flip(localRect);
            return new Bounds(new Vector3(r.center, 0), new Vector3(r.width / 2, r.height / 2, 0));
        }
    }

    public override void Collect(DrawList list, Camera camera)
    {
        var sprite = _sprite;
        if (sprite == null || color.a <= 0 && sharedMaterial == null)
        {
            return;
        }

        var cmd = new DrawCommand
        {
            kind = DrawKind.Quad,
            source = this,
            world = transform.localToWorld,
            z = transform.position.Z,
            texture = sprite.texture,
            material = sharedMaterial,
            properties = propertyBlock,
            color = color,
            flipX = flipX,
            flipY = flipY,
            sortingLayer = sortingLayerID,
            sortingOrder = sortingOrder,
            renderQueue = sharedMaterial?.renderQueue ?? 3000,
        };

        if (drawMode == SpriteDrawMode.Simple)
        {
            cmd.local = Flip(sprite.localRect);
            cmd.uv = sprite.uvRect;
            list.Add(cmd);
            return;
        }

        CollectTiles(list, ref cmd, sprite);
    }

    private void CollectTiles(DrawList list, ref DrawCommand cmd, Sprite sprite)
    {
        var area = localRect;
        var tile = sprite.size;
        var uv = sprite.uvRect;
        if (tile.X <= 0 || tile.Y <= 0 || area.width <= 0 || area.height <= 0)
        {
            return;
        }

        // Guard against a size so large against the tile that the frame would fill with quads.
        var columns = Math.Min((int)MathF.Ceiling((area.width / tile.X) - 1e-4f), 4096);
        var rows = Math.Min((int)MathF.Ceiling((area.height / tile.Y) - 1e-4f), 4096);
        for (var row = 0; row < rows; row++)
        {
            var y = area.y + (row * tile.Y);
            var h = MathF.Min(tile.Y, area.yMax - y);
            for (var col = 0; col < columns; col++)
            {
                var x = area.x + (col * tile.X);
                var w = MathF.Min(tile.X, area.xMax - x);
                cmd.local = Flip(new Rect(x, y, w, h));
                cmd.uv = new Rect(uv.x, uv.y, uv.width * (w / tile.X), uv.height * (h / tile.Y));
                list.Add(cmd);
            }
        }
    }

    private Rect Flip(Rect r)
    {
        if (flipX)
        {
            r = new Rect(-r.xMax, r.y, r.width, r.height);
        }

        if (flipY)
        {
            r = new Rect(r.x, -r.yMax, r.width, r.height);
        }

        return r;
    }
}
