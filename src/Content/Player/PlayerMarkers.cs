/*
 * Builds two marker objects from plain cubes on a root the caller supplies. The meshes sit on
 * scaled children, while the components and the hint's collider sit on the root, so the child
 * scales don't affect them. The crosshair starts with its plain material and keeps the inverting
 * one at hand; the hint is left inactive and must be activated to be seen.
 */
using Engine;
using Vesk.PreviewModel;
using Vesk.Utils;

namespace Vesk.Content.Player;

/// <summary>The world's crosshair marker and the build hint.</summary>
public static class PlayerMarkers
{
    /// <summary>"Player/Crosshair": a thin square with the plain and the inverting look.</summary>
    public static void BuildCrosshair(GameObject root)
    {
        var looks = root.AddComponent<CrosshairMaterials>();
        looks.plain = new Material("Unlit/Color") { name = "CrosshairPlain", color = new Color(1f, 1f, 1f, 0.85f), renderQueue = RenderQueue.Transparent };
        looks.screenGrab = MaterialBlend.Invert("CrosshairInvert");
        var mark = new GameObject("Mark");
        mark.transform.SetParent(root.transform, false);
        mark.transform.localScale = new Vector3(1f, 1f, 0.05f);
        mark.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube(1f);
        mark.AddComponent<MeshRenderer>().sharedMaterial = looks.plain;
    }

    /// <summary>"PreviewModel/HintModelBuild": a glowing arrow over the block to build, tappable on the "Preview" layer.</summary>
    public static void BuildHint(GameObject root)
    {
        int preview = Layers.NameToLayer(LayerItem.LAYER_PREVIEWMODEL);
        // An unknown layer name gives a negative number; the root then keeps the layer it has.
        if (preview >= 0) root.layer = preview;
        root.AddComponent<HintBuildModel>();
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.1f, 1.1f, 1.1f);
        // A trigger can be hit without pushing the bodies that touch it.
        box.isTrigger = true;
        var material = new Material("Unlit/Color") { name = "HintGlow", color = new Color(1f, 0.85f, 0.1f, 0.45f), renderQueue = RenderQueue.Transparent };
        var cube = new GameObject("Glow");
        cube.transform.SetParent(root.transform, false);
        // Stands 0.02 out from a unit block on each side, so the two surfaces don't flicker in one
        // plane.
        cube.transform.localScale = new Vector3(1.04f);
        cube.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube(1f);
        cube.AddComponent<MeshRenderer>().sharedMaterial = material;
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(root.transform, false);
        // A centre at 1.1 and a height of 0.5 put the lower edge at 0.85, clear of the glow's top
        // at 0.52.
        arrow.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        arrow.transform.localScale = new Vector3(0.35f, 0.5f, 0.35f);
        arrow.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube(1f);
        arrow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { name = "HintArrow", color = new Color(1f, 0.8f, 0.1f, 1f) };
        root.SetActive(false);
    }
}
