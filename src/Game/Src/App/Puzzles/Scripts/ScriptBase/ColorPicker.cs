using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The paint pots of the colour fill: two rows of world-space buttons, one used when the palette has an odd
/// number of colours and one when it has an even number. A tapped pot makes its colour the paint; a soft glow
/// sits behind the chosen pot. The pots stand in a column beside the object, laid out again whenever the window
/// changes size.
/// </summary>
public sealed class ColorPicker : Component
{
    public List<SpriteRenderer> arrayPickersOdd = new();
    public List<SpriteRenderer> arrayPickersEven = new();
    public ColorFillSystem? colorFillSystem;

    /// <summary>The glow behind the chosen pot (may be absent).</summary>
    public SpriteRenderer? SR_Selection;

    public string pickSound = "fx_pop1";

    /// <summary>World units from the left edge of the view to the pots' centres.</summary>
    public float sideMargin = 2.2f;

    /// <summary>Widest gap between two pots' centres, in world units.</summary>
    public float maxSpacing = 2.4f;

    /// <summary>The share of the view's height the column may take.</summary>
    public float heightShare = 0.85f;

    private readonly List<SpriteRenderer> _shown = new();
    private bool _initialized;
    private int _layoutWidth;
    private int _layoutHeight;
    private float _layoutCameraSize;

    /// <summary>The pots on show, top to bottom.</summary>
    public IReadOnlyList<SpriteRenderer> ShownPots => _shown;

    /// <summary>The pot whose colour is the paint, or null.</summary>
    public SpriteRenderer? SelectedPot { get; private set; }

    /// <summary>Once: finds the tap system, hides every pot and gives each its click.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        colorFillSystem ??= GetComponent<ColorFillSystem>();
        foreach (var row in new[] { arrayPickersOdd, arrayPickersEven })
        {
            foreach (var pot in row)
            {
                pot.gameObject.SetActive(false);
                var button = pot.GetComponent<ButtonPhysics>();
                if (button == null)
                {
                    continue;
                }

                button.TR_Content = pot.transform;
                button.onClick = () => Pick(pot);
            }
        }
    }

    /// <summary>Hides every pot.</summary>
    public void Disable()
    {
        Initialize();
        foreach (var row in new[] { arrayPickersOdd, arrayPickersEven })
        {
            foreach (var pot in row)
            {
                pot.gameObject.SetActive(false);
            }
        }

        _shown.Clear();
        SelectedPot = null;
        SR_Selection?.gameObject.SetActive(false);
    }

    /// <summary>Shows one pot per palette colour, from the row that matches the palette's parity.</summary>
    public void UpdateElements(IReadOnlyList<Color> arrayPalette)
    {
        Disable();
        if (arrayPalette.Count == 0)
        {
            return;
        }

        var row = arrayPalette.Count % 2 == 1 ? arrayPickersOdd : arrayPickersEven;
        if (row.Count < arrayPalette.Count)
        {
            Log.Warning($"The paint pot row holds {row.Count} pots for a palette of {arrayPalette.Count} colours; the last colours get no pot.");
        }

        for (var i = 0; i < arrayPalette.Count && i < row.Count; i++)
        {
            var pot = row[i];
            pot.color = arrayPalette[i];
            pot.gameObject.SetActive(true);
            _shown.Add(pot);
        }

        Layout();
    }

    /// <summary>Makes the pot's colour the paint.</summary>
    public void Pick(SpriteRenderer pot)
    {
        Select(pot);
        ManagerSounds.PlayEffect(pickSound);
    }

    /// <summary>Marks the pot as chosen and makes its colour the paint, without a sound.</summary>
    public void Select(SpriteRenderer pot)
    {
        SelectedPot = pot;
        if (colorFillSystem != null)
        {
            colorFillSystem.selectedColor = pot.color;
        }

        PlaceSelection();
    }

    protected override void Update()
    {
        var screen = world.Screen;
        var size = CrossPlatformInput.mainCamera?.orthographicSize ?? 0;
        if (_shown.Count > 0 && (screen.width != _layoutWidth || screen.height != _layoutHeight || size != _layoutCameraSize))
        {
            Layout();
        }
    }

    /// <summary>
    /// Stands the shown pots in a column beside the object, near the left edge of the view and centred on it
    /// from top to bottom: the right side holds the next arrow and the top right the leave control.
    /// </summary>
    private void Layout()
    {
        var camera = CrossPlatformInput.mainCamera;
        var screen = world.Screen;
        _layoutWidth = screen.width;
        _layoutHeight = screen.height;
        _layoutCameraSize = camera?.orthographicSize ?? 0;
        if (camera == null || _shown.Count == 0)
        {
            return;
        }

        var centre = camera.transform.position;
        var halfHeight = camera.orthographicSize;
        var halfWidth = halfHeight * screen.width / Math.Max(1f, screen.height);
        var spacing = Math.Min(maxSpacing, 2 * halfHeight * heightShare / _shown.Count);
        var x = centre.X - halfWidth + sideMargin;
        for (var i = 0; i < _shown.Count; i++)
        {
            var y = centre.Y + ((((_shown.Count - 1) / 2f) - i) * spacing);
            _shown[i].transform.position = new Vector3(x, y, 0);
        }

        PlaceSelection();
    }

    private void PlaceSelection()
    {
        if (SR_Selection == null)
        {
            return;
        }

        if (SelectedPot == null || !SelectedPot.gameObject.activeSelf)
        {
            SR_Selection.gameObject.SetActive(false);
            return;
        }

        var p = SelectedPot.transform.position;
        SR_Selection.transform.position = new Vector3(p.X, p.Y, 0);
        SR_Selection.gameObject.SetActive(true);
    }
}
