using System.Globalization;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The taps of the colour fill with a picker: a tap on a part of the object tints it, and every part of the same
/// colour index, with the chosen paint. The part's colour index for the score is the number after the last "_"
/// of its object's name; the puzzle is done when every such index has been tapped once.
/// </summary>
public sealed class ColorFillSystem : Component
{
    public Puzzle_ColorFill? puzzle_ColorFill;

    /// <summary>The current paint.</summary>
    public Color selectedColor = Color.white;

    /// <summary>How many distinct indices complete the puzzle.</summary>
    public int maxLayerCount;

    /// <summary>Render layers a tap can hit.</summary>
    public int mask = Physics2D.AllLayers;

    /// <summary>Played when a part takes the paint.</summary>
    public string paintSound = "fx_pop1";

    private const string CloneSuffix = "(Clone)";

    private readonly Dictionary<string, List<SpriteRenderer>> _shapeDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, List<SpriteRenderer>> _shapeTransformsDictionary = new();
    private readonly HashSet<int> _filledLayers = new();
    private readonly Stack<List<SpriteRenderer>> _freeLists = new();
    private readonly Collider2D[] _hits = new Collider2D[10];
    private bool _isDone;

    public IReadOnlyCollection<int> FilledLayers => _filledLayers;

    /// <summary>Whether taps are being taken.</summary>
    public bool IsTakingTaps => enabled;

    public void Init(Puzzle_ColorFill puzzle)
    {
        puzzle_ColorFill = puzzle;
        enabled = false;
    }

    /// <summary>A new object: the maps and the score start empty and taps are taken.</summary>
    public void Enable()
    {
        ClearMaps();
        enabled = true;
        maxLayerCount = 0;
        _isDone = false;
    }

    public void Disable()
    {
        enabled = false;
        ClearMaps();
    }

    /// <summary>Adds a part's renderer to its tag's group; the part's transform stands for the group.</summary>
    public void AddElement(string elementTag, Transform transform, SpriteRenderer spriteRenderer)
    {
        if (!_shapeDictionary.TryGetValue(elementTag, out var list))
        {
            list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<SpriteRenderer>();
            _shapeDictionary[elementTag] = list;
        }

        list.Add(spriteRenderer);
        _shapeTransformsDictionary.TryAdd(transform, list);
    }

    /// <summary>Reports completion once per puzzle, when every index has been tapped.</summary>
    public void CheckScore()
    {
        if (_isDone || _filledLayers.Count < maxLayerCount || puzzle_ColorFill?.CallBack_PuzzleDone == null)
        {
            return;
        }

        _isDone = true;
        puzzle_ColorFill.CallBack_PuzzleDone(0);
    }

    /// <summary>
    /// The colour index an object's name carries: the part after the last "_", without a trailing "(Clone)";
    /// -1 when that is not a whole number.
    /// </summary>
    public static int TagOf(string objectName)
    {
        var span = objectName.AsSpan();
        var cut = span.LastIndexOf('_');
        var last = cut < 0 ? span : span[(cut + 1)..];
        if (last.EndsWith(CloneSuffix, StringComparison.Ordinal))
        {
            last = last[..^CloneSuffix.Length];
        }

        return int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : -1;
    }

    protected override void Update()
    {
        if (CrossPlatformInput.InputClick)
        {
            Tap(CrossPlatformInput.InputWorldPosition);
        }
    }

    /// <summary>A tap at a world point paints the topmost part of the object under it.</summary>
    public void Tap(Vector2 worldPoint)
    {
        var part = TopmostPart(worldPoint);
        if (part == null || !_shapeTransformsDictionary.TryGetValue(part, out var group))
        {
            return;
        }

        foreach (var sr in group)
        {
            sr.color = selectedColor;
        }

        ManagerSounds.PlayEffect(paintSound);
        var k = TagOf(part.gameObject.name);
        if (k >= 0 && _filledLayers.Add(k))
        {
            CheckScore();
        }
    }

    /// <summary>
    /// Of the object's parts under the point, the one drawn on top (on equal order the later one): a tap on the
    /// nose paints the nose, not the face beneath it.
    /// </summary>
    private Transform? TopmostPart(Vector2 worldPoint)
    {
        var n = world.Physics.scene.OverlapPointNonAlloc(worldPoint, _hits, mask);
        Transform? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var t = _hits[i].transform;
            if (!_shapeTransformsDictionary.ContainsKey(t))
            {
                continue;
            }

            var order = _hits[i].GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            if (order >= bestOrder)
            {
                bestOrder = order;
                best = t;
            }
        }

        Array.Clear(_hits, 0, n);
        return best;
    }

    private void ClearMaps()
    {
        foreach (var list in _shapeDictionary.Values)
        {
            list.Clear();
            _freeLists.Push(list);
        }

        _shapeDictionary.Clear();
        _shapeTransformsDictionary.Clear();
        _filledLayers.Clear();
    }
}
