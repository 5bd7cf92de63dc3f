using System.Collections;
using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The parental gate: a speech bubble pointing at the button that was tapped, asking to type three shown digits
/// on four number buttons. The right three digits pass; a wrong digit, 8 s without a tap, or a tap outside the
/// bubble close it. Every opening reports exactly one <see cref="PopUpAction"/> to the handler given to
/// <see cref="Activate"/>, and only a pass is <see cref="PopUpAction.PASSED"/>.
/// </summary>
public sealed class PopUp_Parental : PopUpBase
{
    public const float TimeOutSeconds = 8f;
    public const float PassCloseSeconds = 0.65f;
    public const float FailCloseSeconds = 0.5f;
    public const string ArrowPrefix = "Back_Arrow_";
    public const string PointName = "Point";

    /// <summary>Half the view's height in world units, by which the bubble's placement judges where a button lies.</summary>
    public const float ViewHalfHeight = 7.68f;

    private static PopUp_Parental? _instance;
    private static Random? _rng;

    public ItemParticleSystem? PS;
    public Color Color_Glow1 = new(1f, 0.95f, 0.45f);
    public Color Color_Glow2 = new(0.6f, 1f, 0.5f);
    public Sprite? SP_Idle;
    public Sprite? SP_Correct;
    public Sprite? SP_Wrong;
    public Image? Image_Arrow;
    public GameObject? Back;
    public GameObject[] arrayArrows = Array.Empty<GameObject>();
    public List<ButtonAnswer> arrayAnswers = new();
    public int[] arrayValues = new int[3];
    public Text? Text_Question;

    private int _index;
    private Coroutine? _c;
    private Action<PopUpAction>? _callBack;
    private PopUpAction _popUpAction = PopUpAction.NONE;

    public static PopUp_Parental? Instance => _instance;

    /// <summary>Whether the gate is open.</summary>
    public bool IsOpen => gameObject.activeSelf;

    /// <summary>The name of the arrow shown by the last opening, or null when none was found.</summary>
    public string? ShownArrow { get; private set; }

    /// <summary>Registers the gate; it keeps the activation state the scene gave it.</summary>
    public override void Init() => _instance = this;

    /// <summary>
    /// Opens the gate pointing at the world point <paramref name="p"/> (normally the tapped button's position) and
    /// reports its result to <paramref name="callback"/> once. An arrow named "row_column" in
    /// <paramref name="correctArrow"/> overrides the choice from <paramref name="p"/>.
    /// </summary>
    public static void Activate(Vector2 p, Action<PopUpAction>? callback, string? correctArrow = null)
    {
        if (_instance == null)
        {
            Log.Warning("The parental gate is not in the scene; the grown-up function stays closed.");
            callback?.Invoke(PopUpAction.NONE);
            return;
        }

        // An opening replaces the handler of one still open: that opening ends as NONE, so each reports once.
        var replaced = _instance._callBack;
        _instance._callBack = callback;
        if (replaced != null && _instance.IsOpen)
        {
            replaced(PopUpAction.NONE);
        }

        _instance.Show(p, correctArrow);
    }

    public void Show(Vector2 p, string? correctArrow)
    {
        gameObject.SetActive(true);

        // Placed at its full size, so the arrow's tip lands on the button; it grows in after that.
        TR_Content?.DOKill();
        if (TR_Content != null)
        {
            TR_Content.localScale = Vector3.One;
        }

        var digits = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        // Seeded from the shared generator, so a run started from a known seed repeats.
        Shuffle(arrayAnswers, _rng ??= new Random(Randomize.Range(0, int.MaxValue)));
        arrayValues = new int[3];
        var code = "";
        for (var i = 0; i < 4 && i < arrayAnswers.Count; i++)
        {
            var k = Randomize.Range(0, digits.Count);
            var answer = arrayAnswers[i];
            answer.SetValue(digits[k]);
            if (answer.Image_Back != null)
            {
                answer.Image_Back.sprite = SP_Idle;
            }

            if (i < 3)
            {
                arrayValues[i] = digits[k];
                code += digits[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            digits.RemoveAt(k);
        }

        _index = 0;
        PS?.Hide();
        if (Text_Question != null)
        {
            Text_Question.text = QuestionText(code);
        }

        Place(p, correctArrow);
        if (TR_Content != null)
        {
            TR_Content.localScale = Vector3.Zero;
            TR_Content.DOScale(1f, 0.2f);
        }

        EnableButtons(true);
        ManagerSounds.PlayEffect("fx_page11");
        KillFlash();
        SetGlowColour(Color.white);
        StartClose(TimeOutSeconds, PopUpAction.TIME_OUT);
    }

    /// <summary>The prompt: "TYPE", the code in the highlight colour, and "to Continue" on the next line.</summary>
    public static string QuestionText(string code) => "TYPE  <color=#c1ff3d>" + code + "\n <color=#FFFFFF>to Continue";

    /// <summary>Closes the gate and reports the pending result; a gate already closed reports nothing again.</summary>
    public void Hide()
    {
        StopClose();
        KillFlash();
        gameObject.SetActive(false);

        // Taken before the call, so a handler that opens the gate again keeps its new handler.
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke(_popUpAction);
    }

    public override void Hide(bool anim) => Hide();

    public override void Trigger_ButtonClick_Close() => Trigger_TouchBack();

    /// <summary>A tap around the bubble: close at once with the result pending so far.</summary>
    public void Trigger_TouchBack()
    {
        if (!IsOpen)
        {
            return;
        }

        ManagerSounds.PlayEffect("fx_page14");
        StopClose();
        Hide();
    }

    public void Trigger_ButtonClick(ButtonAnswer button)
    {
        if (!IsOpen || _index >= arrayValues.Length)
        {
            return;
        }

        StopClose();
        if (button.answerValue == arrayValues[_index])
        {
            if (button.Image_Back != null)
            {
                button.Image_Back.sprite = SP_Correct;
            }

            _index++;
            if (_index < arrayValues.Length)
            {
                ManagerSounds.PlayEffect("fx_page17");
                return;
            }

            ManagerSounds.PlayEffect("fx_successhigh5");
            StartClose(PassCloseSeconds, PopUpAction.PASSED);
            EnableButtons(false);
            KillFlash();
            PS?.Play();
            SetGlowColour(Color.white);
            Flash();
            return;
        }

        ManagerSounds.PlayEffect("fx_parentalfail");
        StartClose(FailCloseSeconds, PopUpAction.FAILED);
        EnableButtons(false);
        if (button.Image_Back != null)
        {
            button.Image_Back.sprite = SP_Wrong;
        }
    }

    public void EnableButtons(bool bl)
    {
        foreach (var answer in arrayAnswers)
        {
            answer.Enable(bl);
        }
    }

    /// <summary>The (row, column) of the arrow for a world point, by bands of the view from bottom-left.</summary>
    public static (int Row, int Column) ArrowFor(Vector2 p, float screenAspect)
    {
        var nx = p.X / (ViewHalfHeight * screenAspect);
        var ny = p.Y / ViewHalfHeight;
        var column = Band(nx);
        var row = Band(ny);
        if (row == 2 && column == 2)
        {
            return (4, 2);
        }

        if (row == 0 || row == 4)
        {
            return (row, column);
        }

        return (row, column <= 1 ? 0 : 4);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _rng = null;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static int Band(float v) => v < -0.6f ? 0 : v < -0.2f ? 1 : v < 0.2f ? 2 : v < 0.6f ? 3 : 4;

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (var i = list.Count; i > 1; i--)
        {
            var j = rng.Next(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    private void Place(Vector2 p, string? correctArrow)
    {
        foreach (var arrow in arrayArrows)
        {
            arrow.SetActive(false);
        }

        string name;
        if (!string.IsNullOrEmpty(correctArrow))
        {
            name = ArrowPrefix + correctArrow;
        }
        else
        {
            var (row, column) = ArrowFor(p, world.Screen.aspect);
            name = ArrowPrefix + row + "_" + column;
        }

        var found = Back?.transform.Find(name);
        if (found == null || TR_Content == null)
        {
            Log.Warning($"The parental gate has no arrow '{name}'; the bubble stays where it was.");
            ShownArrow = null;
            return;
        }

        ShownArrow = name;
        found.gameObject.SetActive(true);
        Image_Arrow = found.gameObject.GetComponent<Image>();
        var point = found.Find(PointName);
        if (point == null)
        {
            Log.Warning($"The arrow '{name}' of the parental gate has no '{PointName}'; the bubble stays where it was.");
            return;
        }

        var offset = point.position - TR_Content.position;
        TR_Content.position = new Vector3(p.X - offset.X, p.Y - offset.Y, 0);
    }

    /// <summary>The close to come: the result is set now, the gate closes when the wait ends.</summary>
    private void StartClose(float seconds, PopUpAction result)
    {
        StopClose();
        _popUpAction = result;
        _c = StartCoroutine(CloseAfter(seconds, result));
    }

    private IEnumerator CloseAfter(float seconds, PopUpAction result)
    {
        yield return Wait.Seconds(seconds);
        _c = null;
        if (result == PopUpAction.TIME_OUT)
        {
            ManagerSounds.PlayEffect("fx_parentalfail");
        }

        Hide();
    }

    private void StopClose()
    {
        if (_c != null)
        {
            StopCoroutine(_c);
            _c = null;
        }
    }

    private void KillFlash()
    {
        Image_Arrow?.DOKill();
        Image_Back?.DOKill();
        DOTween.Kill(this);
    }

    private void SetGlowColour(Color c)
    {
        if (Image_Arrow != null)
        {
            Image_Arrow.color = c;
        }

        if (Image_Back != null)
        {
            Image_Back.color = c;
        }
    }

    private void Flash()
    {
        var s = DOTween.Sequence(this);
        if (Image_Arrow != null)
        {
            s.Append(Image_Arrow.DOColor(Color_Glow1, 0.1f).SetLoops(2, LoopType.Yoyo));
        }

        if (Image_Back != null)
        {
            s.Join(Image_Back.DOColor(Color_Glow1, 0.1f).SetLoops(2, LoopType.Yoyo));
        }

        s.AppendInterval(0.22f);
        if (Image_Arrow != null)
        {
            s.Append(Image_Arrow.DOColor(Color_Glow2, 0.1f).SetLoops(2, LoopType.Yoyo));
        }

        if (Image_Back != null)
        {
            s.Join(Image_Back.DOColor(Color_Glow2, 0.1f).SetLoops(2, LoopType.Yoyo));
        }
    }
}
