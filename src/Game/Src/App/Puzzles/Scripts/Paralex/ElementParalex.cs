using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Groups of scenery pieces, each group drifting at its own rate and wrapping within a range.</summary>
public sealed class ElementParalex : Paralex
{
    public List<DataParalaxItem> arrayDataParalexItems = new();

    public override void Init()
    {
        foreach (var item in arrayDataParalexItems)
        {
            item.Init();
        }
    }

    public override void StartParalex()
    {
        foreach (var item in arrayDataParalexItems)
        {
            item.StartParalex();
        }
    }

    public override void UpdateTime(float positionDelta)
    {
        foreach (var item in arrayDataParalexItems)
        {
            item.UpdateTime(positionDelta);
        }
    }

    public override void EndParalex()
    {
        foreach (var item in arrayDataParalexItems)
        {
            item.SnapToRest();
        }
    }
}

/// <summary>One scenery group: its pieces move at <see cref="initialWeight"/> × offset and wrap between initialPosition.y and .x.</summary>
[Serializable]
public sealed class DataParalaxItem
{
    public Transform? itemTransform;
    public float initialWeight;

    /// <summary>x: upper bound and wrap-in point; y: lower bound.</summary>
    public Vector2 initialPosition;

    /// <summary>
    /// With a spacing, the pieces are evenly spaced and come to rest, at the end of every transition, with one of
    /// them at <see cref="restX"/> (plus a whole number of spacings): the last frame of a transition lands a
    /// little short of its full offset, and without this the pieces would creep from one puzzle to the next.
    /// </summary>
    public float spacing;

    public float restX;

    private List<Transform> _arrayMovables = new(40);
    private Vector3[] _arrayPositions = Array.Empty<Vector3>();

    public DataParalaxItem()
    {
    }

    public DataParalaxItem(Transform itemTransform, float initialWeight, Vector2 initialPosition)
    {
        this.itemTransform = itemTransform;
        this.initialWeight = initialWeight;
        this.initialPosition = initialPosition;
    }

    public void Init()
    {
        _arrayMovables = new List<Transform>(40);
        if (itemTransform != null)
        {
            _arrayMovables.AddRange(itemTransform.children);
        }

        _arrayPositions = new Vector3[_arrayMovables.Count];
    }

    public void StartParalex()
    {
        for (var i = 0; i < _arrayMovables.Count; i++)
        {
            _arrayPositions[i] = _arrayMovables[i].position;
        }
    }

    public void SnapToRest()
    {
        if (spacing <= 0 || _arrayMovables.Count == 0)
        {
            return;
        }

        var off = (_arrayMovables[0].position.X - restX) % spacing;
        if (off > spacing / 2)
        {
            off -= spacing;
        }
        else if (off < -spacing / 2)
        {
            off += spacing;
        }

        foreach (var t in _arrayMovables)
        {
            var p = t.position;
            t.position = new Vector3(p.X - off, p.Y, p.Z);
        }
    }

    public void UpdateTime(float p)
    {
        for (var i = 0; i < _arrayMovables.Count; i++)
        {
            var a = _arrayPositions[i].X - (initialWeight * p);
            if (a < initialPosition.Y)
            {
                _arrayPositions[i].X = (initialWeight * p) + initialPosition.X;
            }
            else if (a > initialPosition.X)
            {
                _arrayPositions[i].X = (initialWeight * p) + initialPosition.Y;
            }

            _arrayMovables[i].position = new Vector3(a, _arrayPositions[i].Y, 0);
        }
    }
}
