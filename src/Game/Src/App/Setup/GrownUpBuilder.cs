/*
 * Builds the pop-ups meant for adults and connects their buttons to the handlers of the pop-up
 * classes, which hold the behaviour. Settings, Share and Rate each start from Shell, which makes
 * the backdrop, panel, close button and banner slot, and then add their own controls to the panel
 * it returns. Gate has its own layout: a bubble whose arrow pictures share one drawing frame, with
 * the answer buttons laid out in a centred row. Most pictures go through OnDemand, so building the
 * pop-ups does not draw their art; the answer faces are loaded straight away. Every root is
 * returned inactive.
 */
using System.Globalization;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The grown-up area of the interface: the parental gate (a speech bubble with sixteen arrows and four number
/// buttons) and the settings, share and rate pop-ups, each with a strip at the bottom of its panel kept for the
/// other-apps banner. Built inactive; <see cref="ManagerPopUps"/> initialises them.
/// </summary>
public static class GrownUpBuilder
{
    /// <summary>Canvas units per unit of the gate's 1500 x 1000 picture frame.</summary>
    public const float GateScale = 0.64f;

    /// <summary>
    /// The frame in which the arrow tips are given, with y running down. Scaled by GateScale it
    /// becomes 960 x 640 canvas units, the size of the bubble.
    /// </summary>
    public static readonly Vector2 GateFrame = new(1500, 1000);

    /// <summary>The tips of the arrows in the gate's frame (SVG units from the top-left), by arrow picture.</summary>
    private static readonly (string Name, float X, float Y)[] Arrows =
    {
        ("0_0", 320, 980), ("0_1", 535, 980), ("0_2", 750, 980), ("0_3", 965, 980), ("0_4", 1180, 980),
        ("4_0", 320, 20), ("4_1", 535, 20), ("4_2", 750, 20), ("4_3", 965, 20), ("4_4", 1180, 20),
        ("1_0", 70, 710), ("1_4", 1430, 710), ("2_0", 70, 500), ("2_4", 1430, 500), ("3_0", 70, 290), ("3_4", 1430, 290),
    };

    /// <summary>
    /// Dark ink for the answer digits, the same shade as the loader and alert messages.
    /// </summary>
    private static readonly Color Ink = new(0.17f, 0.17f, 0.23f);

    /// <summary>
    /// The controls must stay clear of the banner strip: the panel's bottom is at -380 and the
    /// strip reaches up to -215, while the terms button ends at -195.
    /// </summary>
    public static PopUp_Settings Settings(Transform canvas)
    {
        // The first value is the pop-up component itself, not its node, despite the name root.
        var (root, panel) = Shell<PopUp_Settings>("PopUp_Settings", canvas, "settings", new Vector2(1100, 760));
        var popUp = root;
        var effects = Switch("Button_Effects", panel, new Vector2(-200, 130), "effects", out var effectsOn);
        effects.onClick.AddListener(popUp.Trigger_ButtonClick_SoundEffects);
        var music = Switch("Button_Music", panel, new Vector2(200, 130), "music", out var musicOn);
        music.onClick.AddListener(popUp.Trigger_ButtonClick_BackgroundMusic);
        // The pop-up receives just the "on" faces; hiding one uncovers the "off" face that lies
        // beneath it.
        popUp.Toggle_Effects = effectsOn;
        popUp.Toggle_Music = musicOn;
        var terms = ScaleButton("Button_Terms", panel, "button_terms.svg", new Vector2(-300, -110), new Vector2(170, 170));
        terms.onClick.AddListener(popUp.Trigger_ButtonClick_TermsAndConditions);
        popUp.RT_ButtonTerms = terms.GetComponent<RectTransform>();
        return popUp;
    }

    /// <summary>
    /// The share button's lower edge is at -60, well above the banner strip, whose top is at -185
    /// in this 700-unit-high panel.
    /// </summary>
    public static PopUp_Share Share(Transform canvas)
    {
        var (popUp, panel) = Shell<PopUp_Share>("PopUp_Share", canvas, "share", new Vector2(1000, 700));
        var copy = ScaleButton("Button_Copy", panel, "button_share.svg", new Vector2(0, 90), new Vector2(300, 300));
        // The handler wants to know which button was pressed, so the listener is wrapped to pass
        // the button's object.
        copy.onClick.AddListener(() => popUp.Trigger_ButtonClick_Share(copy.gameObject));
        popUp.arrayButtons = new[] { copy };
        var copied = Picture("Copied", panel, "share_copied.svg", new Vector2(170, -10), new Vector2(150, 150));
        // The mark overlaps the button's lower right corner, so it must let taps through to the
        // button.
        copied.raycastTarget = false;
        popUp.GO_Copied = copied.gameObject;
        return popUp;
    }

    /// <summary>
    /// The rate button ends at -150, which leaves 35 units above the banner strip; moving it down
    /// or enlarging it uses up that space.
    /// </summary>
    public static PopUp_Rate Rate(Transform canvas)
    {
        var (popUp, panel) = Shell<PopUp_Rate>("PopUp_Rate", canvas, "rate", new Vector2(1000, 700));
        var stars = Picture("Stars", panel, "rate_stars.svg", new Vector2(0, 190), new Vector2(720, 160));
        // The stars are only a picture; the button below them is what reacts to a tap.
        stars.raycastTarget = false;
        var rate = ScaleButton("Button_Rate", panel, "button_rate.svg", new Vector2(0, -20), new Vector2(260, 260));
        rate.onClick.AddListener(popUp.Trigger_ButtonClick_Rate);
        return popUp;
    }

    /// <summary>The gate, last on the canvas so it draws over the pop-ups that may ask for it.</summary>
    public static PopUp_Parental Gate(Transform canvas)
    {
        var root = InterfaceBuilder.Rect("PopUp_Parental", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Off before the component is added, so the gate cannot start before its arrows and
        // answers exist. It is returned in this state.
        root.gameObject.SetActive(false);
        var gate = root.gameObject.AddComponent<PopUp_Parental>();

        // The area around the bubble: a tap there closes the gate.
        var touchBack = InterfaceBuilder.Stretched("TouchBack", root.transform, new Color(0.1f, 0.1f, 0.2f, 0.3f));
        touchBack.gameObject.AddComponent<Button>().onClick.AddListener(gate.Trigger_TouchBack);

        var size = GateFrame * GateScale;
        // Created after the touch area, so the bubble and its buttons draw above it and get the
        // first chance at a tap.
        var content = InterfaceBuilder.Rect("Bubble", root.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        gate.TR_Content = content.transform;
        var body = OnDemand("Body", content.transform, "gate_bubble.svg", Vector2.Zero, size);
        gate.Image_Back = body;

        // Stretched over the whole bubble, so a position measured from its centre is also measured
        // from the bubble's centre.
        var back = InterfaceBuilder.Rect("Back", content.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        gate.Back = back.gameObject;
        var arrows = new List<GameObject>();
        for (var i = 0; i < Arrows.Length; i++)
        {
            var (name, x, y) = Arrows[i];
            // The file comes from the row's index, not its name: the first row "0_0" uses
            // gate_arrow_00.svg and the last, "3_4", uses gate_arrow_15.svg. Reordering the table
            // would therefore pair arrows with the wrong tips.
            var file = "gate_arrow_" + i.ToString("00", CultureInfo.InvariantCulture) + ".svg";
            var arrow = OnDemand(PopUp_Parental.ArrowPrefix + name, back.transform, file, Vector2.Zero, size);
            // Each arrow picture is as large as the whole bubble, so as a tap target it would
            // catch taps far away from the visible arrow.
            arrow.raycastTarget = false;
            // Turns a tip from the frame's top-left origin with y down into an offset from the
            // centre with y up. For "0_0" at (320, 980) this gives ((320 - 750) x 0.64, (500 -
            // 980) x 0.64) = (-275.2, -307.2), below and left of the centre.
            var tip = new Vector2((x - (GateFrame.X / 2)) * GateScale, ((GateFrame.Y / 2) - y) * GateScale);
            // An empty, zero-sized child marks the tip, so its position can be read from the
            // transform. The name comes from PopUp_Parental's constant, which keeps both classes
            // on one spelling.
            InterfaceBuilder.Rect(PopUp_Parental.PointName, arrow.transform, new Vector2(0.5f), new Vector2(0.5f), tip, Vector2.Zero);
            // All the arrows start hidden; the gate holds them in arrayArrows, in table order.
            arrow.gameObject.SetActive(false);
            arrows.Add(arrow.gameObject);
        }

        gate.arrayArrows = arrows.ToArray();
        gate.Text_Question = InterfaceBuilder.Label("Question", content.transform, "", 60, new Vector2(0, 110), new Vector2(660, 170), Color.white);
        gate.Text_Question.lineSpacing = 1.1f;

        // The three faces are loaded once and shared by the four answer buttons; the gate keeps
        // them so that it can swap a button's face.
        gate.SP_Idle = Sprite("gate_answer_idle.svg");
        gate.SP_Correct = Sprite("gate_answer_correct.svg");
        gate.SP_Wrong = Sprite("gate_answer_wrong.svg");
        const float answerSize = 220 * GateScale;
        const float gap = 40 * GateScale;
        for (var i = 0; i < 4; i++)
        {
            // Centres the four buttons: the step is 140.8 + 25.6 = 166.4, so x runs -249.6, -83.2,
            // 83.2, 249.6.
            var x = (i - 1.5f) * (answerSize + gap);
            var image = InterfaceBuilder.Image("Answer" + (i + 1).ToString(CultureInfo.InvariantCulture), content.transform, null, new Vector2(x, -100), new Vector2(answerSize, answerSize));
            image.sprite = gate.SP_Idle;
            var answer = image.gameObject.AddComponent<ButtonAnswer>();
            answer.Image_Back = image;
            answer.Text_Answer = InterfaceBuilder.Label("Digit", image.transform, "", 96, new Vector2(0, 6), new Vector2(answerSize, answerSize), Ink);
            // The variable is declared inside the loop, so each listener keeps its own button
            // rather than the last one.
            answer.onClick.AddListener(() => gate.Trigger_ButtonClick(answer));
            gate.arrayAnswers.Add(answer);
        }

        var stars = SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 18, new Color(1f, 0.9f, 0.3f), 7, 0.5f, order: 200);
        var sparkles = SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 12, Color.white, 5, 0.4f, order: 200);
        // Both bursts move to the "Effects" layer, where their order of 200 is compared.
        stars.sortingLayerName = "Effects";
        sparkles.sortingLayerName = "Effects";
        gate.PS = SceneKit.Effect("PS", content.transform, 1.2f, stars, sparkles);
        return gate;
    }

    /// <summary>A pop-up over a dim backdrop with a cream panel, a close button and the banner strip at its bottom.</summary>
    private static (T PopUp, Transform Panel) Shell<T>(string name, Transform canvas, string id, Vector2 panelSize)
        where T : PopUpGrownUp, new()
    {
        var root = InterfaceBuilder.Rect(name, canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Switched off before the component is added, so the pop-up cannot start while its panel
        // and slot are still missing.
        root.gameObject.SetActive(false);
        var popUp = root.gameObject.AddComponent<T>();
        popUp.popupID = id;
        popUp.Image_Back = InterfaceBuilder.Stretched("Back", root.transform, new Color(0.1f, 0.1f, 0.16f, 0.55f));
        var panel = OnDemand("Panel", root.transform, "popup_panel.svg", new Vector2(0, 40), panelSize);
        popUp.TR_Content = panel.transform;
        // Centred 40 units inside the panel's top right corner; at 150 wide it sticks out 35 past
        // both edges.
        var close = ScaleButton("Button_Close", panel.transform, "button_close.svg", new Vector2((panelSize.X / 2) - 40, (panelSize.Y / 2) - 40), new Vector2(150, 150));
        close.onClick.AddListener(popUp.Trigger_ButtonClick_Close);
        // Anchored to the panel's bottom edge, so it keeps its place whatever the panel's height:
        // centred 100 up and 130 high, it covers 35 to 165 above the edge. It is 50 units narrower
        // than the panel on each side.
        popUp.RT_BannerSlot = InterfaceBuilder.Rect("BannerSlot", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(panelSize.X - 100, 130));
        return (popUp, panel.transform);
    }

    /// <summary>A sound switch: the "off" face, with the "on" face over it shown while the sound is on.</summary>
    private static ButtonScale Switch(string name, Transform parent, Vector2 position, string kind, out GameObject onFace)
    {
        // The button's own image is the "off" background and takes the taps; the faces laid over
        // it have their raycasts off so that they don't block it.
        var button = ScaleButton(name, parent, "button_toggle_off.svg", position, new Vector2(260, 260));
        var offIcon = Picture("Off", button.transform, kind + "_off.svg", Vector2.Zero, new Vector2(260, 260));
        offIcon.raycastTarget = false;
        // Groups the "on" background and icon under one node, so a single switch shows or hides
        // both.
        var on = InterfaceBuilder.Rect("On", button.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture("Back", on.transform, "button_toggle_on.svg", Vector2.Zero, new Vector2(260, 260)).raycastTarget = false;
        Picture("Icon", on.transform, kind + "_on.svg", Vector2.Zero, new Vector2(260, 260)).raycastTarget = false;
        onFace = on.gameObject;
        return button;
    }

    /// <summary>
    /// The image is made first because the button is added to the same object, which makes the
    /// picture its tap area.
    /// </summary>
    private static ButtonScale ScaleButton(string name, Transform parent, string svg, Vector2 position, Vector2 size)
    {
        var image = OnDemand(name, parent, svg, position, size);
        return image.gameObject.AddComponent<ButtonScale>();
    }

    private static Image Picture(string name, Transform parent, string svg, Vector2 position, Vector2 size) => OnDemand(name, parent, svg, position, size);

    /// <summary>An image whose SVG is drawn when it first shows.</summary>
    private static Image OnDemand(string name, Transform parent, string svg, Vector2 position, Vector2 size)
    {
        // Passing null for the picture skips the immediate drawing in InterfaceBuilder.Image; the
        // component added next holds the path instead.
        var image = InterfaceBuilder.Image(name, parent, null, position, size);
        image.gameObject.AddComponent<SvgImageOnDemand>().svgPath = GameContent.Shared(svg);
        return image;
    }

    /// <summary>
    /// Draws at once, unlike OnDemand, for pictures that are assigned directly as sprites.
    /// </summary>
    private static Sprite Sprite(string svg) => ArtTextures.SvgSprite(GameContent.Shared(svg), new Vector2(0.5f, 0.5f));
}
