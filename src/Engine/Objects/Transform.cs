/*
 * Links objects into a tree and converts between each one's local pose and world space. Setters
 * store local values and call MarkDirty, which flags this node and its descendants; the next read
 * of localToWorld rebuilds the matrix, pulling the parent's first. That matrix covers x and y
 * only, so z, rotation and lossyScale are worked out up the chain on each read. World setters
 * convert through the parent and store local values.
 */
using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Position (world units), rotation (degrees about z) and scale of an object, relative to its parent.
/// World values are derived on demand and cached until a change up the chain.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order; Find returns the first match in it.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    public Transform? parent => _parent;

    public int childCount => _children.Count;

    public IReadOnlyList<Transform> children => _children;

    public Transform root => _parent == null ? this : _parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles; only z is used.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0, 0, _localRotation);
        set => localRotation = value.Z;
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, rotation);
        set => rotation = value.Z;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get => (_parent?.rotation ?? 0) + _localRotation;
        // With the parent at 30 degrees, setting 90 stores a local 60.
        set => localRotation = value - (_parent?.rotation ?? 0);
    }

    /// <summary>The world position; z adds up along the chain.</summary>
    public Vector3 position
    {
        get
        {
            var m = parentMatrix;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), m);
            return new Vector3(p, parentZ + _localPosition.Z);
        }

        set
        {
            if (_parent == null)
            {
                localPosition = value;
                return;
            }

            // Undoes the parent's matrix for x and y; z lies outside the matrix and is a plain
            // difference.
            Matrix3x2.Invert(_parent.localToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - _parent.position.Z);
        }
    }

    /// <summary>The scale along the chain, ignoring rotation.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>Maps local x, y to world x, y.</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            if (_dirty)
            {
                // Row vectors apply the left factor first: scale, rotation, translation, then the
                // parent. With scale 2, 90 degrees and translation (5, 0), the point (1, 0)
                // becomes (2, 0), (0, 2) and finally (5, 2).
                var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
                _world = _parent == null ? local : local * _parent.localToWorld;
                _dirty = false;
            }

            return _world;
        }
    }

    public Matrix3x2 worldToLocal
    {
        get
        {
            Matrix3x2.Invert(localToWorld, out var inv);
            return inv;
        }
    }

    private Matrix3x2 parentMatrix => _parent?.localToWorld ?? Matrix3x2.Identity;

    private float parentZ => _parent?.position.Z ?? 0;

    public void SetPositionAndRotation(Vector3 worldPosition, float worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), localToWorld);
        // Only x and y are scaled and rotated; the local z is added as it is.
        return new Vector3(p, position.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), worldToLocal);
        return new Vector3(p, world.Z - position.Z);
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }

        _parent._children.Remove(this);
        // The removal comes first, so index is the final place: in A, B, C, moving A to 1 gives B,
        // A, C. Clamping to the shortened list lets int.MaxValue mean last.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each name is matched against direct children only. The first match is taken with no
            // backtracking, so a later sibling of the same name is not searched.
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Counts a transform as its own child, which lets SetParent also refuse an object as its own
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");
            return;
        }

        // These values depend on the current parent, so they must be read before the links change.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        _parent?._children.Remove(this);
        // Only parentless objects are in the scene's root list, so that list changes just when
        // leaving or entering the top level.
        if (_parent == null)
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            gameObject.scene?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes a local 3. The field is written
            // directly, so MarkDirty has to follow.
            _localScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X),
                SafeDiv(worldScale.Y, parentScale.Y),
                SafeDiv(worldScale.Z, parentScale.Z));
            MarkDirty();
            // Both setters now convert through the new parent, so they must run after it is
            // assigned.
            rotation = worldRot;
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        // Reported only when the new ancestors change the effective active state, and last, once
        // links and pose are final.
        if (wasActive != gameObject.activeInHierarchy)
        {
            gameObject.world.Lifecycle.ActiveChanged(gameObject);
        }
    }

    /// <summary>Links a freshly made copy under its parent without moving it or running any step.</summary>
    internal void SetParentSilently(Transform newParent)
    {
        gameObject.scene.RemoveRoot(gameObject);
        _parent = newParent;
        newParent._children.Add(this);
        gameObject.SetSceneRecursive(newParent.gameObject.scene);
        MarkDirty();
    }

    /// <summary>
    /// Cuts only the link to the parent; the object's own children stay attached to it.
    /// </summary>
    internal void DetachAll()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A zero divisor returns the dividend, so a flattened parent axis keeps the world scale value
    /// as the local one.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        // A dirty node has only dirty descendants, because reading a child's matrix also refreshes
        // its ancestors. The walk can therefore stop here, and repeated changes between reads stay
        // cheap.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }
}
