using System.Numerics;

namespace PuzzleIsland.Game;

/// <summary>Where a draggable piece reports its pick-up, moves, release and return to the tray.</summary>
public interface IItemDragReceiver
{
    void OnItemBeginDrag(SliceItemDrag item, Vector3 position);

    void OnItemDrag(SliceItemDrag item, Vector3 position);

    void OnItemDragEnd(SliceItemDrag item, Vector2 position);

    void OnItemBack(SliceItemDrag item);
}
