using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// A sprite drawn in the element's rectangle, tinted by <see cref="Graphic.color"/>. With no sprite it is a plain
/// rectangle of the colour. Simple stretches the sprite (or fits it, keeping its shape, with
/// <see cref="preserveAspect"/>); Sliced keeps the sprite's borders unstretched (nine-slice); Filled shows a
/// share <see cref="fillAmount"/> of it, cut horizontally or vertically from <see cref="fillOrigin"/>.
/// </summary>
public sealed class Image : Graphic
{
    private Mesh? _mesh;
    private MeshKey _meshKey;

    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,

        /// <summary>A sweep around the centre, starting at <see cref="fillOrigin"/> (0 bottom, 1 right, 2 top, 3 left).</summary>
        Radial360,
    }

    public Sprite? sprite { get; set; }

    public Type type { get; set; } = Type.Simple;

    public bool preserveAspect { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top); for radial fills see <see cref="FillMethod.Radial360"/>.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>The share shown, 0..1.</summary>
    public float fillAmount { get; set; } = 1;

    /// <summary>Whether the centre of a sliced image is drawn.</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Scales the sliced borders: 2 draws them half as large.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>The sprite's size in canvas units (100 sprite pixels per unit make 100 canvas units).</summary>
    public void SetNativeSize()
    {
        if (sprite != null)
        {
            rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height) * (100f / sprite.pixelsPerUnit);
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _mesh = null;
        _meshKey = default;
    }

    internal override void Emit(DrawList list, in UiDrawContext ctx)
    {
        var r = rectTransform.rect;
        var cmd = BaseCommand(ctx, color);
        cmd.texture = sprite?.texture;
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        if (type == Type.Sliced && sprite != null && sprite.border != Vector4.Zero)
        {
            cmd.kind = DrawKind.Mesh;
            cmd.mesh = SlicedMesh(r);
            cmd.local = r;
            list.Add(cmd);
            return;
        }

        if (preserveAspect && sprite != null && type != Type.Sliced)
        {
            r = Fit(r, sprite.rect.width / Math.Max(1, sprite.rect.height));
        }

        if (type == Type.Filled)
        {
            var amount = Math.Clamp(fillAmount, 0, 1);
            if (amount <= 0)
            {
                return;
            }

            if (fillMethod == FillMethod.Radial360)
            {
                if (amount < 1)
                {
                    cmd.kind = DrawKind.Mesh;
                    cmd.mesh = RadialMesh(r, uv, amount);
                    cmd.local = r;
                    list.Add(cmd);
                    return;
                }
            }
            else
            {
                (r, uv) = Cut(r, uv, amount);
            }
        }

        cmd.kind = DrawKind.Quad;
        cmd.local = r;
        cmd.uv = uv;
        list.Add(cmd);
    }

    private (Rect Local, Rect Uv) Cut(Rect r, Rect uv, float amount)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.width * amount;
            var uw = uv.width * amount;
            return fillOrigin == 1
                ? (new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height))
                : (new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, uw, uv.height));
        }

        var h = r.height * amount;
        var uh = uv.height * amount;
        return fillOrigin == 1
            ? (new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh))
            : (new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, uh));
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0)
        {
            return r;
        }

        var rectAspect = r.width / r.height;
        if (rectAspect > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - (w / 2), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - (h / 2), r.width, h);
    }

    private Mesh SlicedMesh(Rect r)
    {
        var s = sprite!;
        var key = new MeshKey(s, r, s.border, pixelsPerUnitMultiplier, fillCenter);
        if (_mesh != null && key == _meshKey)
        {
            return _mesh;
        }

        _meshKey = key;
        _mesh ??= new Mesh { name = "sliced image" };
        var unit = 100f / (s.pixelsPerUnit * Math.Max(1e-4f, pixelsPerUnitMultiplier));
        var b = s.border * unit;

        // Borders shrink together when the rectangle is smaller than they are.
        var sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1;
        var sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + (b.X * sx), r.xMax - (b.Z * sx), r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + (b.Y * sy), r.yMax - (b.W * sy), r.yMax };
        var tex = s.texture;
        var pr = s.rect;
        Span<float> us = stackalloc float[] { pr.xMin / tex.width, (pr.xMin + s.border.X) / tex.width, (pr.xMax - s.border.Z) / tex.width, pr.xMax / tex.width };
        Span<float> vs = stackalloc float[] { pr.yMin / tex.height, (pr.yMin + s.border.Y) / tex.height, (pr.yMax - s.border.W) / tex.height, pr.yMax / tex.height };

        var vertices = _mesh.vertices.Length == 16 ? _mesh.vertices : new Vector3[16];
        var uvs = _mesh.uv.Length == 16 ? _mesh.uv : new Vector2[16];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                vertices[(y * 4) + x] = new Vector3(xs[x], ys[y], 0);
                uvs[(y * 4) + x] = new Vector2(us[x], vs[y]);
            }
        }

        var cells = fillCenter ? 9 : 8;
        var tris = _mesh.triangles.Length == cells * 6 ? _mesh.triangles : new int[cells * 6];
        var k = 0;
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (!fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                var bl = (y * 4) + x;
                tris[k++] = bl;
                tris[k++] = bl + 4;
                tris[k++] = bl + 1;
                tris[k++] = bl + 4;
                tris[k++] = bl + 5;
                tris[k++] = bl + 1;
            }
        }

        _mesh.vertices = vertices;
        _mesh.uv = uvs;
        _mesh.triangles = tris;
        _mesh.MarkChanged();
        return _mesh;
    }

    private Mesh RadialMesh(Rect r, Rect uv, float amount)
    {
        var key = new MeshKey(sprite, r, new Vector4(amount, fillOrigin, fillClockwise ? 1 : 0, 2), uv.x + uv.y + uv.width + uv.height, true);
        if (_mesh != null && key == _meshKey)
        {
            return _mesh;
        }

        _meshKey = key;
        _mesh ??= new Mesh { name = "radial image" };

        // A fan from the centre: the start ray, every rectangle corner inside the sweep, the end ray.
        var start = (fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = 360f * amount * (fillClockwise ? -1 : 1);
        Span<Vector2> points = stackalloc Vector2[7];
        var count = 0;
        points[count++] = r.center;
        points[count++] = OnRect(r, start);
        Span<float> cornerAngles = stackalloc float[4];
        var h = r.size / 2;
        cornerAngles[0] = MathF.Atan2(h.Y, h.X) * Mathf.Rad2Deg;
        cornerAngles[1] = 180 - cornerAngles[0];
        cornerAngles[2] = -180 + cornerAngles[0];
        cornerAngles[3] = -cornerAngles[0];
        Span<float> passed = stackalloc float[4];
        var n = 0;
        foreach (var a in cornerAngles)
        {
            // How far along the sweep the corner lies, 0..360 in the sweep's direction.
            var d = fillClockwise ? start - a : a - start;
            d = ((d % 360) + 360) % 360;
            if (d > 0 && d < MathF.Abs(sweep))
            {
                passed[n++] = d;
            }
        }

        passed[..n].Sort();
        for (var i = 0; i < n; i++)
        {
            points[count++] = OnRect(r, start + (fillClockwise ? -passed[i] : passed[i]));
        }

        points[count++] = OnRect(r, start + sweep);

        // Fixed sizes (at most seven points, five triangles) so an animated fill allocates nothing.
        var vertices = _mesh.vertices.Length == 7 ? _mesh.vertices : new Vector3[7];
        var uvs = _mesh.uv.Length == 7 ? _mesh.uv : new Vector2[7];
        var tris = _mesh.triangles.Length == 15 ? _mesh.triangles : new int[15];
        Array.Clear(tris);
        for (var i = 0; i < 7; i++)
        {
            if (i >= count)
            {
                vertices[i] = new Vector3(r.center, 0);
                uvs[i] = Vector2.Zero;
                continue;
            }

            vertices[i] = new Vector3(points[i], 0);
            var t = (points[i] - new Vector2(r.x, r.y)) / new Vector2(Math.Max(r.width, 1e-6f), Math.Max(r.height, 1e-6f));
            uvs[i] = new Vector2(uv.x + (t.X * uv.width), uv.y + (t.Y * uv.height));
        }

        for (var i = 0; i < count - 2; i++)
        {
            // Counter-clockwise whichever way the sweep runs.
            tris[i * 3] = 0;
            tris[(i * 3) + 1] = fillClockwise ? i + 2 : i + 1;
            tris[(i * 3) + 2] = fillClockwise ? i + 1 : i + 2;
        }

        _mesh.vertices = vertices;
        _mesh.uv = uvs;
        _mesh.colors = null;
        _mesh.triangles = tris;
        _mesh.MarkChanged();
        return _mesh;
    }

    /// <summary>Where the ray from the rectangle's centre at <paramref name="degrees"/> meets its edge.</summary>
    private static Vector2 OnRect(Rect r, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        var h = r.size / 2;
        var tx = MathF.Abs(c) > 1e-6f ? h.X / MathF.Abs(c) : float.MaxValue;
        var ty = MathF.Abs(s) > 1e-6f ? h.Y / MathF.Abs(s) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return r.center + new Vector2(c * t, s * t);
    }

    private readonly record struct MeshKey(Sprite? Sprite, Rect Rect, Vector4 Border, float Multiplier, bool Center);
}
