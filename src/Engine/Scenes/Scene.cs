/*
 * Keeps a scene's name, loaded flag and root objects, which engine code changes through internal
 * members while callers get a read-only view.
 */
namespace PuzzleIsland.Engine;

/// <summary>A loaded scene file: the root objects its builder created.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> rootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        // Ignoring repeats lets RemoveRoot's single removal drop the object completely.
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    public override string ToString() => name;
}
