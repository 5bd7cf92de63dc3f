using PuzzleIsland.Engine;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Screenshots taken at given game times during one smoke run ("--shot FILE@SECONDS", as often as needed), so one
/// start of the program can save several screens of one walk.
/// </summary>
public sealed class TimedScreenshots : Component
{
    private readonly List<(double At, string Path)> _shots = new();
    private Action<string>? _take;

    public static bool TryParse(string text, out (double At, string Path) shot)
    {
        shot = default;
        var at = text.LastIndexOf('@');
        if (at <= 0 || !double.TryParse(text[(at + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
        {
            return false;
        }

        shot = (seconds, text[..at]);
        return true;
    }

    public static TimedScreenshots Install(World world, IEnumerable<(double At, string Path)> shots, Action<string> take)
    {
        var component = new GameObject(world, "Timed Screenshots").AddComponent<TimedScreenshots>();
        component._take = take;
        component._shots.AddRange(shots.OrderBy(s => s.At));
        return component;
    }

    protected override void Update()
    {
        if (_shots.Count > 0 && world.Time.time >= _shots[0].At)
        {
            var path = _shots[0].Path;
            _shots.RemoveAt(0);
            _take?.Invoke(path);
        }
    }
}
