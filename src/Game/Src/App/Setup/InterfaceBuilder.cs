/*
 * Provides the building blocks for screen interfaces and uses them to make the loader and the
 * alert. Rect is the base: Image, Stretched and Label each create a node through it and add one
 * visible component. Positions are in canvas units relative to the anchors, and siblings made
 * later draw over earlier ones, so the order of calls sets the layering. LoadingDotsOnShow ties
 * the loader's dot animation to the visibility of its content.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The screen interface of the main scene: the loader and the alert, on a canvas that follows the main camera.</summary>
public static class InterfaceBuilder
{
    /// <summary>
    /// The design size in canvas units; only its height affects the scale, as Canvas matches on
    /// height.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static Canvas Canvas(string name, Transform? parent, Camera camera, int sortingOrder)
    {
        var go = SceneKit.Node(name, parent);
        var canvas = go.AddComponent<Canvas>();
        // The canvas is drawn by the given camera, 5 units in front of it, so it needs a camera
        // that stays alive as long as it does.
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        // Matching on height alone keeps the canvas 1080 units tall and lets its width follow the
        // window: a 4:3 window is 1440 units wide, not 1920. Layouts that need more width than
        // that are cut off at the sides.
        scaler.matchWidthOrHeight = 1;
        return canvas;
    }

    /// <summary>
    /// The meaning of size depends on the anchors, because it is added to the span between them.
    /// With both anchors at the centre it is the real size; with anchors (0, 0) and (1, 1), a size
    /// of zero fills the parent exactly.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 size)
    {
        var go = SceneKit.Node(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Centred in its parent. The svg is a full path, drawn at once; null leaves the sprite empty
    /// for the caller to fill.
    /// </summary>
    public static Image Image(string name, Transform parent, string? svg, Vector2 anchoredPosition, Vector2 size, Color? color = null)
    {
        var c = new Vector2(0.5f, 0.5f);
        var rt = Rect(name, parent, c, c, anchoredPosition, size);
        var image = rt.gameObject.AddComponent<Image>();
        if (svg != null)
        {
            image.sprite = ArtTextures.SvgSprite(svg, new Vector2(0.5f, 0.5f));
        }

        // The colour tints the picture, so white shows it unchanged; the loader colours one
        // dot.svg three ways like this.
        image.color = color ?? Color.white;
        return image;
    }

    /// <summary>
    /// A plain coloured area with no sprite that follows its parent's size, for backdrops.
    /// </summary>
    public static Image Stretched(string name, Transform parent, Color color)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Text centred in a box around the anchored position; an empty text is fine where the owner
    /// fills it in later.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchoredPosition, Vector2 box, Color color)
    {
        var c = new Vector2(0.5f, 0.5f);
        var rt = Rect(name, parent, c, c, anchoredPosition, box);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        // Labels often lie on top of buttons, so they must not take the taps meant for the button
        // below.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// The loader, above everything: the game's bright sky with the island logo bobbing over a cream panel that
    /// holds "LOADING ..." and three coloured dots popping in turn.
    /// </summary>
    public static Loader Loader(Transform canvas)
    {
        var root = Rect("Loader", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var loader = root.gameObject.AddComponent<Loader>();
        // A separate content node lets the loader fade or hide what is seen while its own root
        // stays active.
        var content = Rect("Content", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        loader.CG_Content = content.gameObject.AddComponent<CanvasGroup>();
        Stretched("Back", content.transform, new Color(0.62f, 0.86f, 0.97f, 1f));
        var logo = Image("Logo", content.transform, GameContent.Shared("logo.svg"), new Vector2(0, 250), new Vector2(384, 240));
        var bob = logo.gameObject.AddComponent<ItemSwing>();
        bob.power = 12;
        bob.speed = 3;
        Image("Panel", content.transform, GameContent.Shared("loader_panel.svg"), new Vector2(0, -90), new Vector2(760, 300));
        loader.Text_Message = Label("Message", content.transform, "", 64, new Vector2(0, -60), new Vector2(700, 100), new Color(0.17f, 0.17f, 0.23f));
        loader.Text_Error = Label("Error", content.transform, "", 36, new Vector2(0, -150), new Vector2(700, 60), new Color(0.8f, 0.2f, 0.2f));
        var dots = content.gameObject.AddComponent<LoadingDots>();
        dots.arrayDots = new GameObject?[]
        {
            Image("Dot1", content.transform, GameContent.Shared("dot.svg"), new Vector2(-70, -160), new Vector2(44, 44), new Color(1f, 0.42f, 0.42f)).gameObject,
            Image("Dot2", content.transform, GameContent.Shared("dot.svg"), new Vector2(0, -160), new Vector2(44, 44), new Color(1f, 0.82f, 0.25f)).gameObject,
            Image("Dot3", content.transform, GameContent.Shared("dot.svg"), new Vector2(70, -160), new Vector2(44, 44), new Color(0.4f, 0.8f, 0.4f)).gameObject,
        };
        // Sits on the content node, not the root, so showing or hiding the content starts or stops
        // the dots.
        content.gameObject.AddComponent<LoadingDotsOnShow>().dots = dots;
        loader.TR_Content = content.transform;
        // Called last, once the content, texts and dots that the loader refers to have been
        // assigned.
        loader.Init();
        return loader;
    }

    /// <summary>The alert: a message panel with a close button; it closes itself after 6 s.</summary>
    public static PopUp_Alert Alert(Transform canvas)
    {
        var root = Rect("PopUp_Alert", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var alert = root.gameObject.AddComponent<PopUp_Alert>();
        // Made before the panel so that it lies behind it, dimming the screen to 40% black.
        var back = Stretched("Back", root.transform, new Color(0, 0, 0, 0.4f));
        var panel = Image("Panel", root.transform, GameContent.Shared("popup_panel.svg"), Vector2.Zero, new Vector2(1000, 640));
        alert.Text_Message = Label("Message", panel.transform, "", 60, new Vector2(0, 40), new Vector2(860, 300), new Color(0.17f, 0.17f, 0.23f));
        // Centred 60 units inside the corner of the 1000 x 640 panel; at 140 wide it overhangs
        // both edges by 10.
        var close = Image("Close", panel.transform, GameContent.Shared("button_close.svg"), new Vector2(440, 260), new Vector2(140, 140));
        close.gameObject.AddComponent<Button>().onClick.AddListener(alert.Trigger_ButtonClick_Close);
        alert.Image_Back = back;
        alert.TR_Content = panel.transform;
        return alert;
    }
}

/// <summary>Runs the loader's dots while its panel shows.</summary>
public sealed class LoadingDotsOnShow : Component
{
    /// <summary>
    /// May be null: both callbacks then do nothing, which also covers being enabled before the
    /// field is assigned.
    /// </summary>
    public LoadingDots? dots;

    protected override void OnEnable() => dots?.Play();

    /// <summary>
    /// Stops the animation with the panel, so it does not go on running behind a hidden loader.
    /// </summary>
    protected override void OnDisable() => dots?.Stop();
}
