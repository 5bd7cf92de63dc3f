namespace KivoLibs;

/// <summary>What the parental gate concluded.</summary>
public enum PopUpAction
{
    NONE = 0,
    PASSED = 1,
    FAILED = 2,
    TIME_OUT = 3,
}
