/*
 * Prepares and shows a remote test in two separate steps. SetData copies the template into the
 * container, shuffles and places its choices and marks the test as loaded; Activate later shows it
 * if it is loaded and not yet recorded as done. The first tap plays the praise and schedules Hide,
 * and CallBack_Visible reports opening and closing. Init must run first, because it registers the
 * instance that Activate uses.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// Shows a remote test: its choices shuffled and spread across a band a little wider than the screen; the first
/// choice the child taps hops, sparkles and is praised, and the test closes. Each test shows once per device.
/// </summary>
public sealed class PopUp_Tests : PopUpBase
{
    private static PopUp_Tests? _instance;
    private static Random? _rng;

    public Transform? Tr_Container;
    public bool _done;
    public string _testID = "";
    public bool _bundleLoaded;
    public List<Transform> _arrayTransforms = new();
    public ItemParticleSystem? PS_Selected;
    public GameObject? GO_ButtonClose;

    /// <summary>Runs with true when the test opens and false when it closes; the lobby holds its own buttons meanwhile.</summary>
    public Action<bool>? CallBack_Visible;

    private GameObject? _content;

    public static PopUp_Tests? Instance => _instance;

    public bool IsReady => _bundleLoaded && !Done(_testID);

    public override void Init()
    {
        base.Init();
        _instance = this;
        _bundleLoaded = false;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void SetData(string testID, GameObject template)
    {
        _testID = testID;
        if (_content != null)
        {
            GameObject.Destroy(_content);
        }

        _content = GameObject.Instantiate(template, Tr_Container);
        // This method takes over the template: once copied, it is destroyed, so the caller must
        // not use it again.
        GameObject.Destroy(template);
        _content.name = testID;
        _content.transform.localRotation = 0;
        _content.transform.localScale = new Vector3(100, 100, 100);
        _content.transform.localPosition = Vector3.Zero;
        // The template is built inactive, so its copy has to be switched on.
        _content.SetActive(true);

        // A choice is a direct child with exactly one underscore in its name: "a_1" counts, "back"
        // and "a_b_1" do not.
        _arrayTransforms = _content.transform.children.Where(c => c.gameObject.name.Split('_').Length == 2).ToList();
        Shuffle(_arrayTransforms);
        var n = _arrayTransforms.Count;
        var span = SelfPositionableUI.PPU * (World.Current.Screen.width + 500);
        for (var k = 1; k <= n; k++)
        {
            var t = _arrayTransforms[k - 1];
            // Divides the band into n + 1 equal gaps, leaving both edges free. With a span of 12
            // and 3 choices, x becomes -3, 0 and 3. The height from the template is kept.
            t.localPosition = new Vector3((-span / 2) + (span / (n + 1) * k), t.localPosition.Y, 0);
            var button = t.gameObject.AddComponent<ButtonPhysicsCustom>();
            // TestTemplate refuses a choice without a collider, so one is expected here.
            button.SetCollider(t.gameObject.GetComponent<Collider2D>()!);
            button.onClick = Trigger_ButtonClick_Char;
        }

        // A test with fewer than two choices is never offered.
        _bundleLoaded = n > 1;
    }

    public static void Activate()
    {
        var popUp = _instance;
        if (popUp == null || !popUp._bundleLoaded || Done(popUp._testID))
        {
            return;
        }

        // Recorded and saved before showing, so a test closed without an answer also counts as
        // done.
        World.Current.store.SetInt(ManagerTests.DoneKey(popUp._testID), 1);
        World.Current.store.Save();
        popUp.Show(true);
    }

    public static void Shuffle<T>(IList<T> list)
    {
        _rng ??= new Random(Rand.Next());
        for (var i = list.Count; i >= 2; i--)
        {
            // The upper bound is exclusive, so j runs from 0 to i - 1 and an item may stay in
            // place.
            var j = _rng.Next(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    public override void Show(bool anim)
    {
        gameObject.SetActive(true);
        // The close button stays hidden for the first three seconds.
        GO_ButtonClose?.SetActive(false);
        ManagerTime.Delay(3f, this, () => GO_ButtonClose?.SetActive(true));
        ManagerAnalytics.Analytics_SetScene("p_t", "MainClass");
        ManagerAnalyticsCustom.Analytics_Test("p_t_s", _testID, "", _arrayTransforms.Count);
        CallBack_Visible?.Invoke(true);
    }

    public override void Hide(bool anim)
    {
        // Closing by hand can come before the delayed Hide after a tap; this check keeps the
        // callback from reporting the closing twice.
        var wasShown = gameObject.activeSelf;
        gameObject.SetActive(false);
        if (wasShown)
        {
            CallBack_Visible?.Invoke(false);
        }
    }

    public override void Trigger_ButtonClick_Close() => Hide(false);

    public void Trigger_ButtonClick_Char(GameObject choice)
    {
        // Only the first tap counts; more taps while the praise plays are ignored.
        if (_done)
        {
            return;
        }

        _done = true;
        ManagerAnalyticsCustom.Analytics_Test("p_t_c", _testID, choice.name, _arrayTransforms.IndexOf(choice.transform));
        var figure = choice.transform.Find("char");
        ManagerSounds.PlayEffect("fx_successhigh6");
        ManagerTime.Delay(0.2f, this, () => ManagerSounds.PlayEffect("fx_tx_good_one"));
        if (figure != null)
        {
            figure.DOLocalJump(figure.localPosition, 2, 1, 0.4f);
            if (PS_Selected != null)
            {
                var p = figure.position;
                PS_Selected.transform.position = new Vector3(p.X, p.Y + 3.2f, p.Z);
                PS_Selected.Play();
            }

            // With a figure the pop-up stays 1.5 seconds, which outlasts the 0.4 second hop.
            ManagerTime.Delay(1.5f, this, () => Hide(false));
            return;
        }

        ManagerTime.Delay(1.4f, this, () => Hide(false));
    }

    /// <summary>
    /// Without a current world, a test reads as not done.
    /// </summary>
    private static bool Done(string testID) => World.HasCurrent && World.Current.store.GetInt(ManagerTests.DoneKey(testID), 0) == 1;

    internal static void ResetStatics()
    {
        _instance = null;
        _rng = null;
    }
}
