using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// A rectangle of a texture shown as a picture in the world. <see cref="pivot"/> is 0..1 inside the rectangle;
/// <see cref="pixelsPerUnit"/> pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name { get; set; } = "";

    public Texture texture { get; }

    /// <summary>The rectangle in texture pixels (from the bottom-left).</summary>
    public Rect rect { get; }

    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Edges kept unstretched when the sprite is drawn sliced: left, bottom, right, top, in texture pixels.</summary>
    public Vector4 border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The sprite's rectangle in its own units, around the pivot.</summary>
    public Rect localRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The texture coordinates of the rectangle, 0..1.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public Bounds bounds
    {
        get
        {
            var r = localRect;
            return new Bounds(new Vector3(r.center, 0), new Vector3(r.width / 2, r.height / 2, 0));
        }
    }
}
