using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Pops a title in and, when asked to go, blows its letters apart: each flies off its own way, turning and
/// fading, until the last one is gone and the title hides itself.
/// </summary>
public sealed class TextTitleAnimator : Component
{
    /// <summary>One letter's flight.</summary>
    public struct VertexAnim
    {
        public bool animate;
        public int charIndex;

        /// <summary>Velocity in the text's units per second.</summary>
        public Vector2 dir;

        /// <summary>Degrees turned per frame (z only).</summary>
        public Vector3 angle;

        /// <summary>Alpha (0..255) lost per frame.</summary>
        public byte fade;

        /// <summary>The letter's colour, 8 bits a channel.</summary>
        public (byte r, byte g, byte b, byte a) color;
    }

    public bool animate;
    public float speedXMax = 30;
    public float speedYMax = 30;
    public float speedFadeMax = 6;

    private float _defaultScale = 1;
    private VertexAnim[] _vertexAnim = Array.Empty<VertexAnim>();
    private Vector3 _bottomLeft;
    private Vector3 _topRight;
    private Text? _text;
    private bool _meshAltered;

    public IReadOnlyList<VertexAnim> Letters => _vertexAnim;

    protected override void Awake()
    {
        animate = false;
        gameObject.SetActive(false);
        Init();
    }

    public void Init()
    {
        _text = GetComponent<Text>();
        _defaultScale = transform.localScale.Y;
    }

    /// <summary>Shows the title; the text shown is the one the text element holds.</summary>
    public void Show(string text, bool anim)
    {
        gameObject.SetActive(true);
        if (anim)
        {
            transform.localScale = Vector3.Zero;
            transform.DOScale(_defaultScale, 0.2f).SetEase(Ease.OutSine).OnComplete(InitMeshData);
            return;
        }

        transform.localScale = new Vector3(_defaultScale);
        InitMeshData();
    }

    public void Hide(bool anim)
    {
        if (!anim)
        {
            gameObject.SetActive(false);
            return;
        }

        animate = true;
    }

    /// <summary>One flight per visible letter, with random speeds, turn and fade.</summary>
    public void InitMeshData()
    {
        _vertexAnim = Array.Empty<VertexAnim>();
        if (_text != null && _meshAltered)
        {
            ForceLayout(_text);
        }

        var mesh = _text == null ? null : LaidOutMesh(_text);
        if (mesh == null)
        {
            return;
        }

        var letters = mesh.vertices.Length / 4;
        var colors = mesh.colors;
        var list = new List<VertexAnim>(letters);
        for (var i = 0; i < letters; i++)
        {
            var c = colors != null && colors.Length > i * 4 ? colors[i * 4] : (_text!.color);
            list.Add(new VertexAnim
            {
                animate = true,
                charIndex = i,
                dir = new Vector2(Speed(speedXMax), Speed(speedYMax)),
                angle = new Vector3(0, 0, Rand.Range(-10f, 10f)),
                fade = (byte)Math.Clamp((int)Rand.Range(1f, Math.Max(1f, speedFadeMax)), 1, 255),
                color = (To8(c.r), To8(c.g), To8(c.b), To8(c.a)),
            });
        }

        var camera = AppController.MainCamera ?? Camera.FindMain(world);
        if (camera != null)
        {
            _bottomLeft = 2 * camera.ViewportToWorldPoint(Vector3.Zero);
            _topRight = 2 * camera.ViewportToWorldPoint(Vector3.One);
        }

        _vertexAnim = list.ToArray();
    }

    /// <summary>Ends a running burst at once: every letter still moving becomes transparent and stops.</summary>
    public void StopAnimateText()
    {
        var mesh = _text?.mesh;
        for (var i = 0; i < _vertexAnim.Length; i++)
        {
            if (_vertexAnim[i].animate)
            {
                _vertexAnim[i].animate = false;
                _vertexAnim[i].color.a = 0;
                if (mesh != null)
                {
                    WriteColor(mesh, _vertexAnim[i]);
                }
            }
        }

        mesh?.MarkChanged();
        _meshAltered |= mesh != null;
        animate = false;
    }

    protected override void Update()
    {
        if (!animate)
        {
            return;
        }

        var mesh = _text?.mesh;
        if (mesh == null || _vertexAnim.Length == 0)
        {
            animate = false;
            gameObject.SetActive(false);
            return;
        }

        var dt = world.Time.deltaTime;
        var vertices = mesh.vertices;
        var any = false;
        for (var i = 0; i < _vertexAnim.Length; i++)
        {
            ref var v = ref _vertexAnim[i];
            if (!v.animate)
            {
                continue;
            }

            var first = v.charIndex * 4;
            if (first + 3 >= vertices.Length)
            {
                v.animate = false;
                continue;
            }

            // The letter's centre: between its first and third corners.
            var m = (vertices[first] + vertices[first + 2]) / 2;
            var turn = Matrix3x2.CreateRotation(v.angle.Z * Mathf.Deg2Rad);
            var move = new Vector3(v.dir * dt, 0);
            for (var k = 0; k < 4; k++)
            {
                var local = vertices[first + k] - m;
                var turned = Vector2.Transform(new Vector2(local.X, local.Y), turn);
                vertices[first + k] = m + move + new Vector3(turned, local.Z);
            }

            var centre = transform.TransformPoint(m);
            var outside = centre.X <= _bottomLeft.X || centre.X >= _topRight.X || centre.Y <= _bottomLeft.Y || centre.Y >= _topRight.Y;
            if (outside || v.color.a - v.fade < 0)
            {
                v.color.a = 0;
                v.animate = false;
            }
            else
            {
                v.color.a = (byte)(v.color.a - v.fade);
                any = true;
            }

            WriteColor(mesh, v);
        }

        mesh.vertices = vertices;
        mesh.MarkChanged();
        _meshAltered = true;
        animate = any;
        if (!any)
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The text keeps the letters a burst moved and faded until its layout changes; a text nudged and put back
    /// makes it lay them out afresh, so a title shown again starts whole.
    /// </summary>
    private void ForceLayout(Text text)
    {
        var shown = text.text;
        text.text = shown + " ";
        _ = text.glyphQuadCount;
        text.text = shown;
        _ = text.glyphQuadCount;
        _meshAltered = false;
    }

    private static Mesh? LaidOutMesh(Text text) => text.glyphQuadCount > 0 ? text.mesh : null;

    private static void WriteColor(Mesh mesh, in VertexAnim v)
    {
        var colors = mesh.colors;
        if (colors == null || colors.Length < mesh.vertices.Length)
        {
            colors = new Color[mesh.vertices.Length];
            Array.Fill(colors, Color.white);
        }

        var c = new Color(v.color.r / 255f, v.color.g / 255f, v.color.b / 255f, v.color.a / 255f);
        for (var k = 0; k < 4; k++)
        {
            colors[(v.charIndex * 4) + k] = c;
        }

        mesh.colors = colors;
    }

    /// <summary>A speed from 5 to <paramref name="max"/>, to the left or right (down or up) at even odds.</summary>
    private static float Speed(float max)
    {
        var s = Rand.Range(5f, Math.Max(5f, max));
        return Rand.Range(1, 3) != 1 ? -s : s;
    }

    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0, 1) * 255);
}
