using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// One part of the cut picture: a root that is positioned and jumped, a content child that carries the mesh and is
/// scaled and shaken, and a hit shape. The component's enabled flag, together with the collider's, is its input switch.
/// </summary>
public abstract class SliceItem : Component
{
    public Transform? transformSlice;
    public Transform? transformContent;
    public GameObject? gameObjectSlice;
    public Material? sliceMaterial;
    public MeshRenderer? meshRendererSlice;
    public MeshFilter? meshFilterSlice;
    public PolygonCollider2D? polygonColliderSlice;
    public Vector2 defaultPosition;
    public Vector2 startPosition;
    public Vector2 dragOffset;
    public float defaultScale = 1;
    public string objectID = "";
    public bool isCompleted;

    public Vector3 position
    {
        get => Root.position;
        set => Root.position = value;
    }

    public Vector3 contentLocalScale
    {
        get => Content.localScale;
        set => Content.localScale = value;
    }

    public Bounds Bounds => meshRendererSlice?.bounds ?? new Bounds(position, Vector3.Zero);

    public Mesh? mesh
    {
        get => meshFilterSlice?.mesh;
        set
        {
            if (meshFilterSlice != null)
            {
                meshFilterSlice.mesh = value;
            }
        }
    }

    public Material? material
    {
        get => meshRendererSlice?.material;
        set
        {
            if (meshRendererSlice != null)
            {
                meshRendererSlice.material = value;
            }
        }
    }

    public Material? sharedmaterial
    {
        get => meshRendererSlice?.sharedMaterial;
        set
        {
            if (meshRendererSlice != null)
            {
                meshRendererSlice.sharedMaterial = value;
            }
        }
    }

    /// <summary>Whether the piece takes pointer input (component and collider both on).</summary>
    public bool IsInputOn => enabled && polygonColliderSlice is { enabled: true };

    protected Transform Root => transformSlice ?? transform;

    protected Transform Content => transformContent ?? Root;

    /// <summary>Switches the component and its collider together.</summary>
    public void SetInput(bool value)
    {
        if (polygonColliderSlice != null)
        {
            polygonColliderSlice.enabled = value;
        }

        enabled = value;
    }

    public void SetRendererEnabled(bool value)
    {
        if (meshRendererSlice != null)
        {
            meshRendererSlice.enabled = value;
        }
    }

    public void StopTweens()
    {
        Root.DOKill();
        Content.DOKill();
    }
}
