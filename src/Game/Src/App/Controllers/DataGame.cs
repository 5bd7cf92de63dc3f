namespace PuzzleIsland.Game;

/// <summary>One category of the lobby. <see cref="gameID"/> names its map scene ("Map_" + id).</summary>
[Serializable]
public sealed class DataGame
{
    public string gameID = "";
}
