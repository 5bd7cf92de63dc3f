/*
 * Holds stateless helpers for puzzle code, apart from one lazily made texture that all callers
 * share. The quad builders work out a rectangle from a box, a half-size or the camera's view and
 * hand its edges to FillQuad, which rewrites the mesh in place. ElementRenderer first creates its
 * quads with CreateGameobject, then reshapes them through GetElementQuad. The bobbing motion runs
 * as a coroutine that waits, notifies the caller and leaves an endless tween behind.
 */
using System.Collections;
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Quads, render layers, camera masks, conversions, a bobbing motion and shuffles shared by the puzzle kinds.</summary>
public static class GameUtility
{
    /// <summary>Triangles of the standard quad: vertices bottom-left, bottom-right, top-left, top-right.</summary>
    public static readonly int[] QuadTriangles = { 0, 2, 1, 2, 3, 1 };

    private static Texture2D? _clearTexture;

    /// <summary>A 1×1 fully transparent texture, made once.</summary>
    public static Texture2D ClearTexture
    {
        get
        {
            if (_clearTexture == null)
            {
                _clearTexture = new Texture2D(1, 1) { name = "clear" };
                _clearTexture.SetPixel(0, 0, Color.clear);
                _clearTexture.Apply();
            }

            return _clearTexture;
        }
    }

    /// <summary>A new object at the world origin under <paramref name="parent"/>, with an empty mesh to draw.</summary>
    public static GameObject CreateGameobject(string name, Transform? parent)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, true);
        // Set after parenting, so the object lands on the world origin even under a displaced
        // parent.
        obj.transform.position = Vector3.Zero;
        var filter = obj.AddComponent<MeshFilter>();
        filter.mesh = new Mesh { name = name };
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    /// <summary>
    /// Bits already set stay set: 0b0101 with mask 0b0010 becomes 0b0111.
    /// </summary>
    public static void AddMask(Camera camera, int mask) => camera.cullingMask = mask | camera.cullingMask;

    public static void RemoveMask(Camera camera, int mask) => camera.cullingMask = camera.cullingMask & ~mask;

    /// <summary>Puts the object (not its children) on the render layer of the mask's highest bit.</summary>
    public static void SetLayer(GameObject obj, int mask) => obj.layer = (int)MathF.Floor(MathF.Log2(mask));

    /// <summary>After <paramref name="interval"/> seconds, bobs the transform 0.3 units down and up forever.</summary>
    public static Coroutine? DOYoYoMoveY(Transform itemObjectTransform, GameObject? objectToAttachCoroutine, float interval, Action? callback_MovingStarts)
    {
        // Any component can host the coroutine; an object without one throws below, while an
        // inactive object logs an error and yields null.
        var host = objectToAttachCoroutine?.GetComponent<Component>();
        if (objectToAttachCoroutine == null || host == null)
        {
            throw new NullReferenceException("Object Refrance Not Set To An Instance Of An Object");
        }

        if (!objectToAttachCoroutine.activeInHierarchy)
        {
            Log.Error("This GameObject Should Be active Before Calling StartCoroutine");
            return null;
        }

        return host.StartCoroutine(Bob(itemObjectTransform, interval, callback_MovingStarts));
    }

    /// <summary>A uniform integer in [0, count) outside <paramref name="arrayExclude"/>; one value must stay free.</summary>
    public static int GetRandomInt(int count, int[] arrayExclude)
    {
        var value = Rand.Range(0, count);
        // Redraws until the value is free, which keeps the free values equally likely: with count
        // 4 and {1, 3} excluded, draws 3, 1, 2 return 2. Excluding all values would loop forever.
        while (Array.IndexOf(arrayExclude, value) >= 0)
        {
            value = Rand.Range(0, count);
        }

        return value;
    }

    /// <summary>
    /// Reshapes the object's mesh to the box's x/y rectangle, ignoring z, and returns its renderer.
    /// The result is null without a mesh filter or a renderer, so callers must check it.
    /// </summary>
    public static MeshRenderer? GetElementQuad(Bounds bounds, GameObject obj)
    {
        var filter = obj.GetComponent<MeshFilter>();
        if (filter == null)
        {
            return null;
        }

        var mesh = filter.mesh ?? new Mesh();
        FillQuad(mesh, bounds.min.X, bounds.min.Y, bounds.max.X, bounds.max.Y);
        filter.mesh = mesh;
        return obj.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// The size is half a side: 1.5 gives a square from -1.5 to 1.5. A passed mesh is overwritten,
    /// so its other users change too.
    /// </summary>
    public static Mesh InitializeMesh(Mesh? oldMesh, float size)
    {
        var mesh = oldMesh ?? new Mesh();
        FillQuad(mesh, -size, -size, size, size);
        return mesh;
    }

    /// <summary>
    /// The point's z is replaced by 0 before projecting.
    /// </summary>
    public static Vector2 GetScreenPoints(Vector3 vec, Camera camera)
    {
        var p = camera.WorldToScreenPoint(new Vector3(vec.X, vec.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    public static Rect GetRectFromBound(Bounds bounds, Camera camera)
    {
        var a = GetScreenPoints(new Vector3(bounds.min.X, bounds.min.Y, 0), camera);
        var b = GetScreenPoints(new Vector3(bounds.max.X, bounds.max.Y, 0), camera);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Takes viewport fractions, not pixels: (0, 0) and (1, 1) are the opposite corners
    /// ScreenSpaceMesh asks for.
    /// </summary>
    public static Vector2 screenSpaceCords(Vector2 pos, Camera camera)
    {
        var p = camera.ViewportToWorldPoint(new Vector3(pos.X, pos.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A quad that exactly covers the camera's view.</summary>
    public static Mesh ScreenSpaceMesh(Mesh? oldMesh, Camera camera)
    {
        // The vertices are world coordinates, so the quad fits the view when its object sits
        // unscaled at the origin, and must be rebuilt after the camera moves.
        var mesh = oldMesh ?? new Mesh();
        var bl = screenSpaceCords(new Vector2(0, 0), camera);
        var tr = screenSpaceCords(new Vector2(1, 1), camera);
        FillQuad(mesh, bl.X, bl.Y, tr.X, tr.Y);
        return mesh;
    }

    /// <summary>The corners of the box scaled by <paramref name="size"/> about its centre, counter-clockwise from bottom-left.</summary>
    public static Vector2[] PointForCollider(Bounds bounds, float size)
    {
        var c = new Vector2(bounds.center.X, bounds.center.Y);
        // Extents (2, 1) with size 1.5 become (3, 1.5).
        var e = new Vector2(bounds.extents.X, bounds.extents.Y) * size;
        return new[]
        {
            new Vector2(c.X - e.X, c.Y - e.Y),
            new Vector2(c.X + e.X, c.Y - e.Y),
            new Vector2(c.X + e.X, c.Y + e.Y),
            new Vector2(c.X - e.X, c.Y + e.Y),
        };
    }

    /// <summary>Fisher-Yates from the end; fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(Random rng, T[] array)
    {
        var n = array.Length;
        while (n > 1)
        {
            // Drawn before n drops, so k may be the last open index and an element can keep its
            // place; drawing afterwards would rule out such orders.
            var k = rng.Next(n);
            n--;
            (array[n], array[k]) = (array[k], array[n]);
        }
    }

    public static void Shuffle<T>(Random rng, IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>
    /// Vertices, texture coordinates and QuadTriangles share one corner order; changing one alone
    /// would twist the quad or its picture.
    /// </summary>
    internal static void FillQuad(Mesh mesh, float left, float bottom, float right, float top)
    {
        mesh.vertices = new[]
        {
            new Vector3(left, bottom, 0),
            new Vector3(right, bottom, 0),
            new Vector3(left, top, 0),
            new Vector3(right, top, 0),
        };
        mesh.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        // Cloned so that no mesh holds the shared static table.
        mesh.triangles = (int[])QuadTriangles.Clone();
        mesh.MarkChanged();
    }

    private static IEnumerator Bob(Transform target, float interval, Action? callback)
    {
        yield return new WaitForSeconds(interval);
        callback?.Invoke();
        // The height is read after the wait and the callback, so a move made by either counts:
        // from y = 2 it swings to 1.7 and back, 0.8 seconds each way. The coroutine ends here, so
        // stopping the motion means killing the tween.
        target.DOMoveY(target.position.Y - 0.3f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
