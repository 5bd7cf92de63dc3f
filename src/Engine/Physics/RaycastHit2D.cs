using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>What a 2D ray or cast hit: the collider, the world point, the surface normal and the distance in world units.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;

    /// <summary>Where the ray (or the swept circle's centre) first touched, in world units.</summary>
    public Vector2 point;

    public Vector2 normal;

    /// <summary>Distance along the ray in world units; 0 when the ray starts inside.</summary>
    public float distance;

    /// <summary>Distance as a share of the ray's length (0 when the length is unbounded).</summary>
    public float fraction;

    public readonly Transform? transform => collider?.transform;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
