using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Loads a scene file at once, when created.</summary>
public sealed class LoadScene : Component
{
    public string puzzleScene = "";

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(puzzleScene))
        {
            world.Scenes.LoadScene(puzzleScene);
        }
    }
}
