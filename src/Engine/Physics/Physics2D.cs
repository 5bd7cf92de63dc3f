using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// The world's 2D colliders and the queries over them. The static members ask the current world
/// (<see cref="World.Current"/>); <see cref="scene"/> asks this world. Only colliders that are enabled on an
/// active object count; layer masks test the collider's object's render layer. Queries that fill an array
/// return how many entries they wrote and never write past its end; none allocates.
/// Point and circle results come nearest the viewer first: lowest world z first, then in the order the
/// colliders were switched on. Ray results come by distance.
/// </summary>
public sealed class Physics2D
{
    /// <summary>Every render layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The mask queries use when none is given: every layer (no layer is skipped by default here).</summary>
    public const int DefaultRaycastLayers = AllLayers;

    private readonly World _world;
    private readonly List<Collider2D> _colliders = new();
    private long _creationCounter;

    internal Physics2D(World world)
    {
        _world = world;
        scene = new PhysicsScene2D(this);
    }

    /// <summary>The queries of this world.</summary>
    public PhysicsScene2D scene { get; }

    /// <summary>When false, trigger colliders are left out of every query. Default true.</summary>
    public bool hitTriggers { get; set; } = true;

    /// <summary>Number of colliders that currently count.</summary>
    public int colliderCount => _colliders.Count;

    internal List<Collider2D> colliders => _colliders;

    internal World world => _world;

    /// <summary>The current world's query scene.</summary>
    public static PhysicsScene2D defaultPhysicsScene => World.Current.Physics.scene;

    /// <summary>The current world's <see cref="hitTriggers"/>.</summary>
    public static bool queriesHitTriggers
    {
        get => World.Current.Physics.hitTriggers;
        set => World.Current.Physics.hitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsScene2D.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => defaultPhysicsScene.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapPointAll"/>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => defaultPhysicsScene.OverlapPointAll(point, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapPointNonAlloc"/>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapPointNonAlloc(point, results, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapCircle"/>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapCircle(point, radius, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapCircleAll"/>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapCircleAll(point, radius, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapCircleNonAlloc"/>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.OverlapCircleNonAlloc(point, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.OverlapCollider"/>
    public static int OverlapCollider(Collider2D collider, Collider2D[] results, int layerMask = AllLayers) =>
        defaultPhysicsScene.OverlapCollider(collider, results, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.Raycast"/>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.Raycast(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.RaycastNonAlloc"/>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.RaycastNonAlloc(origin, direction, results, distance, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.RaycastAll"/>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.RaycastAll(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.CircleCast"/>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.CircleCast(origin, radius, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsScene2D.CircleCastNonAlloc"/>
    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        defaultPhysicsScene.CircleCastNonAlloc(origin, radius, direction, results, distance, layerMask);

    /// <summary>Whether the two colliders overlap or touch (both must be on).</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => a.IsTouching(b);

    /// <inheritdoc cref="Collider2D.Distance"/>
    public static ColliderDistance2D Distance(Collider2D a, Collider2D b) => a.Distance(b);

    internal long NextCreationIndex() => ++_creationCounter;

    internal void Register(Collider2D c) => _colliders.Add(c);

    internal void Unregister(Collider2D c) => _colliders.Remove(c);
}
