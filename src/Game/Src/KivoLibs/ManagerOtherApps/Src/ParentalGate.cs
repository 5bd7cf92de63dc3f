using System.Numerics;

namespace KivoLibs;

/// <summary>The other-apps surfaces ask the parental gate here and go on only when it was passed.</summary>
internal static class ParentalGate
{
    public static void Ask(Vector2 worldPoint, Action onPassed) =>
        PopUp_Parental.Activate(worldPoint, result =>
        {
            if (result == PopUpAction.PASSED)
            {
                onPassed();
            }
        });
}
