/*
 * Builds the scenes that the pipeline tests share. HostWithCamera gives a headless host with a
 * main camera at z = -10, and Sprite adds renderers to its world. After a step, DrawnNames turns
 * the recorded frame into object names, so a test can compare draw order as a plain list.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Rendering;

/// <summary>Small scenes for the pipeline tests: a headless host with a main camera and sprites.</summary>
internal static class RenderFixtures
{
    public static HeadlessHost HostWithCamera(out Camera camera)
    {
        var host = new HeadlessHost();
        host.world.StrictErrors = true;
        var go = new GameObject(host.world, "Main Camera");
        go.transform.position = new Vector3(0, 0, -10);
        camera = go.AddComponent<Camera>();
        camera.isMain = true;
        return host;
    }

    public static Texture2D Texture(string name, int width = 4, int height = 4) => new(width, height) { name = name };

    public static SpriteRenderer Sprite(World world, string name, int order = 0, string layer = "Default", Vector3? at = null, Transform? parent = null)
    {
        var go = new GameObject(world, name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }

        // Set after parenting and as a local position, so "at" is relative to the parent when
        // there is one.
        go.transform.localPosition = at ?? Vector3.Zero;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Engine.Sprite.Create(Texture(name + "_tex"), 4);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    public static List<string> DrawnNames(RecordedFrame frame, Camera? camera = null)
    {
        var names = new List<string>();
        foreach (var d in frame.draws)
        {
            // Draws whose source is no component, such as a mesh drawn by a command buffer, have
            // no object name and are left out.
            if ((camera == null || d.camera == camera) && d.source is Component c)
            {
                names.Add(c.gameObject.name);
            }
        }

        return names;
    }
}
