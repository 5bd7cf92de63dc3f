namespace PuzzleIsland.Engine;

/// <summary>
/// Keeps the renderers of its object and its descendants together in the draw order: the group sorts among other
/// renderers by its own sorting layer and order, and its members sort among themselves by theirs. A group inside a
/// group sorts its members inside the outer one by the members' own values.
/// </summary>
public sealed class SortingGroup : Component
{
    private string _sortingLayerName = "Default";

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            sortingLayerID = SortingLayers.Rank(value);
        }
    }

    public int sortingLayerID { get; private set; }

    public int sortingOrder { get; set; }
}
