namespace PuzzleIsland.Engine;

/// <summary>
/// Settings shared by an element and everything below it: an opacity that multiplies theirs, whether they take
/// part in hit tests, and whether they receive pointer events. Groups nest and multiply unless
/// <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>0..1; multiplies the colour alpha of every graphic below.</summary>
    public float alpha { get; set; } = 1;

    /// <summary>When false, elements below still block hits but no pointer event reaches them.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, elements below are invisible to hit tests: touches pass through to what lies behind.</summary>
    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }
}
