using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with its material (the standard one when none),
/// tinted by <see cref="color"/> and overridden by its property block. Mesh vertices are in local units.
/// </summary>
public sealed class MeshRenderer : Renderer, IHasColor
{
    private MeshFilter? _filter;

    /// <summary>A tint multiplied into the vertex colours; white by default.</summary>
    public Color color { get; set; } = Color.white;

    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            return mesh == null ? new Bounds(transform.position, Vector3.Zero) : RenderBounds.Transform(mesh.bounds, transform.localToWorld, transform.position.Z);
        }
    }

    private MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter.destroyed || _filter.gameObject != gameObject)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    public override void Collect(DrawList list, Camera camera)
    {
        var mesh = Filter?.sharedMesh;
        if (mesh == null || mesh.triangles.Length == 0)
        {
            return;
        }

        list.Add(new DrawCommand
        {
            kind = DrawKind.Mesh,
            source = this,
            world = transform.localToWorld,
            z = transform.position.Z,
            mesh = mesh,
            texture = sharedMaterial?.mainTexture,
            material = sharedMaterial,
            properties = propertyBlock,
            color = color,
            sortingLayer = sortingLayerID,
            sortingOrder = sortingOrder,
            renderQueue = sharedMaterial?.renderQueue ?? 3000,
        });
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _filter = null;
    }
}
