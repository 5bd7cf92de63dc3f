using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Initialises every pop-up of the interface when the game starts, so each registers itself and starts hidden.</summary>
public sealed class ManagerPopUps : Component
{
    private static ManagerPopUps? instance;

    public List<PopUpBase> arrayPopUps = new();

    public static ManagerPopUps? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        foreach (var popUp in arrayPopUps)
        {
            popUp.Init();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
