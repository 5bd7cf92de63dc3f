namespace PuzzleIsland.Engine;

/// <summary>
/// Lets pointer events reach 2D colliders seen by the camera on the same object. Switch it with
/// <see cref="Component.enabled"/>. Only colliders on layers in both <see cref="eventMask"/> and the camera's
/// culling mask count. Of the colliders under the finger, the topmost wins: the one whose renderer (on the
/// collider's object or the nearest parent with one) has the higher sorting layer rank, then the higher sorting
/// order, then the collider created later; a collider with no renderer counts as sorting layer "Default", order 0.
/// </summary>
public sealed class Physics2DRaycaster : Component
{
    private Collider2D[] _hits = new Collider2D[16];

    /// <summary>Render layers whose colliders take pointer events; all by default.</summary>
    public int eventMask { get; set; } = -1;

    /// <summary>The camera on this object.</summary>
    public Camera? eventCamera => gameObject.GetComponent<Camera>();

    protected internal override void OnEnable() => world.Events.AddRaycaster(this);

    protected internal override void OnDisable() => world.Events.RemoveRaycaster(this);

    /// <summary>The topmost collider under a screen point (pixels from the bottom-left), or false.</summary>
    public bool Raycast(System.Numerics.Vector2 screenPoint, out RaycastResult result)
    {
        result = default;
        var cam = eventCamera;
        if (cam == null || !isActiveAndEnabled)
        {
            return false;
        }

        var w = cam.ScreenToWorldPoint(new System.Numerics.Vector3(screenPoint, 0));
        var point = new System.Numerics.Vector2(w.X, w.Y);
        var mask = eventMask & cam.cullingMask;
        int n;
        while (true)
        {
            n = world.Physics.scene.OverlapPointNonAlloc(point, _hits, mask);
            if (n < _hits.Length)
            {
                break;
            }

            _hits = new Collider2D[_hits.Length * 2];
        }

        Collider2D? best = null;
        int bestLayer = 0, bestOrder = 0;
        var defaultLayer = SortingLayers.Rank("Default");
        for (var i = 0; i < n; i++)
        {
            var c = _hits[i];
            var r = c.gameObject.GetComponentInParent<Renderer>();
            var layer = r?.sortingLayerID ?? defaultLayer;
            var order = r?.sortingOrder ?? 0;
            if (best == null || layer > bestLayer || (layer == bestLayer && (order > bestOrder || (order == bestOrder && c.creationIndex > best.creationIndex))))
            {
                best = c;
                bestLayer = layer;
                bestOrder = order;
            }
        }

        Array.Clear(_hits, 0, n);
        if (best == null)
        {
            return false;
        }

        result = new RaycastResult { gameObject = best.gameObject, camera = cam, worldPosition = point, screenPosition = screenPoint };
        return true;
    }
}
