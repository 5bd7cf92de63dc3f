/*
 * Assembles the cut-out puzzle in code instead of loading a prepared scene, and hands back its
 * controller ready to run. Build creates one root, hangs the cameras, the places, the pieces, the
 * help hand and the star effect under it, and stores each of them on CutOutSliceSystem or its
 * helpers. Order matters: the element camera is made before the places that read it, and the
 * places before the pieces that refer to them. The root stays inactive until all the references
 * are in place.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The cut-out kind of the puzzle scene: its cameras for the picture, the atlas and the outline, its materials,
/// the place and piece templates, the star burst and the showing hand.
/// </summary>
public static class CutOutBuilder
{
    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("CutOutSliceSystem", parent);
        // Kept off while components are added and wired, so none of them starts work with empty
        // fields; the matching SetActive(true) comes just before the return.
        root.SetActive(false);
        var puzzle = root.AddComponent<CutOutSliceSystem>();
        puzzle.puzzleID = "CutOut";
        puzzle.elementMask = ShapePiecesBuilder.ElementMask;
        puzzle.sliceMask = ShapePiecesBuilder.SliceMask;
        puzzle.size = 5;
        puzzle.sliceTexture = ShapePiecesBuilder.Sprite("cut-out picture");

        // A completed place shows the picture itself, so it shares the picture material.
        puzzle.sliceMaterial = puzzle.sliceTexture;
        // A separate material from sliceTexture, so a change to the board picture's material
        // leaves the pieces and completed places alone.
        puzzle.spriteDefault = ShapePiecesBuilder.Sprite("cut-out board picture");
        puzzle.sliceWhiteAlpha = ShapePiecesBuilder.Sprite("cut-out pale part");
        puzzle.grayMaterial = ShapePiecesBuilder.Gray("cut-out gray highlight", 0.6f);
        puzzle.outlineMaterial = new Material(Shader.Find("outline")) { name = "cut-out outline" };
        puzzle.outlineMaterial.SetColor("_Color", Color.white);

        // The search needs the root's world, so the root node has to exist before this step.
        var mainCamera = AppController.MainCamera ?? Camera.FindMain(root.world);
        // One view size goes to all three offscreen cameras, so their pictures share the main
        // view's scale; with no main camera it falls back to 7.68.
        var size = mainCamera?.orthographicSize ?? 7.68f;
        puzzle.elementCamera = ShapePiecesBuilder.OffscreenCamera("Cut-out Element Camera", root.transform, ShapePiecesBuilder.ElementMask, size);

        var templates = SceneKit.Node("Templates", root.transform);
        // Templates sit under an inactive parent, so they neither show nor run themselves.
        templates.SetActive(false);

        var sliceGo = SceneKit.Node("Cut-out Places", root.transform);
        var slice = sliceGo.AddComponent<SliceCutOut>();
        slice.Prefab_SliceItemPlace = ShapePiecesBuilder.PlaceTemplate(templates.transform);
        slice.elementRenderCamera = puzzle.elementCamera;
        slice.dropRenderCamera = ShapePiecesBuilder.OffscreenCamera("Cut-out Drop Camera", root.transform, ShapePiecesBuilder.SliceMask, size);
        slice.sliceMask = ShapePiecesBuilder.SliceMask;
        slice.defaultMaterial = ShapePiecesBuilder.Sprite("cut-out outline plane");
        puzzle.cutOutSlice = slice;

        var drawGo = SceneKit.Node("Cut-out Pieces", root.transform);
        var draw = drawGo.AddComponent<DrawCutOut>();
        draw.Prefab_SliceItemDrag = ShapePiecesBuilder.PieceTemplate(templates.transform);
        draw.defaultMaterial = ShapePiecesBuilder.Sprite("cut-out outlined pieces");
        draw.sliceTexture = puzzle.sliceTexture;
        draw.outlineMaterial = puzzle.outlineMaterial;
        // Given an empty layer mask, unlike the other two cameras, so as built it selects no
        // layer.
        draw.sliceCamera = ShapePiecesBuilder.OffscreenCamera("Cut-out Slice Camera", root.transform, 0, size);
        draw.sliceCutOut = slice;
        puzzle.drawCutOut = draw;

        var helpGo = SceneKit.Node("Cut-out Help", root.transform);
        var help = helpGo.AddComponent<CotOurDragBehaviour>();
        // The pivot is a point 80 right and 100 down in a 300-unit picture; y is flipped because
        // pivots count from the bottom, giving about (0.27, 0.67).
        help.handShowing = ShapePiecesBuilder.Hand("Hand Showing", helpGo.transform, "hand_drag.svg", new Vector2(80f / 300, 1 - (100f / 300)));
        puzzle.cutOurDragBehaviour = help;

        puzzle.particle_star1 = SceneKit.Effect("Stars", root.transform, 1.5f,
            SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 16, new Color(1f, 0.85f, 0.25f), 6, 0.5f, 0.9f, 0.6f, 60),
            SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 10, Color.white, 4, 0.35f, 0.7f, 0.3f, 61));
        foreach (var ps in puzzle.particle_star1.arrayParticles)
        {
            if (ps != null)
            {
                ps.sortingLayerName = ShapePiecesBuilder.SortingLayer;
            }
        }

        root.SetActive(true);
        return puzzle;
    }
}
