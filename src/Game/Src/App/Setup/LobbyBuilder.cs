/*
 * Builds the lobby as one inactive object tree and keeps its icons and buttons arranged for the
 * window's shape. Build makes an icon for each category with readable data, adds the three corner
 * buttons, and records their transforms in a LobbyLayout on the same object. That component does
 * the placing, when it is enabled and again when the camera's aspect changes, so the builder
 * itself sets no positions for them. MainSceneBuilder calls Build once the camera exists and hands
 * the returned SceneLobby to the scene controller.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The lobby: the sky-and-sea background, the emblem, ten category icons and the three grown-up buttons.</summary>
public static class LobbyBuilder
{
    /// <summary>The icon pictures are 3 world units wide; the collider is a little smaller than the badge.</summary>
    public const float IconRadius = 1.4f;

    public static SceneLobby Build(Transform? parent, Camera camera)
    {
        var content = SceneKit.Node("Lobby", parent);
        // The tree is inactive while it is filled, so LobbyLayout is first enabled with its camera
        // and both lists in place. It is returned inactive too.
        content.SetActive(false);
        var lobby = content.AddComponent<SceneLobby>();
        lobby.sceneID = AppScenes.LOBBY;
        lobby.GO_Content = content;

        var background = SceneKit.Picture("Background", content.transform, GameContent.Shared("lobby_background.svg"), Vector3.Zero, 1, 0, null, "Background");
        background.gameObject.AddComponent<CoverScreen>();
        var logo = SceneKit.Picture("Logo", content.transform, GameContent.Shared("logo.svg"), new Vector3(0, 4.75f, 0), 0.8f, 5);
        logo.gameObject.AddComponent<ItemSwing>().power = 0.12f;
        lobby.GO_Logo = logo.gameObject;

        var layout = content.AddComponent<LobbyLayout>();
        layout.camera = camera;
        foreach (var id in GameContent.Maps)
        {
            var item = Icon(content.transform, id);
            // A category without data gives null and joins neither list, so the other icons close
            // up in the layout instead of leaving a gap.
            if (item != null)
            {
                lobby.arrayItems.Add(item);
                layout.icons.Add(item.transform);
            }
        }

        foreach (var name in new[] { "button_settings", "button_rate", "button_share" })
        {
            var button = GrownUpButton(content.transform, name);
            // AppController.Instance is looked up at the click, because MainSceneBuilder adds the
            // controller only after the lobby is built. The last arm serves "button_share", so a
            // new name in the array needs an arm of its own.
            button.onClick = name switch
            {
                "button_settings" => () => AppController.Instance?.Trigger_ButtonClick_Settings(button.transform),
                "button_rate" => () => AppController.Instance?.Trigger_ButtonClick_Rate(button.transform),
                _ => () => AppController.Instance?.Trigger_ButtonClick_Share(button.transform),
            };
            layout.buttons.Add(button.transform);
        }

        return lobby;
    }

    private static ItemMap? Icon(Transform parent, string categoryId)
    {
        var category = GameContent.Category(categoryId);
        if (category == null)
        {
            return null;
        }

        var root = SceneKit.Node("Map_" + categoryId, parent);
        var icon = SceneKit.Picture("Icon", root.transform, category.PathOf(category.Icon), Vector3.Zero, 1, 10, null, "Objects");
        var collider = icon.gameObject.AddComponent<CircleCollider2D>();
        collider.radius = IconRadius;
        var item = root.AddComponent<ItemMap>();
        item.dataGame.gameID = categoryId;
        // LobbyLayout writes position and scale on the root, so the button gets the child picture
        // as its content and the two do not share a transform.
        item.TR_Content = icon.transform;
        item._buttonCollider2D = collider;
        item.doScale = true;

        // An open pop-up or gate covers the lobby: a touch on it must not reach the icons behind.
        item.freeOfUI = false;
        var stars = SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 14, new Color(1f, 0.85f, 0.25f), 6, 0.55f);
        var sparkles = SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 10, Color.white, 4, 0.4f);
        item.PS_Unlock = SceneKit.Effect("PS_Unlock", root.transform, 1.5f, stars, sparkles);
        return item;
    }

    private static ButtonPhysics GrownUpButton(Transform parent, string name)
    {
        var root = SceneKit.Node(name, parent);
        var picture = SceneKit.Picture("Picture", root.transform, GameContent.Shared(name + ".svg"), Vector3.Zero, 0.75f, 20, null, "Front");
        var collider = picture.gameObject.AddComponent<CircleCollider2D>();
        collider.radius = 0.9f;
        var button = root.AddComponent<ButtonPhysics>();
        button.TR_Content = picture.transform;
        button._buttonCollider2D = collider;
        button.doScale = true;
        button.freeOfUI = false;
        return button;
    }
}

/// <summary>Lays the lobby out for the window's shape: two rows of icons across the view, grown-up buttons in the top-right corner.</summary>
public sealed class LobbyLayout : Component
{
    public Camera? camera;
    public List<Transform> icons = new();
    public List<Transform> buttons = new();
    private float _aspect;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        // Only the aspect is watched; after a change of orthographicSize alone, Apply has to be
        // called.
        if (camera != null && camera.aspect != _aspect)
        {
            Apply();
        }
    }

    /// <summary>Icons in rows of five spread over the usable width; the same look from 4:3 to 21:9.</summary>
    public void Apply()
    {
        if (camera == null)
        {
            return;
        }

        _aspect = camera.aspect;
        var halfH = camera.orthographicSize;
        var halfW = halfH * _aspect;
        const int perRow = 5;
        // With an orthographicSize of 7.68, a 4:3 view is 20.48 wide and gives (20.48 - 2.2) / 5 =
        // 3.66 per icon and a scale of 1.04. At 16:9 the result, 5.02, is capped at 4.9 and the
        // scale at 1.3.
        var spacing = MathF.Min(4.9f, ((2 * halfW) - 2.2f) / perRow);
        var scale = Math.Clamp(spacing / 3.5f, 0.7f, 1.3f);
        for (var i = 0; i < icons.Count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            // A short last row is centred on its own count: three icons get the offsets -1, 0 and
            // 1 times the spacing.
            var inRow = Math.Min(perRow, icons.Count - (row * perRow));
            var x = (col - ((inRow - 1) / 2f)) * spacing;
            // There are only two heights, so the layout has room for ten icons.
            var y = row == 0 ? 0.3f : -4.1f;
            icons[i].localPosition = new Vector3(x, y, 0);
            icons[i].localScale = new Vector3(scale, scale, 1);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].localPosition = new Vector3(halfW - 1.2f - (i * 1.7f), halfH - 1.2f, 0);
        }
    }
}
