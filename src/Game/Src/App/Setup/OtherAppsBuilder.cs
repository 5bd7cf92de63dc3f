/*
 * Builds the promotion's surfaces and the test window as object trees, with component fields
 * filled and clicks wired to the components' own handlers. Window and Strip are laid out on the
 * interface canvas in its units, while LobbyButton and TestWindow are world objects with
 * colliders. MainSceneBuilder hands the results to ManagerOtherApps and ManagerTests, and
 * LobbyButton needs the lobby's content to exist first. TopOfScreen, used by the lobby banner,
 * reads AppController.MainCamera to hold its object at the top of the view.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The promotion's surfaces and the remote test's window: the lobby's drop-in banner, the other-apps window,
/// the strip of apps for the grown-up pop-ups, and the pick-one test.
/// </summary>
public static class OtherAppsBuilder
{
    private static readonly Color Ink = new(0.17f, 0.17f, 0.23f);
    private static readonly Color Green = new(0.3f, 0.72f, 0.33f);

    /// <summary>The banner button at the top of the lobby: its content slides down from above the screen.</summary>
    public static OthersButton LobbyButton(Transform lobbyContent)
    {
        var root = SceneKit.Node("OthersButton", lobbyContent);
        // TopOfScreen keeps rewriting the root's height, so any slide has to move the content node
        // below it; a move of the root would be undone at the next update.
        root.AddComponent<TopOfScreen>().margin = 0.35f;
        var content = SceneKit.Node("Content", root.transform);
        var banner = SceneKit.Node("Banner", content.transform);
        // Gets no sprite here; OthersButton reaches the renderer through SR_Banner. The frame has
        // order 31 against 30, so it covers the banner's edges.
        var sr = banner.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Front";
        sr.sortingOrder = 30;
        var frame = SceneKit.Picture("Frame", banner.transform, GameContent.Shared("other_apps_button.svg"), Vector3.Zero, 1, 31, null, "Front");
        frame.transform.localScale = new Vector3(0.82f, 0.76f, 1);
        // No size is set here; OthersButton holds the same collider as collider1.
        var collider = content.AddComponent<BoxCollider2D>();
        var button = content.AddComponent<ButtonPhysics>();
        button.TR_Content = content.transform;
        button._buttonCollider2D = collider;
        button.doScale = false;
        button.freeOfUI = false;
        var others = root.AddComponent<OthersButton>();
        others.button = button;
        others.TR_Content = content.transform;
        others.SR_Banner = sr;
        others.collider1 = collider;
        button.onClick = () => ManagerOtherApps.Instance?.Trigger_ButtonClick_Other(content.transform);
        // Handed back inactive, so the banner stays hidden, even in an open lobby, until its root
        // is activated.
        root.SetActive(false);
        return others;
    }

    /// <summary>The other-apps window: banner, icon row, install-or-play button and close button.</summary>
    public static PopUp_Other Window(Transform canvas)
    {
        // Anchors from zero to one with zero offsets make the root fill the canvas at any window
        // size.
        var root = InterfaceBuilder.Rect("PopUp_Other", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var popUp = root.gameObject.AddComponent<PopUp_Other>();
        popUp.popupID = "p_ad";
        var back = InterfaceBuilder.Stretched("Back", root.transform, new Color(0.1f, 0.1f, 0.16f, 0.6f));
        var panel = InterfaceBuilder.Image("Panel", root.transform, GameContent.Shared("popup_panel.svg"), Vector2.Zero, new Vector2(1500, 1000));
        popUp.Image_Back = back;
        popUp.TR_Content = panel.transform;

        popUp.Image_Banner = InterfaceBuilder.Image("Banner", panel.transform, null, new Vector2(0, 215), new Vector2(1100, 440));
        popUp.Image_Banner.preserveAspect = true;

        // The small box serves as an origin only: icon i sits IconSpacing times i to its right,
        // and RT_IconsContainer lets the pop-up shift the whole row at once.
        var row = InterfaceBuilder.Rect("Icons", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(10, 10));
        popUp.RT_IconsContainer = row;
        for (var i = 0; i < 5; i++)
        {
            popUp.arrayButtonIcons.Add(Icon(row.transform, i, popUp));
        }

        var download = InterfaceBuilder.Image("DownLoad", panel.transform, null, new Vector2(0, -385), new Vector2(480, 110), Green);
        popUp.Text_ButtonTitle = InterfaceBuilder.Label("Title", download.transform, PopUp_Other.TitleInstall, 52, Vector2.Zero, new Vector2(460, 100), Color.white);
        download.gameObject.AddComponent<Button>().onClick.AddListener(() => popUp.Trigger_ButtonClick_DownLoad(download.transform));
        popUp.TR_DownLoad = download.transform;

        // The badge overlaps the button's upper right corner: its left edge is at 235 and its
        // lower edge at -395, while the button reaches 240 and -330. Move the two together.
        var free = InterfaceBuilder.Image("Free", panel.transform, GameContent.Shared("dot.svg"), new Vector2(285, -345), new Vector2(100, 100), new Color(1f, 0.8f, 0.2f));
        InterfaceBuilder.Label("FreeText", free.transform, "FREE", 26, Vector2.Zero, new Vector2(100, 50), Ink);
        popUp.TR_IconFree = free.transform;
        // The store badges are the interface's to draw; the desktop shows none, so both are bare.
        popUp.GO_Android = SceneKit.Node("Store", panel.transform);
        popUp.GO_IOS = SceneKit.Node("StoreOther", panel.transform);

        var close = InterfaceBuilder.Image("Close", panel.transform, GameContent.Shared("button_close.svg"), new Vector2(690, 440), new Vector2(140, 140));
        close.gameObject.AddComponent<Button>().onClick.AddListener(popUp.Trigger_ButtonClick_Close);
        return popUp;
    }

    private static PopUpOther_ButtonIcon Icon(Transform row, int index, PopUp_Other popUp)
    {
        var back = InterfaceBuilder.Image("Icon" + index, row, GameContent.Shared("gate_answer_idle.svg"), new Vector2(PopUp_Other.IconSpacing * index, 0), new Vector2(220, 220), Color.black);
        var icon = back.gameObject.AddComponent<PopUpOther_ButtonIcon>();
        icon.Image_Back = back;
        icon.Image_Icon = InterfaceBuilder.Image("Image", back.transform, null, Vector2.Zero, new Vector2(190, 190));
        // The label is 46 high around -138, so it begins at -115, 5 below the edge of the 220 high
        // icon.
        icon.Text_Name = InterfaceBuilder.Label("Name", back.transform, "", 30, new Vector2(0, -138), new Vector2(280, 46), Ink);
        icon.GO_IconDone = Mark(back.transform, "Done", GameContent.Shared("button_toggle_on.svg"));
        icon.GO_IconDownload = Mark(back.transform, "Download", GameContent.Shared("dot.svg"), new Color(0.35f, 0.6f, 1f));
        icon.Image_Arrow = InterfaceBuilder.Image("Arrow", back.transform, GameContent.Shared("next_arrow.svg"), new Vector2(0, 150), new Vector2(90, 66));
        // A quarter turn in degrees. The 90 by 66 picture then stands 90 tall, from 105 to 195
        // above the icon's middle.
        icon.Image_Arrow.transform.localRotation = -90;
        back.gameObject.AddComponent<Button>().onClick.AddListener(() => popUp.Trigger_ButtonClick_Icon(icon));
        // Both calls come after the fields are filled, and leave the icon unselected and hidden
        // until the pop-up needs it.
        icon.Select(false);
        icon.Hide();
        return icon;
    }

    private static GameObject Mark(Transform parent, string name, string svg, Color? color = null, float size = 64)
    {
        // The offset grows with the mark: 64 gives (80, -80), inside the lower right corner of a
        // 220 wide icon, and 44 gives (55, -55), centred on the corner of a 110 wide one.
        var mark = InterfaceBuilder.Image(name, parent, svg, new Vector2(size * 1.25f, -size * 1.25f), new Vector2(size, size), color);
        // The mark takes no touches itself, so they go to the icon it lies on.
        mark.raycastTarget = false;
        return mark.gameObject;
    }

    /// <summary>The strip of apps for a grown-up pop-up; it fills the banner slot of the pop-up it is shown in.</summary>
    public static PopUp_OthersBanner Strip(Transform parent)
    {
        var root = InterfaceBuilder.Rect("PopUp_OthersBanner", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var strip = root.gameObject.AddComponent<PopUp_OthersBanner>();
        var content = InterfaceBuilder.Rect("Content", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var band = content.gameObject.AddComponent<Image>();
        band.sprite = ArtTextures.SvgSprite(GameContent.Shared("banner_strip.svg"), new Vector2(0.5f, 0.5f));
        band.raycastTarget = false;
        strip.TR_Content = content.transform;
        const int count = 5;
        // Read from the component, so the places set here follow the spacing that the strip itself
        // holds.
        var spacing = strip.buttonSpacing;
        for (var i = 0; i < count; i++)
        {
            // Centres the row: the five icons stand at -2, -1, 0, 1 and 2 spacings. Dividing by 2f
            // keeps that true for an even count, where whole-number division would shift the row
            // by half a spacing.
            var icon = InterfaceBuilder.Image("App" + i, content.transform, null, new Vector2((i - ((count - 1) / 2f)) * spacing, 0), new Vector2(110, 110));
            var button = icon.gameObject.AddComponent<ButtonOtherApp>();
            button.Image_Icon = icon;
            button.GO_IconDone = Mark(icon.transform, "Done", GameContent.Shared("button_toggle_on.svg"), null, 44);
            button.GO_IconDownload = Mark(icon.transform, "Download", GameContent.Shared("dot.svg"), new Color(0.35f, 0.6f, 1f), 44);
            icon.gameObject.AddComponent<Button>().onClick.AddListener(() => strip.Trigger_ButtonClick_Banner(button));
            strip.arrayButtons.Add(button);
            // Each icon is switched off separately from the root, so showing the strip takes both:
            // the root, and the icons that have an app to show.
            icon.gameObject.SetActive(false);
        }

        root.gameObject.SetActive(false);
        return strip;
    }

    /// <summary>The remote test's window, in the world: a dimmed backdrop, the test's content and a close button.</summary>
    public static PopUp_Tests TestWindow(Transform? parent)
    {
        var root = SceneKit.Node("PopUp_Tests", parent);
        var popUp = root.AddComponent<PopUp_Tests>();
        popUp.popupID = "p_t";
        // Scaled up once more so the cover-the-screen fit leaves no edge uncovered.
        var backFrame = SceneKit.Node("BackFrame", root.transform);
        backFrame.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        // Within the "Effects" layer the backdrop has order 550, the close button 700 and the
        // bursts 720 and 721. Test content in that layer needs an order between 550 and 700 to
        // show above the backdrop and below the button.
        var back = SceneKit.Picture("Back", backFrame.transform, GameContent.Shared("popup_backdrop.svg"), Vector3.Zero, 1, 550, null, "Effects");
        back.color = new Color(1, 1, 1, 0.75f);
        back.gameObject.AddComponent<CoverScreen>();
        var container = SceneKit.Node("Container", root.transform);
        // Content under this node is measured in hundredths of a world unit, so something 300 wide
        // there covers 3 units in the view.
        container.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        popUp.Tr_Container = container.transform;

        var close = SceneKit.Node("Close", root.transform);
        // Anchored to the top right corner and moved 1.2 inwards both ways, the same inset as the
        // first of the lobby's corner buttons.
        close.AddComponent<SelfPositionableUI>().anchor = new Vector2(1, 1);
        close.GetComponent<SelfPositionableUI>()!.position = new Vector2(-1.2f, -1.2f);
        var picture = SceneKit.Picture("Picture", close.transform, GameContent.Shared("button_close.svg"), Vector3.Zero, 0.75f, 700, null, "Effects");
        var collider = picture.gameObject.AddComponent<CircleCollider2D>();
        collider.radius = 0.8f;
        var button = close.AddComponent<ButtonPhysics>();
        button.TR_Content = picture.transform;
        button._buttonCollider2D = collider;
        button.doScale = true;
        button.freeOfUI = true;
        button.onClick = popUp.Trigger_ButtonClick_Close;
        popUp.GO_ButtonClose = close;

        var stars = SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 18, new Color(1f, 0.85f, 0.25f), 6, 0.55f, order: 720);
        var sparkles = SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 12, Color.white, 4, 0.4f, order: 721);
        popUp.PS_Selected = SceneKit.Effect("PS_Selected", root.transform, 1.5f, stars, sparkles);
        // Comes last, once the container, the close button and the effect are all assigned.
        popUp.Init();
        return popUp;
    }
}

/// <summary>Keeps an object on the top edge of the view (less a margin, in world units), whatever the window's shape.</summary>
public sealed class TopOfScreen : Component
{
    /// <summary>
    /// Set right after AddComponent; the running Update picks up a later change by itself.
    /// </summary>
    public float margin;

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    /// <summary>
    /// Moves only the local height and keeps x and z, so the result is the view's top edge only
    /// under an unscaled parent level with the camera. With orthographicSize 7.68 and margin 0.35
    /// the height is 7.33.
    /// </summary>
    private void Place()
    {
        var camera = AppController.MainCamera;
        var p = transform.localPosition;
        // Writes only when the height differs, so a still window costs one comparison per update.
        // Without a camera the object stays where it is and is tried again at the next update.
        if (camera != null && p.Y != camera.orthographicSize - margin)
        {
            transform.localPosition = new Vector3(p.X, camera.orthographicSize - margin, p.Z);
        }
    }
}
