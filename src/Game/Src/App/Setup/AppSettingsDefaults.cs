using KivoLibs;

namespace PuzzleIsland.Game;

/// <summary>
/// The build's own identifiers, share texts and addresses, as the main scene gives them to <see cref="ManagerApp"/>.
/// These are local defaults: the remote settings may switch the share text later.
/// </summary>
public static class AppSettingsDefaults
{
    public const string PackageIdentifier = "com.kivo.puzzleisland";
    public const string StorePageFormat = "https://play.google.com/store/apps/details?id={0}";
    public const string PrivacyPolicy = "https://puzzleisland.example/privacy";
    public const string ShareSimple = "Puzzle Island: picture puzzles for children from 2 to 6. https://play.google.com/store/apps/details?id=" + PackageIdentifier;
    public const string ShareDynamicLink = "Puzzle Island: picture puzzles for children from 2 to 6. https://puzzleisland.example/get";

    public static void Apply(ManagerApp app)
    {
        app.packageIdentifier = PackageIdentifier;
        app.storePageFormat = StorePageFormat;
        app.privacyPolict_Android = PrivacyPolicy;
        app.shareSimple = ShareSimple;
        app.shareDynamicLink = ShareDynamicLink;
    }
}
