using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// A top-level scene. It talks to the application controller through one scene message: the sender's id, a
/// message word and an optional value.
/// </summary>
public class SceneBase : Component
{
    public AppScenes sceneID;
    public GameObject? GO_Content;
    public Action<AppScenes, string, string?>? CallBack;

    public virtual void Activate(int animType) => GO_Content?.SetActive(true);

    public virtual void Hide(int animType) => GO_Content?.SetActive(false);

    protected void Send(string message, string? value) => CallBack?.Invoke(sceneID, message, value);
}
