using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The gray-reveal judge: follows the finger with sparkles and a sparkling loop, counts the object's 1-unit cells
/// the finger has rubbed, and when the finger lifts with more than <see cref="winPercent"/> of them rubbed reports
/// the puzzle done. Completion is only ever decided on release.
/// </summary>
public sealed class FillDetection : Component
{
    /// <summary>Radius (world units) around a stroke point that must touch the object for its cell to count.</summary>
    public const float RubRadius = 0.3f;

    public string sparking_sound = "fx_sparklesdrag";
    public GameObject? Particles_StarTrail;
    public float winPercent = 0.8f;
    public int grayMask;
    public Puzzle_ClearFullGray? puzzle_ClearFullGray;
    public bool isDrawingStarted;

    private readonly CoverageGrid _grid = new();
    private readonly StrokeSampler _sampler = new();
    private Vector2 _brushStartPosition;
    private Vector2 _brushEndPosition;
    private int _rubbedPoints;

    /// <summary>Distinct rubbed cells of the object (floored world coordinates).</summary>
    public IReadOnlyCollection<(int X, int Y)> coords => _grid.covered;

    public int hitCount => _grid.coveredCount;

    /// <summary>Cells of the object a finger can rub.</summary>
    public int maxHitCount => _grid.cellCount;

    public CoverageGrid grid => _grid;

    public void Init(Puzzle_ClearFullGray puzzle)
    {
        puzzle_ClearFullGray = puzzle;
        enabled = false;
    }

    /// <summary>
    /// The cells of the object on <paramref name="mask"/> that lie in <paramref name="mainCamera"/>'s view: a cell
    /// counts when a finger point in it would touch the object, the same test rubbing uses.
    /// </summary>
    public void CountHitPoints(Camera? mainCamera, int mask)
    {
        _rubbedPoints = 0;
        _grid.Clear();
        if (mainCamera == null)
        {
            Log.Warning("The gray reveal has no camera to lay its grid over; any rub will finish it.");
            return;
        }

        var lo = mainCamera.ViewportToWorldPoint(Vector3.Zero);
        var hi = mainCamera.ViewportToWorldPoint(Vector3.One);
        var view = Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);
        if (puzzle_ClearFullGray?.CurrentObject is { } item)
        {
            view = CoverageGrid.Around(view, item.arrayLayers.Where(l => l.collider != null).Select(l => l.collider!), RubRadius + 1);
        }

        _grid.Build(view, p => Physics2D.OverlapCircle(p, RubRadius, mask) != null);
        if (_grid.cellCount == 0)
        {
            Log.Warning("The gray reveal found no cells of the object on screen; any rub will finish it.");
        }
    }

    public void Show() => enabled = true;

    public void Hide()
    {
        enabled = false;
        _sampler.End();
        HideTrail();
        ManagerSounds.StopSound(sparking_sound, 0.3f);
    }

    public static (int X, int Y) Round(Vector2 v) => CoverageGrid.Round(v);

    /// <summary>Enough is rubbed: strictly more than the threshold; with no cells to count, any rubbed point.</summary>
    public bool IsEnough() => maxHitCount == 0 ? _rubbedPoints > 0 : hitCount / (float)maxHitCount > winPercent;

    protected override void Update()
    {
        if (CrossPlatformInput.InputClick || isDrawingStarted)
        {
            isDrawingStarted = false;
            _brushStartPosition = _brushEndPosition = CrossPlatformInput.InputWorldPosition;
            if (Particles_StarTrail != null)
            {
                Particles_StarTrail.SetActive(false);
                Particles_StarTrail.transform.position = new Vector3(_brushStartPosition, 0);
            }

            ManagerSounds.PlayBackground(sparking_sound, 0.3f, 0, 1);
            _sampler.Begin(_brushStartPosition);
            Rub();
        }
        else if (CrossPlatformInput.InputHold && _sampler.isStroking)
        {
            _brushStartPosition = CrossPlatformInput.InputWorldPosition;
            if (Particles_StarTrail != null)
            {
                Particles_StarTrail.transform.position = new Vector3(_brushStartPosition, 0);
                Particles_StarTrail.SetActive(true);
            }

            _sampler.MoveTo(_brushStartPosition);
            Rub();
            _brushEndPosition = _brushStartPosition;
        }

        if (CrossPlatformInput.InputUp && _sampler.isStroking)
        {
            _sampler.End();
            _brushEndPosition = _brushStartPosition;
            HideTrail();
            ManagerSounds.StopSound(sparking_sound, 0.3f);
            if (IsEnough() && puzzle_ClearFullGray?.CallBack_PuzzleDone != null)
            {
                enabled = false;
                puzzle_ClearFullGray.CallBack_PuzzleDone(0);
            }
        }
    }

    private void Rub()
    {
        var points = _sampler.points;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (Physics2D.OverlapCircle(p, RubRadius, grayMask) != null)
            {
                _rubbedPoints++;
                _grid.Cover(p);
            }
        }
    }

    private void HideTrail() => Particles_StarTrail?.SetActive(false);
}
