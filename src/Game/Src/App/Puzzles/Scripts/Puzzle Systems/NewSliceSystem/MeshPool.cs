/*
 * Keeps free pieces in a queue and pieces in use in a list. GetSliceItem hands out a piece but
 * does not list it, so the caller must pass it to Add; Deactivate returns only listed pieces to
 * the queue. The indexer and Length cover the pieces in use.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Recycles piece objects: a puzzle takes pieces from the free queue and gives them all back at once, so later
/// puzzles create new objects only when they need more pieces than ever before.
/// </summary>
public sealed class MeshPool<T>
    where T : SliceItem
{
    private readonly Queue<T> _queueMeshPool = new();
    private readonly List<T> _arrayMesh = new();
    private readonly GameObject _prefabToSpawn;

    public MeshPool(GameObject prefabToSpawn) => _prefabToSpawn = prefabToSpawn;

    public int Length => _arrayMesh.Count;

    public int FreeCount => _queueMeshPool.Count;

    public T this[int index] => _arrayMesh[index];

    /// <summary>
    /// A recycled piece keeps its old name and mesh and may still be switched off, so the caller
    /// has to refill and activate it. The name applies only to a new clone.
    /// </summary>
    public T GetSliceItem(Transform parent, string name)
    {
        if (_queueMeshPool.Count == 0)
        {
            return CreateSliceItem(name, parent);
        }

        var item = _queueMeshPool.Dequeue();
        item.transform.SetParent(parent, true);
        return item;
    }

    public T CreateSliceItem(string name, Transform parent)
    {
        var clone = GameObject.Instantiate(_prefabToSpawn, parent);
        clone.name = name;
        clone.SetActive(true);
        var item = clone.GetComponent<T>() ?? throw new InvalidOperationException($"The piece template has no {typeof(T).Name}.");
        var renderer = item.meshRendererSlice;
        if (renderer != null)
        {
            renderer.shadowCastingMode = ShadowCastingMode.Off;
            renderer.reflectionProbeUsage = ReflectionProbeUsage.Off;
            renderer.lightProbeUsage = LightProbeUsage.Off;
            renderer.receiveShadows = false;
            renderer.sortingLayerName = "Paralex_Front";
            renderer.sortingOrder = 35;
        }

        if (item.meshFilterSlice != null)
        {
            // Each clone gets its own mesh, so writing one piece's shape does not alter another's.
            item.meshFilterSlice.mesh = new Mesh { name = name };
        }

        item.isCompleted = false;
        return item;
    }

    /// <summary>Creates free pieces ahead of use, so their hit shapes are older than any made later.</summary>
    public void Prewarm(Transform parent, string name, int count)
    {
        // Only free pieces count: with 3 in the queue and a count of 5, two are created.
        while (_queueMeshPool.Count < count)
        {
            var item = CreateSliceItem(name, parent);
            item.gameObjectSlice?.SetActive(false);
            _queueMeshPool.Enqueue(item);
        }
    }

    public void Add(T item) => _arrayMesh.Add(item);

    public void Deactivate()
    {
        foreach (var item in _arrayMesh)
        {
            // Pieces destroyed along with their parent are dropped here instead of being handed
            // out again.
            if (item == null || item.gameObject.destroyed)
            {
                continue;
            }

            item.isCompleted = false;
            // A tween left running would go on moving the piece after its next user has positioned
            // it.
            item.transformSlice?.DOKill();
            if (item.gameObjectSlice != null)
            {
                item.gameObjectSlice.SetActive(false);
                item.gameObjectSlice.layer = 0;
            }

            _queueMeshPool.Enqueue(item);
        }

        _arrayMesh.Clear();
    }
}
