using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The run's stand-in while no real puzzle kind is built in: the object arrives grey and asleep, and one tap on it
/// brings its colours back and counts as solved. It keeps the whole run playable (praise, balloons, the next
/// object) and is used only when the puzzle scene has no other kind.
/// </summary>
public sealed class Puzzle_TapToWake : PuzzleBase
{
    public static readonly Color Asleep = new(0.78f, 0.78f, 0.8f, 1);

    private bool _playing;

    public override void Init() => enabled = false;

    public override void StartPuzzle(ItemObject itemObject)
    {
        currentObject = itemObject;
        itemObject.SetColor(Asleep);
        itemObject.DisableShadow();
    }

    public override void Show()
    {
        _playing = true;
        enabled = true;
    }

    public override void Hide()
    {
        _playing = false;
        enabled = false;
        currentObject?.SetOriginalColor();
        currentObject?.EnableShadow();
    }

    public override void Clear()
    {
        _playing = false;
        enabled = false;
    }

    protected override void Update()
    {
        if (!_playing || currentObject == null || !CrossPlatformInput.InputClick)
        {
            return;
        }

        if (currentObject.OverlapPoint(CrossPlatformInput.InputWorldPosition))
        {
            _playing = false;
            ManagerSounds.PlayEffect("fx_cartoonblinkone");
            ReportDone();
        }
    }
}
